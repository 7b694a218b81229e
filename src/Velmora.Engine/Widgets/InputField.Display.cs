using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Input;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Widgets;

// What the field shows: the text (or dots, or the placeholder), the caret and the selection, and
// the horizontal shift that keeps the caret inside the field when the text is longer than it.
public sealed partial class InputField
{
    private float scrollX, textOffsetX;

    /// <summary>The text as drawn: dots for a password.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string(PasswordChar, text.Length) : text;

    private static Node MakeBar(string name, Node parent, Color color)
    {
        var bar = new Node(name) { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f) };
        bar.AddComponent(new Image { Color = color, RaycastTarget = false });
        bar.SetParent(parent);
        bar.SetActive(false);
        return bar;
    }

    private void Refresh()
    {
        if (Placeholder is not null && Placeholder.Node.ActiveSelf != (text.Length == 0)) Placeholder.Node.SetActive(text.Length == 0);
        if (TextComponent is not { } label || !Node.ActiveInHierarchy) return;
        label.Text = DisplayText;
        var font = label.ResolvedFont;
        var size = label.FontSize;
        var display = DisplayText;
        var caretX = font.MeasureWidth(display.AsSpan(0, DisplayIndex(CaretPosition)), size);
        var fieldWidth = label.Node.Size.X;
        if (caretX - scrollX > fieldWidth - CaretWidth) scrollX = caretX - fieldWidth + CaretWidth;
        if (caretX - scrollX < 0) scrollX = caretX;
        var fullWidth = font.MeasureWidth(display, size);
        scrollX = Math.Clamp(scrollX, 0, MathF.Max(0, fullWidth - fieldWidth + CaretWidth));
        label.Alignment = Layout.Alignment.MiddleLeft;
        // The label moves, not its text, so the caret and selection bars (its children) move
        // with it; the field's own clip hides what slides out.
        label.Node.AnchoredPosition = label.Node.AnchoredPosition with { X = textOffsetX - scrollX };

        var height = font.GetLineMetrics(size).LineHeight;
        if (caret is not null)
        {
            caret.SizeDelta = new Vector2(CaretWidth, height);
            caret.AnchoredPosition = new Vector2(caretX, 0);
        }
        if (selection is not null)
        {
            var show = IsFocused && HasSelection;
            if (selection.ActiveSelf != show) selection.SetActive(show);
            if (show)
            {
                var x0 = font.MeasureWidth(display.AsSpan(0, DisplayIndex(SelectionStart)), size);
                var x1 = font.MeasureWidth(display.AsSpan(0, DisplayIndex(SelectionEnd)), size);
                selection.SizeDelta = new Vector2(x1 - x0, height);
                selection.AnchoredPosition = new Vector2(x0, 0);
            }
        }
    }

    private int DisplayIndex(int textIndex) => Math.Clamp(textIndex, 0, text.Length);

    // The character boundary nearest the pointer's x inside the text.
    private int IndexAt(PointerEvent e)
    {
        if (TextComponent is not { } label) return text.Length;
        var local = e.LocalPosition(label.Node);
        var x = local.X - label.Node.Rect.X;
        var font = label.ResolvedFont;
        var display = DisplayText;
        var best = 0; var bestDistance = float.MaxValue;
        foreach (var b in Boundaries())
        {
            var d = MathF.Abs(font.MeasureWidth(display.AsSpan(0, b), label.FontSize) - x);
            if (d < bestDistance) { best = b; bestDistance = d; }
        }
        return best;
    }
}
