using SkiaSharp;

namespace Velmora.AssetGen.Art;

/// <summary>
/// The client's fixed swatches and the semantic colours this brand gives them. The pictures are drawn
/// from the same values so that tinted widgets and baked pictures agree.
/// </summary>
public static class Palette
{
    public static readonly IReadOnlyList<(string Name, string Hex)> Swatches =
    [
        ("B1", "CBEFF7"), ("B2", "5AC1E5"), ("B3", "51AAD2"), ("B4", "3B8DB9"),
        ("G1", "FFFFFF"), ("G2", "F7F7F7"), ("G3", "F1F1F2"), ("G4", "E5E5E5"),
        ("G5", "D0D2D3"), ("G6", "BBBDBF"), ("G7", "6B6B6E"), ("G8", "6D6E70"),
        ("GR1", "63B76B"), ("GR2", "519356"), ("L2", "8A448C"), ("N1", "E85642"),
        ("N2", "C64B3E"), ("O1", "EA7134"), ("O2", "CE6232"), ("P1", "31B5A2"),
        ("P2", "288E7D"), ("T1", "87898C"), ("T2", "A38F84"), ("T3", "76706C"), ("T4", "58595B"),
    ];

    /// <summary>Palette file keys in the order the file lists them.</summary>
    public static readonly IReadOnlyList<(string Key, string Hex)> Semantic =
    [
        ("mainColor", "347BA2"),
        ("questionPanel", "FFFFFF"),
        ("playerMainColor", "2F9FD8"),
        ("opponentMainColor", "EA7134"),
        ("playerSecondaryColor", "1F6E9E"),
        ("opponentSecondaryColor", "B8531F"),
        ("textPlayer", "FFFFFF"),
        ("textOpponent", "FFFFFF"),
        ("answerPanel", "F3F8FB"),
        ("textBlackWhite", "2C3A47"),
        ("textLeaderboardPlayer", "1F6E9E"),
        ("textLeaderboardOpponent", "4A5560"),
        ("leaderboardListBar", "DDF3FA"),
        ("profileBackground", "EAF6FB"),
        ("bottomBar", "FFFFFF"),
        // right and wrong as text and behind white text: GR1 and N1 are too light for either
        ("correct", "3C8243"),
        ("incorrect", "C64B3E"),
    ];

    /// <summary>
    /// The colour-vision-safe variant's keys, laid over <see cref="Semantic"/>: right is blue and wrong is
    /// vermilion (a pair that red-green colour-blind eyes keep apart), both dark enough behind white text.
    /// </summary>
    public static readonly IReadOnlyList<(string Key, string Hex)> ColourSafe =
    [
        ("correct", "0072B2"),
        ("incorrect", "C24E00"),
    ];

    public static SKColor Swatch(string name) => Hex(Swatches.Single(s => s.Name == name).Hex);

    public static SKColor Key(string key) => Hex(Semantic.Single(s => s.Key == key).Hex);

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    // Brand colours used across the pictures, all derived from the swatches and semantic colours.
    public static SKColor Player => Key("playerMainColor");
    public static SKColor PlayerDeep => Key("playerSecondaryColor");
    public static SKColor Opponent => Key("opponentMainColor");
    public static SKColor OpponentDeep => Key("opponentSecondaryColor");
    public static SKColor Ink => Key("textBlackWhite");
    public static SKColor Sky => Swatch("B1");
    public static SKColor Correct => Swatch("GR1");
    public static SKColor Incorrect => Swatch("N1");
    public static SKColor Shadow => new(12, 40, 66);
}
