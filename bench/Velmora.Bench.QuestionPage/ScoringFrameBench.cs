/*
 * Compares the live scoring animation, logic included, with a SpriteBatch replay of one recorded
 * frame. Prepare runs while the host builds its stage: it drives the page into a flight and draws
 * it into a CapturedFrame. After the first presented frame, Measure turns that record into GPU
 * resources, warms both sides up and times them in alternating blocks. The engine side keeps
 * animating throughout, because the finish callback set in Prepare starts the next flight.
 */
using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Velmora.BattleScreens.Screenshots;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Engine.MonoGame.Drawing;
using Velmora.Engine.MonoGame.Hosting;
using Velmora.Engine.Scene;
using Velmora.Engine.Typography;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Velmora.Bench.QuestionPage;

/// <summary>
/// Frame time of a question page while a right answer's gems fly into the score bag (the scoring
/// animation played over and over), against a bare SpriteBatch drawing the quads and texts of one
/// frame of it on the same device in the same process. Blocks of the two run interleaved; each frame
/// ends with a one-pixel read-back so the GPU's work counts; the ratio is the median of the blocks'.
/// </summary>
internal static class ScoringFrameBench
{
    /// <summary>
    /// Warmup counts frames for each side. Blocks is odd, so the sorted ratios have one middle
    /// value: index 15 of 31.
    /// </summary>
    private const int Warmup = 600, Blocks = 31, FramesPerBlock = 60;
    private const double FrameSeconds = 1.0 / 60;

    public static void Run()
    {
        CapturedFrame? captured = null;
        using var host = new MonoGameHost(new MonoGameHostOptions
        {
            Width = 540, Height = 960, Screenshots = [], SettleFrames = 0,
            Build = stage => captured = Prepare(stage),
        });
        // Build must have filled the captured frame by the time this handler runs.
        host.FirstFrameDrawn += h => Measure(h, captured!);
        host.Run();
    }

    // the page with its row, the bar standing at 7, and the first answer right: its four gems take
    // off over and over; one frame halfway through a flight is kept for the bare side
    private static CapturedFrame Prepare(Stage stage)
    {
        var scene = BattleScene.Build(stage);
        scene.StartRound(standing: 7);
        var row = scene.Page.Row;
        foreach (var kind in new[] { PowerUpType.FiftyFifty, PowerUpType.Freeze, PowerUpType.Flash }) row.InstantiatePowerup(kind);
        for (var i = 0; i < 6; i++) stage.Frame(FrameSeconds);
        row.RefreshLayout();
        scene.Page.MarkRight(0);
        var scoring = scene.Page.Answer(0).RequireComponent<ScoringAnimator>();
        // Restores the bar's labels from the current round before starting again, so each flight
        // begins from the same score. Without the restart, the engine side would soon be timing a
        // page at rest.
        scoring.OnSuccessAnimationFinishedCB = () =>
        {
            scene.Bar.SetScoreLabels(Velmora.Client.Battle.Battle.GetCurrentRound()!);
            scoring.ShowSuccessScoreAnimation(4);
        };
        for (var t = 0.0; t < 1.2; t += FrameSeconds) stage.Frame(FrameSeconds);
        // Starts a flight at a known moment; the 2.15 seconds stepped next, about 129 frames,
        // decide which instant is recorded. Changing either duration changes the quads and texts
        // the bare side draws.
        scoring.ShowSuccessScoreAnimation(4);
        for (var t = 0.0; t < 2.15; t += FrameSeconds) stage.Frame(FrameSeconds);
        var frame = new CapturedFrame();
        // Must happen before the engine uploads its textures, since CapturedFrame can copy only
        // pixels that are still pending.
        stage.Draw(frame);
        return frame;
    }

