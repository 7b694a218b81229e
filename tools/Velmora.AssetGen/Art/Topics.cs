using SkiaSharp;

namespace Velmora.AssetGen.Art;

/// <summary>The twelve topics and the hue each one owns across its icon, knowledge point and background.</summary>
public static class Topics
{
    public static readonly IReadOnlyList<(string Id, SKColor Color)> All =
    [
        ("geography", Palette.Hex("26A892")),
        ("history", Palette.Hex("A8683F")),
        ("science", Palette.Hex("7B55C7")),
        ("nature", Palette.Hex("5AAE4C")),
        ("space", Palette.Hex("3B4AAE")),
        ("sports", Palette.Hex("EE7A2F")),
        ("music", Palette.Hex("C4479E")),
        ("arts", Palette.Hex("E5533F")),
        ("literature", Palette.Hex("D94A72")),
        ("food", Palette.Hex("E9A21F")),
        ("technology", Palette.Hex("2E9FD0")),
        ("puzzles", Palette.Hex("3F74D6")),
    ];
}
