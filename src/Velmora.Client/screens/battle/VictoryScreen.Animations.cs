/*
 * Plays the page after a battle, one timeline for a win and one for a loss, and then moves the
 * player's row through the leaderboard. Both animations set the nodes to their start values, store
 * a new tween sequence in the shared field, let EndPositions add the slide to the final places,
 * and book SetLeaderboard and later AnimateLeaderboard as callbacks. SetLeaderboard computes
 * placement and fills shownRows and rankTexts, which AnimateLeaderboard and Renumber then read, so
 * this order must hold. If there are no entries, both leaderboard steps return at once.
 * VictoryLeaderboard works out the places; here they become heights, EntrySize per row.
 */
using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

// The two outcome animations on one timeline each, and the leaderboard rows placed and moved.
public sealed partial class VictoryScreen
{
    /// <summary>
    /// An offset from the laid-out place: the block is stretched over the screen and belongs at Y
    /// 0, to which EndPositions brings it back.
    /// </summary>
    public const float BlockHiddenY = -1200;
    /// <summary>
    /// Seconds from the start of the sequence. The page slides into place from 0.4 s to 0.8 s after
    /// the leaderboard time, and the row's move starts 2.3 s after it, which leaves 1.5 s of rest
    /// to read the old standing.
    /// </summary>
    public const float VictoryLeaderboardAt = 3.8f, VictoryMoveAt = 6.1f, LossLeaderboardAt = 4.4f, LossMoveAt = 6.7f;

    /// <summary>
    /// GemBurst multiplies these by 1300, so the first gem flies to (195, 1300).
    /// </summary>
    private static readonly Vector2[] BurstDirections =
        [new(0.15f, 1), new(-0.8f, 0.6f), new(-0.15f, 1), new(1, 0.1f), new(1, -0.3f), new(-1, 0.1f), new(-1, -0.3f), new(0.7f, 0.7f)];
    /// <summary>
    /// Full turns per gem, read with the same index as BurstDirections, so both arrays must have
    /// the same length. A negative value reverses the turn: -1.5 becomes -540 degrees.
    /// </summary>
    private static readonly float[] BurstTurns = [1.5f, 1.2f, -1.5f, 3, 3, 3, 1.5f, 1.3f];

    /// <summary>
    /// The avatar and title grow from 0 s, the flash peaks at 0.4 s as the gems burst, the cloud
    /// rises at 1.8 s, and the page settles from 4.2 s to 4.6 s. Start values are written before
    /// the sequence is built, so a second run does not begin from the end state of the first.
    /// </summary>
    public void AnimateVictory()
    {
        const float l = 0.4f;
        SetActiveObjects(true);
        ResetCommon();
        var avatar = avatarCanvas.Node;
        avatar.Rotation = 0;
        avatar.AnchoredPosition = avatar.AnchoredPosition with { Y = StartY };
        avatar.LocalScale = Scale(0);
        avatarCanvas.Alpha = 1;
        avatarCrownImage.SetActive(true);
        foreach (var node in new[] { haloImage, glowImage, orangeHaloImage }) node.AnchoredPosition = node.AnchoredPosition with { Y = StartY };
        haloImage.LocalScale = Scale(0);
        var glow = Group(glowImage);
        glow.Alpha = 1;
        glowImage.LocalScale = Scale(0);
        Stage.Tweens.Kill(glowImage);
        glowImage.Rotation = 0;
        // One turn takes 6 s, repeated without end. The spin is not part of the sequence, so the
        // end of the timeline does not stop it.
        glowImage.TweenRotation(-360, 6).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetTarget(this);
        var orange = Group(orangeHaloImage);
        orangeHaloImage.LocalScale = Scale(0);
        orange.Alpha = 0;
        ResetBurst();

        sequence = Stage.Tweens.Sequence().SetTarget(this);
        // Insert takes absolute times. The callback at 1.8 s hides the gems just as the slowest
        // ones arrive, 0.4 s + 1.4 s, so a longer flight in GemBurst needs a later time here.
        sequence.Insert(0, avatar.TweenScale(1, l))
            .Insert(0, haloImage.TweenScale(1, l))
            .Insert(0, glowImage.TweenScale(4, l))
            .Insert(0, orangeHaloImage.TweenScale(1, 1))
            .Insert(0, orange.TweenAlpha(1, l))
            .Insert(l, orange.TweenAlpha(0, l))
            .Insert(0, winnerText.Node.TweenScale(1, 0.6f).SetEase(Ease.OutBack))
            .Insert(0.2f, flashImage.TweenAlpha(1, 0.2f))
            .Insert(l, flashImage.TweenAlpha(0, l))
            .InsertCallback(l, GemBurst)
            .Insert(1.0f, glowImage.TweenScale(1, l))
            .InsertCallback(1.8f, () => { foreach (var gem in gems.Children) gem.LocalScale = Scale(0); })
            .Insert(1.8f, infoCloud.TweenAlpha(1, l))
            .Insert(1.8f, infoCloud.Node.TweenMoveY(StartY - 300, l).SetEase(Ease.OutBack))
            .Insert(1.8f, glow.TweenAlpha(1, l))
            .InsertCallback(VictoryLeaderboardAt, SetLeaderboard)
            .Insert(VictoryLeaderboardAt, glow.TweenAlpha(0, l));
        EndPositions(VictoryLeaderboardAt + l);
        sequence.InsertCallback(VictoryMoveAt, AnimateLeaderboard);
    }