    private static void Measure(MonoGameHost host, CapturedFrame captured)
    {
        var device = host.GraphicsDevice;
        var pixel = new XnaColor[1];
        void Finish() => device.GetBackBufferData(new XnaRectangle(0, 0, 1, 1), pixel, 0, 1);
        double Time(Action frame, int frames)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) { frame(); Finish(); }
            return watch.Elapsed.TotalMilliseconds / frames;
        }

        var stage = host.Stage;
        var surface = new GpuSurface(device);
        // Advances the stage as well as drawing it, so the ratio sets the engine's logic, layout
        // and drawing against drawing alone.
        void Engine()
        {
            stage.Frame(FrameSeconds);
            device.Clear(XnaColor.Black);
            surface.Begin(stage.Screen.PixelWidth, stage.Screen.PixelHeight);
            stage.Draw(surface);
            surface.End();
        }

        // Textures are uploaded here, outside the timed blocks; glyphs are rasterised when first
        // drawn, which the warm-up absorbs.
        var bare = new BareFrame(device, captured);
        // long enough for the JIT's optimised code on both sides
        Time(Engine, Warmup);
        Time(bare.Draw, Warmup);
        var ratios = new List<double>();
        double engineTotal = 0, bareTotal = 0;
        for (var b = 0; b < Blocks; b++)
        {
            // alternate which side goes first, so neither always follows the other's leftovers
            double e, s;
            if (b % 2 == 0) { e = Time(Engine, FramesPerBlock); s = Time(bare.Draw, FramesPerBlock); }
            else { s = Time(bare.Draw, FramesPerBlock); e = Time(Engine, FramesPerBlock); }
            engineTotal += e; bareTotal += s;
            ratios.Add(e / s);
        }
        // The median keeps a few disturbed blocks from moving the ratio. The printed times are
        // means, so their quotient may differ from it.
        ratios.Sort();
        Console.WriteLine($"question page during the scoring animation at 540×960 ({captured.Quads.Count} quads, {captured.Lines.Count} texts, " +
            $"{surface.Batches} batches): engine {engineTotal / Blocks:F2} ms a frame, bare SpriteBatch {bareTotal / Blocks:F2} ms, " +
            $"median ratio {ratios[Blocks / 2]:F2} over {Blocks} interleaved blocks (goal ≤ 1.5)");
        host.Exit();
    }

    /// <summary>The captured frame drawn with nothing but a SpriteBatch and FontStashSharp.</summary>
    private sealed class BareFrame
    {
        private readonly GraphicsDevice device;
        private readonly SpriteBatch batch;
        private readonly (Texture2D Texture, XnaRectangle Screen, XnaRectangle Source, XnaColor Color)[] quads;
        private readonly (DynamicSpriteFont Font, string Text, XnaVector2 Origin, XnaColor Color)[] lines;
        private readonly int[] order;

        public BareFrame(GraphicsDevice device, CapturedFrame frame)
        {
            this.device = device;
            batch = new SpriteBatch(device);
            order = [.. frame.Order];
            // A single white texel stands in where there is no texture or no copied pixels:
            // tinting it gives a plain rectangle in the quad's colour.
            var white = new Texture2D(device, 1, 1);
            white.SetData([XnaColor.White]);
            var uploaded = new Dictionary<Velmora.Engine.Drawing.Texture, Texture2D>();
            Texture2D Upload(Velmora.Engine.Drawing.Texture? t)
            {
                if (t is null || !frame.Pixels.TryGetValue(t, out var pixels)) return white;
                // Quads that share an engine texture must share one GPU texture too, or the bare
                // side would switch textures more often than the recorded order calls for.
                if (uploaded.TryGetValue(t, out var known)) return known;
                var gpu = new Texture2D(device, t.Width, t.Height);
                gpu.SetData(pixels);
                return uploaded[t] = gpu;
            }
            quads = frame.Quads.Select(q =>
            {
                var texture = Upload(q.Texture);
                // Scales texture coordinates to texels: on a 64-wide texture, X 0.25 and width 0.5
                // become 16 and 32. The minimum of 1 keeps a source area when the coordinates span
                // less than a texel.
                var source = new XnaRectangle((int)(q.Uv.X * texture.Width), (int)(q.Uv.Y * texture.Height),
                    Math.Max(1, (int)(q.Uv.Width * texture.Width)), Math.Max(1, (int)(q.Uv.Height * texture.Height)));
                // Screen edges are cut to whole pixels. The colour is copied bit for bit, so it
                // must already be in XnaColor's packed layout.
                return (texture, new XnaRectangle((int)q.Screen.X, (int)q.Screen.Y, (int)q.Screen.Width, (int)q.Screen.Height), source,
                    new XnaColor { PackedValue = q.Color });
            }).ToArray();
            var systems = new Dictionary<Font, FontSystem>();
            lines = frame.Lines.Select(l =>
            {
                if (!systems.TryGetValue(l.Font, out var system))
                {
                    // One system per font lets its lines share glyph atlases. Premultiplied glyphs
                    // match the AlphaBlend state used in Draw.
                    system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
                    foreach (var face in l.Font.Faces) system.AddFont(face);
                    systems[l.Font] = system;
                }
                return (system.GetFont(l.PixelSize), l.Text, new XnaVector2(l.Origin.X, l.Origin.Y), new XnaColor(l.Color.R, l.Color.G, l.Color.B, l.Color.A));
            }).ToArray();
        }

        public void Draw()
        {
            device.Clear(XnaColor.Black);
            // Deferred sorting keeps the order of the calls, so overlaps and texture switches
            // follow the recording.
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            foreach (var i in order)
            {
                if (i >= 0)
                {
                    var (texture, screen, source, colour) = quads[i];
                    batch.Draw(texture, screen, source, colour);
                }
                else
                {
                    var (font, text, origin, colour) = lines[~i];
                    batch.DrawString(font, text, origin, colour);
                }
            }
            batch.End();
        }
    }
}
