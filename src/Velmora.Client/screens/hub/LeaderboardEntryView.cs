using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Game;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using Entry = GameSparksKovel.Extendable.Leaderboard.Entry;
using User = Velmora.Client.Players.User;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// One row of a board: rank, name and score, on a players' board the challenge button for
/// players ranked close to the player; or, without an entry, the divider between the top and the
/// player's neighbourhood.
/// </summary>
public sealed class LeaderboardEntryView : Component
{
    public const string PositionName = "Position", PosTxtPath = "Position/PosTxt", ScorePath = "Score";
    public const string PlayerNameTxtName = "PlayerNameTxt", ChallengeBtnName = "ChallengeBtn";
    public const string BackgroundName = "Background";

    /// <summary>Ranks closer than this may challenge each other from the board.</summary>
    private const int ChallengeDistance = 3;
    private const float ScoreInset = 140, ScoreInsetWithoutChallenge = 40;

    public Entry? entry { get; private set; }

    private Label position = null!, score = null!, playerName = null!;
    private Image background = null!;
    private Node? challengeBtn;
    private Button? challengeButton;

    /// <summary>The background the row was made with, kept so a reused row gets it back after a divider.</summary>
    public Sprite? rowSprite;

    /// <summary>The background of the player's own row.</summary>
    public Sprite? ownRowSprite;

    protected override void OnCreate()
    {
        position = Node.Require(PosTxtPath).RequireComponent<Label>();
        score = (Node.Find(PositionName + "/Score") ?? Node.Require(ScorePath)).RequireComponent<Label>();
        playerName = Node.Require(PlayerNameTxtName).RequireComponent<Label>();
        background = Node.Require(BackgroundName).RequireComponent<Image>();
        rowSprite ??= background.Sprite;
        challengeBtn = Node.Find(ChallengeBtnName);
        challengeButton = challengeBtn?.GetComponent<Button>();
        if (challengeButton is not null) challengeButton.Clicked += OnChallenge;
    }

    /// <summary>Position, name and score only (the victory screen's small board).</summary>
    public void Set(Entry entry)
    {
        this.entry = entry;
        position.Text = entry.rank.ToString();
        // the first three ranks wear medal colours
        var medal = entry.rank switch { 1 => Palette.O1, 2 => Palette.B3, 3 => Palette.T2, _ => (Engine.Mathematics.Color?)null };
        if (position.Node.Parent?.GetComponent<Image>() is { } disc) disc.Color = medal ?? Palette.B1;
        position.Color = medal is null ? Palette.instance.playerSecondaryColor : Engine.Mathematics.Color.White;
        playerName.Text = entry.entrantName;
        score.Text = entry.score.ToString();
    }

    /// <summary>Shows <paramref name="shown"/>, or the divider when it is null.</summary>
    public void Set(Entry? shown, bool isSolo, Entry? ownEntry, bool isVictory)
    {
        entry = shown;
        var palette = Palette.instance;
        if (shown is null)
        {
            position.Text = playerName.Text = score.Text = "";
            foreach (var graphic in Node.GetComponentsInChildren<Graphic>(includeInactive: true))
                graphic.Enabled = graphic == background && !isVictory;
            challengeBtn?.SetActive(false);
            return;
        }
        foreach (var graphic in Node.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.Enabled = true;
        Set(shown);
        var me = ServerManager.currentUser;
        var own = isSolo ? shown.entrantId == me.userId : MyTeamIds(me).Contains(shown.entrantName);
        playerName.Color = own ? palette.leaderboardTextColorPlayer : palette.leaderboardTextColorOpponent;
        background.Sprite = own && ownRowSprite is not null ? ownRowSprite : rowSprite;
        // boards without challenges give the score the place of the button
        score.Node.AnchoredPosition = score.Node.AnchoredPosition with { X = isSolo && !isVictory ? -ScoreInset : -ScoreInsetWithoutChallenge };
        if (!isSolo)
        {
            challengeBtn?.SetActive(false);
            return;
        }
        if (isVictory || challengeBtn is null) return;
        var close = !own && ownEntry is not null && Math.Abs(ownEntry.rank - shown.rank) < ChallengeDistance;
        challengeBtn.SetActive(close);
        if (close && challengeButton is not null) challengeButton.Interactable = !AlreadyAsked(shown.entrantName);
    }

    /// <summary>The divider: the row's background shows <paramref name="image"/>.</summary>
    public void EnableDivider(Sprite image)
    {
        background.Sprite = image;
        rowSprite = image;
        // the dots are white: drawn in the card's quiet grey
        background.Color = Palette.G6;
    }

    /// <summary>Sends the entrant a standard match request; once sent the button stays off.</summary>
    public void OnChallenge()
    {
        if (entry is null) return;
        var opponent = new User { userId = entry.entrantId, displayName = entry.entrantName };
        if (challengeButton is not null) challengeButton.Interactable = false;
        GameController.instance.StartPrivateChallenge(opponent, true).Done(
            () => { },
            e =>
            {
                ClientSession.Current.Platform.Log.Warning("OnChallenge: " + e.Message);
                if (!IsDestroyed && challengeButton is not null) challengeButton.Interactable = true;
            });
    }

    // a request already waiting for that player's answer is not sent twice
    private static bool AlreadyAsked(string name) =>
        GameController.instance.requestsListModel.GetBattles()
            .Any(b => b.GetState() == Velmora.Client.Battle.Battle.State.Issued && b.opponentName() == name);

    private static List<string> MyTeamIds(GameSparksKovel.Extendable.User me) =>
        me.scriptData?.GetField("myTeamIds") is { IsArray: true } ids
            ? ids.Elements.Select(e => e.IsString ? e.Text : e.ToString()).ToList()
            : [];
}
