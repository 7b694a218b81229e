namespace Velmora.Engine.Typography;

/// <summary>How a line of a laid-out text ends beyond its own characters.</summary>
public enum LineEnd
{
    /// <summary>Nothing is added.</summary>
    None,
    /// <summary>A word is broken here and the line ends with a hyphen.</summary>
    Hyphen,
    /// <summary>Text was cut here and the line ends with an ellipsis ("…").</summary>
    Ellipsis,
}

/// <summary>
/// Limits on a text block: at most <see cref="MaxLines"/> lines (0: no limit), no taller than
/// <see cref="Height"/>, and, when the text is not wrapped, lines no wider than
/// <see cref="Width"/>. What is cut ends with "…" when <see cref="Ellipsis"/> is set (a player's
/// name in a narrow row), and is dropped silently otherwise.
/// </summary>
public sealed record TextClamp
{
    /// <summary>Most lines kept; 0 for no limit.</summary>
    public int MaxLines { get; init; }

    /// <summary>Greatest height of the block.</summary>
    public float Height { get; init; } = float.PositiveInfinity;

    /// <summary>Greatest width of an unwrapped line (wrapped lines keep to the wrap width).</summary>
    public float Width { get; init; } = float.PositiveInfinity;

    /// <summary>Ends cut text with "…".</summary>
    public bool Ellipsis { get; init; } = true;
}
