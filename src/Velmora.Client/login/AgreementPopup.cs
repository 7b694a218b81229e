using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.SignIn;

/// <summary>
/// The user agreement, shown once per device before anything else when the build asks for it.
/// Its OK has the keyboard focus while it is up, so Enter accepts.
/// </summary>
public sealed class AgreementPopup : Popup
{
    public const string NodeName = "AgreementPopup";
    public const string OkButtonName = PanelName + "/OkButton";

    public static AgreementPopup? instance => ClientSession.Current.agreementPopup;

    private Button okButton = null!;

    /// <summary>The popup over every page, built switched off: a dimmed screen and the panel with title, text and OK.</summary>
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var popup = ui.Screen(NodeName, ui.Image("Dim", null, Color.Black.WithAlpha(0.55f)).Stretch());
        var panel = FrameWidgets.Panel(context, PanelName, 940, 1000);
        panel.AddComponent(new VerticalLayoutGroup
        {
            Padding = new Edges(Left: 84, Bottom: 96, Right: 84, Top: 100), Spacing = 44,
            ChildAlignment = Alignment.UpperCenter, ControlChildWidth = true, ForceExpandWidth = true,
        });
        panel.AddComponent(new ContentSizeFitter { FitHeight = true });
        var title = ui.Text("Title", "", 64, context.Art.Palette.playerSecondaryColor, bold: true).Keyed(LocalizationStrings.agreement_popup_title);
        title.SizeDelta = new Vector2(0, 96);
        title.AddComponent(new LayoutElement { PreferredHeight = 96 });
        var rule = ui.Image("Rule", Shapes.RoundedRect(4), Palette.B1).Sized(0, 6);
        var body = ui.Text("Body", "", 46, context.Art.Theme.Text).Keyed(LocalizationStrings.agreement_popup_body);
        var bodyLabel = body.RequireComponent<Label>();
        bodyLabel.LineSpacing = 1.15f;
        bodyLabel.BestFit = true;
        bodyLabel.MinFontSize = 30;
        bodyLabel.MaxFontSize = 46;
        body.SizeDelta = new Vector2(0, 380);
        body.AddComponent(new LayoutElement { PreferredHeight = 380 });
        var ok = SignInArt.PrimaryButton(context, "OkButton", new Vector2(620, 164)).Keyed(LocalizationStrings.agreement_popup_ok, "Text");
        ok.AddComponent(new LayoutElement { PreferredWidth = 620 });
        panel.Add(title, rule, body, ok);
        popup.Add(panel);
        ui.FocusScope(popup);
        return popup.With<AgreementPopup>().Inactive();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        okButton = Node.Require(OkButtonName).RequireComponent<Button>();
        okButton.Clicked += OnOk;
        ClientSession.Current.agreementPopup = this;
    }

    protected override void OnDestroy()
    {
        if (ClientSession.Active is { } session && session.agreementPopup == this) session.agreementPopup = null;
    }

    /// <summary>Shows the agreement with its OK focused.</summary>
    public override void Show()
    {
        base.Show();
        Stage.Input.Focus(okButton.Node);
    }

    /// <summary>Accepted: kept on this device at once, and the popup goes away.</summary>
    public void OnOk()
    {
        var preferences = ClientSession.Current.Platform.Preferences;
        preferences.SetInt(Game.GameController.AgreementAcceptedKey, 1);
        preferences.Save();
        Hide();
    }

    // the agreement cannot be dismissed without accepting it
    public override void OnBack() { }
}
