/*
 * Builds the node tree of the hub's leaderboard page in code and hands it to the fragment that
 * runs it. Build lays out the header, the card with its horizontal pager and the empty note, then
 * adds the component and gives it a template for further pages. Nothing is fetched here:
 * GetAllEntries calls that template once per configured board, and Board in turn hands its adapter
 * a factory that makes rows through Row. The two halves of the class meet in the path constants
 * and the row measures, so names and sizes have to change in both together.
 */
using System.Numerics;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub;

public sealed partial class HUBLeaderboardFragment
{
    /// <summary>
    /// OnCreate looks these paths up with Node.Require, so each has to match the names given to the
    /// nodes in Build, Arrow and EmptyNote.
    /// </summary>
    public const string LeftArrowPath = "Header/LeftArrow", RightArrowPath = "Header/RightArrow";
    public const string TitlePath = "Header/Title", SubtitlePath = "Header/Subtitle", BoardIconPath = "Header/BoardIcon";
    public const string EmptyNotePath = "Card/EmptyNote", PagerPath = "Card/Pager";
    /// <summary>
    /// SetLeaderboardType loads from this folder as well, when it swaps the icon between the
    /// players' and the teams' picture.
    /// </summary>
    public const string BoardIconFolder = "CustomerSpecific/X3leaderboard/";

    /// <summary>
    /// The row measures serve twice: Board and Row lay the list out with them, and ShowEntries
    /// passes them to ScrollToOwnRow. With ordinary rows, row 3 starts at 12 + 3 * (132 + 10) = 438
    /// below the top of the content.
    /// </summary>
    private const float HeaderHeight = 300, RowHeight = 132, RowSpacing = 10, RowPadding = 12;

    /// <summary>Fills the hub's leaderboard page: the header with the arrows, the board's icon and titles; the card with the paged boards.</summary>
    public static void Build(ScreenContext context, Node page)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var header = new Node("Header").StretchTop(HeaderHeight);
        var icon = ui.Image("BoardIcon", SignInArt.Picture(context, BoardIconFolder + "x3leaderboard_players_icon"), Color.White).AnchorTop(6).Sized(150, 150);
        // Title and subtitle start empty because RefreshTitles writes them from the board's
        // configuration.
        var title = ui.Text("Title", "", 56, palette.playerSecondaryColor, bold: true).StretchTop(76, 160, 150);
        Fit(title, 36, 56);
        var subtitle = ui.Text("Subtitle", "", 36, Palette.G8).StretchTop(56, 232, 150);
        Fit(subtitle, 26, 36);
        header.Add(icon, title, subtitle, Arrow(context, "LeftArrow", "icon_arrow_left", left: true), Arrow(context, "RightArrow", "icon_arrow_right", left: false));
        page.Add(header);

        var card = FrameWidgets.Card(context, "Card").Stretch();
        // The card stretches over the page less 324 in height, and its centre moves by -162 + 12 =
        // -150. That leaves 312 free at the top, 12 below the header, and 12 at the bottom; the
        // sides keep 36 each.
        card.SizeDelta = new Vector2(-72, -(HeaderHeight + 24));
        card.AnchoredPosition = new Vector2(0, -(HeaderHeight + 24) / 2 + 12);
        var pager = ui.ScrollView("Pager", vertical: false).Stretch(28);
        var scroll = pager.RequireComponent<ScrollView>();
        scroll.MovementType = MovementType.Elastic;
        // The content starts exactly as large as the viewport. GetAllEntries later raises
        // AnchorMax.X to the number of boards, so three boards make it three viewports wide, and
        // the pivot on the left edge keeps the first board at the start.
        scroll.Content!.AnchorMin = Vector2.Zero;
        scroll.Content.AnchorMax = Vector2.One;
        scroll.Content.Pivot = new Vector2(0, 0.5f);
        scroll.Content.SizeDelta = Vector2.Zero;
        card.Add(pager, EmptyNote(context));
        page.Add(card);

