using Velmora.AssetGen.Art.Families;

namespace Velmora.AssetGen.Art;

/// <summary>Every picture of the set, family by family, in the order the contact sheet shows them.</summary>
public static class PictureCatalog
{
    public static IReadOnlyList<Picture> All() =>
    [
        .. TopicArt.All(),
        .. Gems.All(),
        .. Badges.All(),
        .. PowerUpIcons.All(),
        .. Avatars.All(),
        .. Panels.All(),
        .. HudIcons.All(),
        .. Effects.All(),
        .. Backgrounds.All(),
    ];
}
