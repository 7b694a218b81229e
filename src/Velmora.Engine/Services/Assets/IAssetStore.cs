namespace Velmora.Engine.Services.Assets;

/// <summary>
/// The resources packaged with the game, by path without extension ("CustomerSpecific/config").
/// A missing resource is null, never an exception; a path that would leave the resource folder is
/// treated as missing and logged.
/// </summary>
public interface IAssetStore
{
    /// <summary>The file a resource path stands for, or null.</summary>
    string? Locate(string path, AssetKind kind = AssetKind.Any);

    /// <summary>Opens the resource for reading, or null when there is none.</summary>
    Stream? Open(string path, AssetKind kind = AssetKind.Any);

    /// <summary>The resources of <paramref name="kind"/> directly inside <paramref name="folder"/>, as resource paths, in name order.</summary>
    IReadOnlyList<string> List(string folder, AssetKind kind = AssetKind.Any);
}