        // The component comes last because its OnCreate requires the nodes added above. The
        // template is a closure over the context, called once for each board; GetAllEntries throws
        // if it is missing.
        page.AddComponent<HUBLeaderboardFragment>().pageTemplate = () => Board(context);
    }

    /// <summary>
    /// Keeps a text on one line: the font shrinks from max towards min to fit the width, and what
    /// is still too long at min ends in an ellipsis.
    /// </summary>
    private static void Fit(Node text, float min, float max)
    {
        var label = text.RequireComponent<Label>();
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = min;
        label.MaxFontSize = max;
        label.Ellipsis = true;
    }

    private static Node Arrow(ScreenContext context, string name, string picture, bool left)
    {
        var ui = context.Ui;
        // The two arrows mirror each other: the left one hangs on the top left corner with 56
        // inwards, the right one on the top right corner with -56.
        var button = ui.Image(name, Shapes.Circle(256), Color.White).Anchor(new Vector2(left ? 0 : 1, 1), left ? 56 : -56, -40).Sized(112, 112);
        // ChangeArrows makes an arrow non-interactable at its end of the boards, and the disabled
        // tint then fades it to 35 percent opacity instead of hiding it.
        button.AddComponent(new Button { Transition = Transition.ColorTintAndScale, DisabledTint = new Color(1, 1, 1, 0.35f) });
        var glyph = SignInArt.Picture(context, "CustomerSpecific/UI/" + picture);
        // Without the picture a plain disc stands in for the glyph, so the button still shows
        // something to press.
        button.Add(ui.Image("Glyph", glyph ?? Shapes.Circle(64), context.Art.Theme.Accent).AnchorCenter().Sized(64, 64));
        return button;
    }

    /// <summary>
    /// Made once for the whole card, not per board: ShowEntries switches it on when the current
    /// board has no entries and off otherwise.
    /// </summary>
    private static Node EmptyNote(ScreenContext context)
    {
        var ui = context.Ui;
        var note = new Node("EmptyNote").AnchorCenter().Sized(820, 300);
        var icon = SignInArt.Picture(context, "CustomerSpecific/UI/icon_star");
        note.Add(ui.Image("Star", icon ?? Shapes.Circle(64), Palette.B2).AnchorTop(0).Sized(110, 110));
        note.Add(ui.Text("Title", "", 48, context.Art.Palette.playerSecondaryColor, bold: true).StretchTop(70, 130).Keyed(LocalizationStrings.leaderboard_empty_title));
        note.Add(ui.Text("Subtitle", "", 36, Palette.G8).StretchTop(100, 200).Keyed(LocalizationStrings.leaderboard_empty_subtitle));
        return note;
    }

    /// <summary>One board's page: the label over the scores, and the list of rows.</summary>
    private static Node Board(ScreenContext context)
    {
        var ui = context.Ui;
        var board = new Node("Board");
        var header = new Node("Header").StretchTop(64);
        header.Add(ui.Text("ScoreDescription", "", 32, Palette.G7, Alignment.MiddleRight, bold: true).Stretch().At(-28, 0));
        board.Add(header);
        var list = ui.ScrollView("List", vertical: true).Stretch();
        // A height of -72 with a shift of -36 takes all 72 from the top and nothing from the
        // bottom, which leaves a gap of 8 under the header of 64.
        list.SizeDelta = new Vector2(0, -72);
        list.AnchoredPosition = new Vector2(0, -36);
        var scroll = list.RequireComponent<ScrollView>();
        var content = scroll.Content!;
        // The padding puts RowPadding above the first row and below the last; ScrollToOwnRow is
        // given the same value.
        content.AddComponent(new VerticalLayoutGroup { Spacing = RowSpacing, ControlChildWidth = true, ForceExpandWidth = true, ChildAlignment = Alignment.UpperCenter, Padding = new Edges(0, RowPadding, 0, RowPadding) });
        // The content takes its height from its rows, which is what gives the list something to
        // scroll.
        content.AddComponent(new ContentSizeFitter { FitHeight = true });
        // the viewport takes the drags first and hands each to the list or to the pager
        scroll.Viewport!.AddComponent(new NestedDrag { inner = scroll });
        list.AddComponent<KeepFocusInView>();
        board.Add(list);
        // The adapter sits on the board's root node, since GetAllEntries requires it directly from
        // what the template returns.
        var adapter = board.AddComponent<LeaderboardCollectionAdapter>();
        adapter.rowFactory = alternate => Row(context, alternate);
        adapter.DividerImage = Divider();
        return board;
    }

    /// <summary>A row: rank in its disc, name, score and the challenge button; every second row a shade darker.</summary>
    public static Node Row(ScreenContext context, bool alternate)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var row = new Node("Row") { SizeDelta = new Vector2(0, RowHeight) };
        // The same height is given as the node's own size and as its preferred height, so change
        // the two together.
        row.AddComponent(new LayoutElement { PreferredHeight = RowHeight });
        // A missing picture gives null and falls back to a drawn rounded rectangle; the highlight
        // sprite below has no such fallback and may stay null.
        var rowSprite = RowSprite(context, "row") ?? Shapes.RoundedRect(36);
        var background = ui.Image(LeaderboardEntryView.BackgroundName, rowSprite, alternate ? Palette.G3 : Color.White, ImageType.Sliced).Stretch();
        var position = ui.Image(LeaderboardEntryView.PositionName, Shapes.Circle(128), Palette.B1).AnchorLeft(24).Sized(92, 92);
        position.Add(ui.Text("PosTxt", "", 38, palette.playerSecondaryColor, bold: true).Stretch(4));
        Fit(position.Require("PosTxt"), 24, 38);
        var name = ui.Text(LeaderboardEntryView.PlayerNameTxtName, "", 42, palette.leaderboardTextColorOpponent, Alignment.MiddleLeft, bold: true).Stretch();
        name.AnchorMin = new Vector2(0, 0); name.AnchorMax = new Vector2(1, 1);
        // The name keeps 140 free on the left for the rank disc and 330 on the right for score and
        // button. The shift does the uneven split: half of 470 is 235, and 235 - 95 = 140 on the
        // left, 235 + 95 = 330 on the right.
        name.SizeDelta = new Vector2(-(140 + 330), 0);
        name.AnchoredPosition = new Vector2((140 - 330) / 2f, 0);
        Fit(name, 30, 42);
        var score = ui.Text(LeaderboardEntryView.ScorePath, "", 42, palette.playerSecondaryColor, Alignment.MiddleRight, bold: true).AnchorRight(140).Sized(180, 80);
        Fit(score, 28, 42);
        var challenge = ui.Image(LeaderboardEntryView.ChallengeBtnName, Shapes.Circle(256), context.Art.Theme.Accent).AnchorRight(22).Sized(96, 96);
        challenge.AddComponent(new Button { Transition = Transition.ColorTintAndScale });
        var glyph = SignInArt.Picture(context, "CustomerSpecific/UI/icon_round");
        challenge.Add(ui.Image("Glyph", glyph ?? Shapes.Circle(64), Color.White).AnchorCenter(2, 0).Sized(54, 54));
        // A new row offers no challenge until this button is activated.
        challenge.SetActive(false);
        row.Add(background, position, name, score, challenge);
        // RowLook gets the same sprite and tint as the background image, so a change to one has to
        // be made to the other.
        row.AddComponent(new RowLook { Background = rowSprite, Tint = alternate ? Palette.G3 : Color.White });
        var view = row.AddComponent<LeaderboardEntryView>();
        view.rowSprite = rowSprite;
        view.ownRowSprite = RowSprite(context, "row_highlight");
        return row;
    }

    /// <summary>
    /// Cuts the loaded picture's texture into a sprite with a border of 40 on all sides, so that
    /// the sliced background keeps its corners at any row width. Gives null when the picture cannot
    /// be loaded.
    /// </summary>
    private static Sprite? RowSprite(ScreenContext context, string name) =>
        context.Session.Sprites.Load("CustomerSpecific/UI/" + name) is { } s ? Sprite.Of(s.Texture, Edges.All(40)) : null;

    // three dots across the row: the places between the top and the player's neighbourhood
    private static Sprite Divider() => Sprite.Of(Shapes.Render(480, 60, (x, y) =>
    {
        var best = 0f;
        foreach (var cx in new[] { 200f, 240f, 280f })
        {
            var d = MathF.Sqrt((x - cx) * (x - cx) + (y - 30) * (y - 30));
            // Each dot is full up to a distance of 8 from its centre and gone from 9 on; at 8.5
            // the value is 0.5, which gives a soft edge one pixel wide. The maximum joins the
            // three dots into one picture.
            best = MathF.Max(best, Math.Clamp(9 - d, 0, 1));
        }
        return best;
    }, "leaderboard_divider"), default);
}
