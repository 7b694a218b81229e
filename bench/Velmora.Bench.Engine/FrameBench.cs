/*
 * Times the bench scene drawn by the engine, then the same scene drawn by a bare SpriteBatch, and
 * prints both times and their ratio. Run opens a host whose first frame triggers Measure; that one
 * callback runs all timed frames of both sides, then asks the host to exit. The two sides share
 * the device, the sprites' kept pixels and the values from BenchScene, so a change in placement
 * there must be mirrored in the arithmetic here.
 */
using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmora.Engine.MonoGame.Hosting;
using Velmora.Engine.Typography;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Velmora.Bench.Engine;

/// <summary>
/// Frame time of the engine drawing the bench scene against a bare SpriteBatch drawing the same
/// quads and strings on the same device in the same process. Each frame ends with a one-pixel
/// read-back so the GPU's work is counted, not just its queueing.
/// </summary>
internal static class FrameBench
{
    private const int Warmup = 60, Measured = 300;

    public static void Run()
    {
        using var host = new MonoGameHost(new MonoGameHostOptions { Width = 540, Height = 960, Build = BenchScene.Build, Screenshots = [], SettleFrames = 0 });
        // Measuring waits for the first frame because it needs the host's device and built stage.
        host.FirstFrameDrawn += h => Measure(h);
        host.Run();
    }

    private static void Measure(MonoGameHost host)
    {
        var device = host.GraphicsDevice;
        var pixel = new XnaColor[1];
        double Time(Action frame)
        {
            // These frames go untimed, so first-use costs such as texture uploads and JIT
            // compilation stay out of the mean.
            for (var i = 0; i < Warmup; i++) { frame(); device.GetBackBufferData(new Rectangle(0, 0, 1, 1), pixel, 0, 1); }
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < Measured; i++) { frame(); device.GetBackBufferData(new Rectangle(0, 0, 1, 1), pixel, 0, 1); }
            return watch.Elapsed.TotalMilliseconds / Measured;
        }

        var surface = new Velmora.Engine.MonoGame.Drawing.GpuSurface(device);
        var stage = host.Stage;
        var engine = Time(() =>
        {
            stage.Frame(1.0 / 60);
            device.Clear(XnaColor.Black);
            surface.Begin(stage.Screen.PixelWidth, stage.Screen.PixelHeight);
            stage.Draw(surface);
            surface.End();
        });
        var batches = surface.Batches;

        var batch = new SpriteBatch(device);
        // Works after the engine has drawn only because BenchScene set KeepPixels; without pending
        // pixels Upload throws.
        var textures = BenchScene.Sprites.Select(s => Upload(device, s.Texture)).ToArray();
        var images = BenchScene.ImageSpecs();
        var texts = BenchScene.TextSpecs();
        var fonts = new FontSystem();
        foreach (var face in FontLibrary.Locate().Regular.Faces) fonts.AddFont(face);
        // The size is fixed while positions follow the scale: 15 equals the labels' 30 only at a
        // scale of 0.5.
        var font = fonts.GetFont(15);
        var scale = stage.Screen.Scale;
        var height = stage.Screen.PixelHeight;
        var bare = Time(() =>
        {
            device.Clear(XnaColor.Black);
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            foreach (var (p, s, sprite, c) in images)
            {
                // Turns a centre measured from the bottom into a top-left corner measured from the
                // top. At scale 0.5 and height 960, centre (100, 200) with size (40, 60) gives x
                // 40, y 845, width 20, height 30.
                var rect = new Rectangle((int)((p.X - s.X / 2) * scale), (int)(height - (p.Y + s.Y / 2) * scale), (int)(s.X * scale), (int)(s.Y * scale));
                batch.Draw(textures[sprite], rect, new XnaColor(c.R, c.G, c.B));
            }
            foreach (var (p, text) in texts)
                batch.DrawString(font, text, new Vector2((p.X - 200) * scale, height - (p.Y + 25) * scale), XnaColor.White);
            batch.End();
        });

        Console.WriteLine($"frame, {BenchScene.Images} images + {BenchScene.Texts} texts at 540×960: engine {engine:F2} ms ({batches} batches), bare SpriteBatch {bare:F2} ms, ratio {engine / bare:F2} (goal ≤ 1.5)");
        host.Exit();
    }

    private static Texture2D Upload(GraphicsDevice device, Velmora.Engine.Drawing.Texture texture)
    {
        var t = new Texture2D(device, texture.Width, texture.Height);
        t.SetData(texture.PendingPixels ?? throw new InvalidOperationException("uploaded already"));
        return t;
    }
}
