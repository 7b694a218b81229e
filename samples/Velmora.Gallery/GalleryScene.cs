/*
 * Builds the gallery as one node tree and sets a few endless tweens going on it. Build adds the
 * background, the header and three cards to a screen node, attaches that to the stage, then calls
 * StartTweens, which looks nodes up by path and so must run last. The battle list works through
 * two callbacks: BattleRow creates a blank row and BindBattle fills it for an index. The builder
 * and the avatar sprite are static and shared by all the parts. Node names act as keys here:
 * renaming one breaks the Find calls that use it.
 */
using System.Numerics;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using Velmora.Engine.Widgets;
using P = Velmora.Gallery.GalleryPalette;

namespace Velmora.Gallery;

/// <summary>
/// Every engine widget on one 1080 × 1920 screen: buttons, toggles and a tab group, a slider with
/// fills, input fields, a recycling list of battles, a pager, a masked avatar, a flipped card and
/// particles, with a few tweens running.
/// </summary>
public static class GalleryScene
{
    private static readonly UiBuilder ui = new(new UiTheme { Accent = P.Accent, Text = P.Ink, MutedText = P.Muted, Track = P.Track, CornerRadius = 32 });

    /// <summary>Where the "Play" button sits in layout units (world space): the rendered test samples it.</summary>
    public static readonly Vector2 PlayButtonProbe = new(140, 1500);

    /// <summary>A point on the white card behind the controls.</summary>
    public static readonly Vector2 CardProbe = new(60, 1150);

    /// <summary>A point of the background, above the title.</summary>
    public static readonly Vector2 SkyProbe = new(400, 1912);

    /// <summary>Builds the gallery under the stage's root.</summary>
    public static Node Build(Stage stage)
    {
        var screen = ui.Screen("Gallery");
        // Added first because later siblings draw over earlier ones; the gradient has to stay
        // behind the header and cards.
        screen.Add(ui.Image("Background", Shapes.VerticalGradient(P.SkyTop, P.SkyBottom)).Stretch());
        screen.Add(Header(stage));
        screen.Add(ControlsCard());
        screen.Add(ListCard());
        screen.Add(PagerCard());
        stage.Root.Add(screen);
        StartTweens(screen);
        return screen;
    }

    private static Node Header(Stage stage)
    {
        var header = new Node("Header").StretchTop(240, 40);
        header.Add(ui.Text("Title", "Velmora Gallery", 76, Color.White, Alignment.MiddleLeft, bold: true).StretchTop(100, 20, 50));
        header.Add(ui.Text("Subtitle", "Every engine widget on <color=#FFC145>one</color> screen", 38, Color.White.WithAlpha(0.8f), Alignment.MiddleLeft).StretchTop(60, 130, 50));
        // Added before the avatar and placed near its centre, so the particles come out from
        // behind the picture.
        var sparkles = new Node("Sparkles").Anchor(new Vector2(1, 1), -125, -110);
        var emitter = sparkles.AddComponent(new ParticleEmitter
        {
            Sprite = Shapes.SoftDot(64), Rate = 24, Lifetime = 1.6f, Speed = (40, 140), Cone = (90, 160), Gravity = new Vector2(0, -60),
            ParticleSize = (26, 6), ParticleColor = (P.Gold, P.Coral.WithAlpha(0)), EmitRadius = 40, PlayOnEnable = true,
        });
        // A fixed seed makes the emitter's random sequence repeat from run to run.
        emitter.Seed(7);
        header.Add(sparkles);
        // 85 is half of the 170 picture: with the pivot at the centre, the offsets leave margins
        // of 50 on the right and 25 at the top.
        var avatar = ui.RoundPicture("Avatar", AvatarPicture(), 170).Anchor(new Vector2(1, 1), -50 - 85, -25 - 85);
        avatar.Pivot = new Vector2(0.5f);   // spins about its centre
        header.Add(avatar);
        // beside the avatar, not inside it: the avatar's round mask would clip a ring drawn outside its edge
        var ring = ui.Image("AvatarRing", Shapes.Ring(256, 14), P.Gold).Anchor(new Vector2(1, 1), -50 - 85, -25 - 85).Sized(186, 186);
        ring.Pivot = new Vector2(0.5f);
        header.Add(ring);
        _ = stage;
        return header;
    }

