using SkiaSharp;

namespace Velmora.AssetGen.Art.Drawing;

/// <summary>
/// The two inks a pictogram is drawn with, in its 100 × 100 design box: the body (a top-to-bottom
/// gradient) and the cut colour for details, which is the background colour when the pictogram sits
/// on a coloured disc and white when it stands alone.
/// </summary>
public sealed class Ink(SKColor top, SKColor bottom, SKColor cut)
{
    public SKColor Cut => cut;

    public SKPaint Fill() => Paints.Fill(Body());

    public SKPaint Stroke(float width) => Paints.Stroke(Body(), width);

    public SKPaint CutFill() => Paints.Fill(cut);

    public SKPaint CutStroke(float width) => Paints.Stroke(cut, width);

    private SKShader Body() => Paints.Vertical(new SKRect(0, 12, 100, 88), top, bottom);
}
