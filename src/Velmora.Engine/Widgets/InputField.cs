using System.Globalization;
using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Input;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Widgets;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType { Standard, Password, IntegerNumber }

/// <summary>
/// A one-line text entry: a placeholder while empty, a blinking caret, selection by dragging or
/// with Shift, Backspace and Delete, Ctrl+A/C/X/V, a password mode and a character limit.
/// Typed text arrives composed from the host (umlauts and accents included).
/// </summary>
public sealed partial class InputField : Selectable, ISelectHandler, IKeyHandler, ITextInputHandler, IDragHandler, IInitializeDragHandler
{
    private string text = "";
    private Node? caret, selection;
    private float blinkStart;

    /// <summary>The label showing the text (wrapping off, left-aligned).</summary>
    public Label? TextComponent { get; set; }

    /// <summary>The label shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Standard, password (shown as <see cref="PasswordChar"/>) or digits only.</summary>
    public InputContentType ContentType { get; set; }

    /// <summary>Character shown for each one of a password.</summary>
    public char PasswordChar { get; set; } = '•';

    /// <summary>Caret colour.</summary>
    public Color CaretColor { get; set; } = new(0.15f, 0.15f, 0.2f);

    /// <summary>Selection highlight colour.</summary>
    public Color SelectionColor { get; set; } = new(0.45f, 0.6f, 1f, 0.4f);

    /// <summary>Caret width in units.</summary>
    public float CaretWidth { get; set; } = 3;

