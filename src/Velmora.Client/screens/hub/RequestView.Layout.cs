/*
 * Builds the node tree of one request row, with the RequestView component added last, once the
 * children that its OnCreate requires are in place. RequestView finds the parts by name and the
 * backgrounds by position, so renaming or reordering them here must be matched there.
 */
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub;

public sealed partial class RequestView
{
    public const float RowHeight = 184;
    public const string YesButtonName = "YesButton", NoButtonName = "NoButton";

    /// <summary>The request row's template: an open and an answered background, the avatar, two lines and the two round buttons.</summary>
    public static Node Layout(ScreenContext context)
    {
        var palette = context.Art.Palette;
        var row = context.Ui.Image("RequestRow", color: Color.Clear);
        var backgrounds = new Node("Backgrounds").Stretch();
        // The order counts: RequestView shows index 0 for an open request and index 1 for an
        // answered one.
        backgrounds.Add(
            RowArt.Background(context, "Open", true, Color.White, palette.mainColor),
            RowArt.Background(context, "Answered", false, Palette.G3, Palette.G6));
        row.Add(backgrounds);
        row.Add(RowArt.Avatar(context, 120).AnchorLeft(48, 2));
        // "Rematch request to" and a long name take two lines beside the buttons
        var status = RowArt.Label(context, "StatusText", 34, Palette.T4, bold: true).AnchorLeft(186, 0).Sized(500, 96);
        // RowArt.Label makes a single-line label, so wrapping and the line count are set again
        // here. Aligning to the bottom keeps a lone line close to the timer text below it.
        var label = status.RequireComponent<Engine.Drawing.Label>();
        label.Wrap = true;
        label.MaxLines = 2;
        label.Alignment = Engine.Layout.Alignment.LowerLeft;
        row.Add(status);
        row.Add(RowArt.Label(context, "TimerText", 30, Palette.G7).AnchorLeft(186, -50).Sized(500, 44));
        // The offsets differ by 116 and a button is 100 wide, which leaves a gap of 16 between the
        // two.
        row.Add(RoundButton(context, YesButtonName, palette.correctColor, "icon_check").AnchorRight(156, 2));
        row.Add(RoundButton(context, NoButtonName, Palette.G5, "icon_close").AnchorRight(40, 2));
        row.Add(RowArt.Divider(context));
        row.AddComponent<RequestView>();
        return row;
    }

    private static Node RoundButton(ScreenContext context, string name, Color colour, string icon)
    {
        var ui = context.Ui;
        var button = ui.Image(name, Shapes.Circle(128), colour).Sized(100, 100);
        button.AddComponent(new Button { Transition = Transition.ColorTintAndScale });
        button.Add(RowArt.Icon(context, "Icon", icon, Color.White, 56).AnchorCenter());
        return button;
    }
}
