using System.Numerics;
using GameSparksKovel;
using GameSparksKovel.Config;
using Velmora.Client.Screens.Battle;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using Velmora.Engine.Widgets;
using Analytics = Velmora.Client.Notifications.Analytics;
using User = Velmora.Client.Players.User;

namespace Velmora.Client.Screens.Hub.Invites;

/// <summary>
/// Free power-ups for friends: the player's own code and the invitation, which this desktop shares
/// by copying it to the clipboard (with a confirmation). A new player who has not redeemed a code
/// yet also finds the way to enter a friend's.
/// </summary>
public sealed class InvitePopup : Popup
{
    public const string NodeName = "InvitePopup";
    public const string SendInviteButtonName = "SendInviteButton", ClaimPowerUpButtonName = "ClaimPowerUpButton";
    public const string CancelButtonName = "CancelButton", CodeTextName = "CodeText", CopiedName = "Copied";

    /// <summary>Where the shared message holds the code.</summary>
    public const string PromoCodePlaceholder = "{{promo_code}}";

    /// <summary>Seconds the confirmation stays before it fades.</summary>
    public const float CopiedShowTime = 2.5f;

    public static InvitePopup? instance => ClientSession.Current.invitePopup;

    public Node ClaimPowerUpButton = null!;
    public Label codeText = null!;
    public Node copied = null!;

    private ClientSession session = null!;
    private CanvasGroup copiedGroup = null!;
    private ClaimPowerUpPopup? claim;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.invitePopup = this;
        ClaimPowerUpButton = panel.Require(ClaimPowerUpButtonName);
        codeText = panel.Require("CodeTicket/" + CodeTextName).RequireComponent<Label>();
        copied = panel.Require(CopiedName);
        copiedGroup = copied.GetOrAddComponent<CanvasGroup>();
        panel.Require(SendInviteButtonName).RequireComponent<Button>().Clicked += OnSendInvite;
        ClaimPowerUpButton.RequireComponent<Button>().Clicked += OnClaimPromoCode;
        panel.Require(CancelButtonName).RequireComponent<Button>().Clicked += OnCancel;
    }

    // the claim popup is built with the battle's pages; its outcome comes back here
    protected override void OnStart()
    {
        claim = ClaimPowerUpPopup.instance;
        if (claim is null) return;
        claim.Claimed += OnCodeClaimed;
        claim.Cancelled += Show;
    }

    protected override void OnDestroy()
    {
        if (claim is not null)
        {
            claim.Claimed -= OnCodeClaimed;
            claim.Cancelled -= Show;
        }
        if (session.invitePopup == this) session.invitePopup = null;
    }

    // the friend whose code it was is greeted, and the hub reloads the player's data, which shows the unlock
    private void OnCodeClaimed(User owner)
    {
        CodeEnteredPopup.instance?.Show(owner, true, false);
        MainMenuScreen.instance?.LoadScriptUserScriptData();
    }

    /// <summary>The popup with the player's code; the code claim is offered only to a player who may still redeem one.</summary>
    public override void Show()
    {
        base.Show();
        var me = ServerManager.currentUser;
        codeText.Text = me.scriptData.LoadStringValue("promoCode", "");
        // offered only while it can work: a new player who has not redeemed a code yet
        ClaimPowerUpButton.SetActive(ClaimPowerUpPopup.instance is not null && me.CanClaimInviteCode);
        Stage.Tweens.Kill(copiedGroup);
        copied.SetActive(false);
        Stage.Input.Focus(panel.Require(SendInviteButtonName));
    }

    /// <summary>Shares the invitation: the configured message with the player's code in it, on the clipboard.</summary>
    public void OnSendInvite()
    {
        var code = ServerManager.currentUser.scriptData.LoadStringValue("promoCode", "");
        Config.ValueFor("inviteOthersShareMessage", Config.data is null).Done(message =>
        {
            if (IsDestroyed) return;
            var text = ShareText(message?.GetString("messageText") ?? "", code);
            if (text.Length == 0) return;
            Stage.Input.Clipboard.SetText(text);
            ShowCopied();
            Analytics.TrackGameInvites("inviteSent");
        }, e => session.Platform.Log.Warning("OnSendInvite: " + e.Message));
    }

    /// <summary>The shared message: every placeholder replaced by the code (removed when there is none).</summary>
    public static string ShareText(string messageText, string promoCode) => messageText.Replace(PromoCodePlaceholder, promoCode, StringComparison.Ordinal);

    /// <summary>Opens the code claim and hides this popup; the claim's cancel brings it back.</summary>
    public void OnClaimPromoCode()
    {
        ClaimPowerUpPopup.instance?.Show();
        Hide();
    }

    public void OnCancel() => Hide();

    public override void OnBack() => OnCancel();

    private void ShowCopied()
    {
        Stage.Tweens.Kill(copiedGroup);
        copied.SetActive(true);
        copiedGroup.Alpha = 0;
        copied.LocalScale = new Vector3(0.9f, 0.9f, 1);
        copied.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
        Stage.Tweens.Sequence()
            .Append(copiedGroup.TweenAlpha(1, 0.2f))
            .AppendInterval(CopiedShowTime)
            .Append(copiedGroup.TweenAlpha(0, 0.4f))
            .AppendCallback(() => copied.SetActive(false))
            .SetTarget(copiedGroup);
    }

    public static Node Layout(ScreenContext context) => InvitePopupLayout.Build(context);
}
