using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Tutorial;

/// <summary>The row of dots under the tutorial's pages: the page on screen has the full dot.</summary>
public sealed class TutorialIndicator : Component
{
    public const string EmptySpritePath = "CustomerSpecific/y1tutorialImages/y1tutorial_images_bullet_empty";
    public const string FullSpritePath = "CustomerSpecific/y1tutorialImages/y1tutorial_images_bullet_full";

    public Image[] dotsImages = [];
    public Sprite? emptySprite, fullSprite;

    /// <summary>The dot marked now.</summary>
    public int Active { get; private set; }

    private ScrollView? pager;

    protected override void OnCreate()
    {
        dotsImages = Node.Children.Select(c => c.GetComponent<Image>()).OfType<Image>().ToArray();
        var sprites = ClientSession.Current.Sprites;
        emptySprite = sprites.Load(EmptySpritePath);
        fullSprite = sprites.Load(FullSpritePath);
        SetDotView(0);
    }

    protected override void OnStart()
    {
        pager = TutorialScreen.instance?.scrollview;
        if (pager is not null) pager.PageChanged += SetDotView;
    }

    protected override void OnDestroy()
    {
        if (pager is not null) pager.PageChanged -= SetDotView;
    }

    /// <summary>Dot <paramref name="activeIndex"/> full, every other empty.</summary>
    public void SetDotView(int activeIndex)
    {
        Active = activeIndex;
        for (var i = 0; i < dotsImages.Length; i++)
        {
            var full = i == activeIndex;
            dotsImages[i].Sprite = full ? fullSprite : emptySprite;
            // a missing picture still shows which dot is the page's
            if (fullSprite is null || emptySprite is null) dotsImages[i].Color = full ? Ui.Palette.B3 : Ui.Palette.G5;
        }
    }
}
