/*
 * Builds the node tree of the tutorial: a horizontal pager, a row of dots, two arrows and a close
 * button. The Pages table drives it, since its length sets the pager's page count, the content's
 * width, the dots and the page numbers. Layout calls Page for each entry and Arrow for both
 * buttons, then attaches the TutorialScreen component and returns the screen inactive. That
 * component's OnCreate finds the parts again by node name, so the names given here and looked up
 * there must agree.
 */
using System.Numerics;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Tutorial;

public sealed partial class TutorialScreen
{
    /// <summary>
    /// These names are given to nodes in Layout and, for the pager and the buttons, looked up again
    /// in OnCreate.
    /// </summary>
    public const string NodeName = "TutorialScreen";
    public const string ScrollviewName = "Scrollview", IndicatorName = "TutorialIndicator";
    public const string CloseButtonName = "CloseButton", PreviousButtonName = "PreviousButton", NextButtonName = "NextButton";
    /// <summary>
    /// Shared by the pager's own page turns and by the arrow buttons and keys, so all of them move
    /// at the same pace; opening the tutorial jumps to the first page with a time of 0 instead.
    /// </summary>
    public const float PageTime = 0.35f;

    private const string PowerUps = "CustomerSpecific/PowerUps/";

    /// <summary>Each page's text and the packaged pictures that illustrate it (path, size, x, y).</summary>
    private static readonly (LocalizationStrings Text, (string Path, float Size, float X, float Y)[] Pictures)[] Pages =
    [
        (LocalizationStrings.tutorial_page1, [("CustomerSpecific/Common/common_user_avatar", 300, -150, -10), ("CustomerSpecific/Common/common_opponent_avatar", 300, 150, -10), ("CustomerSpecific/UI/crown", 200, -150, 170)]),
        (LocalizationStrings.tutorial_page2, [("CustomerSpecific/Common/topic_history_round", 220, -230, -20), ("CustomerSpecific/Common/topic_science_round", 300, 0, 10), ("CustomerSpecific/Common/topic_music_round", 220, 230, -20)]),
        (LocalizationStrings.tutorial_page3, [(PowerUps + "power_ups_gem_player", 200, -170, -30), (PowerUps + "power_ups_gem_player", 300, 0, 20), (PowerUps + "power_ups_gem_player", 200, 170, -30)]),
        (LocalizationStrings.tutorial_page4, [(PowerUps + "power_ups_gem_player", 260, -140, 0), (PowerUps + "power_ups_gem_opponent", 260, 140, 0)]),
        (LocalizationStrings.tutorial_page5, [("CustomerSpecific/UI/icon_timer", 300, 0, 0)]),
        (LocalizationStrings.tutorial_page6, [(PowerUps + "power_ups_fiftyfifty", 220, -230, -20), (PowerUps + "power_ups_freeze", 280, 0, 10), (PowerUps + "power_ups_doublechoice", 220, 230, -20)]),
        (LocalizationStrings.tutorial_page7, [(PowerUps + "power_ups_flash", 270, -140, 0), (PowerUps + "power_ups_flip", 270, 140, 0)]),
        (LocalizationStrings.tutorial_page8, [(PowerUps + "power_ups_freeze", 220, -230, 0), (PowerUps + "power_ups_flash", 220, 0, 0), (PowerUps + "power_ups_locked", 220, 230, 0)]),
        (LocalizationStrings.tutorial_page9, [("CustomerSpecific/D4questionScreen/kp_halo_science", 460, 0, 0), ("CustomerSpecific/Common/kp_science", 280, 0, 0)]),
        (LocalizationStrings.tutorial_page10, [("CustomerSpecific/X3leaderboard/x3leaderboard_players_icon", 300, -90, 0), ("CustomerSpecific/X3leaderboard/x3leaderboard_teams_icon", 220, 150, -40), ("CustomerSpecific/UI/crown", 200, -90, 190)]),
    ];

    /// <summary>The number of pages (and dots).</summary>
    public static int PageCount => Pages.Length;

    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var screen = ui.Screen(NodeName, SignInArt.Background(context, SignInArt.HubBackground, Palette.B1, Palette.G1));

        var close = ui.Image(CloseButtonName, Shapes.Circle(128), Palette.G1).Anchor(new Vector2(1, 1), -48, -64).Sized(120, 120);
        close.AddComponent(new Button { Transition = Transition.ColorTintAndScale });
        // Without the picture the button is still added and works, only without its cross.
        if (SignInArt.Picture(context, "CustomerSpecific/UI/icon_close") is { } cross)
            close.Add(ui.Image("Icon", cross, Palette.G7).AnchorCenter().Sized(64, 64));

