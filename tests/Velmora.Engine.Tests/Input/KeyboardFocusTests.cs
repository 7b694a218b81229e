/*
 * Drives the engine's keyboard focus through a headless game: tab order, focus scopes, typing, key
 * events and the focus ring. Most tests start from the same sign-in form, send keys or taps, and
 * then read the focused path, the field texts or the log of button clicks. Popups are separate
 * focus scopes added to the stage root after the form, and a frame is run before the tests look at
 * their effect on the focus.
 */
using System.Numerics;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Input;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Testing;
using Velmora.Engine.Widgets;

namespace Velmora.Engine.Tests.Input;

public sealed class KeyboardFocusTests
{
    /// <summary>
    /// Must stay above the builder: static initialisers run in textual order, and the builder takes
    /// this theme when it is made. The ring test compares the drawn colour with it.
    /// </summary>
    private static readonly UiTheme theme = UiTheme.Default with { FocusRing = Color.FromHex("#FF8800") };
    private static readonly UiBuilder ui = new(theme);

    // A sign-in form whose children are added out of reading order, so only their places on
    // screen can give the order: name, password, then "Remember" left of "Help", then "Login"
    // left of "Cancel".
    private static Node SignInForm() => ui.FocusScope(ui.Screen("SignIn",
        ui.Button("Cancel", "Cancel", size: new Vector2(400, 120)).AnchorCenter(x: 260, y: -300),
        ui.Toggle("Remember", "Remember me").AnchorCenter(x: -260, y: -60),
        ui.InputField("Password", "Password", InputContentType.Password).AnchorCenter(y: 150),
        ui.Button("Login", "Login", size: new Vector2(400, 120)).AnchorCenter(x: -260, y: -300),
        ui.Button("Help", "?", size: new Vector2(120, 120)).AnchorCenter(x: 300, y: -40),
        ui.InputField("Name", "Name").AnchorCenter(y: 350)));

    /// <summary>
    /// Starts a game with the form and logs the name of each of the three buttons when it is
    /// clicked. The log is a local first because a lambda can't capture an out parameter.
    /// </summary>
    private static HeadlessGame SignIn(out List<string> clicks)
    {
        var log = new List<string>();
        var game = HeadlessGame.Start(stage => stage.Root.Add(SignInForm()));
        foreach (var name in new[] { "Login", "Cancel", "Help" })
            game.Find<Button>("SignIn/" + name).onClick.AddListener(() => log.Add(name));
        clicks = log;
        return game;
    }

    /// <summary>
    /// Help sits slightly higher than Remember (y -40 against -60), yet Remember comes first: such
    /// a small difference still counts as one row, and there x decides, -260 before 300.
    /// </summary>
    private static readonly string[] readingOrder =
        ["SignIn/Name", "SignIn/Password", "SignIn/Remember", "SignIn/Help", "SignIn/Login", "SignIn/Cancel"];

    [Fact]
    public void Tab_walks_the_form_top_to_bottom_and_left_to_right_and_shift_tab_walks_back()
    {
        using var game = SignIn(out _);
        Assert.Null(game.Focused);
        var forward = new List<string?>();
        // Seven Tabs for six controls, so the last one shows the walk wrapping from Cancel back to
        // Name.
        for (var i = 0; i < readingOrder.Length + 1; i++) { game.Key(Key.Tab); forward.Add(game.Focused); }
        Assert.Equal([.. readingOrder, readingOrder[0]], forward);

        // The focus is on Name again here, so going back wraps the other way, to Cancel.
        game.Key(Key.Tab, KeyModifiers.Shift);
        Assert.Equal("SignIn/Cancel", game.Focused);
        game.Key(Key.Tab, KeyModifiers.Shift);
        Assert.Equal("SignIn/Login", game.Focused);
    }

    [Fact]
    public void A_player_fills_the_form_from_the_keyboard_alone()
    {
        using var game = SignIn(out var clicks);
        var name = game.Find<InputField>("SignIn/Name");
        var ended = new List<string>();
        name.onEndEdit.AddListener(ended.Add);

        game.Key(Key.Tab);
        game.Type("Jörg");
        // In a focused text field the Space key has to enter a blank; the full name checked below
        // depends on it.
        game.Key(Key.Space);
        game.Type("Müller");
        game.Key(Key.Enter);                       // on to the password
        Assert.Equal("SignIn/Password", game.Focused);
        game.Type("geheim");
        // Enter in the password field only moves on to the next control; it doesn't press Login.
        game.Key(Key.Enter);
        Assert.Equal("SignIn/Remember", game.Focused);
        game.Key(Key.Space);                       // ticks the box, types nothing anywhere
        // From Remember the two Tabs pass Help and land on Login, which Enter then clicks.
        game.Key(Key.Tab, times: 2);
        game.Key(Key.Enter);

        Assert.Equal("Jörg Müller", name.Text);
        // Editing ends once, with the whole text, and not after each piece typed.
        Assert.Equal(["Jörg Müller"], ended);
        Assert.Equal("geheim", game.Find<InputField>("SignIn/Password").Text);
        Assert.True(game.Find<Toggle>("SignIn/Remember").IsOn);
        Assert.Equal(["Login"], clicks);
    }

