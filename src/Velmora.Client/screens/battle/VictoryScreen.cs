/*
 * Runs the end-of-battle page, from filling in the result to leaving for the main menu. OnCreate
 * resolves the widgets by path and registers the screen in the session, and it has to run before
 * Show. Show starts the leaderboard fetch, slides the page in, writes the reward texts and then
 * hands over to RenderVictory or RenderLoss for sound, title and animation. The fetch ends later
 * and leaves its rows in entries, with the showing counter deciding whether a late answer still
 * belongs to the page. GoToNextScreen is the way out shared by the home button, the back action
 * and the rematch popup.
 */
using System.Globalization;
using Velmora.Client.Battle;
using Velmora.Client.Notifications;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Widgets;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The end of a battle: whether the player won or lost, with an animation for each, what the battle
/// brought (knowledge points, gems, ranking points), the player's row moving on the players'
/// leaderboard from the old standing to the new, and a rematch. Enter goes home; so does Escape.
/// </summary>
public sealed partial class VictoryScreen : IHUD
{
    /// <summary>
    /// Null until OnCreate registers a screen and again after that screen is destroyed, so callers
    /// need a null check.
    /// </summary>
    public static VictoryScreen? instance => ClientSession.Current.victoryScreen;

    public const float StartY = 50;

    public bool victory;
    public Label winnerText = null!, kpText = null!, gemText = null!, scoreText = null!;
    public Image winnerAvatar = null!;
    public CanvasGroup avatarCanvas = null!, infoCloud = null!, flashImage = null!, starsGroup = null!;
    public Node avatarCrownImage = null!, wonBackground = null!, lostBackground = null!, haloImage = null!, glowImage = null!,
        orangeHaloImage = null!, gems = null!, loseRingImage1 = null!, loseRingImage2 = null!, lightRayImage = null!, stars = null!;
    public Button rematchBtn = null!, homeBtn = null!;
    public Node leaderboardAndButtons = null!, leaderboard = null!, content = null!;
    public LeaderboardRow playerEntry = null!;
    public Node additionalScore = null!;
    public Label additionalScoreText = null!;

    /// <summary>The fetched leaderboard; null until the fetch ends (empty when it failed).</summary>
    public List<VictoryLeaderboard.Row>? entries;

    /// <summary>Where the player's row starts and ends, once the rows are placed.</summary>
    public VictoryLeaderboard? placement;

    public readonly List<LeaderboardRow> shownRows = [];
    public readonly List<Label> rankTexts = [];
    public float lowestLeaderboardPosY;
    public Sequence? sequence;