        var scroll = ui.ScrollView(ScrollviewName, vertical: false);
        scroll.Stretch();
        // The pager is stretched over the screen, then made 600 shorter and moved up by 80, which
        // leaves 220 free above it for the close button and 380 below for the dots and arrows. On
        // a screen 1920 high it is 1320 high. Change both lines together, or the two gaps no
        // longer match.
        scroll.SizeDelta = new Vector2(0, -(220 + 380));
        scroll.AnchoredPosition = new Vector2(0, (380 - 220) / 2f);
        var view = scroll.RequireComponent<ScrollView>();
        view.PageCount = Pages.Length;
        view.PageDuration = PageTime;
        view.MovementType = MovementType.Clamped;
        var content = scroll.Require("Viewport/Content");
        content.AnchorMin = Vector2.Zero;
        // An anchor beyond 1 makes the content as many viewports wide as there are pages, ten for
        // ten pages. With a zero SizeDelta the width keeps following the viewport, and the pivot
        // on the left edge keeps the first page as the starting point.
        content.AnchorMax = new Vector2(Pages.Length, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = Vector2.Zero;
        for (var i = 0; i < Pages.Length; i++) content.Add(Page(context, i));

        // Each dot takes 56, its own 40 plus 16 of spacing, so ten dots get a row of 560 and need
        // 544 of it.
        var dots = new Node(IndicatorName).AnchorBottom(250).Sized(Pages.Length * 56, 40);
        dots.AddComponent(new HorizontalLayoutGroup { Spacing = 16, ChildAlignment = Alignment.MiddleCenter });
        // The dots have no sprite yet; TutorialIndicator gives them the full or empty one. It
        // matches them to pages by position, so their order must be the page order.
        for (var i = 0; i < Pages.Length; i++) dots.Add(ui.Image("Dot" + i, null, Color.White).Sized(40, 40));
        // Added after the dots because its OnCreate collects the Image children once; a dot added
        // later would not be in its array.
        dots.AddComponent<TutorialIndicator>();

        var previous = Arrow(context, PreviousButtonName, "CustomerSpecific/UI/icon_arrow_left", palette.playerSecondaryColor).Anchor(new Vector2(0, 0), 80, 80);
        var next = Arrow(context, NextButtonName, "CustomerSpecific/UI/icon_arrow_right", context.Art.Theme.Accent).Anchor(new Vector2(1, 0), -80, 80);
        // Lies over the next arrow's icon and starts hidden. ShowArrows swaps the two on the last
        // page, where the button closes the tutorial instead of turning the page.
        var done = ui.Image("Done", SignInArt.Picture(context, "CustomerSpecific/UI/icon_check"), Palette.G1).AnchorCenter().Sized(80, 80).Inactive();
        next.Add(done);

        screen.Add(scroll, dots, previous, next, close);
        ui.FocusScope(screen);
        return screen.With<TutorialScreen>().Inactive();
    }

    // One page: a white card with its pictures over a glow and its text underneath.
    private static Node Page(ScreenContext context, int index)
    {
        var ui = context.Ui;
        var (text, pictures) = Pages[index];
        // The anchors are shares of the whole content: page index 2 of 10 spans 0.2 to 0.3 of ten
        // viewports, exactly one viewport. The float casts matter, as integer division would give
        // 0 for every left edge.
        var page = new Node("Page" + (index + 1))
        {
            AnchorMin = new Vector2((float)index / Pages.Length, 0),
            AnchorMax = new Vector2((float)(index + 1) / Pages.Length, 1),
            SizeDelta = Vector2.Zero,
        };
        var card = FrameWidgets.Card(context, "Card").Stretch();
        // Leaves a margin of 60 at each side and 20 above and below, so neighbouring cards stay
        // apart during a swipe.
        card.SizeDelta = new Vector2(-120, -40);
        var art = new Node("Art").StretchTop(620, 130);
        if (SignInArt.Picture(context, "CustomerSpecific/Effects/glow") is { } glow)
            art.Add(ui.Image("Glow", glow, Palette.B1).AnchorCenter().Sized(640, 640));
        for (var i = 0; i < pictures.Length; i++)
        {
            var (path, size, x, y) = pictures[i];
            // A picture that can't be loaded is left out and the rest keep their places and
            // numbers, so Picture0 and Picture2 can stand without Picture1.
            if (SignInArt.Picture(context, path) is not { } picture) continue;
            // White leaves a picture in its own colours; only the timer icon is tinted.
            var tint = path.EndsWith("icon_timer", StringComparison.Ordinal) ? context.Art.Palette.playerSecondaryColor : Color.White;
            var node = ui.Image("Picture" + i, picture, tint).AnchorCenter(x, y).Sized(size, size);
            // the avatars are round, as everywhere in the game
            if (path.Contains("_avatar", StringComparison.Ordinal))
            {
                // Takes the place of the node made above, which has no parent yet, so only the
                // round one reaches the card.
                node = ui.RoundPicture("Picture" + i, picture, size).AnchorCenter(x, y);
            }
            art.Add(node);
        }
        card.Add(art);
        var number = ui.Text("Number", (index + 1) + " / " + Pages.Length, 34, Palette.G7, bold: true).StretchTop(50, 44);
        var body = ui.Text("Text", "", 50, context.Art.Palette.foregroundTextColor).Keyed(text);
        body.StretchBottom(440, 70, 70);
        var label = body.RequireComponent<Label>();
        // A long translation shrinks to fit the text area, but not below 32.
        label.BestFit = true;
        label.MinFontSize = 32;
        label.MaxFontSize = 50;
        card.Add(number, body);
        page.Add(card);
        return page;
    }

    private static Node Arrow(ScreenContext context, string name, string icon, Color colour)
    {
        var ui = context.Ui;
        var button = ui.Image(name, Shapes.Circle(256), colour).Sized(150, 150);
        button.AddComponent(new Button { Transition = Transition.ColorTintAndScale });
        // The button gets an Icon child even without its picture, because OnCreate requires that
        // name under the next button and ShowArrows switches it on and off.
        if (SignInArt.Picture(context, icon) is { } arrow) button.Add(ui.Image("Icon", arrow, Palette.G1).AnchorCenter().Sized(80, 80));
        else button.Add(new Node("Icon"));
        return button;
    }
}
