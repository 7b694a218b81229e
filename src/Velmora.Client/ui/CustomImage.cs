using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

/// <summary>
/// An image that masks its children to its own shape: where it is drawn it marks the stencil, its
/// children show only there, and after them the mark is taken away again. Its own picture shows
/// only with <see cref="m_ShowMaskGraphic"/>.
/// </summary>
public sealed class CustomImage : Component
{
    private Mask? mask;
    private bool showMaskGraphic;

    /// <summary>Also draws the image under the masked children.</summary>
    public bool m_ShowMaskGraphic
    {
        get => showMaskGraphic;
        set
        {
            showMaskGraphic = value;
            if (mask is not null) mask.ShowMaskGraphic = value;
        }
    }

    /// <summary>The image that gives the shape.</summary>
    public Image Image => Node.GetOrAddComponent<Image>();

    protected override void OnCreate()
    {
        _ = Image;
        mask = Node.GetOrAddComponent<Mask>();
        mask.ShowMaskGraphic = showMaskGraphic;
    }
}
