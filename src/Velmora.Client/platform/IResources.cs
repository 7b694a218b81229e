using Velmora.Engine.Drawing;
using Velmora.Engine.Services.Audio;

namespace Velmora.Client.Platform;

/// <summary>
/// Resources packaged with the app, by path without extension ("CustomerSpecific/config",
/// "CustomerSpecific/UI/panel", "Sounds/33"). A missing resource, or a path that would leave the
/// resources, is null: customer art and clip names come from data, so a bad name shows as an
/// empty picture or silence, never as an exception.
/// </summary>
public interface IResources
{
    /// <summary>The text of the resource, or null when there is none.</summary>
    string? LoadText(string path);

    /// <summary>The picture (.png, .jpg) with premultiplied alpha, or null when there is none.</summary>
    Texture? LoadTexture(string path);

    /// <summary>The picture as a sprite over its whole texture, or null when there is none.</summary>
    Sprite? LoadSprite(string path) => LoadTexture(path) is { } texture ? Sprite.Of(texture) : null;

    /// <summary>The sound clip (.ogg, .wav), loaded for the game's audio device, or null when there is none.</summary>
    AudioClip? LoadClip(string path);

    /// <summary>The sound clips directly inside <paramref name="folder"/>, as resource paths in name order.</summary>
    IReadOnlyList<string> ListClips(string folder);
}
