using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Engine.Testing;

/// <summary>
/// Drives a headless stage the way a player would, so tests read like steps:
/// <c>game.Tap("Screen/StartButton"); game.Type("Jörg"); game.Advance(seconds: 0.5);</c>.
/// Every step goes through real hit-testing, so a tap on a covered or input-refusing widget
/// misses just as it would on screen.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private HeadlessGame(HeadlessHost host, RecordingLog log)
    {
        Host = host;
        Log = log;
    }

    /// <summary>Starts a game with an empty stage; <paramref name="build"/> adds the scene.</summary>
    public static HeadlessGame Start(Action<Stage>? build = null, int width = 540, int height = 960, StageOptions? options = null)
    {
        var log = new RecordingLog();
        var o = options ?? new StageOptions();
        var host = new HeadlessHost(new StageOptions
        {
            ReferenceSize = o.ReferenceSize, PixelWidth = width, PixelHeight = height, Density = o.Density,
            Clock = o.Clock, Log = o.Log ?? log, Fonts = o.Fonts, AssetsRoot = o.AssetsRoot,
        });
        var game = new HeadlessGame(host, log);
        build?.Invoke(host.Stage);
        host.RunFrame(0);
        return game;
    }

    /// <summary>The host underneath.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The stage.</summary>
    public Stage Stage => Host.Stage;

    /// <summary>The stage's log, when the game made it.</summary>
    public RecordingLog Log { get; }

    /// <summary>What the last frame drew.</summary>
    public RecordingSurface Drawn => Host.Surface;

    /// <summary>The node at a path from the root; fails naming the path when missing.</summary>
    public Node Find(string path) => Stage.Root.Find(path) ?? throw new KeyNotFoundException($"No node \"{path}\" on the stage.");

    /// <summary>The component <typeparamref name="T"/> of the node at <paramref name="path"/>.</summary>
    public T Find<T>(string path) where T : class => Find(path).RequireComponent<T>();

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Host.RunFrame();
    }

    /// <summary>Lets <paramref name="seconds"/> of real time pass, frame by frame.</summary>
    public void Advance(double seconds) => Host.Advance(seconds);

    /// <summary>Resizes the window.</summary>
    public void Resize(int width, int height)
    {
        Stage.Resize(width, height);
        Host.RunFrame(0);
    }

    /// <summary>The window gains (true) or loses (false) the focus, as when the player switches to another program; then a frame runs.</summary>
    public void Focus(bool focused = true)
    {
        Stage.SetApplicationFocus(focused);
        Frame();
    }

    /// <summary>The window is minimised (true) or restored (false); then a frame runs.</summary>
    public void Pause(bool paused = true)
    {
        Stage.SetApplicationPaused(paused);
        Frame();
    }

    /// <summary>The screen pixel at the centre of a node's rectangle.</summary>
    public Vector2 ScreenPointOf(Node node)
    {
        Stage.UpdateLayout();
        var center = node.TransformPoint(node.Rect.Center);
        return Stage.Screen.WorldToScreen(center);
    }

    /// <summary>Taps the centre of the node at <paramref name="path"/>. It must be active; whatever is on top there gets the tap.</summary>
    public void Tap(string path) => Tap(ActiveNode(path));

    /// <summary>Taps the centre of <paramref name="node"/>.</summary>
    public void Tap(Node node) => TapAt(ScreenPointOf(node));

    /// <summary>Taps a screen pixel: move, press, release, with a frame after each.</summary>
    public void TapAt(Vector2 screen)
    {
        Stage.Input.PointerMoved(screen); Frame();
        Stage.Input.PointerPressed(screen); Frame();
        Stage.Input.PointerReleased(screen); Frame();
    }

    /// <summary>Presses on a node without releasing.</summary>
    public void Press(string path)
    {
        var p = ScreenPointOf(ActiveNode(path));
        Stage.Input.PointerMoved(p); Frame();
        Stage.Input.PointerPressed(p); Frame();
    }

    /// <summary>Releases the pointer where it is.</summary>
    public void Release()
    {
        Stage.Input.PointerReleased(Stage.Input.PointerPosition); Frame();
    }

    /// <summary>
    /// Drags from the centre of a node by <paramref name="delta"/> layout units (y up) over
    /// <paramref name="seconds"/>, in <paramref name="steps"/> moves, and releases.
    /// </summary>
    public void Drag(string path, Vector2 delta, double seconds = 0.2, int steps = 10, bool release = true)
    {
        var start = ScreenPointOf(ActiveNode(path));
        var pixels = new Vector2(delta.X, -delta.Y) * Stage.Screen.Scale;
        Stage.Input.PointerMoved(start); Frame();
        Stage.Input.PointerPressed(start); Frame();
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++)
        {
            Stage.Input.PointerMoved(start + pixels * i / steps);
            Host.RunFrame(seconds / steps);
        }
        if (release) { Stage.Input.PointerReleased(start + pixels); Frame(); }
    }

    /// <summary>Turns the mouse wheel over a node (positive: away from the player).</summary>
    public void Wheel(string path, float notches)
    {
        var p = ScreenPointOf(ActiveNode(path));
        Stage.Input.Wheel(p, notches); Frame();
    }

    /// <summary>Types text into the focused widget, one character per event as a keyboard would.</summary>
    public void Type(string text)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) Stage.Input.TextEntered((string)e.Current);
        Frame();
    }

    /// <summary>
    /// Presses and releases a key. Space also types a space, as a keyboard's text input does
    /// (unless Control or Alt is held).
    /// </summary>
    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Stage.Input.KeyPressed(key, modifiers);
        if (key == Input.Key.Space && (modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) == 0) Stage.Input.TextEntered(" ");
        Stage.Input.KeyReleased(key, modifiers);
        Frame();
    }

    /// <summary>Presses a key <paramref name="times"/> times (Tab through a form).</summary>
    public void Key(Key key, int times, KeyModifiers modifiers = KeyModifiers.None)
    {
        for (var i = 0; i < times; i++) Key(key, modifiers);
    }

    /// <summary>The path of the node holding the keyboard focus, or null.</summary>
    public string? Focused => Stage.Input.FocusedNode?.Path;

    /// <summary>True while the focus ring shows (after keyboard use, until the next tap).</summary>
    public bool FocusRingShown => Stage.Input.FocusVisible && Stage.Input.Keyboard.Ring() is not null;

    /// <summary>Gives the keyboard focus to the control at <paramref name="path"/> (or the first below it), as a screen does when it opens.</summary>
    public bool Focus(string path)
    {
        var taken = Stage.Input.Focus(Find(path));
        Frame();
        return taken;
    }

    /// <summary>Presses the back key (Escape).</summary>
    public void Back() => Key(Input.Key.Escape);

    /// <summary>True when a tap at the node's centre would reach it (or a child of it).</summary>
    public bool IsTappable(string path)
    {
        var node = Find(path);
        if (!node.ActiveInHierarchy) return false;
        var hit = Stage.Input.HitTest(ScreenPointOf(node));
        return hit is not null && hit.Node.IsSelfOrDescendantOf(node)
               && (node.GetComponent<Selectable>()?.IsInteractable() ?? true);
    }

    /// <summary>Every text drawn in the last frame.</summary>
    public IEnumerable<string> VisibleTexts => Drawn.Texts.Select(t => t.Text);

    private Node ActiveNode(string path)
    {
        var node = Find(path);
        if (!node.ActiveInHierarchy) throw new InvalidOperationException($"\"{path}\" is not active: a player cannot tap it.");
        return node;
    }

    /// <inheritdoc/>
    public void Dispose() => Stage.Root.DestroyChildren();
}
