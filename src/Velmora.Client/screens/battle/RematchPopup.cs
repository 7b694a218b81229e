/*
 * Holds the state of the rematch dialog and answers its buttons. StartRematch and RematchRequest
 * each fill in the fields for one showing and then call Refresh, which draws the state. OnYes
 * first asks GameController whether another game may start, then either accepts the incoming
 * battle and closes, or moves to the sending page and sends the challenge. OnNo and OnHome close
 * the dialog, and OnBack chooses between them by state. The popup registers itself in the session
 * when created, which is how instance finds it.
 */
using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using Velmora.Engine.Widgets;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// An offer goes from StartRematch through SendingRequest to RequestSent. RematchRequest stands
/// apart: it is the incoming case, and either answer to it closes the popup.
/// </summary>
public enum RematchPopupState
{
    StartRematch = 0,
    SendingRequest = 1,
    RequestSent = 2,
    RematchRequest = 3,
}

/// <summary>
/// The small dialog of a rematch (or a challenge from the leaderboard): offer it to a player, watch it
/// being sent, see it sent; or answer a rematch the other player has asked for. Enter says yes (or
/// home once sent), Escape says no.
/// </summary>
public sealed partial class RematchPopup : IHUD
{
    /// <summary>
    /// Null before a popup has been created in the session and after it has been destroyed.
    /// </summary>
    public static RematchPopup? instance => ClientSession.Current.rematchPopup;

    public RematchPopupState state { get; private set; }
    public User? opponent;
    /// <summary>
    /// Set for an incoming request, where accepting and declining need it; null for an offer of our
    /// own.
    /// </summary>
    public BattleModel? battle;
    public bool isStandard;
    /// <summary>
    /// Called by OnHome, so it runs when the player leaves a message page, not when the service
    /// confirms the request.
    /// </summary>
    public Action? onSent;

    public Node panel = null!;
    public Image shadowImage = null!;
    public Color shadowStartColor;
    public CanvasGroup startingCanvas = null!, sendingCanvas = null!, sentCanvas = null!, startingLowerPart = null!;
    public Label startingTitleText = null!, startingBodyText = null!, sendingTitleText = null!, sendingBodyText = null!, sentTitleText = null!, sentBodyText = null!;
    public Button yesBtn = null!, noBtn = null!, sendingHomeBtn = null!, sendingFinishBtn = null!, sentHomeBtn = null!, sentFinishBtn = null!;
    public AvatarLoader playerAvatar = null!, opponentAvatar = null!;
    public Node playerAvatarBlock = null!, opponentAvatarBlock = null!;
    public Node playerHalfCircle = null!, opponentHalfCircle = null!, VS = null!, VSHalo = null!, opponentHalo = null!, movingIcon = null!, sendingRequest = null!;

    /// <summary>The request sent from this popup, once yes was pressed (for the caller and the tests).</summary>
    public Promise? sentRequest { get; private set; }

    /// <summary>
    /// Kept from creation, so OnDestroy clears the slot in the session it registered with, even if
    /// ClientSession.Current has changed since.
    /// </summary>
    private ClientSession session = null!;
    /// <summary>
    /// The timeline started last, whether opening, sending or closing; IsAnimating reads it.
    /// </summary>
    private Sequence? timeline;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.rematchPopup = this;
        var n = Node;
        panel = n.Require(PanelName);
        shadowImage = n.Require(ShadowName).RequireComponent<Image>();
        // Has to be read before the first opening, because StartingAnimation sets the layer's
        // alpha to zero.
        shadowStartColor = shadowImage.Color;
        startingCanvas = Page(StartingName);
        sendingCanvas = Page(SendingName);
        sentCanvas = Page(SentName);
        startingLowerPart = panel.Require(StartingName + "/LowerPart").GetOrAddComponent<CanvasGroup>();
        startingTitleText = Text(StartingName + "/Title");
        startingBodyText = Text(StartingName + "/Body");
        sendingTitleText = Text(SendingName + "/Title");
        sendingBodyText = Text(SendingName + "/Body");
        sentTitleText = Text(SentName + "/Title");
        sentBodyText = Text(SentName + "/Body");
        yesBtn = Btn(StartingName + "/LowerPart/YesBtn", OnYes);
        noBtn = Btn(StartingName + "/LowerPart/NoBtn", OnNo);
        // Home and Finish differ in label, not in effect: all four message page buttons lead to
        // OnHome.
        sendingHomeBtn = Btn(SendingName + "/HomeBtn", OnHome);
        sendingFinishBtn = Btn(SendingName + "/FinishBtn", OnHome);
        sentHomeBtn = Btn(SentName + "/HomeBtn", OnHome);
        sentFinishBtn = Btn(SentName + "/FinishBtn", OnHome);
        playerAvatar = panel.Require("PlayerAvatar/Mask/Picture").RequireComponent<AvatarLoader>();
        opponentAvatar = panel.Require("OpponentAvatar/Mask/Picture").RequireComponent<AvatarLoader>();
        playerAvatarBlock = panel.Require("PlayerAvatar");
        opponentAvatarBlock = panel.Require("OpponentAvatar");
        playerHalfCircle = panel.Require("PlayerHalfCircle");
        opponentHalfCircle = panel.Require("OpponentHalfCircle");
        VS = panel.Require("VS");
        VSHalo = panel.Require("VSHalo");
        opponentHalo = panel.Require("OpponentHalo");
        movingIcon = panel.Require("MovingIcon");
        sendingRequest = panel.Require("SendingRequest");

