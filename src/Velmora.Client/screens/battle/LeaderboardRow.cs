/*
 * Builds one line of a leaderboard and fills it with a player's data. The static Layout makes the
 * node tree, a back plate with three text cells, and puts the component on it last. OnCreate then
 * finds the cells by the names Layout gave them, so the names in both places must stay equal. Set
 * writes a row into the found labels and can be called again to show another row.
 */
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

/// <summary>One row of the victory screen's leaderboard: rank, name and ranking score; the player's row stands out.</summary>
public sealed class LeaderboardRow : Component
{
    /// <summary>
    /// Null until OnCreate has found them, so Set may only run after that.
    /// </summary>
    public Label rankText = null!, nameText = null!, scoreText = null!;
    public CanvasGroup group = null!;

    protected override void OnCreate()
    {
        rankText = Node.Require("Rank").RequireComponent<Label>();
        nameText = Node.Require("Name").RequireComponent<Label>();
        scoreText = Node.Require("Score").RequireComponent<Label>();
        group = Node.GetOrAddComponent<CanvasGroup>();
    }

    /// <summary>Shows <paramref name="row"/>; the empty slot shows as a blank row.</summary>
    public void Set(VictoryLeaderboard.Row row)
    {
        // An empty slot is only made transparent: the node stays active and its texts are still
        // written, so the next Set with a real row just turns the alpha back to 1.
        group.Alpha = row.isEmptySlot ? 0 : 1;
        rankText.Text = row.rank.ToString();
        nameText.Text = row.name;
        scoreText.Text = row.score.ToString();
    }

    /// <summary>A row <see cref="VictoryScreen.EntrySize"/> high, spanning its parent, its top at the parent's top.</summary>
    public static Node Layout(UiBuilder ui, Palette palette, string name, bool isPlayer)
    {
        var row = new Node(name).StretchTop(VictoryScreen.EntrySize - 8, 10, 14);
        // With the pivot on the top edge, the row's position is measured from its top, whatever
        // its height.
        row.Pivot = new System.Numerics.Vector2(0.5f, 1);
        var back = isPlayer ? palette.playerColor : Color.White.WithAlpha(0.92f);
        var text = isPlayer ? palette.playerTextColor : palette.foregroundTextColor;
        // The back plate is added first so that the texts draw over it. Name starts at 170, clear
        // of Rank, which ends at 20 + 120 = 140.
        row.Add(
            BattleArt.Decoration(ui, "Back", Shapes.RoundedRect(36), back, ImageType.Sliced).Stretch(),
            Cell(ui, "Rank", 56, text, Alignment.MiddleCenter).AnchorLeft(20).Sized(120, 80),
            Cell(ui, "Name", 42, text, Alignment.MiddleLeft).AnchorLeft(170).Sized(490, 80),
            Cell(ui, "Score", 46, isPlayer ? text : palette.playerSecondaryColor, Alignment.MiddleRight).AnchorRight(40).Sized(190, 80));
        row.AddComponent<CanvasGroup>();
        row.AddComponent<LeaderboardRow>();
        return row;
    }

    private static Node Cell(UiBuilder ui, string name, float size, Color colour, Alignment alignment)
    {
        // The cell starts blank until Set fills it. A long name is cut with an ellipsis on its
        // single line instead of wrapping out of the row.
        var node = ui.Text(name, "", size, colour, alignment, bold: true);
        var label = node.RequireComponent<Label>();
        label.Wrap = false;
        label.Ellipsis = true;
        label.MaxLines = 1;
        return node;
    }
}
