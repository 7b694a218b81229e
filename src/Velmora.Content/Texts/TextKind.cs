namespace Velmora.Content.Texts;

/// <summary>The kind of widget a text is shown in.</summary>
public enum TextKind
{
    /// <summary>A small button (OK, Yes, Cancel).</summary>
    Button,
    /// <summary>A full-width button (the hub's start button).</summary>
    WideButton,
    /// <summary>A tab of the match overview.</summary>
    Tab,
    /// <summary>A power-up's name on its tile and panel.</summary>
    Name,
    /// <summary>A popup's or a screen's title.</summary>
    Title,
    /// <summary>A one-line label.</summary>
    Label,
    /// <summary>The status line of a battle or request row.</summary>
    Status,
    /// <summary>A unit written right after a number, without a blank ("4h").</summary>
    Unit,
    /// <summary>A short explanation in a bubble, a tile or a subtitle.</summary>
    Hint,
    /// <summary>The body of an alert or a popup.</summary>
    Message,
    /// <summary>The body of the agreement and privacy notices.</summary>
    LongMessage,
    /// <summary>A tutorial page.</summary>
    Page,
    /// <summary>A push notification.</summary>
    Push,
    /// <summary>Text the client puts right before a name or a value, so it ends with a blank.</summary>
    Prefix,
    /// <summary>Text the client puts right after a name or a value, so it starts with a blank or a punctuation mark.</summary>
    Suffix,
    /// <summary>A web address; empty means there is none and the client leaves its notice out.</summary>
    Link,
}

public static class TextKindLimits
{
    /// <summary>The most characters the widget holds at its smallest readable font size.</summary>
    public static int MaxLength(this TextKind kind) => kind switch
    {
        TextKind.Button => 18,
        TextKind.WideButton => 24,
        TextKind.Tab => 16,
        TextKind.Name => 16,
        TextKind.Title => 32,
        TextKind.Label => 36,
        TextKind.Status => 32,
        TextKind.Unit => 4,
        TextKind.Hint => 90,
        TextKind.Message => 200,
        TextKind.LongMessage => 320,
        TextKind.Page => 200,
        TextKind.Push => 120,
        TextKind.Prefix => 48,
        TextKind.Suffix => 72,
        TextKind.Link => 200,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