    private static Node ControlsCard()
    {
        // Spans 300 to 1060 from the top of the screen; the list card follows at 1090 and the
        // pager at 1670. The probe points above depend on these numbers, so moving the card or its
        // first row means moving them too.
        var card = ui.Panel("Controls", P.Card).StretchTop(760, 300, 40);
        var column = new Node("Column").Stretch(40);
        // The column sets its children's width but not their height, so each row brings its own
        // height in SizeDelta. The rows add up to 130 + 96 + 120 + 110 + 110, plus four gaps of
        // 22, which is 654 of the 680 inside the padding.
        column.AddComponent(new VerticalLayoutGroup { Spacing = 22, ChildAlignment = Alignment.UpperCenter, ControlChildWidth = true, ForceExpandWidth = true });
        card.Add(column);

        var buttons = new Node("Buttons") { SizeDelta = new Vector2(0, 130) };
        buttons.AddComponent(new HorizontalLayoutGroup { Spacing = 24, ControlChildWidth = true, ForceExpandWidth = true, ControlChildHeight = true, ForceExpandHeight = true });
        buttons.Add(ui.Button("Play", "Play"), ui.Button("Invite", "Invite", P.Track, P.Accent));
        column.Add(buttons);

        var tabs = new Node("Tabs") { SizeDelta = new Vector2(0, 96) };
        tabs.AddComponent(new HorizontalLayoutGroup { Spacing = 16, ControlChildWidth = true, ForceExpandWidth = true, ControlChildHeight = true });
        var group = tabs.AddComponent<ToggleGroup>();
        // Battles and Requests share the group and act as tabs; Sound gets no group, so it
        // switches on and off independently.
        tabs.Add(ui.Toggle("Battles", "Battles", true, group), ui.Toggle("Requests", "Requests", false, group), ui.Toggle("Sound", "Sound", true));
        column.Add(tabs);

        var sliderRow = new Node("SliderRow") { SizeDelta = new Vector2(0, 120) };
        var slider = ui.Slider("Volume", 0, 100, 65).AnchorLeft(0).Sized(620, 64);
        var timer = ui.Image("Timer", Shapes.Ring(256, 26), P.Track).AnchorRight(150).Sized(110, 110);
        var timerFill = ui.Image("Fill", Shapes.Ring(256, 26), P.Coral).Stretch();
        var fill = timerFill.RequireComponent<Image>();
        // The ring is drawn as an arc starting at the top, 70% of the way round; StartTweens later
        // moves this amount down to 0.15 and back.
        fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Radial360; fill.FillOrigin = FillOrigin.Top; fill.FillAmount = 0.7f;
        timer.Add(timerFill, ui.Text("Seconds", "7", 44, P.Ink, bold: true).Stretch());
        var bar = ui.Image("Bar", Shapes.RoundedRect(14), P.Track, ImageType.Sliced).AnchorRight(0).Sized(120, 28);
        bar.AddComponent<RectMask>();
        var barFill = ui.Image("Fill", null, P.Mint).Stretch();
        barFill.RequireComponent<Image>().Type = ImageType.Filled;
        barFill.RequireComponent<Image>().FillAmount = 0.6f;
        bar.Add(barFill);
        sliderRow.Add(slider, timer, bar);
        column.Add(sliderRow);

        var name = ui.InputField("Name", "Your name", characterLimit: 20);
        name.RequireComponent<InputField>().Text = "Jörg Müller";
        column.Add(name);
        column.Add(ui.InputField("Code", "Access code", InputContentType.Password));
        // Both input fields need an explicit height because the column does not control it.
        name.SizeDelta = name.SizeDelta with { Y = 110 };
        column.Find("Code")!.SizeDelta = new Vector2(0, 110);
        column.Find("Code")!.RequireComponent<InputField>().Text = "secret";
        return card;
    }

    private static Node ListCard()
    {
        var card = ui.Panel("Matches", P.Card).StretchTop(560, 1090, 40);
        card.Add(ui.Text("Heading", "Your battles", 42, P.Ink, Alignment.MiddleLeft, bold: true).StretchTop(80, 20, 40));
        var list = ui.ScrollView("List").Stretch();
        // On a stretched node the size is relative to the parent: 40 narrower and 130 shorter.
        // With the shift of 50 down, the list starts 65 + 50 = 115 below the card's top, clear of
        // the heading that ends at 100, and stops 15 above the bottom.
        list.SizeDelta = new Vector2(-40, -130);
        list.AnchoredPosition = new Vector2(0, -50);
        // Rows are reused while scrolling, so 200 items need only a limited set of nodes. Row 3 is
        // lower because BindBattle turns that index into the divider; the two conditions must
        // change together.
        var adapter = list.AddComponent(new RecyclingList
        {
            DefaultRowHeight = 108, Spacing = 8, ItemCount = 200,
            RowHeight = i => i == 3 ? 56 : 108,
            CreateRow = BattleRow,
            BindRow = BindBattle,
        });
        _ = adapter;
        card.Add(list);
        return card;
    }

