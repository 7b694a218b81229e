using System.Numerics;
using Velmora.Client.Battle;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;

namespace Velmora.Client.Screens.Battle;

// The bar's row of gems: how many, whose, and where each sits.
public sealed partial class ScoreBar
{
    /// <summary>The bar's gems in order, the player's end first.</summary>
    public List<Gem> GetScoreBarGems()
    {
        var gems = new List<Gem>(gemScoreBar.ChildCount);
        foreach (var child in gemScoreBar.Children)
            if (!child.IsDestroyed && child.GetComponent<Gem>() is { } gem) gems.Add(gem);
        return gems;
    }

    public int GemsCount() => GetScoreBarGems().Count;

    /// <summary>How many of the bar's gems are the player's: where the boundary between the two colours stands.</summary>
    public int BarPosition => GetScoreBarGems().Count(g => g.gemKind == Gem.Kind.GemSelf);

    /// <summary>
    /// Shows the player holding <paramref name="score"/> of the bar's gems: the first <paramref name="score"/>
    /// become the player's, the rest the opponent's. A row short of <see cref="Constants.GEMS_IN_SCORE_BAR"/>
    /// is filled up first. A total beyond the bar (a won battle) shows all gems as the player's, none at 0 or below.
    /// </summary>
    public void SetScoreForCurrentUser(int score)
    {
        var gems = GetScoreBarGems();
        if (gems.Count < Constants.GEMS_IN_SCORE_BAR)
        {
            AddMissingGems(Constants.GEMS_IN_SCORE_BAR - gems.Count);
            RefreshGemsBarPosition();
            gems = GetScoreBarGems();
        }
        for (var i = 0; i < gems.Count; i++) gems[i].ChangeGemKind(i < score);
        MoveBoundary(Math.Clamp(score, 0, gems.Count), gems.Count);
    }

    /// <summary>Adds <paramref name="count"/> gems of the player's kind at the row's far end.</summary>
    public void AddMissingGems(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var node = Gem.Layout(new Engine.Building.UiBuilder(), forSelf: true);
            node.AnchorMin = node.AnchorMax = new Vector2(0, 0.5f);
            node.SetParent(gemScoreBar);
            node.AnchoredPosition = new Vector2(gemScoreBar.Size.X + Gem.Size, 0);
        }
    }

    /// <summary>Every gem glides to its place in the evenly spaced row over 0.3 s.</summary>
    public void RefreshGemsBarPosition()
    {
        var gems = GetScoreBarGems();
        if (gems.Count == 0) return;
        var width = gemScoreBar.Size.X;
        for (var i = 0; i < gems.Count; i++)
        {
            var gem = gems[i];
            var node = gem.Node;
            Stage.Tweens.Kill(gem);
            var target = new Vector2(width / gems.Count * i + gemOffset, 0);
            Stage.Tweens.To(() => node.LocalPosition, p => node.LocalPosition = p, target - PivotOffset(), GemRespaceTime)
                .SetEase(Ease.OutQuad).SetTarget(gem);
        }
        MoveBoundary(BarPosition, gems.Count);
    }

    /// <summary>Every gem plain again, and in its place.</summary>
    public void ResetGemBar()
    {
        foreach (var gem in GetScoreBarGems()) gem.SetState(false);
        RefreshGemsBarPosition();
    }

    /// <summary>Makes <paramref name="gem"/> one of the bar's: the player's gems join at the front, the opponent's at the back.</summary>
    public void AppendGem(Gem gem, bool forSelf)
    {
        gem.Node.SetParentKeepingWorldPosition(gemScoreBar);
        if (forSelf) gem.Node.SetAsFirstSibling(); else gem.Node.SetAsLastSibling();
    }

    /// <summary>The row's local positions are measured from its left edge; the node's own origin is its pivot.</summary>
    private Vector2 PivotOffset() => new(gemScoreBar.Pivot.X * gemScoreBar.Size.X, 0);

    // the coloured track behind the gems follows the boundary between the two sides
    private void MoveBoundary(int playerGems, int gems)
    {
        if (gems <= 0) return;
        // the track spans the row, so the colours meet between the last gem of one side and the first of the other
        var width = gemScoreBar.Size.X;
        var split = width * playerGems / gems;
        Stage.Tweens.Kill(playerFill);
        Stage.Tweens.Kill(opponentFill);
        var player = playerFill;
        var rival = opponentFill;
        Stage.Tweens.Float(player.Size.X, split, GemRespaceTime, w => SetFillWidth(player, w)).SetEase(Ease.OutQuad).SetTarget(player);
        Stage.Tweens.Float(rival.Size.X, width - split, GemRespaceTime, w => SetFillWidth(rival, w)).SetEase(Ease.OutQuad).SetTarget(rival);
    }

    // a sliced fill keeps its rounded ends however narrow it is told to be: a side with no gems shows none
    private static void SetFillWidth(Node fill, float width)
    {
        fill.SetWidth(width);
        fill.SetActive(width >= 1);
    }
}