    [Fact]
    public void Space_presses_a_button_on_release_so_a_field_it_focuses_does_not_start_with_a_space()
    {
        // Help's click moves the focus to Name. If the button acted on the key's press, the blank
        // from the same keystroke could land in the newly focused field.
        using var game = SignIn(out _);
        game.Find<Button>("SignIn/Help").onClick.AddListener(() => game.Stage.Input.Focus(game.Find("SignIn/Name")));
        game.Key(Key.Tab, times: 4);
        Assert.Equal("SignIn/Help", game.Focused);
        game.Key(Key.Space);
        Assert.Equal("SignIn/Name", game.Focused);
        Assert.Equal("", game.Find<InputField>("SignIn/Name").Text);
    }

    /// <summary>
    /// Each case pairs a reason, used only in the failure message, with a change that takes Help
    /// out of the tab order. The covering panel is 200 by 200 and centred on the 120 by 120 button,
    /// so it hides the button entirely and leaves the other controls free.
    /// </summary>
    public static TheoryData<string, Action<HeadlessGame>> HiddenHelp => new()
    {
        { "switched off", g => g.Find("SignIn/Help").SetActive(false) },
        { "not interactable", g => g.Find<Button>("SignIn/Help").Interactable = false },
        { "faded out", g => g.Find("SignIn/Help").AddComponent<CanvasGroup>().Alpha = 0 },
        { "kept out of Tab's way", g => g.Find<Button>("SignIn/Help").TabIndex = -1 },
        { "covered by a panel", g => g.Find("SignIn").Add(ui.Panel("Cover", Color.White).AnchorCenter(x: 300, y: -40).Sized(200, 200)) },
    };

    [Theory]
    [MemberData(nameof(HiddenHelp))]
    public void Tab_skips_a_control_a_player_could_not_use(string why, Action<HeadlessGame> hide)
    {
        using var game = SignIn(out _);
        hide(game);
        game.Frame();
        var order = game.Stage.Input.FocusOrder().Select(s => s.Node.Path).ToList();
        // The other five controls must keep their order, so the expected list is the reading order
        // with Help removed.
        Assert.True(order.SequenceEqual(readingOrder.Where(p => p != "SignIn/Help")), $"{why}: {string.Join(", ", order)}");
    }

    /// <summary>
    /// Login (1) and Cancel (2) move ahead of Name although they stand at the bottom; the four
    /// controls without an index of their own keep their reading order behind them.
    /// </summary>
    [Fact]
    public void Explicit_tab_indexes_come_first_lowest_first_and_the_rest_follow_in_reading_order()
    {
        using var game = SignIn(out _);
        game.Find<Button>("SignIn/Login").TabIndex = 1;
        game.Find<Button>("SignIn/Cancel").TabIndex = 2;
        var order = game.Stage.Input.FocusOrder().Select(s => s.Node.Path);
        Assert.Equal(["SignIn/Login", "SignIn/Cancel", "SignIn/Name", "SignIn/Password", "SignIn/Remember", "SignIn/Help"], order);
    }

    [Fact]
    public void A_popup_over_the_form_captures_the_keyboard_and_the_form_gets_its_focus_back_when_it_closes()
    {
        using var game = SignIn(out var clicks);
        game.Key(Key.Tab, times: 2);
        Assert.Equal("SignIn/Password", game.Focused);

        // Ok is the popup's only tab stop, since the panel takes no focus. That is why a second
        // Tab below stays on Ok instead of moving on.
        var popup = ui.FocusScope(ui.Screen("Alert",
            ui.Panel("Box", Color.White).AnchorCenter().Sized(800, 600),
            ui.Button("Ok", "OK").AnchorCenter(y: -150)));
        game.Stage.Root.Add(popup);
        game.Frame();
        Assert.Null(game.Focused);                 // typing no longer reaches the field below
        game.Type("x");
        game.Key(Key.Tab);
        Assert.Equal("Alert/Ok", game.Focused);
        game.Key(Key.Tab);
        Assert.Equal("Alert/Ok", game.Focused);    // the form below is out of reach
        game.Key(Key.Enter);
        // Enter went to the popup's Ok, which isn't logged; an entry here would mean a button of
        // the form had been pressed through the popup.
        Assert.Empty(clicks);

        popup.Destroy();
        game.Frame();
        Assert.Equal("SignIn/Password", game.Focused);
        // The "x" typed while the popup had no focused control was dropped, neither delivered to
        // the field nor kept for later.
        Assert.Equal("", game.Find<InputField>("SignIn/Password").Text);
    }

