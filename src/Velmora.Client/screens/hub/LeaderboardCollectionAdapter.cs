using GameSparksKovel;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Entry = GameSparksKovel.Extendable.Leaderboard.Entry;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// One board's rows: made on demand and reused, backgrounds alternating by position, the divider
/// where the rows jump from the top to the player's neighbourhood. The victory screen's small
/// board uses it too.
/// </summary>
public sealed class LeaderboardCollectionAdapter : Component
{
    public const string ListPath = "List/Viewport", RowsPath = "List/Viewport/Content";
    public const string ScoreDescriptionPath = "Header/ScoreDescription";
    public const string PlayerEntryName = "PlayerEntry";

    /// <summary>Makes a row; the argument says which of the two alternating backgrounds it gets.</summary>
    public Func<bool, Node>? rowFactory;

    public List<Entry?> leaderboardList = [];
    public readonly List<LeaderboardEntryView> leaderboardEntryViews = [];

    /// <summary>The localised label above the scores; absent on the victory screen.</summary>
    public Label? ScoreDescription;

    public Sprite? DividerImage;

    private Node rows = null!;

    protected override void OnCreate()
    {
        rows = Node.Find(RowsPath) ?? Node;
        ScoreDescription ??= Node.Find(ScoreDescriptionPath)?.GetComponent<Label>();
        foreach (var child in rows.Children)
            if (child.Name != PlayerEntryName && child.GetComponent<LeaderboardEntryView>() is { } view) leaderboardEntryViews.Add(view);
    }

    /// <summary>The rows' parent (the list's content).</summary>
    public Node Rows => rows;

    /// <summary>Shows <paramref name="entries"/> (null: the divider); rows left over are hidden.</summary>
    public void ShowEntries(IReadOnlyList<Entry?> entries, bool isSolo, bool isVictory)
    {
        leaderboardList = entries.ToList();
        var me = ServerManager.currentUser;
        var ownEntry = entries.FirstOrDefault(e => e is not null && e.entrantId == me.userId);
        var shown = isVictory ? Renumbered(entries) : entries;
        for (var i = 0; i < shown.Count; i++)
        {
            if (i >= leaderboardEntryViews.Count)
            {
                var row = (rowFactory ?? throw new InvalidOperationException("A board without a row template"))(!isVictory && i % 2 == 1);
                // each row its own name, so that paths find it
                row.Name = "Row" + i;
                rows.Add(row);
                var view = row.RequireComponent<LeaderboardEntryView>();
                leaderboardEntryViews.Add(view);
            }
            var entryView = leaderboardEntryViews[i];
            if (shown[i] is null && !isVictory && DividerImage is not null) entryView.EnableDivider(DividerImage);
            else if (entryView.Node.GetComponent<RowLook>() is { } look) look.Restore(entryView);
            entryView.Node.SetActive(true);
            entryView.Set(shown[i], isSolo, ownEntry, isVictory);
        }
        for (var i = shown.Count; i < leaderboardEntryViews.Count; i++) leaderboardEntryViews[i].Node.SetActive(false);
    }

    /// <summary>
    /// Scrolls the list so that the player's own row and its neighbours are in view: the rows the
    /// player can challenge from, and so the controls the keyboard can reach.
    /// </summary>
    public void ScrollToOwnRow(float rowHeight, float spacing, float padding)
    {
        var me = ServerManager.currentUser.userId;
        var index = leaderboardList.FindIndex(e => e is not null && e.entrantId == me);
        if (index < 0 || Node.Find("List")?.GetComponent<Velmora.Engine.Widgets.ScrollView>() is not { Content: not null } view) return;
        // the rows just shown are placed first, so the list knows how tall it is
        Stage.UpdateLayout();
        var viewHeight = view.ViewBounds.Height;
        var hidden = view.ContentBounds.Height - viewHeight;
        if (hidden <= 0) return;
        // the own row in the middle of the view, as far as the list allows
        var middle = padding + index * (rowHeight + spacing) + rowHeight / 2;
        view.StopMovement();
        view.VerticalNormalizedPosition = 1 - Math.Clamp(middle - viewHeight / 2, 0, hidden) / hidden;
    }

    /// <summary>No entries, every row hidden.</summary>
    public void Reset()
    {
        leaderboardList = [];
        foreach (var view in leaderboardEntryViews) view.Node.SetActive(false);
    }

    // the victory screen counts on from the first rank shown (1 when there is none)
    private static List<Entry?> Renumbered(IReadOnlyList<Entry?> entries)
    {
        var first = entries.Count > 0 && entries[0] is { } top ? top.rank : 1;
        return entries.Select((e, i) => e is null ? null : new Entry(e.leaderboard, Ranked(e.data, first + i))).ToList();
    }

    private static Util.JsonValue Ranked(Util.JsonValue data, int rank)
    {
        var copy = Util.JsonValue.Parse(data.ToString());
        copy.SetField("rank", rank);
        return copy;
    }
}

/// <summary>The background a row was made with (its place in the alternation), which a divider may have replaced.</summary>
public sealed class RowLook : Component
{
    public Sprite? Background;
    public Engine.Mathematics.Color Tint = Engine.Mathematics.Color.White;

    public void Restore(LeaderboardEntryView view)
    {
        view.rowSprite = Background;
        if (Node.Find(LeaderboardEntryView.BackgroundName)?.GetComponent<Image>() is { } image) image.Color = Tint;
    }
}
