/*
 * Builds the node tree of the page shown after a battle, for a win and a loss alike, and returns
 * it switched off. Build adds the parts in drawing order, and the helpers below it make them, with
 * their places and sizes. Nodes are placed where the animations end, so the height constants serve
 * both the layout and the final slide. Where a picture is not found, a plain shape stands in, so
 * the page can be built without its art. Texts made here start empty; captions and buttons carry a
 * LocalizeText key.
 */
using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

// Measured from the middle of the screen, upwards positive: the avatar high up, the title and the
// cloud of rewards under it, and the leaderboard with the buttons in the lower half.
public sealed partial class VictoryScreen
{
    public const string NodeName = "VictoryScreen";
    public const string AvatarName = "Avatar", WinnerTextName = "WinnerText", CloudName = "InfoCloud";
    /// <summary>
    /// Paths from the screen node downwards, built from one another. Block repeats the single names
    /// as literals, so a rename has to be made in both places.
    /// </summary>
    public const string BlockName = "LeaderboardAndButtons", ListName = BlockName + "/Leaderboard", ContentName = ListName + "/Content";
    public const string PlayerEntryName = ContentName + "/PlayerEntry";
    public const string RematchButtonName = BlockName + "/RematchBtn", HomeButtonName = BlockName + "/HomeBtn";
    public const string BadgeName = BlockName + "/AdditionalScore";

    /// <summary>
    /// Centres of the parts. With their sizes, the avatar covers 460 to 760, the title 275 to 445
    /// and the cloud 60 to 280, so there is little room to move one alone.
    /// </summary>
    public const float AvatarEndY = 610, WinnerTextEndY = 360, InfoCloudEndY = 170;
    /// <summary>
    /// The list is 104 * 5 + 10 = 530 high. The animations use the same two values for row spacing
    /// and scroll range, so a change here alters the movement too.
    /// </summary>
    public const float EntrySize = 104, VisibleRows = 5;

