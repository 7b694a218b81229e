/*
 * Supplies one repeatable drawing workload in two forms: plain tuples for a bare SpriteBatch, and
 * a node tree that Build hangs under a stage. Both come from ImageSpecs and TextSpecs, which seed
 * a new generator on each call, so separate calls return equal values and both renderers draw the
 * same scene. The sprites are shared static state, marked once when they are created.
 */
using System.Numerics;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Bench.Engine;

/// <summary>2,000 images on four textures and 200 texts, laid out on a fixed pseudo-random grid.</summary>
internal static class BenchScene
{
    public const int Images = 2000, Texts = 200;

    // The bare SpriteBatch uploads the same pixels, so the engine must not drop them after its upload.
    public static readonly Sprite[] Sprites = Keep([Shapes.RoundedRect(12), Shapes.Circle(64), Shapes.Ring(64, 8), Shapes.SoftDot(64)]);

    private static Sprite[] Keep(Sprite[] sprites)
    {
        foreach (var s in sprites) s.Texture.KeepPixels = true;
        return sprites;
    }

    public static (Vector2 Position, Vector2 Size, int Sprite, Color Color)[] ImageSpecs()
    {
        var random = new Random(3);
        // Each image takes seven draws in a fixed order (position, size, colour), so adding or
        // moving one changes all later images. Upper bounds are exclusive: sizes run from 30 to
        // 89. Image 5 takes sprite 1, so consecutive images never share a sprite.
        return Enumerable.Range(0, Images).Select(i => (
            new Vector2(random.Next(40, 1040), random.Next(40, 1880)),
            new Vector2(random.Next(30, 90), random.Next(30, 90)),
            i % Sprites.Length,
            Color.FromBytes((byte)random.Next(60, 255), (byte)random.Next(60, 255), (byte)random.Next(60, 255)))).ToArray();
    }

    public static (Vector2 Position, string Text)[] TextSpecs()
    {
        var random = new Random(5);
        return Enumerable.Range(0, Texts).Select(i => (new Vector2(random.Next(40, 900), random.Next(40, 1880)), $"Spieler {i} · Runde {i % 6}")).ToArray();
    }

    public static void Build(Stage stage)
    {
        var root = new Node("Bench").Stretch();
        foreach (var (position, size, sprite, color) in ImageSpecs())
        {
            var n = new Node("Image") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = size, AnchoredPosition = position };
            n.AddComponent(new Image { Sprite = Sprites[sprite], Color = color });
            root.Add(n);
        }
        foreach (var (position, text) in TextSpecs())
        {
            // FrameBench places its strings by half of this 400 by 50 box, so change both
            // together.
            var n = new Node("Text") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = new Vector2(400, 50), AnchoredPosition = position };
            n.AddComponent(new Label { Text = text, FontSize = 30, Color = Color.White, Wrap = false });
            root.Add(n);
        }
        stage.Root.Add(root);
    }
}