    /// <summary>
    /// The avatar starts transparent at its final height and bounces to StartY within 1.4 s, while
    /// its tilt goes from 90 to 10 and then to 40 degrees. It is not set upright until 4.8 s, when
    /// the page settles.
    /// </summary>
    public void AnimateLoss()
    {
        const float t = 0.4f;
        SetActiveObjects(false);
        ResetCommon();
        // ShowStars switches the stars on one by one; if they were still on from an earlier run,
        // they would show from the start.
        foreach (var star in stars.Children) star.SetActive(false);
        var avatar = avatarCanvas.Node;
        avatar.AnchoredPosition = avatar.AnchoredPosition with { Y = AvatarEndY };
        avatar.LocalScale = Scale(0);
        avatarCanvas.Alpha = 0;
        avatar.Rotation = 90;
        var ray = Group(lightRayImage);
        ray.Alpha = 0;
        var rayImage = lightRayImage.RequireComponent<Image>();
        // FillAmount has an effect on a Filled image, and the layout does not ask for that type
        // when it makes the ray, so it is set here before the tween sweeps the ray open.
        rayImage.Type = ImageType.Filled;
        rayImage.FillMethod = FillMethod.Radial360;
        rayImage.FillAmount = 0;
        var ring1 = loseRingImage1.RequireComponent<Image>();
        var ring2 = loseRingImage2.RequireComponent<Image>();
        ring1.FillAmount = ring2.FillAmount = 0;
        Group(loseRingImage1).Alpha = Group(loseRingImage2).Alpha = 1;
        starsGroup.Alpha = 1;
        avatarCrownImage.SetActive(false);

        sequence = Stage.Tweens.Sequence().SetTarget(this);
        sequence.Insert(0, avatar.TweenRotation(10, 0.8f))
            .Insert(0.8f, avatar.TweenRotation(40, t))
            .Insert(0, avatar.TweenScale(1, t))
            .Insert(0, avatarCanvas.TweenAlpha(1, t))
            .Insert(0, ray.TweenAlpha(1, t))
            .Insert(0, rayImage.TweenFill(1, t))
            .Insert(0, winnerText.Node.TweenScale(1, t).SetEase(Ease.OutBack))
            .Insert(0, avatar.TweenMoveY(StartY, 1.4f).SetEase(Ease.OutBounce))
            .Insert(1.0f, ring1.TweenFill(1, t))
            .InsertCallback(1.0f, LightRayImageBlink)
            .InsertCallback(1.0f, ShowStars)
            .Insert(1.4f, ring2.TweenFill(1, t))
            .Insert(1.8f, infoCloud.TweenAlpha(1, t))
            .Insert(1.8f, infoCloud.Node.TweenMoveY(StartY - 300, t).SetEase(Ease.OutBack))
            .InsertCallback(3.2f, LightRayImageBlink)
            .InsertCallback(LossLeaderboardAt, SetLeaderboard)
            .Insert(LossLeaderboardAt, Group(loseRingImage1).TweenAlpha(0, t))
            .Insert(LossLeaderboardAt, Group(loseRingImage2).TweenAlpha(0, t))
            .Insert(LossLeaderboardAt, starsGroup.TweenAlpha(0, t))
            .Insert(LossLeaderboardAt + t, ray.TweenAlpha(0, t))
            .Insert(LossLeaderboardAt + t, rayImage.TweenFill(0, t))
            .Insert(LossLeaderboardAt + t, avatar.TweenRotation(0, t));
        EndPositions(LossLeaderboardAt + t);
        sequence.InsertCallback(LossMoveAt, AnimateLeaderboard);
    }

