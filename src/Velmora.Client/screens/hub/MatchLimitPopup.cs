/*
 * Tells the player that no more new battles can be started today, and closes on OK. Layout builds
 * the tree with empty labels and attaches the component last, because OnCreate finds the labels
 * and the button by name. OnCreate also registers the popup in the session, where Instance reads
 * it, and OnStart fills in the localised texts.
 */
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub;

/// <summary>The notice that today's number of new battles is used up: a title, a line of explanation and OK.</summary>
public sealed class MatchLimitPopup : Popup
{
    public const string NodeName = "MatchLimitPopup", OkButtonName = "OkButton";

    /// <summary>
    /// Null before the popup is created and again after it is destroyed, so callers have to check.
    /// </summary>
    public static MatchLimitPopup? Instance => ClientSession.Current.matchLimitPopup;

    public Label titleText = null!, bodyText = null!, buttonText = null!;

    private ClientSession session = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.matchLimitPopup = this;
        titleText = panel.Require("Title").RequireComponent<Label>();
        bodyText = panel.Require("Body").RequireComponent<Label>();
        var ok = panel.Require(OkButtonName);
        buttonText = ok.Require("Text").RequireComponent<Label>();
        ok.RequireComponent<Button>().Clicked += HandleOkButton;
        // built on with the hub, so that the notice exists before it is first needed; off until then
        Node.SetActive(false);
    }

    protected override void OnStart()
    {
        titleText.Text = LocalizationStrings.match_time_frame_limit_reached_header.Value();
        bodyText.Text = LocalizationStrings.match_time_frame_limit_reached_body.Value();
        buttonText.Text = LocalizationStrings.match_time_frame_limit_reached_body_button_ok.Value();
    }

    protected override void OnDestroy()
    {
        // Clears the entry only while it still points here, so a newer popup that has registered
        // itself in the meantime is kept.
        if (session.matchLimitPopup == this) session.matchLimitPopup = null;
    }

    public override void Show()
    {
        base.Show();
        // Focus goes to OK once the base class has shown the popup, so the keyboard can dismiss
        // the notice straight away.
        Stage.Input.Focus(panel.Require(OkButtonName));
    }

    public void HandleOkButton() => Hide();

    /// <summary>The notice: a dimming over the hub and the white panel with the warning sign.</summary>
    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var root = new Node(NodeName).Stretch();
        root.Add(FrameWidgets.Backdrop(context));
        var panel = FrameWidgets.Panel(context, PanelName, 880, 760);
        if (SignInArt.Picture(context, "CustomerSpecific/UI/icon_warning") is { } warning)
            panel.Add(ui.Image("Icon", warning).AnchorTop(70).Sized(140, 140));
        // Placed by hand from the panel's top: the icon ends at 70 + 140 = 210, the title runs
        // from 230 to 320 and the body from 330 to 550. A taller title needs the body moved down
        // too.
        panel.Add(ui.Text("Title", "", 56, context.Art.Palette.playerSecondaryColor, bold: true).StretchTop(90, 230, 60));
        var body = ui.Text("Body", "", 40, context.Art.Theme.Text).StretchTop(220, 330, 70);
        panel.Add(body);
        var ok = FrameWidgets.Button(context, OkButtonName, context.Art.PrimaryButton, Color.White, 520).AnchorBottom(70);
        panel.Add(ok);
        root.Add(panel);
        root.AddComponent<MatchLimitPopup>();
        return root;
    }
}