    /// <summary>The victory (or defeat) page, built switched off.</summary>
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // Later children are drawn over earlier ones: the effects lie behind the avatar, and Flash
        // comes last and stretched, so it covers the whole page.
        var screen = ui.Screen(NodeName,
            BattleArt.Background(ui, "WonBackground", BattleArt.Backgrounds + "victory", palette.mainColor, palette.playerSecondaryColor),
            BattleArt.Background(ui, "LostBackground", BattleArt.Backgrounds + "defeat", Palette.T4, palette.mainColor),
            Effect(ui, "LightRay", "light_rays", Color.White.WithAlpha(0.6f), 1500, AvatarEndY),
            Effect(ui, "Glow", "glow", Color.White, 700, AvatarEndY),
            Effect(ui, "OrangeHalo", "halo", Palette.O1, 900, AvatarEndY),
            Effect(ui, "Halo", "halo", Color.White.WithAlpha(0.8f), 560, AvatarEndY),
            Rings(ui),
            Stars(ui),
            BurstGems(ui),
            Avatar(ui, palette),
            WinnerText(ui),
            InfoCloud(context),
            Block(context),
            BattleArt.Decoration(ui, "Flash", BattleArt.Picture(BattleArt.Effects + "flash"), Color.White).Stretch());
        ui.FocusScope(screen);
        return screen.With<VictoryScreen>().Inactive();
    }

    /// <summary>
    /// Without a picture, a circle is drawn at 0.3 of the colour's alpha, so that the plain disc
    /// stays faint: the light ray's 0.6 becomes 0.18.
    /// </summary>
    private static Node Effect(UiBuilder ui, string name, string picture, Color colour, float size, float y)
    {
        var sprite = BattleArt.Picture(BattleArt.Effects + picture);
        return BattleArt.Decoration(ui, name, sprite ?? Shapes.Circle(256), sprite is null ? colour.WithAlpha(colour.A * 0.3f) : colour)
            .AnchorCenter(0, y).Sized(size, size);
    }

    /// <summary>
    /// The rings are radial fills starting at the top, which lets AnimateLoss draw them round by
    /// raising FillAmount from 0 to 1. At 420 and 520 they lie outside the 300 wide avatar.
    /// </summary>
    private static Node Rings(UiBuilder ui)
    {
        Node Ring(string name, float size)
        {
            var sprite = BattleArt.Picture(BattleArt.Effects + "ring");
            var node = BattleArt.Decoration(ui, name, sprite ?? Shapes.Ring(256, 12), Color.White.WithAlpha(0.8f), ImageType.Filled)
                .AnchorCenter(0, AvatarEndY).Sized(size, size);
            var image = node.RequireComponent<Image>();
            image.FillMethod = FillMethod.Radial360;
            image.FillOrigin = FillOrigin.Top;
            return node;
        }
        return new Node("Rings").Stretch().Add(Ring("LoseRing1", 420), Ring("LoseRing2", 520));
    }

    /// <summary>
    /// The group on the parent fades the stars together. They shrink by 15 per step, 90, 75 and 60,
    /// and their order here is the order in which ShowStars brings them on.
    /// </summary>
    private static Node Stars(UiBuilder ui)
    {
        var stars = new Node("Stars").Stretch();
        stars.AddComponent<CanvasGroup>();
        var places = new[] { new Vector2(-250, AvatarEndY + 150), new Vector2(260, AvatarEndY + 90), new Vector2(-180, AvatarEndY - 170) };
        for (var k = 0; k < places.Length; k++)
        {
            var star = BattleArt.Decoration(ui, "Star" + k, BattleArt.Picture(BattleArt.Effects + "star") ?? Shapes.Circle(64), Color.White)
                .AnchorCenter(places[k].X, places[k].Y).Sized(90 - 15 * k, 90 - 15 * k);
            star.AddComponent<CanvasGroup>();
            stars.Add(star);
        }
        return stars;
    }

    private static Node BurstGems(UiBuilder ui)
    {
        var gems = new Node("Gems").AnchorCenter(0, AvatarEndY).Sized(1, 1);
        // Eight gems, one for each entry of BurstDirections; GemBurst would leave any further gem
        // unused.
        for (var i = 0; i < 8; i++)
        {
            // Centred on the parent, so position zero is the middle of the burst and moving the
            // parent moves the start of every flight.
            var gem = BattleArt.Decoration(ui, "Gem" + i, BattleArt.Picture(BattleArt.PowerUps + Gem.PlayerGemPicture) ?? Shapes.Circle(64), Color.White)
                .AnchorCenter().Sized(60, 60);
            gem.RequireComponent<Image>().PreserveAspect = true;
            gems.Add(gem);
        }
        return gems;
    }

    /// <summary>
    /// Circles and picture are stacked back to front. The 264 wide picture in the 300 wide block
    /// leaves 18 units on each side, where the two circles show as a border. The crown is a child,
    /// so it moves, turns and fades with the avatar.
    /// </summary>
    private static Node Avatar(UiBuilder ui, Palette palette)
    {
        var block = new Node(AvatarName).AnchorCenter(0, AvatarEndY).Sized(300, 300);
        block.AddComponent<CanvasGroup>();
        block.Add(
            BattleArt.Decoration(ui, "Ring", Shapes.Circle(256), Palette.G1).Stretch(),
            BattleArt.Decoration(ui, "Inner", Shapes.Circle(256), palette.playerColor).Stretch(10),
            ui.RoundPicture("Mask", null, 264).AnchorCenter(),
            Crown(ui));
        return block;
    }

    // three gems in a fan over the avatar: the winner's crown
    private static Node Crown(UiBuilder ui)
    {
        var crown = new Node("Crown").AnchorTop(y: -70).Sized(240, 110);
        var gem = BattleArt.Picture(BattleArt.PowerUps + Gem.PlayerGemPicture) ?? Shapes.Circle(64);
        // The middle gem is added last so that it overlaps the outer two.
        crown.Add(
            BattleArt.Decoration(ui, "Left", gem, Color.White).AnchorCenter(-70, -10).Sized(70, 70),
            BattleArt.Decoration(ui, "Right", gem, Color.White).AnchorCenter(70, -10).Sized(70, 70),
            BattleArt.Decoration(ui, "Middle", gem, Color.White).AnchorCenter(0, 10).Sized(96, 96));
        // The tilt goes by child index, 0 for Left and 1 for Right, so a part added before them
        // would shift the tilt to the wrong gem.
        crown.Children[0].Rotation = 20;
        crown.Children[1].Rotation = -20;
        foreach (var part in crown.Children) part.RequireComponent<Image>().PreserveAspect = true;
        return crown;
    }

    private static Node WinnerText(UiBuilder ui)
    {
        var text = ui.Text(WinnerTextName, "", 120, Color.White, bold: true).AnchorCenter(0, WinnerTextEndY).Sized(980, 170);
        var label = text.RequireComponent<Label>();
        // With wrapping off, a long title stays on one line and shrinks instead, from size 120
        // down to 60.
        label.Wrap = false;
        label.BestFit = true;
        label.MaxFontSize = 120;
        label.MinFontSize = 60;
        return text;
    }

    private static Node InfoCloud(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // The art's panel is used if there is one, otherwise a rounded rectangle. Both are sliced,
        // so the corners keep their shape at 940 by 220.
        var cloud = (context.Art.Panel is { } panel
                ? BattleArt.Decoration(ui, CloudName, panel, Color.White, ImageType.Sliced)
                : BattleArt.Decoration(ui, CloudName, Shapes.RoundedRect(60), Color.White, ImageType.Sliced))
            .AnchorCenter(0, InfoCloudEndY).Sized(940, 220);
        cloud.AddComponent<CanvasGroup>();
        // One reward: an icon on the left, its value beside it and a caption below. A found
        // picture keeps its own colours unless tint is set; the circle that replaces a missing one
        // takes iconColour. Without a caption, icon and value move from Y 28 to 0, the middle of
        // the column.
        Node Column(string name, float x, Sprite? icon, Color iconColour, LocalizationStrings? caption, Color valueColour, bool tint = false)
        {
            var column = new Node(name).AnchorCenter(x, 0).Sized(300, 200);
            column.Add(
                BattleArt.Decoration(ui, "Icon", icon ?? Shapes.Circle(64), icon is null || tint ? iconColour : Color.White)
                    .AnchorCenter(-80, caption is null ? 0 : 28).Sized(78, 78),
                ValueText(ui, valueColour));
            if (caption is { } key) column.Add(CaptionText(ui, key));
            else column.Require("Value").AnchoredPosition = new System.Numerics.Vector2(50, 0);
            column.Require("Icon").RequireComponent<Image>().PreserveAspect = true;
            return column;
        }
        // Three columns of 300 at -300, 0 and 300 cover -450 to 450 of the 940 wide cloud, and the
        // separators stand on their borders at -150 and 150.
        cloud.Add(
            Column("KP", -300, BattleArt.Picture(BattleArt.Common + "kp_geography"), palette.correctColor, LocalizationStrings.topic_progression_correct_answers, palette.foregroundTextColor),
            BattleArt.Decoration(ui, "Separator1", null, Palette.G4).AnchorCenter(-150, 0).Sized(4, 150),
            Column("Gems", 0, BattleArt.Picture(BattleArt.PowerUps + Gem.PlayerGemPicture), palette.playerColor, LocalizationStrings.leaderboard_gem_score, palette.playerSecondaryColor),
            BattleArt.Decoration(ui, "Separator2", null, Palette.G4).AnchorCenter(150, 0).Sized(4, 150),
            Column("Score", 300, BattleArt.Picture(BattleArt.Effects + "star"), Palette.O1, LocalizationStrings.leaderboard_ranking_score, Palette.O1, tint: true));
        return cloud;
    }

    private static Node ValueText(UiBuilder ui, Color colour)
    {
        // The name must stay "Value", as Column looks it up. The text begins at -40, just right of
        // the icon, which ends at -41.
        var text = ui.Text("Value", "", 66, colour, Alignment.MiddleLeft, bold: true).AnchorCenter(50, 28).Sized(180, 90);
        text.RequireComponent<Label>().Wrap = false;
        return text;
    }

    private static Node CaptionText(UiBuilder ui, LocalizationStrings key)
    {
        var text = ui.Text("Caption", "", 30, Palette.G7).AnchorCenter(0, -56).Sized(280, 60);
        var label = text.RequireComponent<Label>();
        // Translations differ in length, so the caption may shrink from 30 to 18 to fit its 280 by
        // 60 box.
        label.BestFit = true;
        label.MaxFontSize = 30;
        label.MinFontSize = 18;
        text.AddComponent(new LocalizeText { key = key });
        return text;
    }

    private static Node Block(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // Stretched over the screen so that its resting Y is 0; list, badge and buttons then slide
        // in as one.
        var block = new Node(BlockName).Stretch();
        var list = BattleArt.Decoration(ui, "Leaderboard", Shapes.RoundedRect(40), Color.Black.WithAlpha(0.25f), ImageType.Sliced)
            .AnchorCenter(0, -330).Sized(940, EntrySize * VisibleRows + 10);
        // Cuts off rows outside the list, which is needed when more than five are shown and the
        // content scrolls.
        list.AddComponent<RectMask>();
        // the player's row scrolls with the others and is drawn over them
        var content = new Node("Content").StretchTop(EntrySize * VisibleRows, 10);
        // The player's row is built once and kept, while ShowEntries creates and destroys the
        // other rows around it.
        content.Add(LeaderboardRow.Layout(ui, palette, "PlayerEntry", isPlayer: true));
        list.Add(content);
        // on the list's right edge, inside the screen at every width of the reference layout
        var badge = BattleArt.Decoration(ui, "AdditionalScore", Shapes.Circle(128), Palette.GR1).AnchorCenter(484, -130).Sized(96, 96);
        var badgeText = ui.Text("Text", "", 44, Color.White, bold: true).Stretch();
        badgeText.RequireComponent<Label>().Wrap = false;
        badge.Add(badgeText);
        // The badge is added to the block beside the list, not inside it: it reaches from 436 to
        // 532, past the list's edge at 470, where the mask would cut it.
        block.Add(list, badge, Button(context, "RematchBtn", "button_play", LocalizationStrings.challenge_others_start_rematch_title, -225, palette.opponentColor),
            Button(context, "HomeBtn", "button_answer", LocalizationStrings.button_ok, 225, palette.playerColor));
        return block;
    }

    /// <summary>
    /// A button with art when the "_up" picture exists, otherwise a plain one in the fallback
    /// colour. Two buttons of 420 at -225 and 225 leave a gap of 30 between them.
    /// </summary>
    private static Node Button(ScreenContext context, string name, string art, LocalizationStrings key, float x, Color fallback)
    {
        var ui = context.Ui;
        var up = BattleArt.Button(art, "_up");
        // A missing "_down" picture is replaced by the "_up" one, so the button still has a
        // pressed state to show.
        var node = up is not null
            ? ui.SpriteButton(name, up, BattleArt.Button(art, "_down") ?? up, BattleArt.Button(art, "_disabled"), "", new Vector2(420, 140))
            : ui.Button(name, "", fallback, Color.White, new Vector2(420, 140));
        node.AnchorCenter(x, -760);
        // Both kinds of button must have a child called "Text", since the steps from here on are
        // shared by them.
        var text = node.Require("Text");
        text.AnchoredPosition = new Vector2(0, 8);
        var label = text.RequireComponent<Label>();
        label.FontSize = 44;
        label.BestFit = true;
        label.MaxFontSize = 44;
        label.MinFontSize = 24;
        label.Wrap = false;
        if (art == "button_answer") label.Color = context.Art.Palette.foregroundTextColor;
        text.AddComponent(new LocalizeText { key = key });
        return node;
    }
}