    /// <summary>The light ray flashes up from nothing.</summary>
    public void LightRayImageBlink()
    {
        // The blinks at 1.0 s and 3.2 s fall between the ray's fade-in, over at 0.4 s, and its
        // fade-out from 4.8 s, so no two tweens drive this alpha together.
        var ray = Group(lightRayImage);
        ray.Alpha = 0;
        ray.TweenAlpha(1, 0.2f).SetTarget(this);
    }

    /// <summary>
    /// Star k waits k * 0.5 s. Called at 1.0 s, this brings the three stars on at 1.0, 1.5 and 2.0
    /// s.
    /// </summary>
    private void ShowStars()
    {
        for (var k = 0; k < stars.ChildCount; k++)
        {
            // Declared inside the loop so that the delayed call keeps its own star.
            var star = stars.Children[k];
            Stage.Tweens.DelayedCall(k * 0.5f, () =>
            {
                star.SetActive(true);
                star.LocalScale = Scale(0);
                star.Rotation = 0;
                Stage.Tweens.Sequence()
                    .Append(star.TweenScale(1, 0.3f).SetEase(Ease.OutBack))
                    .Join(star.TweenRotation(90, 0.6f))
                    .Append(star.TweenScale(0.85f, 0.3f))
                    .SetTarget(this);
            }).SetTarget(this);
        }
    }

    /// <summary>
    /// Start state shared by both outcomes. The cloud waits 400 below StartY and rises by 100 when
    /// it fades in; the score badge stays at scale 0 until AnimateLeaderboard pops it.
    /// </summary>
    private void ResetCommon()
    {
        leaderboardAndButtons.SetActive(true);
        leaderboardAndButtons.AnchoredPosition = leaderboardAndButtons.AnchoredPosition with { Y = BlockHiddenY };
        winnerText.Node.LocalScale = Scale(0);
        winnerText.Node.AnchoredPosition = winnerText.Node.AnchoredPosition with { Y = StartY - 200 };
        flashImage.Alpha = 0;
        infoCloud.Alpha = 0;
        infoCloud.Node.AnchoredPosition = infoCloud.Node.AnchoredPosition with { Y = StartY - 400 };
        additionalScore.LocalScale = Scale(0);
    }

    // the blocks go to their laid-out places as the leaderboard comes up
    private void EndPositions(float at)
    {
        const float d = 0.4f;
        // The field must already hold the new sequence, so both animations assign it before they
        // call EndPositions. The targets are the constants Build uses, so the page ends as it was
        // laid out.
        sequence!.Insert(at, leaderboardAndButtons.TweenMoveY(0, d).SetEase(Ease.OutCubic))
            .Insert(at, infoCloud.Node.TweenMoveY(InfoCloudEndY, d).SetEase(Ease.OutCubic))
            .Insert(at, avatarCanvas.Node.TweenMoveY(AvatarEndY, d).SetEase(Ease.OutCubic))
            .Insert(at, winnerText.Node.TweenMoveY(WinnerTextEndY, d).SetEase(Ease.OutCubic))
            .Insert(at, haloImage.TweenMoveY(AvatarEndY, d).SetEase(Ease.OutCubic))
            .Insert(at, glowImage.TweenMoveY(AvatarEndY, d).SetEase(Ease.OutCubic))
            .Insert(at, orangeHaloImage.TweenMoveY(AvatarEndY, d).SetEase(Ease.OutCubic));
    }

    private void ResetBurst()
    {
        foreach (var gem in gems.Children)
        {
            Stage.Tweens.Kill(gem);
            gem.LocalScale = Scale(0);
            gem.AnchoredPosition = Vector2.Zero;
            gem.Rotation = 0;
        }
    }

