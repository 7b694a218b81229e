using System.Numerics;
using Velmora.Client.Battle;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The strip at the top of the battle screens: the twelve gems of the battle (the player's first,
/// the opponent's after them), both names, and under each end a score bag with that player's gems of
/// the round. One bar serves the whole game; it is shown by the battle pages and hidden elsewhere.
/// </summary>
public sealed partial class ScoreBar : Component
{
    public const string NodeName = "ScoreBar";
    public const float GemRespaceTime = 0.3f;
    public const float BagMoveTime = 1;

    /// <summary>The session's score bar.</summary>
    public static ScoreBar? instance => ClientSession.Current.ScoreBar;

    public Node gemScoreBar = null!;
    public Node playerGemPrefab = null!, opponentGemPrefab = null!;
    public Node playerScoreBag = null!, opponentScoreBag = null!;
    public Node playerGemHolder = null!, opponentGemHolder = null!;
    public Label playerScoreTxt = null!, opponentScoreTxt = null!;
    public CanvasGroup playerNameTxt = null!, opponentNameTxt = null!;
    public CanvasGroup playerAvatar = null!, opponentAvatar = null!;
    public CanvasGroup playerDidntRespond = null!, opponentDidntRespond = null!;
    public CanvasGroup canvasGroup = null!, topBar = null!;

    public float gemOffset = 45;
    public float wholeHidePos = 230;
    public float semiOpenPos = 100;
    public bool scoreBagSelfOpen, scoreBagOpponentOpen;
    public bool shouldShowScoreBags;

    public User? player, opponent;
    public int scoreTotalSelfLastRound;
    public int scoreSelf, scoreOpponent;
    public int scoreTotalSelf;
    public int currentPlayerScore;

    /// <summary>The bar's own parent, remembered when it is created (the shootout borrows the bar).</summary>
    public Node? originParent;

    private Node playerFill = null!, opponentFill = null!;
    private float playerBagRestY, opponentBagRestY;
    private Image playerAvatarPicture = null!, opponentAvatarPicture = null!;

    protected override void OnCreate()
    {
        var n = Node;
        gemScoreBar = n.Require(TopBarName + "/" + GemRowName);
        playerFill = n.Require(TopBarName + "/" + TrackName + "/" + PlayerFillName);
        opponentFill = n.Require(TopBarName + "/" + TrackName + "/" + OpponentFillName);
        playerGemPrefab = n.Require("PlayerGemPrefab");
        opponentGemPrefab = n.Require("OpponentGemPrefab");
        playerScoreBag = n.Require(PlayerBagName);
        opponentScoreBag = n.Require(OpponentBagName);
        playerGemHolder = playerScoreBag.Require(GemHolderName);
        opponentGemHolder = opponentScoreBag.Require(GemHolderName);
        playerScoreTxt = playerScoreBag.Require(ScoreTextName).RequireComponent<Label>();
        opponentScoreTxt = opponentScoreBag.Require(ScoreTextName).RequireComponent<Label>();
        playerNameTxt = n.Require(TopBarName + "/PlayerName").GetOrAddComponent<CanvasGroup>();
        opponentNameTxt = n.Require(TopBarName + "/OpponentName").GetOrAddComponent<CanvasGroup>();
        playerAvatar = n.Require(TopBarName + "/PlayerAvatar").GetOrAddComponent<CanvasGroup>();
        opponentAvatar = n.Require(TopBarName + "/OpponentAvatar").GetOrAddComponent<CanvasGroup>();
        playerAvatarPicture = n.Require(TopBarName + "/PlayerAvatar/" + AvatarMaskName + "/Picture").RequireComponent<Image>();
        opponentAvatarPicture = n.Require(TopBarName + "/OpponentAvatar/" + AvatarMaskName + "/Picture").RequireComponent<Image>();
        playerDidntRespond = n.Require("PlayerDidntRespond").GetOrAddComponent<CanvasGroup>();
        opponentDidntRespond = n.Require("OpponentDidntRespond").GetOrAddComponent<CanvasGroup>();
        canvasGroup = n.GetOrAddComponent<CanvasGroup>();
        topBar = n.Require(TopBarName).GetOrAddComponent<CanvasGroup>();
        playerBagRestY = playerScoreBag.AnchoredPosition.Y;
        opponentBagRestY = opponentScoreBag.AnchoredPosition.Y;
        originParent = n.Parent;
        ClientSession.Current.ScoreBar = this;
        HideScoreBar();
        SetBagHeight(playerScoreBag, wholeHidePos);
        SetBagHeight(opponentScoreBag, wholeHidePos);
    }

    protected override void OnDestroy()
    {
        if (ClientSession.Active is { } session && session.ScoreBar == this) session.ScoreBar = null;
    }

    // --- showing and hiding ----------------------------------------------------------------------

    public void ShowScoreBar()
    {
        ResetGemBar();
        canvasGroup.Alpha = 1;
    }

    public void HideScoreBar()
    {
        canvasGroup.Alpha = 0;
        Stage.Tweens.Kill(playerDidntRespond);
        Stage.Tweens.Kill(opponentDidntRespond);
        playerDidntRespond.Alpha = 0;
        opponentDidntRespond.Alpha = 0;
        HideScoreBags();
    }

    /// <summary>True while the bar can be seen.</summary>
    public bool IsShown => canvasGroup.Alpha > 0;

    /// <summary>Both names fade in over <paramref name="duration"/>.</summary>
    public void ShowAvatars(float duration)
    {
        Stage.Tweens.Kill(playerNameTxt);
        Stage.Tweens.Kill(opponentNameTxt);
        playerNameTxt.TweenAlpha(1, duration);
        opponentNameTxt.TweenAlpha(1, duration);
    }

    /// <summary>The avatars stay as they are: the bar shows them without animating them.</summary>
    public void HideAvatars(float duration) { }

    public void ShowDidntRespondLabel(bool forSelf)
    {
        var label = forSelf ? playerDidntRespond : opponentDidntRespond;
        label.Node.SetActive(true);
        Stage.Tweens.Kill(label);
        label.TweenAlpha(1, 0.8f);
    }

    /// <summary>Puts the bar back under the parent it was built under, on top of its siblings.</summary>
    public void BackToOriginParent()
    {
        if (originParent is null || Node.Parent == originParent) return;
        Node.SetParent(originParent);
    }

    // --- players and labels ----------------------------------------------------------------------

    public void SetPlayer(User? user)
    {
        player = user;
        if (RecappedRound.Get() is { } round) SetScoreLabels(round);
        NameText(playerNameTxt).Text = (user?.displayName ?? "") + " - ";
        playerAvatarPicture.Sprite = AvatarOf(user, AvatarManager.PlayerType.Player);
    }

    public void SetOpponent(User? user)
    {
        opponent = user;
        NameText(opponentNameTxt).Text = " - " + (user?.displayName ?? "");
        opponentAvatarPicture.Sprite = AvatarOf(user, AvatarManager.PlayerType.Opponent);
    }

    /// <summary>
    /// The player's bag shows the player's gems of <paramref name="round"/>; the opponent's shows "-"
    /// while the opponent has still to play it (the player opens the round) and "?" when the opponent
    /// has played it: that score is not told before the player has played too.
    /// </summary>
    public void SetScoreLabels(Round round)
    {
        currentPlayerScore = player is null ? 0 : round.ScoreFor(player);
        playerScoreTxt.Text = currentPlayerScore.ToString();
        opponentScoreTxt.Text = Equals(round.FirstPlayer(), player) ? "-" : "?";
    }

    /// <summary>Adds <paramref name="score"/> to the bag label's count (the player's, or the opponent's when <paramref name="forSelf"/> is false).</summary>
    public void SetScore(int score, bool forSelf)
    {
        currentPlayerScore += score;
        var label = forSelf ? playerScoreTxt : opponentScoreTxt;
        label.Text = currentPlayerScore.ToString();
        Pop(label.Node);
    }

    /// <summary>The bar before the current round, both bags with their round scores: where the recap and the shootout start.</summary>
    public void SetPreviousRoundScore()
    {
        var battle = BattleModel.currentBattle;
        var round = RecappedRound.Get();
        if (battle is null || round is null || battle.opponent is not { } rival) return;
        var r = round.roundNumber;
        var keeper = battle.scoreKeeper;
        scoreTotalSelfLastRound = keeper.RemainingScore(battle.player, rival, r - 1);
        scoreSelf = Math.Max(0, keeper.ScoreFor(battle.player, r));
        scoreOpponent = Math.Max(0, keeper.ScoreFor(rival, r));
        ClientPlatform.Current.Log.Info("scoreSelf: " + scoreSelf + " scoreOpponent: " + scoreOpponent);
        scoreTotalSelf = scoreTotalSelfLastRound + scoreSelf - scoreOpponent;
        SetScoreForCurrentUser(scoreTotalSelfLastRound);
        SetPlayer(battle.player);
        SetOpponent(rival);
        playerScoreTxt.Text = scoreSelf.ToString();
        opponentScoreTxt.Text = scoreOpponent.ToString();
    }

    /// <summary>Back to the values of a bar that has shown nothing yet.</summary>
    public void ResetToDefaultValues()
    {
        scoreTotalSelfLastRound = scoreSelf = scoreOpponent = scoreTotalSelf = currentPlayerScore = 0;
        scoreBagSelfOpen = scoreBagOpponentOpen = false;
        playerScoreTxt.Text = "0";
        opponentScoreTxt.Text = "-";
    }

    private static Label NameText(CanvasGroup group) => group.Node.GetComponentInChildren<Label>(includeInactive: true)!;

    private static Sprite? AvatarOf(User? user, AvatarManager.PlayerType type)
    {
        var texture = AvatarManager.sharedInstance.GetAvatarFor(user, type);
        return texture.Width <= 1 ? null : Sprite.Of(texture);
    }

    private void Pop(Node label)
    {
        Stage.Tweens.Kill(label);
        label.LocalScale = new Vector3(1.3f, 1.3f, 1);
        label.TweenScale(1, 0.25f).SetEase(Ease.OutBack);
    }

    // --- bags ------------------------------------------------------------------------------------

    public void ShowScoreBags()
    {
        shouldShowScoreBags = true;
        MoveBag(playerScoreBag, semiOpenPos, BagMoveTime);
        MoveBag(opponentScoreBag, semiOpenPos, BagMoveTime);
    }

    public void HideScoreBags()
    {
        shouldShowScoreBags = false;
        MoveBag(playerScoreBag, wholeHidePos, BagMoveTime);
        MoveBag(opponentScoreBag, wholeHidePos, BagMoveTime);
    }

    /// <summary>That side's bag opens fully (height 0) over <paramref name="duration"/>, ready to take gems.</summary>
    public void OpenScoreBag(float duration, bool forSelf)
    {
        if (forSelf) scoreBagSelfOpen = true; else scoreBagOpponentOpen = true;
        MoveBag(forSelf ? playerScoreBag : opponentScoreBag, 0, duration);
    }

    /// <summary>An open bag goes back to where the bags rest; a bag that is not open stays.</summary>
    public void CloseScoreBag(float duration, bool forSelf)
    {
        if (forSelf ? !scoreBagSelfOpen : !scoreBagOpponentOpen) return;
        if (forSelf) scoreBagSelfOpen = false; else scoreBagOpponentOpen = false;
        MoveBag(forSelf ? playerScoreBag : opponentScoreBag, shouldShowScoreBags ? semiOpenPos : wholeHidePos, duration);
    }

    /// <summary>How far a bag is tucked up under the top bar: 0 fully open, <see cref="wholeHidePos"/> out of sight.</summary>
    public float BagHeight(bool forSelf) =>
        forSelf ? playerScoreBag.AnchoredPosition.Y - playerBagRestY : opponentScoreBag.AnchoredPosition.Y - opponentBagRestY;

    public Node GetGemHolder(bool forSelf) => forSelf ? playerGemHolder : opponentGemHolder;

    private void MoveBag(Node bag, float height, float duration)
    {
        Stage.Tweens.Kill(bag);
        bag.TweenMoveY(RestY(bag) + height, duration).SetEase(Ease.OutCubic);
    }

    private void SetBagHeight(Node bag, float height) => bag.AnchoredPosition = bag.AnchoredPosition with { Y = RestY(bag) + height };

    private float RestY(Node bag) => bag == playerScoreBag ? playerBagRestY : opponentBagRestY;
}
