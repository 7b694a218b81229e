/*
 * Keeps four side widths as an immutable value and derives per-axis totals, so All(4) has
 * Horizontal 8 and Vertical 8.
 */
namespace Velmora.Engine.Mathematics;

/// <summary>Four edge widths: paddings, nine-slice borders.</summary>
public readonly record struct Edges(float Left, float Bottom, float Right, float Top)
{
    public static Edges All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Bottom + Top;
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}