    private void GemBurst()
    {
        // The layout places the gems at AvatarEndY, but the avatar stands at StartY during the
        // burst, so its current height is taken.
        gems.AnchoredPosition = gems.AnchoredPosition with { Y = avatarCanvas.Node.AnchoredPosition.Y };
        for (var i = 0; i < gems.ChildCount && i < BurstDirections.Length; i++)
        {
            var gem = gems.Children[i];
            var s = 1 - 0.1f * i;
            // Smaller gems fly longer: gem 0 has scale 1 and takes 0.7 s, gem 3 has 0.7 and takes
            // 1 s. The floor of 0.5 holds the flight at 1.4 s from gem 5 on.
            var d = 0.7f / Math.Max(s, 0.5f);
            gem.LocalScale = Scale(s);
            gem.AnchoredPosition = Vector2.Zero;
            gem.TweenMove(1300 * BurstDirections[i], d).SetTarget(this);
            gem.TweenScale(5 * s, d).SetTarget(this);
            gem.TweenRotation(BurstTurns[i] * 360, d).SetTarget(this);
        }
    }

    // --- the leaderboard -------------------------------------------------------------------------

    /// <summary>The rows around the player, the player's own row at its old place with its old score.</summary>
    public void SetLeaderboard()
    {
        if (entries is null) return;
        var me = GameSparksKovel.ServerManager.currentUser;
        var victoryShown = victory;
        // A missing player is logged and the work goes on, because Place makes up a row with score
        // 0 for them.
        if (!entries.Any(e => e.id == me.userId)) ClientSession.Current.Platform.Log.Error("No player leaderboard entry!");
        // Set before ShowEntries, which numbers its rows from placement.highestRank.
        placement = VictoryLeaderboard.Place(entries, me.userId ?? "", me.displayName ?? "", victoryShown);
        ShowEntries(placement.rows);
        var entry = placement.playerEntry;
        playerEntry.Set(entry);
        var visible = EntrySize * VisibleRows;
        // The height that does not fit in the visible rows: 7 rows give 728 - 520 = 208, five or
        // fewer give 0. A win starts scrolled down by this much and ends at the top, a loss the
        // reverse, so the old place is in view first.
        lowestLeaderboardPosY = Math.Max(EntrySize * placement.rows.Count - visible, 0);
        content.AnchoredPosition = content.AnchoredPosition with { Y = ContentTopY + (victoryShown ? lowestLeaderboardPosY : 0) };
        PlaceRow(playerEntry.Node, placement.previousPlayerIndex);
        // ShowEntries has just added the other rows after this one and made it transparent, so it
        // is put last again, to be drawn over them, and shown.
        playerEntry.Node.SetAsLastSibling();
        playerEntry.group.Alpha = 1;
        additionalScoreText.Text = DetermineScoreText(victoryShown);
        additionalScore.RequireComponent<Image>().Color = victoryShown ? Palette.GR1 : Palette.N1;
        additionalScore.LocalScale = Scale(0);
        FollowPlayerRow();
    }

    // the badge hangs at the right end of the player's row and travels with it
    private void FollowPlayerRow()
    {
        var row = playerEntry.Node;
        // The badge belongs to the block and not to the row, so the height is carried over in
        // world space; its X stays as laid out.
        additionalScore.WorldPosition = additionalScore.WorldPosition with { Y = row.TransformPoint(new Vector2(0, -row.Size.Y / 2)).Y };
    }