    /// <summary>The text typed.</summary>
    public string Text
    {
        get => text;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>Caret index (0..length).</summary>
    public int CaretPosition { get; private set; }

    /// <summary>Where the selection started; equal to <see cref="CaretPosition"/> when nothing is selected.</summary>
    public int SelectionAnchor { get; private set; }

    /// <summary>The selected text.</summary>
    public string SelectedText => text[SelectionStart..SelectionEnd];

    /// <summary>True while the field has the keyboard focus.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Raised with the new text after every edit.</summary>
    public UiEvent<string> onValueChanged { get; } = new();

    /// <summary>Raised with the new text after every edit (the same list as <see cref="onValueChanged"/>).</summary>
    public event Action<string>? ValueChanged
    {
        add { if (value is not null) onValueChanged.AddListener(value); }
        remove { if (value is not null) onValueChanged.RemoveListener(value); }
    }

    /// <summary>Raised with the text when editing ends (focus lost or Enter).</summary>
    public UiEvent<string> onEndEdit { get; } = new();

    /// <summary>Raised with the text when editing ends (focus lost or Enter) (the same list as <see cref="onEndEdit"/>).</summary>
    public event Action<string>? EndEdit
    {
        add { if (value is not null) onEndEdit.AddListener(value); }
        remove { if (value is not null) onEndEdit.RemoveListener(value); }
    }

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public UiEvent<string> onSubmit { get; } = new();

    /// <summary>Raised with the text when Enter is pressed (the same list as <see cref="onSubmit"/>).</summary>
    public event Action<string>? Submitted
    {
        add { if (value is not null) onSubmit.AddListener(value); }
        remove { if (value is not null) onSubmit.RemoveListener(value); }
    }

    private int SelectionStart => Math.Min(CaretPosition, SelectionAnchor);
    private int SelectionEnd => Math.Max(CaretPosition, SelectionAnchor);
    private bool HasSelection => CaretPosition != SelectionAnchor;

    /// <summary>Gives the field the keyboard focus.</summary>
    public void Focus() { if (IsActiveAndEnabled) Stage.Input.Select(this); }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (TextComponent is { } label)
        {
            label.Wrap = false;
            label.RichText = false;
            textOffsetX = label.Node.AnchoredPosition.X;
            if (Node.GetComponent<RectMask>() is null) Node.AddComponent<RectMask>();
            selection = MakeBar("Selection", label.Node, SelectionColor);
            selection.SetAsFirstSibling();
            caret = MakeBar("Caret", label.Node, CaretColor);
        }
        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused && Stage.Input.Selected == this) Stage.Input.Select(null);
    }

    /// <inheritdoc/>
    // Not refused while a canvas group above forbids input: a screen gives its first field the
    // focus as it starts sliding in, and typing (which checks) works once it has arrived.
    public override void OnSelect()
    {
        IsFocused = true;
        blinkStart = (float)Stage.Clock.RealTime;
        Refresh();
    }

    /// <inheritdoc/>
    public override void OnDeselect()
    {
        if (!IsFocused) return;
        IsFocused = false;
        SelectionAnchor = CaretPosition;
        Refresh();
        onEndEdit.Invoke(text, Report);
    }

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        var index = IndexAt(e);
        CaretPosition = index;
        if (!e.Stage.Input.Modifiers.HasFlag(KeyModifiers.Shift)) SelectionAnchor = index;
        blinkStart = (float)Stage.Clock.RealTime;
        Refresh();
    }

    /// <inheritdoc/>
    public void OnInitializeDrag(PointerEvent e) { }

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e)
    {
        if (!IsFocused) return;
        CaretPosition = IndexAt(e);
        Refresh();
    }

    /// <inheritdoc/>
    public void OnTextInput(string typed)
    {
        if (!IsFocused || !IsInteractable()) return;
        var filtered = Filter(typed);
        if (filtered.Length == 0) return;
        Insert(filtered);
    }

    /// <inheritdoc/>
    public void OnKey(KeyEvent e)
    {
        if (!IsFocused || !IsInteractable()) return;
        e.Used = true;
        switch (e.Key)
        {
            case Key.Backspace:
                if (HasSelection) DeleteSelection();
                else if (CaretPosition > 0) { var from = PreviousBoundary(CaretPosition); Remove(from, CaretPosition - from); }
                break;
            case Key.Delete:
                if (HasSelection) DeleteSelection();
                else if (CaretPosition < text.Length) Remove(CaretPosition, NextBoundary(CaretPosition) - CaretPosition);
                break;
            case Key.Left: MoveCaret(HasSelection && !e.Shift ? SelectionStart : PreviousBoundary(CaretPosition), e.Shift); break;
            case Key.Right: MoveCaret(HasSelection && !e.Shift ? SelectionEnd : NextBoundary(CaretPosition), e.Shift); break;
            case Key.Home: MoveCaret(0, e.Shift); break;
            case Key.End: MoveCaret(text.Length, e.Shift); break;
            case Key.A when e.Control: SelectionAnchor = 0; CaretPosition = text.Length; Refresh(); break;
            case Key.C when e.Control: if (HasSelection && ContentType != InputContentType.Password) Stage.Input.Clipboard.SetText(SelectedText); break;
            case Key.X when e.Control:
                if (HasSelection && ContentType != InputContentType.Password) { Stage.Input.Clipboard.SetText(SelectedText); DeleteSelection(); }
                break;
            case Key.V when e.Control:
                var pasted = Filter(Stage.Input.Clipboard.GetText().Replace("\r", "").Replace("\n", " "));
                if (pasted.Length > 0 || HasSelection) Insert(pasted);
                break;
            case Key.Enter:
                onSubmit.Invoke(text, Report);
                // Enter walks a form the way Tab does (name, password, then the button); a field
                // with nothing after it ends its edit.
                if (Stage.Input.Selected == this && !Stage.Input.MoveFocus()) Stage.Input.Select(null);
                break;
            case Key.Space:
                // The space itself arrives as typed text; the key must not press anything.
                break;
            default:
                e.Used = false;
                break;
        }
        blinkStart = (float)Stage.Clock.RealTime;
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        // Sizes settle in layout passes after creation; the caret's place follows them.
        Refresh();
        if (caret is null) return;
        // The caret blinks in real time so a sped-up game does not make it flicker.
        var on = IsFocused && !HasSelection && ((float)Stage.Clock.RealTime - blinkStart) % 1.06f < 0.53f;
        if (caret.ActiveSelf != on) caret.SetActive(on);
    }

    private void Insert(string value)
    {
        var start = SelectionStart;
        var without = text.Remove(start, SelectionEnd - start);
        if (CharacterLimit > 0)
        {
            var room = CharacterLimit - new StringInfo(without).LengthInTextElements;
            if (room <= 0) { value = ""; }
            else if (new StringInfo(value).LengthInTextElements > room) value = new StringInfo(value).SubstringByTextElements(0, room);
        }
        if (value.Length == 0 && !HasSelection) return;
        text = without.Insert(start, value);
        CaretPosition = SelectionAnchor = start + value.Length;
        Changed();
    }

    private void DeleteSelection() => Remove(SelectionStart, SelectionEnd - SelectionStart);

    private void Remove(int start, int length)
    {
        if (length <= 0) return;
        text = text.Remove(start, length);
        CaretPosition = SelectionAnchor = start;
        Changed();
    }

    private void MoveCaret(int index, bool extend)
    {
        CaretPosition = Math.Clamp(index, 0, text.Length);
        if (!extend) SelectionAnchor = CaretPosition;
        Refresh();
    }

    private void SetText(string value, bool notify)
    {
        value = value.Replace("\n", " ");
        if (CharacterLimit > 0 && new StringInfo(value).LengthInTextElements > CharacterLimit)
            value = new StringInfo(value).SubstringByTextElements(0, CharacterLimit);
        if (value == text) { Refresh(); return; }
        text = value;
        CaretPosition = SelectionAnchor = text.Length;
        if (notify) Changed(); else Refresh();
    }

    private void Changed()
    {
        Refresh();
        onValueChanged.Invoke(text, Report);
    }

    private string Filter(string typed)
    {
        var sb = new System.Text.StringBuilder(typed.Length);
        foreach (var ch in typed)
        {
            if (char.IsControl(ch)) continue;
            if (ContentType == InputContentType.IntegerNumber && !char.IsAsciiDigit(ch)) continue;
            sb.Append(ch);
        }
        return sb.ToString();
    }

    // Steps over whole text elements, so a caret never lands inside a combined character.
    private int PreviousBoundary(int index)
    {
        if (index <= 0) return 0;
        var last = 0;
        foreach (var b in Boundaries()) { if (b >= index) break; last = b; }
        return last;
    }

    private int NextBoundary(int index)
    {
        foreach (var b in Boundaries()) if (b > index) return b;
        return text.Length;
    }

    private IEnumerable<int> Boundaries()
    {
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) yield return e.ElementIndex;
        yield return text.Length;
    }
}
