/*
 * Runs the redeeming of an invite code from entry to outcome. Show resets the popup, OnClaim
 * applies the local checks and then sends the CheckPromoCode event, and the answer either hides
 * the popup and raises Claimed or puts an error in the body text. _blocked keeps a second claim
 * out while a request is pending. Layout builds the node tree whose names OnCreate looks up, so a
 * rename has to be made in both.
 */
using GameSparksKovel;
using Analytics = Velmora.Client.Notifications.Analytics;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using User = Velmora.Client.Players.User;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// Where a new player redeems a friend's invite code for a power-up. Codes that cannot work are turned
/// down here (one's own, a player older than a day, a code already redeemed); the rest go to the service.
/// </summary>
public sealed class ClaimPowerUpPopup : Popup
{
    public const string NodeName = "ClaimPowerUpPopup";

    /// <summary>The session's popup.</summary>
    public static ClaimPowerUpPopup? instance => ClientSession.Current.ClaimPowerUpPopup;

    public Label bodyText = null!;
    public InputField codeField = null!;
    public Node xImage = null!;
    /// <summary>
    /// True from the sending of a request until it fails or the popup is shown again; OnClaim does
    /// nothing meanwhile.
    /// </summary>
    public bool _blocked;

    /// <summary>The code's owner, once the service took the code: the hub greets them and reloads the player's data (which shows the unlock).</summary>
    public event Action<User>? Claimed;

    /// <summary>The player gave up: the invite popup opens again.</summary>
    public event Action? Cancelled;

    protected override void OnCreate()
    {
        base.OnCreate();
        bodyText = panel.Require("BodyText").RequireComponent<Label>();
        codeField = panel.Require("CodeField").RequireComponent<InputField>();
        xImage = panel.Require("CodeField/XImage");
        panel.Require("ClaimButton").RequireComponent<Button>().onClick.AddListener(OnClaim);
        panel.Require("CancelButton").RequireComponent<Button>().onClick.AddListener(OnCancel);
        // Submitting the field takes the same path as the button. The submitted text is ignored
        // because OnClaim reads the field itself.
        codeField.onSubmit.AddListener(_ => OnClaim());
        ClientSession.Current.ClaimPowerUpPopup = this;
    }

    protected override void OnDestroy()
    {
        // Reads Active and tests it for null, so teardown also works when no session is left. The
        // slot is cleared only if it still holds this popup.
        if (ClientSession.Active is { } session && session.ClaimPowerUpPopup == this) session.ClaimPowerUpPopup = null;
    }

    /// <summary>Opens empty and ready for a code.</summary>
    public override void Show()
    {
        base.Show();
        // A successful claim leaves the flag set, so this reset is what makes the popup usable
        // again after one.
        _blocked = false;
        codeField.Text = "";
        bodyText.Text = LocalizationStrings.invite_others_do_you_have_promo_code.Value();
        xImage.SetActive(false);
        Stage.Input.Focus(codeField.Node);
    }

    /// <summary>Checks the code entered and, when it may work, asks the service to redeem it.</summary>
    public void OnClaim()
    {
        if (_blocked || !IsShown) return;
        var code = codeField.Text.Trim();
        var me = ServerManager.currentUser;
        // The checks run in order and the first that fails picks the message: a player who enters
        // their own code is told so even if they have already redeemed another. Each returns
        // before _blocked is set, so another try is possible at once.
        if (code == me.scriptData.LoadStringValue("promoCode", "")) { ShowError(LocalizationStrings.invite_others_you_cant_use_your_code); return; }
        if (!me.IsRecentlyCreated) { ShowError(LocalizationStrings.invite_others_promo_invalid_active_player); return; }
        if (me.scriptData.LoadBoolValue("usedPromoCode", false)) { ShowError(LocalizationStrings.invite_others_promo_invalid_already_unlocked); return; }

        // Set before sending, so a second tap or submit during the request returns at the top of
        // the method. The old message and cross are cleared too, leaving no stale error on screen
        // while waiting.
        _blocked = true;
        bodyText.Text = "";
        xImage.SetActive(false);
        new GameSparksEvent(EventKeys.CheckPromoCode, JsonValue.Object().SetField("promoCode", code)).Send()
            .Then(answer =>
            {
                Analytics.TrackGameInvites("inviteSuccesful");
                var owner = new User(answer);
                Hide();
                // Raised after Hide, so handlers run with the popup already closed and may open
                // something else.
                Claimed?.Invoke(owner);
            })
            .Catch(e =>
            {
                // Unblocks so the player can correct the code, which stays in the field. The
                // player sees one general message; the error's own text goes only to the log.
                _blocked = false;
                ClientSession.Current.Platform.Log.Error("CheckPromoCode: " + e.Message);
                ShowError(LocalizationStrings.invite_others_promo_invalid);
            });
    }

    /// <summary>Closes and goes back to the invite popup.</summary>
    public void OnCancel()
    {
        Hide();
        Cancelled?.Invoke();
    }

    /// <summary>
    /// The back action counts as giving up, so it raises Cancelled just as the button does.
    /// </summary>
    public override void OnBack() => OnCancel();

    private void ShowError(LocalizationStrings text)
    {
        xImage.SetActive(true);
        bodyText.Text = text.Value();
    }

    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var root = ui.Screen(NodeName, FrameWidgets.Backdrop(context));
        var panel = FrameWidgets.Panel(context, PanelName, 920, 800);
        var title = ui.Text("TitleText", "", 58, palette.playerSecondaryColor, bold: true).AnchorTop(y: 70).Sized(800, 90);
        title.AddComponent(new LocalizeText { key = LocalizationStrings.invite_others_claim_promo_code });
        var body = ui.Text("BodyText", "", 40, palette.foregroundTextColor).AnchorTop(y: 180).Sized(780, 170);
        // Longer messages shrink to fit the 780 by 170 box, and short ones grow no larger than 40.
        body.GetComponent<Label>()!.BestFit = true;
        body.GetComponent<Label>()!.MaxFontSize = 40;
        var field = ui.InputField("CodeField", "", characterLimit: 32).AnchorTop(y: 380).Sized(700, 130);
        field.GetComponent<Image>()!.Color = Palette.G3;
        var mark = ui.Image("XImage", color: palette.incorrectColor).AnchorRight(x: 24).Sized(64, 64);
        mark.AddComponent(new GraphicLoader { folderName = "UI", fileName = "icon_close" });
        // The cross is a child of the field, which is why OnCreate looks it up as
        // "CodeField/XImage".
        field.Add(mark);
        // Offsets of 205 and -205 with buttons 380 wide leave a gap of 30 between the two: 2 × 205
        // - 380.
        var claim = FrameWidgets.Button(context, "ClaimButton", context.Art.PrimaryButton, Palette.G1, 380).Anchor(new System.Numerics.Vector2(0.5f, 0), 205, 80);
        claim.Find("Text")!.AddComponent(new LocalizeText { key = LocalizationStrings.invite_others_claim_reward });
        var cancel = FrameWidgets.Button(context, "CancelButton", context.Art.NeutralButton, palette.foregroundTextColor, 380).Anchor(new System.Numerics.Vector2(0.5f, 0), -205, 80);
        cancel.Find("Text")!.AddComponent(new LocalizeText { key = LocalizationStrings.button_close });
        panel.Add(title, body, field, cancel, claim);
        root.Add(panel);
        root.AddComponent<ClaimPowerUpPopup>();
        return root.Inactive();
    }
}
