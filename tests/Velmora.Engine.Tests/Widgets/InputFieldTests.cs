/*
 * Drives text fields through a headless game, from tap and key press to the text that ends up in
 * the field. Form puts two fields, "Name" and "Code", on the stage, and a test taps one to give it
 * the focus before it types. Results are read from the InputField itself, from the events it
 * raises and from the texts the game shows. The clipboard belongs to the stage's input, so a test
 * fills it there before it sends Control+V.
 */
using Velmora.Engine.Building;
using Velmora.Engine.Input;
using Velmora.Engine.Testing;
using Velmora.Engine.Widgets;

namespace Velmora.Engine.Tests.Widgets;

public sealed class InputFieldTests
{
    private static readonly UiBuilder ui = new();

    /// <summary>
    /// The two fields sit 400 units apart, so a tap on one cannot land on the other. Type and limit
    /// apply to "Name" only, and a limit of 0 lets text of any length used here through.
    /// </summary>
    private static HeadlessGame Form(InputContentType type = InputContentType.Standard, int limit = 0) =>
        HeadlessGame.Start(stage => stage.Root.Add(
            ui.InputField("Name", "Your name", type, limit).AnchorCenter(y: 200),
            ui.InputField("Code", "Code").AnchorCenter(y: -200)));

    [Fact]
    public void Typing_a_name_with_umlauts_fills_the_field_and_hides_the_placeholder()
    {
        using var game = Form();
        var field = game.Find<InputField>("Name");
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        Assert.True(game.Find("Name/Placeholder").ActiveSelf);

        game.Tap("Name");
        game.Type("Jörg Müßig");
        Assert.Equal("Jörg Müßig", field.Text);
        Assert.False(game.Find("Name/Placeholder").ActiveSelf);
        // The name has ten characters and ValueChanged fires once for each, not once for the whole
        // Type call.
        Assert.Equal(10, changes.Count);
        Assert.Contains("Jörg Müßig", game.VisibleTexts);
    }

    [Fact]
    public void Backspace_removes_the_character_before_the_caret_and_a_combined_umlaut_goes_whole()
    {
        using var game = Form();
        var field = game.Find<InputField>("Name");
        game.Tap("Name");
        game.Type("Jo\u0308rg");            // o + combining diaeresis, as some keyboards send it
        // Two steps left pass "g" and "r", so the caret stands right after the "o" and its
        // combining mark. Backspace must take both chars, which leaves the caret at 1, behind the
        // "J".
        game.Key(Key.Left);
        game.Key(Key.Left);
        game.Key(Key.Backspace);
        Assert.Equal("Jrg", field.Text);
        Assert.Equal(1, field.CaretPosition);
    }

    [Fact]
    public void A_selection_is_replaced_by_typing_and_by_pasting()
    {
        using var game = Form();
        var field = game.Find<InputField>("Name");
        game.Tap("Name");
        game.Type("Jörg Schmidt");
        game.Key(Key.Home);
        // Shift+Right from the start extends the selection one character at a time, so four steps
        // cover "Jörg".
        for (var i = 0; i < 4; i++) game.Key(Key.Right, KeyModifiers.Shift);
        Assert.Equal("Jörg", field.SelectedText);
        game.Type("Jürgen");
        Assert.Equal("Jürgen Schmidt", field.Text);

        // The field has one line, so the pasted line break arrives as a space.
        game.Stage.Input.Clipboard.SetText("Müller\n");
        game.Key(Key.A, KeyModifiers.Control);
        game.Key(Key.V, KeyModifiers.Control);
        Assert.Equal("Müller ", field.Text);
    }

    [Fact]
    public void The_character_limit_cuts_typed_and_pasted_text()
    {
        using var game = Form(limit: 5);
        var field = game.Find<InputField>("Name");
        game.Tap("Name");
        game.Type("Jörg Müller");
        Assert.Equal("Jörg ", field.Text);
        // "Jörg " already fills all five places. Removing the space frees one, so only the first
        // of the three pasted letters gets in.
        game.Key(Key.Backspace);
        game.Stage.Input.Clipboard.SetText("ÄÖÜ");
        game.Key(Key.V, KeyModifiers.Control);
        Assert.Equal("JörgÄ", field.Text);
    }

    [Fact]
    public void A_password_shows_dots_and_cannot_be_copied_out()
    {
        using var game = Form(InputContentType.Password);
        var field = game.Find<InputField>("Name");
        game.Tap("Name");
        game.Type("gehëim");
        Assert.Equal("gehëim", field.Text);
        Assert.Contains("••••••", game.VisibleTexts);
        Assert.DoesNotContain("gehëim", game.VisibleTexts);
        // A known text goes on the clipboard first, so that a copy that did get through would show
        // as a change.
        game.Stage.Input.Clipboard.SetText("unchanged");
        game.Key(Key.A, KeyModifiers.Control);
        game.Key(Key.C, KeyModifiers.Control);
        Assert.Equal("unchanged", game.Stage.Input.Clipboard.GetText());
    }

    [Fact]
    public void Tapping_another_field_ends_the_edit_and_typing_goes_to_the_new_one()
    {
        using var game = Form();
        var name = game.Find<InputField>("Name");
        var ended = new List<string>();
        name.EndEdit += ended.Add;
        game.Tap("Name");
        game.Type("Anna");
        game.Tap("Code");
        game.Type("1234");
        Assert.Equal("Anna", name.Text);
        Assert.Equal("1234", game.Find<InputField>("Code").Text);
        // One entry proves that EndEdit fired once, on losing the focus, and carried the final
        // text.
        Assert.Equal(["Anna"], ended);
        Assert.False(name.IsFocused);
    }
}
