/*
 * Builds the template of one row in the battle list, with a place for everything any battle state
 * may need. Several pieces share the same spot, so the row is only readable once the ones that do
 * not apply are switched off. The view component is attached last, when all children exist.
 */
using System.Numerics;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Hub;

public sealed partial class BattleView
{
    public const float RowHeight = 204;
    /// <summary>
    /// Left edge of the text column: the avatar starts at 48 and is 132 wide, so it ends at 180 and
    /// leaves a gap of 16.
    /// </summary>
    private const float TextLeft = 196, GemSize = 38, GemSpacing = 4;

    /// <summary>The battle row's template: six backgrounds, the avatar, the texts, icons and the twelve gems.</summary>
    public static Node Layout(ScreenContext context)
    {
        var palette = context.Art.Palette;
        var row = RowArt.Root(context, "BattleRow");
        // Added before everything else so that the backgrounds lie behind the row's content.
        var backgrounds = new Node("Backgrounds").Stretch();
        backgrounds.Add(
            RowArt.Background(context, "FindingDuel", false, Color.White, palette.playerColor),
            RowArt.Background(context, "TimeAlmostUp", false, Color.White, palette.incorrectColor),
            RowArt.Background(context, "TurnAgainst", true, Color.White, palette.playerColor),
            RowArt.Background(context, "Waiting", false, Color.White, Palette.G5),
            RowArt.Background(context, "Lost", false, Palette.G3, Palette.G6),
            RowArt.Background(context, "Won", false, new Color(0.93f, 0.98f, 0.93f), palette.correctColor));
        row.Add(backgrounds);

        row.Add(RowArt.Avatar(context, 132).AnchorLeft(48, 2));
        row.Add(Line(RowArt.Label(context, "OpponentNameText", 46, palette.foregroundTextColor, bold: true), 40, 420));
        row.Add(Line(RowArt.Label(context, "StatusText", 34, Palette.T4), -8, 420));
        row.Add(RowArt.Icon(context, "RoundIcon", "icon_round", palette.playerColor, 34).AnchorLeft(TextLeft, -56));
        // The bottom line is packed tightly: this text runs from 240 to 410, the timer icon from
        // 416 to 450, and the timer text starts at 460.
        row.Add(Line(RowArt.Label(context, "RoundText", 30, Palette.G7), -56, 170, 44));
        row.Add(RowArt.Icon(context, "TimerIcon", "icon_timer", Palette.G7, 34).AnchorLeft(TextLeft + 220, -56));
        row.Add(Line(RowArt.Label(context, "TimerText", 30, Palette.G7, bold: true), -56, 140, 264));
        // Uses the same line as the round and timer texts, as BarText does, so showing them
        // together would overlap.
        row.Add(Line(RowArt.Label(context, "RespondedTooLateText", 30, palette.incorrectColor).Keyed(LocalizationStrings.hub_responded_too_late), -56, 420));
        row.Add(RowArt.Icon(context, "WarningIcon", "icon_warning", Color.White, 44).AnchorLeft(140, -44));
        row.Add(Line(RowArt.Label(context, "BarText", 30, Palette.G7), -56, 420));

        // Sized for two rows of six: 6 * 38 + 5 * 4 = 248 wide and 2 * 38 + 4 = 80 high. More than
        // twelve gems would run into a third row outside it.
        var gems = new Node("GemScoreArea").AnchorRight(40, 8).Sized(6 * GemSize + 5 * GemSpacing, 2 * GemSize + GemSpacing);
        gems.AddComponent(new GridLayoutGroup
        {
            CellSize = new Vector2(GemSize, GemSize), Spacing = new Vector2(GemSpacing, GemSpacing),
            Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 6,
        });
        for (var i = 0; i < Velmora.Client.Battle.Constants.GEMS_IN_SCORE_BAR; i++)
        {
            var gem = context.Ui.Image("Gem" + i, color: Color.White);
            // Gems ignore touches, so a tap on one is not caught by the image.
            gem.RequireComponent<Engine.Drawing.Image>().RaycastTarget = false;
            // Every gem starts with the sprite at index 2, so gemSpritesNames needs at least three
            // entries.
            gem.AddComponent(new GraphicLoader { folderName = "A3mainMenu", fileName = gemSpritesNames[2] });
            gems.Add(gem);
        }
        row.Add(gems);
        row.Add(RowArt.Label(context, "ChallengeID", 20, Palette.G5, alignment: Alignment.MiddleRight).AnchorRight(40, -62).Sized(200, 28));
        row.Add(RowArt.Divider(context));
        row.AddComponent<BattleView>();
        return row;
    }

    /// <summary>
    /// Puts a label in the text column; x counts from TextLeft, so 44 lands at 240. The height is
    /// fixed at 52.
    /// </summary>
    private static Node Line(Node label, float y, float width, float x = 0) => label.AnchorLeft(TextLeft + x, y).Sized(width, 52);
}
