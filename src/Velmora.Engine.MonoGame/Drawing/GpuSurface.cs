/*
 * Collects triangles and glyph quads in one vertex array and draws them in batches between Begin
 * and End. DrawTriangles and DrawText both pass through Reserve, which calls Flush when the
 * texture changes or the array is full. Flush chooses effect, blending and stencil state from the
 * fields as they are at that moment, so each method that changes the clip or mask must flush
 * first. A mask takes a fixed order of calls: BeginMask, its shape, EndMask, the masked content,
 * then PopMask with the same shape. Clips and masks nest, and each push needs its pop.
 */
using System.Numerics;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Typography;
using EngineColor = Velmora.Engine.Mathematics.Color;
using EngineTexture = Velmora.Engine.Drawing.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Velmora.Engine.MonoGame.Drawing;

/// <summary>
/// Draws the stage with the GPU: one growing vertex batch flushed only when the texture, clip
/// or mask changes, premultiplied alpha throughout, scissor clips, stencil masks. Text comes from
/// FontStashSharp through the same batch, so glyphs and pictures interleave in drawing order.
/// </summary>
public sealed class GpuSurface : IDrawSurface, IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 12_000;
    private readonly GraphicsDevice device;
    private readonly GpuTextures textures;
    private readonly BasicEffect effect;
    private readonly AlphaTestEffect maskEffect;
    private readonly Dictionary<Font, FontSystem> fontSystems = [];
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly Stack<XnaRectangle> clips = new();
    /// <summary>
    /// With culling off, triangles of either winding are drawn, so a matrix that mirrors its
    /// content does not make it vanish.
    /// </summary>
    private readonly RasterizerState scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    /// <summary>
    /// Mask shapes are drawn with this, so they change the stencil and leave the picture alone.
    /// </summary>
    private readonly BlendState noColor = new() { ColorWriteChannels = ColorWriteChannels.None };
    private int count;
    private Texture2D? batchTexture;
    private int maskLevel;
    private bool writingMask;
    /// <summary>
    /// Set by DrawText and read by Transform while FontStashSharp calls back into DrawQuad, so it
    /// must be set before the sprite font draws.
    /// </summary>
    private Matrix3x2 textMatrix;
    private int width, height;

    /// <summary>Creates a surface on a device.</summary>
    public GpuSurface(GraphicsDevice device)
    {
        this.device = device;
        textures = new GpuTextures(device);
        effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
        // Pixels with an alpha of 96 or less (of 255) are discarded before they reach the stencil,
        // so a mask follows the visible shape of its texture and not its rectangle.
        maskEffect = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater, ReferenceAlpha = 96 };
    }

    /// <summary>Batches flushed in the last frame (a measure of state changes).</summary>
    public int Batches { get; private set; }

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => device;

    /// <summary>Starts a frame on the current render target of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public void Begin(int w, int h)
    {
        width = w; height = h;
        Batches = 0;
        clips.Clear();
        // Only the counter is reset, not the stencil buffer. The outermost mask writes where the
        // stencil holds 0, so the buffer must be cleared before the frame.
        maskLevel = 0;
        writingMask = false;
        // Bottom is h and top is 0, so one unit is one pixel, with the origin at the top left and
        // y pointing down.
        var projection = XnaMatrix.CreateOrthographicOffCenter(0, w, h, 0, 0, 1);
        effect.Projection = projection; effect.View = XnaMatrix.Identity; effect.World = XnaMatrix.Identity;
        maskEffect.Projection = projection; maskEffect.View = XnaMatrix.Identity; maskEffect.World = XnaMatrix.Identity;
        device.ScissorRectangle = new XnaRectangle(0, 0, w, h);
    }

    /// <summary>Flushes what is left of the frame.</summary>
    public void End() => Flush();

    /// <inheritdoc/>
    public void DrawTriangles(EngineTexture? texture, ReadOnlySpan<DrawVertex> source)
    {
        var gpu = textures.Get(texture ?? EngineTexture.White);
        for (var i = 0; i < source.Length; i += 3)
        {
            // Room is made for a whole triangle at a time, so a flush never falls between its
            // corners.
            Reserve(gpu, 3);
            for (var k = 0; k < 3 && i + k < source.Length; k++)
            {
                var v = source[i + k];
                // The vertex colour is passed on without premultiplying, unlike the text colours
                // in DrawText.
                vertices[count++] = new VertexPositionColorTexture(new XnaVector3(v.Position.X, v.Position.Y, 0), new XnaColor(v.Color), new XnaVector2(v.UV.X, v.UV.Y));
            }
        }
    }

    /// <inheritdoc/>
    public void DrawText(Font font, float pixelSize, ReadOnlySpan<char> text, EngineColor color, ReadOnlySpan<EngineColor> colors, in Matrix3x2 textToScreen)
    {
        var system = FontSystemOf(font);
        var sprite = system.GetFont(pixelSize);
        textMatrix = textToScreen;
        var str = text.ToString();
        if (colors.IsEmpty)
            sprite.DrawText(this, str, XnaVector2.Zero, Premultiplied(color));
        else
        {
            var xna = new XnaColor[colors.Length];
            for (var i = 0; i < xna.Length; i++) xna[i] = Premultiplied(colors[i]);
            sprite.DrawText(this, str, XnaVector2.Zero, xna);
        }
    }

    /// <summary>The FontStashSharp system for an engine font (its faces added in fallback order).</summary>
    public FontSystem FontSystemOf(Font font)
    {
        if (fontSystems.TryGetValue(font, out var system)) return system;
        // Premultiplied glyphs match the blend state that Flush sets. The system is kept per font
        // until Dispose, so its glyph atlas is reused from frame to frame.
        system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024 });
        foreach (var face in font.Faces) system.AddFont(face);
        fontSystems[font] = system;
        return system;
    }

    /// <summary>
    /// FontStashSharp calls this for each glyph during DrawText, with corners in the text's own
    /// space. The two triangles share the edge from top right to bottom left.
    /// </summary>
    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Reserve(texture, 6);
        var tl = Transform(topLeft); var tr = Transform(topRight); var bl = Transform(bottomLeft); var br = Transform(bottomRight);
        vertices[count++] = tl; vertices[count++] = tr; vertices[count++] = bl;
        vertices[count++] = tr; vertices[count++] = br; vertices[count++] = bl;
    }

    private VertexPositionColorTexture Transform(VertexPositionColorTexture v)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), textMatrix);
        v.Position = new XnaVector3(p.X, p.Y, 0);
        return v;
    }

    /// <inheritdoc/>
    public void PushClip(RectF screenRect)
    {
        Flush();
        var current = clips.Count > 0 ? clips.Peek() : new XnaRectangle(0, 0, width, height);
        // Edges are rounded outwards, so partly covered pixels stay visible, then cut to the
        // enclosing clip: 10.4 to 50.2 inside 0 to 100 becomes 10 to 51. A rectangle from 120 to
        // 150 lies outside and would get width -20, so it is held at 0. The empty clip is still
        // pushed, to keep PopClip balanced.
        var x0 = Math.Max(current.Left, (int)MathF.Floor(screenRect.X));
        var y0 = Math.Max(current.Top, (int)MathF.Floor(screenRect.Y));
        var x1 = Math.Min(current.Right, (int)MathF.Ceiling(screenRect.XMax));
        var y1 = Math.Min(current.Bottom, (int)MathF.Ceiling(screenRect.YMax));
        var rect = new XnaRectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        clips.Push(rect);
        device.ScissorRectangle = rect;
    }

    /// <inheritdoc/>
    public void PopClip()
    {
        // What was collected under the inner clip must be drawn before the scissor widens again.
        Flush();
        clips.Pop();
        device.ScissorRectangle = clips.Count > 0 ? clips.Peek() : new XnaRectangle(0, 0, width, height);
    }

    /// <inheritdoc/>
    public void BeginMask()
    {
        Flush();
        writingMask = true;
    }

    /// <inheritdoc/>
    public void EndMask()
    {
        Flush();
        writingMask = false;
        // Raised only after the flush, because the shape is written against the outer level. For a
        // first mask, the shape turns stencil 0 into 1, and the content is then drawn where the
        // stencil is 1.
        maskLevel++;
    }

    /// <inheritdoc/>
    public void PopMask(EngineTexture? texture, ReadOnlySpan<DrawVertex> shape)
    {
        // Draws the masked content that is still waiting, while the stencil holds the mask. The
        // shape then lowers the stencil from the current level by one, and the counter follows
        // last. A shape covering fewer pixels than the one written would leave raised values
        // behind.
        Flush();
        popping = true;
        DrawTriangles(texture, shape);
        Flush();
        popping = false;
        maskLevel--;
    }

    private bool popping;

    private void Reserve(Texture2D texture, int n)
    {
        // Tests before adding: with 11,997 vertices waiting, a triangle still fits exactly, but a
        // glyph's 6 would make 12,003 and flush first.
        if (batchTexture != texture || count + n > MaxVertices) Flush();
        batchTexture = texture;
    }

    private void Flush()
    {
        if (count == 0 || batchTexture is null) { count = 0; return; }
        device.RasterizerState = scissor;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        Effect active;
        if (writingMask || popping)
        {
            device.BlendState = noColor;
            // Both operations pass only where the stencil equals the current level. Overlapping
            // triangles of one shape therefore count once, and a nested mask is written only
            // inside its parent.
            device.DepthStencilState = popping ? Stencil(popStates, StencilOperation.Decrement) : Stencil(writeStates, StencilOperation.Increment);
            maskEffect.Texture = batchTexture;
            active = maskEffect;
        }
        else
        {
            device.BlendState = BlendState.AlphaBlend;
            device.DepthStencilState = maskLevel == 0 ? DepthStencilState.None : Stencil(testStates, StencilOperation.Keep);
            effect.Texture = batchTexture;
            active = effect;
        }
        foreach (var pass in active.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, count / 3);
        }
        Batches++;
        count = 0;
    }

    // One state object per mask depth and use, made the first time it is needed: a new state per flush costs the
    // driver a state validation each time, and masked pictures (round avatars) flush often.
    private readonly List<DepthStencilState> writeStates = [], popStates = [], testStates = [];

    private DepthStencilState Stencil(List<DepthStencilState> cache, StencilOperation pass)
    {
        // The list index is the mask level, so missing lower levels are filled in first: an empty
        // cache asked for level 2 makes states for 0, 1 and 2.
        while (cache.Count <= maskLevel)
        {
            var level = cache.Count;
            cache.Add(new DepthStencilState
            {
                DepthBufferEnable = false, StencilEnable = true, StencilFunction = CompareFunction.Equal,
                ReferenceStencil = level, StencilPass = pass, StencilFail = StencilOperation.Keep, StencilMask = 0xFF,
                // testing inside a mask leaves the stencil as it is; writing and popping change the level they pass
                StencilWriteMask = pass == StencilOperation.Keep ? 0 : 0xFF,
            });
        }
        return cache[maskLevel];
    }

    private static XnaColor Premultiplied(EngineColor c)
    {
        // Channels are clamped before they are multiplied: red 1, green 0.5 and alpha 0.5 give red
        // 0.5 and green 0.25.
        var a = Math.Clamp(c.A, 0, 1);
        return new XnaColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        effect.Dispose();
        maskEffect.Dispose();
        scissor.Dispose();
        noColor.Dispose();
        foreach (var state in writeStates.Concat(popStates).Concat(testStates)) state.Dispose();
        foreach (var f in fontSystems.Values) f.Dispose();
    }
}
