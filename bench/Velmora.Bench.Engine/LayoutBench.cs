using System.Diagnostics;
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Layout;
using Velmora.Engine.Scene;

namespace Velmora.Bench.Engine;

/// <summary>
/// Frames (logic and layout, no drawing) of a hub of lists where one cell changes every frame:
/// the incremental layout against the same frames with the whole tree marked for layout (what
/// every frame did before layout was incremental, and then three times over). Blocks of both run
/// interleaved; the ratio is the median of the blocks' ratios. Needs no display.
/// </summary>
internal static class LayoutBench
{
    private const int Screens = 8, Rows = 20, Cells = 6, Blocks = 15, FramesPerBlock = 40;

    public static void Run()
    {
        var stage = new HeadlessHost(new StageOptions { PixelWidth = 540, PixelHeight = 960 }).Stage;
        for (var s = 0; s < Screens; s++) Hub(stage.Root.AddChild("Screen" + s));
        var cell = stage.Find("Screen3/List/Row7/Cell2")!.GetComponent<LayoutElement>()!;
        var frame = 0;
        void Change() => cell.PreferredHeight = ++frame % 2 == 0 ? 50 : 70;
        double Time(Action run)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < FramesPerBlock; i++) run();
            return watch.Elapsed.TotalMilliseconds / FramesPerBlock;
        }

        // The frame's logic only: drawing would read every rectangle and bury the layout's share.
        void Incremental() { Change(); stage.Frame(1.0 / 60); }
        void WholeTree() { Change(); stage.Root.MarkLayoutDirty(); stage.Frame(1.0 / 60); }
        Time(Incremental); Time(WholeTree);   // warm-up
        var ratios = new List<double>();
        double incremental = 0, whole = 0;
        for (var b = 0; b < Blocks; b++)
        {
            var i = Time(Incremental);
            var w = Time(WholeTree);
            incremental += i; whole += w;
            ratios.Add(i / w);
        }
        ratios.Sort();
        Console.WriteLine($"layout, one changed cell among {Screens} lists of {Rows}×{Cells}: incremental {incremental / Blocks:F3} ms a frame, whole tree {whole / Blocks:F3} ms, median ratio {ratios[Blocks / 2]:F2} (goal ≤ 0.5)");
    }

    private static void Hub(Node screen)
    {
        var list = screen.AddChild("List");
        list.SizeDelta = new Vector2(900, 0);
        list.AddComponent(new VerticalLayoutGroup { Spacing = 10, ControlChildWidth = true, ControlChildHeight = true, ForceExpandWidth = true });
        list.AddComponent(new ContentSizeFitter { FitHeight = true });
        for (var r = 0; r < Rows; r++)
        {
            var row = list.AddChild("Row" + r);
            row.AddComponent(new HorizontalLayoutGroup { Spacing = 5, ControlChildWidth = true, ControlChildHeight = true });
            for (var c = 0; c < Cells; c++)
            {
                var cell = row.AddChild("Cell" + c);
                cell.AddComponent(new LayoutElement { PreferredWidth = 140, PreferredHeight = 50 });
                cell.AddComponent<Velmora.Engine.Drawing.Image>();
            }
        }
    }
}