    private static Node BattleRow()
    {
        // Each row carries the parts of a battle and the divider text, since the same node may
        // serve as either; BindBattle shows one set and hides the other.
        var row = ui.Panel("Row", P.RowA, 22);
        row.Add(ui.RoundPicture("Avatar", AvatarPicture(), 76).AnchorLeft(18));
        row.Add(ui.Text("Opponent", "", 36, P.Ink, Alignment.MiddleLeft, bold: true).Stretch());
        // 300 narrower than the row and moved 20 left, the name starts at 150 - 20 = 130, past the
        // avatar that ends at 18 + 76 = 94.
        row.Find("Opponent")!.SizeDelta = new Vector2(-300, 0);
        row.Find("Opponent")!.AnchoredPosition = new Vector2(-20, 14);
        row.Add(ui.Text("Status", "", 28, P.Muted, Alignment.MiddleLeft).Stretch());
        row.Find("Status")!.SizeDelta = new Vector2(-300, 0);
        row.Find("Status")!.AnchoredPosition = new Vector2(-20, -26);
        var gems = new Node("Gems").AnchorRight(20).Sized(190, 40);
        // One line of six gems takes 6 × 26 + 5 × 6 = 186, which fits the 190 wide node.
        gems.AddComponent(new GridLayoutGroup { CellSize = new Vector2(26, 26), Spacing = new Vector2(6, 6), Constraint = GridConstraint.FixedRowCount, ConstraintCount = 1, ChildAlignment = Alignment.MiddleRight });
        for (var i = 0; i < 6; i++) gems.Add(ui.Image("Gem", Shapes.Circle(64), P.Mint));
        row.Add(gems);
        row.Add(ui.Text("Divider", "Recent history", 28, P.Muted, Alignment.MiddleCenter).Stretch());
        return row;
    }

    private static readonly string[] opponents = ["Anna", "Jörg", "Zoë", "Mateus", "Ines", "Karim", "Lea", "Søren", "Yuki", "Olga"];

    /// <summary>
    /// Must set everything that differs between rows, because the node may still show another
    /// index. Index 6, for example, takes the seventh name, is the player's move (6 % 3 is 0) in
    /// round 2, and lights 3 gems.
    /// </summary>
    private static void BindBattle(Node row, int index)
    {
        var divider = index == 3;
        row.Find("Divider")!.SetActive(divider);
        foreach (var part in new[] { "Avatar", "Opponent", "Status", "Gems" }) row.Find(part)!.SetActive(!divider);
        row.RequireComponent<Image>().Color = divider ? Color.Clear : (index % 2 == 0 ? P.RowA : P.RowB);
        // The battle parts are hidden now, so their old text may stay; the next battle bound to
        // this row overwrites it.
        if (divider) return;
        row.Find("Opponent")!.RequireComponent<Label>().Text = opponents[index % opponents.Length];
        var yourTurn = index % 3 == 0;
        var status = row.Find("Status")!.RequireComponent<Label>();
        status.Text = yourTurn ? "Your move · round " + (index % 5 + 1) : "Waiting for opponent";
        status.Color = yourTurn ? P.Coral : P.Muted;
        // Gives 2 to 6 lit gems; the rest take the track colour, which also clears gems lit by an
        // earlier binding.
        var held = 2 + index % 5;
        var gems = row.Find("Gems")!;
        for (var i = 0; i < gems.ChildCount; i++) gems.GetChild(i).RequireComponent<Image>().Color = i < held ? P.Mint : P.Track;
    }

