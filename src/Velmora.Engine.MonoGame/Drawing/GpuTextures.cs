/*
 * Caches the GPU copy on the engine texture itself, in HostTexture and HostVersion, so a repeated
 * Get with an unchanged version returns it without touching pixels.
 */
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Velmora.Engine.Drawing.Texture;

namespace Velmora.Engine.MonoGame.Drawing;

/// <summary>Uploads engine textures to the GPU on first use (and again when their pixels change).</summary>
internal sealed class GpuTextures(GraphicsDevice device)
{
    private readonly List<Texture2D> owned = [];

    public Texture2D Get(EngineTexture texture)
    {
        if (texture.HostTexture is Texture2D gpu && !gpu.IsDisposed && gpu.GraphicsDevice == device && texture.HostVersion == texture.Version)
            return gpu;
        var pixels = texture.TakePixels() ?? throw new InvalidOperationException($"Texture {texture} has no pixels left to upload.");
        // A version change alone refills the same Texture2D, so references handed out earlier show
        // the new pixels; only a missing, disposed or other-device texture is replaced.
        if (texture.HostTexture is not Texture2D reuse || reuse.IsDisposed || reuse.GraphicsDevice != device)
        {
            reuse = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
            lock (owned) owned.Add(reuse);
        }
        reuse.SetData(pixels);
        texture.HostTexture = reuse;
        // Recorded only after SetData succeeds, so a failed upload isn't taken for a current one.
        texture.HostVersion = texture.Version;
        return reuse;
    }
}