    private ClientSession session = null!;
    /// <summary>
    /// Goes up by one with each Show. A fetch remembers the value it started with, and its answer
    /// is dropped once the two differ.
    /// </summary>
    private int showing;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The session is kept so that OnDestroy unregisters from the same one this screen
        // registered in, even if the current session has changed meanwhile.
        session = ClientSession.Current;
        session.victoryScreen = this;
        var n = Node;
        winnerText = n.Require(WinnerTextName).RequireComponent<Label>();
        kpText = n.Require(CloudName + "/KP/Value").RequireComponent<Label>();
        gemText = n.Require(CloudName + "/Gems/Value").RequireComponent<Label>();
        scoreText = n.Require(CloudName + "/Score/Value").RequireComponent<Label>();
        // The fade groups are added when the node has none, whereas plain labels and images must
        // already be on the nodes the layout builds.
        avatarCanvas = n.Require(AvatarName).GetOrAddComponent<CanvasGroup>();
        winnerAvatar = n.Require(AvatarName + "/Mask/Picture").RequireComponent<Image>();
        avatarCrownImage = n.Require(AvatarName + "/Crown");
        infoCloud = n.Require(CloudName).GetOrAddComponent<CanvasGroup>();
        flashImage = n.Require("Flash").GetOrAddComponent<CanvasGroup>();
        wonBackground = n.Require("WonBackground");
        lostBackground = n.Require("LostBackground");
        haloImage = n.Require("Halo");
        glowImage = n.Require("Glow");
        orangeHaloImage = n.Require("OrangeHalo");
        gems = n.Require("Gems");
        loseRingImage1 = n.Require("Rings/LoseRing1");
        loseRingImage2 = n.Require("Rings/LoseRing2");
        lightRayImage = n.Require("LightRay");
        stars = n.Require("Stars");
        starsGroup = stars.GetOrAddComponent<CanvasGroup>();
        leaderboardAndButtons = n.Require(BlockName);
        leaderboard = n.Require(ListName);
        content = n.Require(ContentName);
        playerEntry = n.Require(PlayerEntryName).RequireComponent<LeaderboardRow>();
        additionalScore = n.Require(BadgeName);
        additionalScoreText = additionalScore.Require("Text").RequireComponent<Label>();
        rematchBtn = n.Require(RematchButtonName).RequireComponent<Button>();
        homeBtn = n.Require(HomeButtonName).RequireComponent<Button>();
        rematchBtn.Clicked += OnRematch;
        homeBtn.Clicked += GoToNextScreen;
    }

    protected override void OnDestroy()
    {
        // Clears the registration only while it still points here, so a newer screen that has
        // registered itself is not wiped out by the old one going away.
        if (session.victoryScreen == this) session.victoryScreen = null;
    }

    /// <summary>Shows the current battle's outcome, its rewards and the leaderboard move.</summary>
    public void Show(bool victory)
    {
        this.victory = victory;
        // Must come before GetEntriesMe, which copies the new number. Raised afterwards, it would
        // make this showing discard its own leaderboard.
        showing++;
        ClientSession.Current.Platform.Log.Info("VictoryScreen Show");
        ScoreBar.instance?.HideScoreBar();
        GetEntriesMe(victory);
        // The same screen object serves battle after battle, so a button disabled during an
        // earlier showing has to be enabled again.
        rematchBtn.Interactable = true;
        AnimationTurnOnScreen(() => Stage.Input.Focus(homeBtn.Node));
        kpText.Text = DetermineKPText();
        gemText.Text = DetermineGemText();
        scoreText.Text = DetermineScoreText(victory);
        winnerAvatar.Sprite = AvatarOf(GameSparksKovel.ServerManager.currentUser);
        // The last showing's animation is stopped before RenderVictory or RenderLoss starts
        // another, otherwise two would drive the same nodes.
        sequence?.Kill();
        Stage.Tweens.Kill(this);
        if (victory) RenderVictory(); else RenderLoss();
    }

    /// <summary>
    /// Without a current battle the count falls back to 0 and the label reads "+0".
    /// </summary>
    public string DetermineKPText() => string.Format(CultureInfo.InvariantCulture, "+{0}", BattleModel.currentBattle?.NumberOfCorrectAnswers() ?? 0);

    public string DetermineGemText() => string.Format(CultureInfo.InvariantCulture, "+{0}", BattleModel.currentBattle?.TotalScore() ?? 0);

    /// <summary>
    /// The three-part format covers positive, negative and zero: 25 would give "+25", -10 "-10" and
    /// 0 a bare "0". The invariant culture keeps the sign the same on every device.
    /// </summary>
    public static string DetermineScoreText(bool victory) =>
        (victory ? Constants.POINTS_FOR_WINNING : Constants.POINTS_FOR_LOSING).ToString("+#;-#;0", CultureInfo.InvariantCulture);

    public void RenderVictory()
    {
        Sound.PlayVictorySound();
        winnerText.Text = LocalizationStrings.you_won.Value();
        winnerText.Color = Palette.instance.playerSecondaryColor;
        var battle = BattleModel.currentBattle;
        // With no battle the round is reported as 0 and the reason as Gems, because a null
        // isForfeited does not equal true.
        Analytics.TrackMatchWon(battle?.GetRoundNumber() ?? 0, battle?.isForfeited == true ? AnalyticsEventKeys.MatchWon.Reason.Forfeit : AnalyticsEventKeys.MatchWon.Reason.Gems);
        AnimateVictory();
    }

    /// <summary>
    /// Mirrors RenderVictory with the loss sound and the opponent's colour, but sends no match
    /// event to analytics.
    /// </summary>
    public void RenderLoss()
    {
        Sound.PlayLossSound();
        winnerText.Text = LocalizationStrings.you_lost.Value();
        winnerText.Color = Palette.instance.opponentColor;
        AnimateLoss();
    }

    /// <summary>
    /// Switches both groups on each call, so nothing from an earlier outcome stays visible. The
    /// stars and the light ray belong to the loss, the gems and halos to the victory.
    /// </summary>
    public void SetActiveObjects(bool victory)
    {
        foreach (var node in new[] { gems, wonBackground, haloImage, glowImage, orangeHaloImage }) node.SetActive(victory);
        foreach (var node in new[] { lostBackground, loseRingImage1, loseRingImage2, stars, lightRayImage }) node.SetActive(!victory);
    }

    /// <summary>
    /// Fetches the rows around the player: many above for a victory (the row moves up through them),
    /// many below for a loss. A failed fetch leaves an empty list.
    /// </summary>
    public void GetEntriesMe(bool victory)
    {
        // Rows of the previous showing are cleared at once. From here null entries mean the fetch
        // is still running, while an empty list means it ended with nothing to show.
        ShowEntries([]);
        entries = null;
        placement = null;
        var mine = showing;
        // With no board configured there is nothing to ask for, so the result is set to the same
        // empty list a failed fetch leaves, and it does not stay null.
        if (LeaderboardConfig.configs.Count == 0)
        {
            entries = [];
            return;
        }
        var shared = LeaderboardConfig.configs[0];
        // a copy: the leaderboard screen keeps its own sizes for the same board
        var config = new LeaderboardConfig
        {
            type = shared.type, shortCode = shared.shortCode, titleKey = shared.titleKey, subtitleKey = shared.subtitleKey,
            includeFirst = shared.includeFirst, includeLast = shared.includeLast, entryRadiusAroundMe = shared.entryRadiusAroundMe,
            includeFirstAroundMe = victory ? 5 : 50, includeLastAroundMe = victory ? 50 : 5,
        };
        Leaderboard.GetCurrentLeaderboard(config.shortCode)
            .Then(board => board.GetEntriesAroundMe(config))
            .Done(list =>
            {
                // A reply that arrives after another Show has begun is ignored. If showing 1 asks
                // and showing 2 starts first, mine is 1 against 2 and entries stays as the second
                // fetch needs it.
                if (mine == showing) entries = list.Select(e => new VictoryLeaderboard.Row(e.rank, e.entrantName, e.entrantId, e.score)).ToList();
            }, e =>
            {
                // The failure is logged even for an outdated showing, but only the current one
                // gets its entries emptied.
                ClientSession.Current.Platform.Log.Warning("VictoryScreen leaderboard: " + e.Message);
                if (mine == showing) entries = [];
            });
    }

    /// <summary>In the match requests: an Issued rematch from this battle's opponent opens the popup to accept or decline it.</summary>
    public void CheckRematch()
    {
        var opponent = BattleModel.currentBattle?.opponent;
        if (opponent is null) return;
        // All four conditions must hold: a rematch, received as a request, still Issued, and sent
        // by this opponent. A request without a challenger never matches, and when several match
        // the first in the list is used.
        var request = Game.GameController.instance.requestsListModel.GetBattles().FirstOrDefault(b =>
            b.challenge.isRematch && b.challenge.isFromRequest && b.challenge.GetState() == GameSparksKovel.Challenge.State.Issued
            && b.challenge.challenger?.userId == opponent.userId);
        if (request is not null) RematchPopup.instance?.RematchRequest(request);
    }

    /// <summary>The rematch button: the popup offers a rematch against the battle's opponent.</summary>
    public void OnRematch()
    {
        // Does nothing unless both an opponent and a popup exist. GoToNextScreen is handed to the
        // popup as its callback, so leaving from there follows the same path as the home button.
        if (BattleModel.currentBattle?.opponent is not { } opponent || RematchPopup.instance is not { } popup) return;
        popup.StartRematch(opponent, false, GoToNextScreen);
    }

    /// <summary>Back to the main menu.</summary>
    public void GoToNextScreen()
    {
        // Several inputs lead here, so a second press during the slide, or a late call once the
        // screen is off, must not start the exit again.
        if (IsSliding || !Node.ActiveSelf) return;
        ClientSession.Current.Platform.Log.Info("here");
        sequence?.Kill();
        AnimationDownwardsTurnOffScreen();
        Screens.Hub.MainMenuScreen.instance?.Show();
    }

    public override void OnBack() => GoToNextScreen();

    private SoundManager Sound => session.Sound;

    private static Sprite? AvatarOf(User user)
    {
        var texture = AvatarManager.sharedInstance.GetAvatarFor(user, AvatarManager.PlayerType.Player);
        // A texture at most one pixel wide counts as no picture and yields a null sprite; from a
        // width of 2 up it is shown.
        return texture.Width <= 1 ? null : Sprite.Of(texture);
    }
}