    private static Node PagerCard()
    {
        var card = new Node("Pages").StretchTop(230, 1670, 40);
        var pager = ui.ScrollView("Pager", vertical: false).Stretch();
        var content = pager.Find("Viewport/Content")!;
        var view = pager.RequireComponent<ScrollView>();
        // The page count has to agree with the titles, the colours, the content width, both loops
        // and the dots.
        view.PageCount = 3;
        string[] titles = ["Topic progress", "Power-ups", "Leaderboard"];
        Color[] colors = [P.Coral, P.Mint, P.Gold];
        // A page step is 1000, the screen's 1080 less the 40 margin on either side, so each page
        // fills the viewport exactly.
        content.SizeDelta = new Vector2(1000 * 3, 0);
        for (var i = 0; i < 3; i++)
        {
            var page = ui.Panel("Page" + i, colors[i]).Anchor(Vector2.Zero, i * 1000 + 10, 0);
            // Pins the page to the content's left edge at full height. Size and position are set
            // after this because they are measured from the anchors and pivot; page 1 then spans
            // 1010 to 1990, leaving 10 free on each side.
            page.AnchorMin = new Vector2(0, 0); page.AnchorMax = new Vector2(0, 1); page.Pivot = new Vector2(0, 0.5f);
            page.SizeDelta = new Vector2(980, -20);
            page.AnchoredPosition = new Vector2(i * 1000 + 10, 0);
            page.Add(ui.Text("Title", titles[i], 46, Color.White, bold: true).Stretch());
            var card3d = ui.Panel("Card", Color.White.WithAlpha(0.9f), 18).AnchorRight(40).Sized(120, 150);
            // Turns of 40, 80 and 120 degrees about the vertical axis: the last is past 90, so
            // that card shows its back.
            card3d.LocalRotation = new Vector3(0, 40 * (i + 1), 0);
            page.Add(card3d);
            content.Add(page);
        }
        card.Add(pager);
        var dots = new Node("Dots").AnchorBottom(26).Sized(120, 24);
        dots.AddComponent(new HorizontalLayoutGroup { Spacing = 24, ChildAlignment = Alignment.MiddleCenter });
        // Three dots of 24 with two gaps of 24 fill the 120 wide row. The first starts lit to
        // match page 0, as the handler below runs only on a change.
        for (var i = 0; i < 3; i++) dots.Add(ui.Image("Dot" + i, Shapes.Circle(64), i == 0 ? Color.White : Color.White.WithAlpha(0.4f)).Sized(24, 24));
        view.PageChanged += page =>
        {
            for (var i = 0; i < 3; i++) dots.GetChild(i).RequireComponent<Image>().Color = i == page ? Color.White : Color.White.WithAlpha(0.4f);
        };
        card.Add(dots);
        return card;
    }

    // A picture for the round avatars, drawn at start: a sunset with a hill, so the mask's
    // circle is visible against its square corners.
    private static Sprite? avatarPicture;

    /// <summary>
    /// Drawn on first use and then kept, so the header and all list rows share one texture.
    /// </summary>
    private static Sprite AvatarPicture() => avatarPicture ??= Sprite.Of(Texture.FromStraightAlpha(64, 64, AvatarPixels(), "avatar"));

    private static byte[] AvatarPixels()
    {
        var pixels = new byte[64 * 64 * 4];
        for (var y = 0; y < 64; y++)
        for (var x = 0; x < 64; x++)
        {
            // The hill's edge waves between rows 34 and 46; pixels beyond it are mint, the others
            // blend from gold at row 0 towards coral.
            var hill = y > 40 + 6 * MathF.Sin(x / 9f);
            var c = hill ? P.Mint : Color.Lerp(P.Gold, P.Coral, y / 64f);
            // Four bytes per pixel, row by row, in the order red, green, blue, alpha; pixel (1, 2)
            // starts at (2 × 64 + 1) × 4 = 516.
            var i = (y * 64 + x) * 4;
            pixels[i] = (byte)(c.R * 255); pixels[i + 1] = (byte)(c.G * 255); pixels[i + 2] = (byte)(c.B * 255); pixels[i + 3] = 255;
        }
        return pixels;
    }

    private static void StartTweens(Node screen)
    {
        var sparkleAvatar = screen.Find("Header/Avatar")!;
        // A full turn at constant speed ends where it began, so the endless restart shows no jump;
        // the yoyo tweens below run back instead.
        sparkleAvatar.TweenRotation(360, 12).SetEase(Ease.Linear).SetLoops(-1);
        screen.Find("Header/AvatarRing")!.TweenScale(1.06f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var timer = screen.Find("Controls/Column/SliderRow/Timer/Fill")!.RequireComponent<Image>();
        timer.TweenFill(0.15f, 2.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        screen.Find("Controls/Column/Buttons/Play/Text")!.TweenScale(1.08f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