        CanvasGroup Page(string name) => panel.Require(name).GetOrAddComponent<CanvasGroup>();
        Label Text(string path) => panel.Require(path).RequireComponent<Label>();
        // Finding a button also subscribes its handler, so calling this twice for one path would
        // run the action twice per click.
        Button Btn(string path, Action action)
        {
            var button = panel.Require(path).RequireComponent<Button>();
            button.Clicked += action;
            return button;
        }
    }

    protected override void OnDestroy()
    {
        // If a newer popup has taken the slot, its registration is left in place.
        if (session.rematchPopup == this) session.rematchPopup = null;
    }

    /// <summary>Offers a rematch (or, <paramref name="isStandard"/>, a challenge) to <paramref name="opponent"/>.</summary>
    public void StartRematch(User opponent, bool isStandard, Action? onSent)
    {
        // The fields come before Refresh, which builds its texts from them. Clearing battle and
        // sentRequest keeps an earlier showing from leaking into this one.
        this.opponent = opponent;
        this.isStandard = isStandard;
        this.onSent = onSent;
        battle = null;
        sentRequest = null;
        Refresh(RematchPopupState.StartRematch);
    }

    /// <summary>An incoming rematch: the battle's opponent asks for one, to accept or decline.</summary>
    public void RematchRequest(BattleModel battle)
    {
        this.battle = battle;
        // May be null; the dialog then shows an empty name.
        opponent = battle.opponent;
        isStandard = false;
        onSent = null;
        sentRequest = null;
        Refresh(RematchPopupState.RematchRequest);
    }

    /// <summary>The yes button: once the service says another battle may start, accept the request or send ours.</summary>
    public void OnYes()
    {
        // Yes counts in the two asking states. The disabled button also marks a check that is
        // under way, so a second press, by tap or by key, does not start another.
        if (state is not (RematchPopupState.StartRematch or RematchPopupState.RematchRequest) || !yesBtn.Interactable) return;
        var controller = GameController.instance;
        // Remembered so that the answer can be matched with the state the question was asked in.
        var asked = state;
        yesBtn.Interactable = false;
        controller.CheckIfAnotherGameCanBeStarted().Done(() =>
        {
            yesBtn.Interactable = true;
            // The answer comes later, when the popup may have been switched off or moved to
            // another state; it is then dropped.
            if (state != asked || !Node.ActiveSelf) return;
            // At the limit the player gets an alert and the dialog stays open, with yes enabled
            // again.
            if (controller.MaxGamesInTimeFrameReached)
            {
                Alerts.Dispatch(LocalizationStrings.match_time_frame_limit_reached_header, LocalizationStrings.match_time_frame_limit_reached_body);
                return;
            }
            // Placed after both early exits, so a refused attempt leaves the victory screen's
            // rematch button as it was.
            if (VictoryScreen.instance is { } victory) victory.rematchBtn.Interactable = false;
            if (state == RematchPopupState.RematchRequest)
            {
                controller.AcceptChallenge(battle);
                SquashOutScreen();
            }
            else if (opponent is { } rival)
            {
                // The state changes before the challenge is sent, so from here on the guard at the
                // top turns further presses away.
                Refresh(RematchPopupState.SendingRequest);
                sentRequest = controller.StartPrivateChallenge(rival, isStandard);
                // the popup goes on to "sent" with its own timeline, whatever the answer
                sentRequest.Catch(e => ClientSession.Current.Platform.Log.Warning("StartPrivateChallenge: " + e.Message));
            }
        }, e =>
        {
            // If the check fails, the dialog stays as it was and yes can be pressed again.
            yesBtn.Interactable = true;
            ClientSession.Current.Platform.Log.Warning("CheckIfAnotherGameCanBeStarted: " + e.Message);
        });
    }

    public void OnNo()
    {
        // An incoming request has to be declined at the service; an offer not yet sent is simply
        // closed.
        if (state == RematchPopupState.RematchRequest) GameController.instance.DeclineChallenge(battle);
        SquashOutScreen();
    }

    public void OnHome()
    {
        // Closing kills the sending timeline, so leaving early also cancels the step to the sent
        // page, but not the request itself. onSent runs at once, without waiting for the panel to
        // fold away.
        SquashOutScreen();
        onSent?.Invoke();
    }

    public override void OnBack()
    {
        // While a question is open, going back means no; on the message pages it does the same as
        // their button.
        if (state is RematchPopupState.StartRematch or RematchPopupState.RematchRequest) OnNo();
        else OnHome();
    }
}
