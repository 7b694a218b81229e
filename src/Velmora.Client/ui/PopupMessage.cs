using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Ui;

/// <summary>
/// A window with one line of text ("Panel/Text"), for short confirmations. A tap anywhere or the
/// back key closes it.
/// </summary>
public sealed class PopupMessage : WindowBehaviour
{
    public const string PanelName = "Panel", TextName = "Text";

    /// <summary>The session's message window, once built.</summary>
    public static PopupMessage? instance => ClientSession.Current.Message;

    private Label text = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        text = Node.Require(PanelName + "/" + TextName).RequireComponent<Label>();
        Node.RequireComponent<Button>().Clicked += CloseWindow;
        ClientSession.Current.Message = this;
    }

    protected override void OnDestroy()
    {
        if (ClientSession.Exists && ClientSession.Current.Message == this) ClientSession.Current.Message = null;
    }

    /// <summary>Shows <paramref name="message"/> in the window and opens it.</summary>
    public void Show(string message)
    {
        text.Text = message;
        ShowWindow();
        var panel = text.Node.Parent!;
        panel.SizeDelta = panel.SizeDelta with { Y = Math.Max(200, FrameWidgets.TextHeight(text) + 120) };
    }

    /// <summary>The window's layout: a dimmed backdrop that closes it on a tap, and a panel with the text.</summary>
    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var label = ui.Text(TextName, "", 44, context.Art.Theme.Text, bold: true).Stretch(70);
        var panel = FrameWidgets.Panel(context, PanelName, 860, 240).Add(label);
        var window = ui.Screen("PopupMessage", FrameWidgets.Backdrop(context, 0.5f), panel);
        // the backdrop is the window's own picture, so a tap anywhere reaches the button
        window.AddComponent<Button>().Transition = Transition.None;
        window.AddComponent<PopupMessage>();
        return window;
    }
}
