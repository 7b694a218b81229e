/*
 * Holds the colours that GalleryScene reads through its alias P, so a change here recolours each
 * part that uses the field. They are parsed from hex text once, when the class is initialised.
 */
using Velmora.Engine.Mathematics;

namespace Velmora.Gallery;

/// <summary>The gallery's colours; the rendered test checks pixels against some of them.</summary>
public static class GalleryPalette
{
    public static readonly Color SkyTop = Color.FromHex("#2E2A72");
    public static readonly Color SkyBottom = Color.FromHex("#7A3E9D");
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color Accent = Color.FromHex("#5B5BD6");
    public static readonly Color Coral = Color.FromHex("#FF7A59");
    public static readonly Color Mint = Color.FromHex("#2FBF8F");
    public static readonly Color Gold = Color.FromHex("#FFC145");
    public static readonly Color Ink = Color.FromHex("#23233A");
    public static readonly Color Muted = Color.FromHex("#8A8AA3");
    public static readonly Color Track = Color.FromHex("#E4E4F0");
    public static readonly Color RowA = Color.FromHex("#F5F5FB");
    /// <summary>
    /// Same white as Card, so odd list rows blend into the card and only even ones show a band.
    /// </summary>
    public static readonly Color RowB = Color.FromHex("#FFFFFF");
}
