using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using User = Velmora.Client.Players.User;

namespace Velmora.Client.Screens.Hub.Invites;

/// <summary>
/// The news that an invite worked, on either side: the player redeemed someone's code, or someone
/// redeemed the player's. It offers a match with that player. Notices that arrive while one is up
/// wait in a queue and follow half a second after it closes.
/// </summary>
public sealed class CodeEnteredPopup : Popup
{
    public const string NodeName = "CodeEnteredPopup";
    public const string SendMatchRequestButtonName = "SendMatchRequestButton", CancelButtonName = "CancelButton";

    /// <summary>Seconds between closing one notice and showing the next.</summary>
    public const float QueueDelay = 0.5f;

    /// <summary>One waiting notice.</summary>
    public sealed record Message(User player, bool wasInvited);

    public static CodeEnteredPopup? instance => ClientSession.Current.codeEnteredPopup;

    public Label titleText = null!, bodyText = null!;
    public Button sendMatchRequestBtn = null!;

    public User? player { get; private set; }
    public bool wasInvited { get; private set; }
    public bool blocked { get; private set; }
    public readonly List<Message> queue = [];

    private ClientSession session = null!;
    private Ui.Timer? next;
    private AvatarLoader me = null!, friend = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.codeEnteredPopup = this;
        titleText = panel.Require("TitleText").RequireComponent<Label>();
        bodyText = panel.Require("BodyText").RequireComponent<Label>();
        sendMatchRequestBtn = panel.Require(SendMatchRequestButtonName).RequireComponent<Button>();
        sendMatchRequestBtn.Clicked += OnSendMatchRequest;
        panel.Require(CancelButtonName).RequireComponent<Button>().Clicked += OnCancel;
        me = panel.Require("Avatars/Me/Avatar/Picture").RequireComponent<AvatarLoader>();
        friend = panel.Require("Avatars/Friend/Avatar/Picture").RequireComponent<AvatarLoader>();
    }

    protected override void OnDestroy()
    {
        next?.Kill();
        if (session.codeEnteredPopup == this) session.codeEnteredPopup = null;
    }

    /// <summary>Shows the notice for <paramref name="player"/>; while one is up (and not <paramref name="force"/>d) it waits in the queue.</summary>
    public void Show(User player, bool wasInvited, bool force)
    {
        if (IsShown && !force)
        {
            queue.Add(new Message(player, wasInvited));
            return;
        }
        blocked = false;
        base.Show();
        this.player = player;
        this.wasInvited = wasInvited;
        var name = player.displayName ?? "";
        if (wasInvited)
        {
            titleText.Text = LocalizationStrings.invite_others_new_power_up_unlocked.Value();
            bodyText.Text = LocalizationStrings.invite_others_you_accepted_invite1.Value() + name + LocalizationStrings.invite_others_you_accepted_invite2.Value();
        }
        else
        {
            titleText.Text = LocalizationStrings.invite_others_all_power_ups_unlocked.Value();
            bodyText.Text = name + LocalizationStrings.invite_others_has_accepted_but_all_unlocked.Value();
        }
        me.SetUser(AvatarManager.PlayerType.Player);
        friend.SetUser(player, AvatarManager.PlayerType.Opponent);
        sendMatchRequestBtn.Interactable = true;
        Stage.Input.Focus(sendMatchRequestBtn.Node);
    }

    /// <summary>Sends the other player a match request; the notice stays for another try when that fails.</summary>
    public void OnSendMatchRequest()
    {
        if (blocked || player is not { } other) return;
        blocked = true;
        GameController.instance.StartPrivateChallenge(other, false).Done(() =>
        {
            if (IsDestroyed) return;
            Hide();
            CheckQueue();
        }, e =>
        {
            session.Platform.Log.Warning("OnSendMatchRequest: " + e.Message);
            if (!IsDestroyed) blocked = false;
        });
        if (!wasInvited) SetAsSeen();
    }

    public void OnCancel()
    {
        Hide();
        CheckQueue();
        if (!wasInvited) SetAsSeen();
    }

    public override void OnBack() => OnCancel();

    /// <summary>Tells the service this notice was seen, so the next reload does not bring it again; its answer does not matter.</summary>
    public void SetAsSeen()
    {
        if (player is not { } other) return;
        new GameSparksEvent(EventKeys.InviteAcceptedSeen, JsonValue.Object().SetField("playerId", other.userId ?? ""))
            .Send().Done(_ => { }, _ => { });
    }

    /// <summary>The first waiting notice, half a second from now.</summary>
    public void CheckQueue()
    {
        if (queue.Count == 0) return;
        next?.Kill();
        next = new Ui.Timer(Stage, QueueDelay, () =>
        {
            if (queue.Count == 0) return;
            var first = queue[0];
            queue.RemoveAt(0);
            Show(first.player, first.wasInvited, force: true);
        });
    }

    public static Node Layout(ScreenContext context) => CodeEnteredPopupLayout.Build(context);
}