    [Fact]
    public void A_popup_that_refuses_input_while_it_fades_away_hands_the_keyboard_back_at_once()
    {
        using var game = SignIn(out _);
        game.Key(Key.Tab);
        var popup = ui.FocusScope(ui.Screen("Alert", ui.Button("Ok", "OK").AnchorCenter()));
        game.Stage.Root.Add(popup);
        game.Frame();
        Assert.Null(game.Focused);

        // The popup is still in the scene; refusing input is enough to end its hold on the
        // keyboard, so a fade-out doesn't swallow what the player types.
        popup.GetOrAddComponent<CanvasGroup>().Interactable = false;   // answered: still drawn, fading out
        game.Frame();
        game.Type("Anna");
        Assert.Equal("SignIn/Name", game.Focused);
        Assert.Equal("Anna", game.Find<InputField>("SignIn/Name").Text);
    }

    [Fact]
    public void A_screen_gives_its_first_field_the_focus_when_it_opens_and_a_field_under_a_popup_gets_it_later()
    {
        using var game = HeadlessGame.Start();
        // Built inactive and then switched on, with no frame in between, so the focus request has
        // to work on a screen that has only just opened.
        var form = SignInForm().Inactive();
        game.Stage.Root.Add(form);
        form.SetActive(true);
        // Asking for a screen rather than a control focuses the first control in reading order,
        // here Name.
        Assert.True(game.Focus("SignIn"));
        Assert.Equal("SignIn/Name", game.Focused);
        game.Type("Anna");
        Assert.Equal("Anna", game.Find<InputField>("SignIn/Name").Text);

        var popup = ui.FocusScope(ui.Screen("Loading", ui.Panel("Box", Color.White).Stretch()));
        game.Stage.Root.Add(popup);
        game.Frame();
        // False means not focused now, but the request is remembered: once the popup is gone the
        // focus is on Password, not on Name, which had it before.
        Assert.False(game.Focus("SignIn/Password"));
        popup.Destroy();
        game.Frame();
        Assert.Equal("SignIn/Password", game.Focused);
    }

    [Fact]
    public void A_screen_sliding_in_can_give_its_first_field_the_focus_and_typing_reaches_it_once_it_has_arrived()
    {
        using var game = HeadlessGame.Start(stage => stage.Root.Add(SignInForm()));
        var screen = game.Find("SignIn");
        var group = game.Find<CanvasGroup>("SignIn");
        // Stands for a screen in mid-transition: it refuses input and is shifted 1920 units away
        // from its resting place.
        group.Interactable = false;
        screen.AnchoredPosition = new Vector2(0, -1920);
        game.Frame();

        Assert.True(game.Focus("SignIn"));
        Assert.Equal("SignIn/Name", game.Focused);
        // Focus is granted during the slide, but text isn't accepted until the group is
        // interactable again, so this letter is lost.
        game.Type("x");
        Assert.Equal("", game.Find<InputField>("SignIn/Name").Text);

        screen.AnchoredPosition = Vector2.Zero;
        group.Interactable = true;
        game.Type("Anna");
        Assert.Equal("Anna", game.Find<InputField>("SignIn/Name").Text);
    }

    [Fact]
    public void The_ring_is_drawn_last_around_the_focused_control_in_the_theme_colour_and_a_tap_hides_it()
    {
        using var game = SignIn(out _);
        // Focus gained by a tap shows no ring, while focus moved by a key does. The ring is
        // recognised by its texture name, which starts with "outline-".
        game.Tap("SignIn/Name");
        Assert.Equal("SignIn/Name", game.Focused);
        Assert.False(game.FocusRingShown);
        Assert.DoesNotContain(game.Drawn.Batches, b => b.TextureName?.StartsWith("outline-") == true);

        game.Key(Key.Tab);
        Assert.True(game.FocusRingShown);
        // The last batch is painted over everything else, so the ring can't be hidden by a
        // neighbouring control.
        var ring = game.Drawn.Batches[^1];
        Assert.StartsWith("outline-", ring.TextureName);
        Assert.Equal(theme.FocusRing.ToPremultipliedPacked(), ring.FirstColor);
        var password = ScreenRect(game, "SignIn/Password");
        Assert.True(ring.ScreenBounds.Contains(password.Min) && ring.ScreenBounds.Contains(password.Max), $"{ring.ScreenBounds} around {password}");
        // Containing both corners alone would also pass for a ring around the whole screen; the
        // upper limit of 20 on the extra width rules that out.
        Assert.True(ring.ScreenBounds.Width < password.Width + 20, "the ring hugs the control");

        game.Tap("SignIn/Remember");
        Assert.Equal("SignIn/Remember", game.Focused);
        Assert.False(game.FocusRingShown);
        Assert.DoesNotContain(game.Drawn.Batches, b => b.TextureName?.StartsWith("outline-") == true);
    }

