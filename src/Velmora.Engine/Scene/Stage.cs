using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Layout;
using Velmora.Engine.Services;
using Velmora.Engine.Typography;
using Velmora.Engine.Time;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Scene;

/// <summary>
/// One running scene: the root node (the 1080 × 1920 canvas), the clock and tween runner, input,
/// fonts and the main-thread queue. Hosts call <see cref="Frame"/> once per frame and then
/// <see cref="Draw"/>; the MonoGame host and the headless host drive the very same stage.
/// </summary>
public sealed partial class Stage
{
    private readonly List<Component> pendingStart = [];
    private readonly List<Component?> updating = [];
    private readonly List<Component?> lateUpdating = [];
    private readonly Dictionary<Component, int> updateSlot = [];
    private readonly Dictionary<Component, int> lateSlot = [];
    private readonly List<Component?> hearingApplication = [];
    private readonly Dictionary<Component, int> applicationSlot = [];
    private readonly List<Node> layoutQueue = [];
    private int holes;

    /// <summary>Creates a stage with an empty, active root node named "Canvas".</summary>
    public Stage(StageOptions? options = null)
    {
        options ??= new StageOptions();
        Screen = new ScreenMetrics(options.ReferenceSize, options.PixelWidth, options.PixelHeight, options.Density);
        Clock = options.Clock ?? new GameClock();
        Tweens = new TweenRunner(Clock);
        Log = options.Log ?? new ConsoleLog();
        Fonts = options.Fonts ?? FontLibrary.Locate(options.AssetsRoot, Log);
        Input = new InputSystem(this);
        Root = new Node("Canvas")
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
            SizeDelta = options.ReferenceSize,
        };
        Root.MakeStageRoot(this);
    }

    /// <summary>The canvas every screen lives under.</summary>
    public Node Root { get; }

    /// <summary>Game and real time, and one-shot delayed actions.</summary>
    public GameClock Clock { get; }

    /// <summary>The tweens of this stage, played once per frame after the updates.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>Pointer, keyboard and text input.</summary>
    public InputSystem Input { get; }

    /// <summary>Window size, density and the mapping between pixels and layout units.</summary>
    public ScreenMetrics Screen { get; }

    /// <summary>Work posted from other threads, drained at the start of each frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The log behaviours' exceptions are reported to.</summary>
    public ILog Log { get; }

    /// <summary>The fonts texts are measured and drawn with.</summary>
    public FontLibrary Fonts { get; }

    /// <summary>Raised when the back key (Escape) is released.</summary>
    public event Action? BackPressed;

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Statistics of the last <see cref="Draw"/>.</summary>
    public DrawStatistics LastDraw { get; private set; }

    /// <summary>How much layout work the stage has done so far.</summary>
    public LayoutCounters LayoutCounters { get; } = new();

    /// <summary>Subtrees marked for the next layout pass, each once.</summary>
    internal List<Node> LayoutQueue => layoutQueue;

    /// <summary>The node whose controllers are running, while a layout pass runs them.</summary>
    internal Node? LayoutRunning { get; set; }

    /// <summary>
    /// How much larger than their own size texts are drawn (1: as laid out). A larger factor grows
    /// each text only as far as its rectangle still holds it, so no text is cut that fitted before.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1f);
            if (value == textScale) return;
            textScale = value;
            foreach (var node in Root.DescendantsAndSelf())
                foreach (var label in node.GetComponents<Label>()) label.TextScaleChanged();
        }
    }

    private float textScale = 1;

    /// <summary>Shorthand for <c>Root.Find(path)</c>.</summary>
    public Node? Find(string path) => Root.Find(path);

    /// <summary>Changes the drawable size; layout units stay, the pixel mapping follows.</summary>
    public void Resize(int pixelWidth, int pixelHeight, float? density = null)
    {
        // Rectangles are in layout units, which a new window size does not change: nothing to lay out again.
        Screen.Resize(pixelWidth, pixelHeight, density ?? Screen.Density);
    }

    /// <summary>
    /// Runs one frame of logic: queued main-thread work, the clock (and the delayed actions that
    /// fell due), input, starts, updates, tweens, late updates and layout. Layout redoes only the
    /// subtrees changed since it last ran: a frame that changes nothing lays out nothing.
    /// </summary>
    public void Frame(double realSeconds)
    {
        FrameCount++;
        MainThread.Drain(Log);
        Clock.Advance(realSeconds);
        LayoutPass.Run(this);
        Input.Process();
        RunStarts();
        RunList(updating, static c => c.RunUpdate());
        Tweens.Update();
        RunList(lateUpdating, static c => c.RunLateUpdate());
        LayoutPass.Run(this);
        Compact();
    }

    /// <summary>
    /// Lays out what changed now (layout groups, size fitters), outside the frame loop; rectangles
    /// read after that include the groups' placements.
    /// </summary>
    public void UpdateLayout() => LayoutPass.Run(this);

    /// <summary>Draws the tree onto <paramref name="surface"/> in drawing order.</summary>
    public void Draw(IDrawSurface surface)
    {
        LayoutPass.Run(this);
        LastDraw = StageRenderer.Draw(this, surface);
    }

    internal void RaiseBack() => BackPressed?.Invoke();

    internal void QueueLayout(Node root)
    {
        if (root.layoutQueued) return;
        root.layoutQueued = true;
        layoutQueue.Add(root);
    }

    internal void ReportException(Exception e, string where)
    {
        Log.Error(where + ": " + e.Message);
        Log.Exception(e);
    }

    internal void Register(Component c)
    {
        if (!c.IsStarted) pendingStart.Add(c);
        var traits = c.Traits;
        if (traits.Updates && !updateSlot.ContainsKey(c)) { updateSlot[c] = updating.Count; updating.Add(c); }
        if (traits.LateUpdates && !lateSlot.ContainsKey(c)) { lateSlot[c] = lateUpdating.Count; lateUpdating.Add(c); }
        if (traits.HearsApplication && !applicationSlot.ContainsKey(c)) { applicationSlot[c] = hearingApplication.Count; hearingApplication.Add(c); }
    }

    internal void Unregister(Component c)
    {
        if (updateSlot.Remove(c, out var i)) { updating[i] = null; holes++; }
        if (lateSlot.Remove(c, out var j)) { lateUpdating[j] = null; holes++; }
        if (applicationSlot.Remove(c, out var k)) { hearingApplication[k] = null; holes++; }
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var c in batch)
            if (c.IsActiveAndEnabled && !c.IsStarted) c.RunStart();
    }

    private static void RunList(List<Component?> list, Action<Component> run)
    {
        // Components enabled during this pass join from the next frame on.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is { IsActiveAndEnabled: true, IsStarted: true }) run(c);
        }
    }

    private void Compact()
    {
        if (holes < 64 && holes * 2 < updating.Count + lateUpdating.Count + hearingApplication.Count) return;
        Rebuild(updating, updateSlot);
        Rebuild(lateUpdating, lateSlot);
        Rebuild(hearingApplication, applicationSlot);
        holes = 0;
    }

    private static void Rebuild(List<Component?> list, Dictionary<Component, int> slots)
    {
        list.RemoveAll(c => c is null);
        for (var i = 0; i < list.Count; i++) slots[list[i]!] = i;
    }
}