    /// <summary>The badge pops, the score counts to the new one, and the player's row slides to its new place.</summary>
    public void AnimateLeaderboard()
    {
        if (entries is null || placement is not { } p) return;
        ResetBurst();
        ClientSession.Current.Platform.Log.Info("AnimateLeaderboard");
        var score = playerEntry.scoreText;
        // Y grows upwards while indices grow downwards, hence the minus: from index 4 to 2 gives
        // -104 * -2 = 208, a move up.
        var moveBy = -EntrySize * (p.currentPlayerIndex - p.previousPlayerIndex);
        var low = Math.Min(p.previousPlayerIndex, p.currentPlayerIndex);
        var high = Math.Max(p.previousPlayerIndex, p.currentPlayerIndex);
        var move = Stage.Tweens.Sequence().SetTarget(this)
            .AppendInterval(0.5f)
            .Append(additionalScore.TweenScale(1, 0.5f).SetEase(Ease.OutBack))
            .AppendInterval(0.5f)
            .Append(Stage.Tweens.Float(p.previousPlayerScore, p.currentPlayerScore, 0.4f, v => score.Text = ((int)MathF.Round(v)).ToString()))
            .AppendInterval(1);
        // Read after the appends, so that the scroll and the row moves start together, 0.5 + 0.5 +
        // 0.5 + 0.4 + 1 = 2.9 s in.
        var at = move.Duration;
        move.Insert(at, content.TweenMoveY(ContentTopY + (victory ? 0 : lowestLeaderboardPosY), 1).SetEase(Ease.InOutCubic))
            .Insert(at, playerEntry.Node.TweenMoveY(playerEntry.Node.AnchoredPosition.Y + moveBy, 1).SetEase(Ease.InOutCubic));
        // the rows the player passes give way by one row
        var rowShift = victory ? -EntrySize : EntrySize;
        // shownRows and placement.rows share their indices, blank row included. On a win from 4 to
        // 2, rows 2 and 3 go down one place, filling the slot at 4 and freeing place 2; on a loss
        // from 2 to 4, rows 3 and 4 go up.
        for (var i = 0; i < shownRows.Count; i++)
        {
            if (i < low || i > high || placement.rows[i].isEmptySlot) continue;
            var row = shownRows[i].Node;
            move.Insert(at, row.TweenMoveY(row.AnchoredPosition.Y + rowShift, 1).SetEase(Ease.InOutCubic));
        }
        move.OnUpdate(Renumber);
        // Runs as soon as the sequence is set up, without waiting for the row to arrive.
        CheckRematch();
    }

    /// <summary>Every rank label follows the rows' places; the player's label takes the place it has reached.</summary>
    public void Renumber()
    {
        if (placement is null) return;
        FollowPlayerRow();
        // The heights must come top first, the order in which ShowEntries adds the labels. The
        // blank row is left out, as it would use up a rank. With highestRank 10, four rows and the
        // player between the second and third, the rows read 10, 11, 13, 14 and the player 12.
        var heights = rankTexts.Select(t => RowWorldY(t.Node)).ToList();
        var (player, ranks) = VictoryLeaderboard.Renumber(heights, RowWorldY(playerEntry.rankText.Node), placement.highestRank);
        playerEntry.rankText.Text = player.ToString();
        for (var i = 0; i < rankTexts.Count; i++) rankTexts[i].Text = ranks[i].ToString();
    }

    /// <summary>
    /// A label's anchored position is relative to its own row, so the world position is what tells
    /// the rows apart.
    /// </summary>
    private static float RowWorldY(Node node) => node.WorldPosition.Y;

    private float ContentTopY => -10;

    /// <summary>Shows <paramref name="rows"/> top to bottom; the empty slot is a blank row.</summary>
    public void ShowEntries(IReadOnlyList<VictoryLeaderboard.Row> rows)
    {
        // Rows are built anew on each call, and both lists are emptied so that Renumber does not
        // write to destroyed labels.
        foreach (var row in shownRows) if (!row.Node.IsDestroyed) row.Node.Destroy();
        shownRows.Clear();
        rankTexts.Clear();
        playerEntry.group.Alpha = 0;
        var ui = new Engine.Building.UiBuilder();
        for (var i = 0; i < rows.Count; i++)
        {
            var node = LeaderboardRow.Layout(ui, Palette.instance, "Row" + i, isPlayer: false);
            content.Add(node);
            var view = node.RequireComponent<LeaderboardRow>();
            view.Set(rows[i]);
            // renumbered from the first rank shown
            if (placement is { } p) view.rankText.Text = (p.highestRank + i).ToString();
            PlaceRow(node, i);
            shownRows.Add(view);
            if (!rows[i].isEmptySlot) rankTexts.Add(view.rankText);
        }
    }

    /// <summary>
    /// Index 0 is the top row and index 3 lies at -312. AnimateLeaderboard moves rows by the same
    /// step, so they land on these places.
    /// </summary>
    private void PlaceRow(Node row, int index)
    {
        row.AnchoredPosition = row.AnchoredPosition with { Y = -EntrySize * index };
    }

    /// <summary>
    /// Adds the group when it is missing, since the layout does not add one to the effects and
    /// rings that are faded here.
    /// </summary>
    private static CanvasGroup Group(Node node) => node.GetOrAddComponent<CanvasGroup>();

    private static Vector3 Scale(float s) => new(s, s, 1);
}