    /// <summary>
    /// A focused text field must not consume Back: the stage hears it exactly once.
    /// </summary>
    [Fact]
    public void Escape_stays_the_back_key_while_a_field_has_the_focus()
    {
        using var game = SignIn(out _);
        var backs = 0;
        game.Stage.BackPressed += () => backs++;
        game.Key(Key.Tab);
        game.Back();
        Assert.Equal(1, backs);
    }

    [Fact]
    public void The_arrow_keys_step_a_focused_slider()
    {
        using var game = HeadlessGame.Start(stage => stage.Root.Add(ui.Slider("Volume", 0, 10, 5).AnchorCenter()));
        // With whole numbers each arrow key moves the value by 1: 5 goes to 7 with two Rights and
        // to 6 with the Left.
        game.Find<Slider>("Volume").WholeNumbers = true;
        game.Key(Key.Tab);
        game.Key(Key.Right, times: 2);
        game.Key(Key.Left);
        Assert.Equal(6, game.Find<Slider>("Volume").Value);
    }

    [Fact]
    public void A_page_hears_the_keys_its_focused_control_leaves_and_a_key_it_takes_presses_nothing()
    {
        using var game = SignIn(out var clicks);
        var heard = new List<Key>();
        // The handler reads this captured variable at each key press, so changing it later
        // switches the same handler from taking Enter to letting it through.
        var takeEnter = true;
        game.Stage.Input.UnusedKeyPressed += e =>
        {
            heard.Add(e.Key);
            if (e.Key == Key.Enter && takeEnter) e.Used = true;
        };
        game.Focus("SignIn/Name");
        game.Key(Key.Left);                        // the field moves its caret with it
        game.Key(Key.F1);
        Assert.Equal([Key.F1], heard);

        game.Focus("SignIn/Login");
        // The page hears Enter before the button acts on it; marking the event as used suppresses
        // the click.
        game.Key(Key.Enter);
        Assert.Equal([Key.F1, Key.Enter], heard);
        Assert.Empty(clicks);

        takeEnter = false;
        game.Key(Key.Enter);
        Assert.Equal(["Login"], clicks);
    }

    /// <summary>
    /// A scope's own handler runs ahead of the stage-wide event. A key left unused reaches both, as
    /// D1 does; one marked as used stops at the scope, as D2 does.
    /// </summary>
    [Fact]
    public void Only_the_scope_on_top_hears_its_own_keys_and_a_key_it_takes_reaches_nobody_else()
    {
        using var game = SignIn(out _);
        var form = new List<Key>();
        var alert = new List<Key>();
        var stage = new List<Key>();
        game.Find<FocusScope>("SignIn").KeyPressed += e => form.Add(e.Key);
        game.Stage.Input.UnusedKeyPressed += e => stage.Add(e.Key);
        game.Key(Key.D1);
        Assert.Equal([Key.D1], form);

        var popup = ui.FocusScope(ui.Screen("Alert", ui.Button("Ok", "OK").AnchorCenter()));
        popup.RequireComponent<FocusScope>().KeyPressed += e =>
        {
            alert.Add(e.Key);
            e.Used = true;
        };
        game.Stage.Root.Add(popup);
        game.Frame();
        game.Key(Key.D2);

        Assert.Equal([Key.D1], form);
        Assert.Equal([Key.D2], alert);
        // D2 is missing here because the popup took it, and missing from the form's list because
        // only the top scope is asked.
        Assert.Equal([Key.D1], stage);
    }

    /// <summary>
    /// Gives a node's bounding rectangle in screen coordinates, the space the drawn batches report
    /// their bounds in. The four world corners are converted in place before the rectangle around
    /// them is taken.
    /// </summary>
    private static RectF ScreenRect(HeadlessGame game, string path)
    {
        var node = game.Find(path);
        Span<Vector2> corners = stackalloc Vector2[4];
        node.GetWorldCorners(corners);
        for (var i = 0; i < 4; i++) corners[i] = game.Stage.Screen.WorldToScreen(corners[i]);
        return RectF.Bounds(corners);
    }
}
