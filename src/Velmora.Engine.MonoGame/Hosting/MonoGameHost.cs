using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Velmora.Engine.MonoGame.Drawing;
using Velmora.Engine.MonoGame.Input;
using Velmora.Engine.Scene;
using InputButton = Velmora.Engine.Input.PointerButton;
using InputModifiers = Velmora.Engine.Input.KeyModifiers;
using NumericsVector2 = System.Numerics.Vector2;

namespace Velmora.Engine.MonoGame.Hosting;

/// <summary>
/// Runs a stage in a resizable portrait desktop window at 60 frames a second: feeds it mouse,
/// wheel, keyboard and composed text input, tells it about focus, minimising and the display's
/// density, draws it with the GPU and writes screenshots on request. Only one MonoGame game may
/// exist per process.
/// </summary>
public sealed partial class MonoGameHost : Game
{
    private readonly MonoGameHostOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly SdlVideo? video;
    private GpuSurface? surface;
    private MouseState previousMouse;
    private int settleLeft;
    private bool firstFrameReported;
    private readonly Stopwatch sinceStart = Stopwatch.StartNew();

    /// <summary>
    /// Creates the window host; <see cref="Run"/> opens it. Fails with a
    /// <see cref="DisplayUnavailableException"/> when there is no display to open it on.
    /// </summary>
    public MonoGameHost(MonoGameHostOptions? options = null) : this(options ?? new MonoGameHostOptions(), OpenVideo()) { }

    // The display is checked in the argument above, before MonoGame's own constructor runs: given
    // an unreachable display, SDL falls back to drawing off screen and the game would run unseen.
    private MonoGameHost(MonoGameHostOptions options, SdlVideo? video)
    {
        this.options = options;
        this.video = video;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = this.options.Width,
            PreferredBackBufferHeight = this.options.Height,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = this.options.Screenshots.Count == 0,
            PreferMultiSampling = false,
        };
        Window.AllowUserResizing = true;
        Window.Title = this.options.Title;
        IsMouseVisible = true;
        IsFixedTimeStep = this.options.Screenshots.Count == 0;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        settleLeft = this.options.SettleFrames;
    }

    /// <summary>The stage drawn in the window; exists once the window is initialised.</summary>
    public Stage Stage { get; private set; } = null!;

    /// <summary>Wall-clock time from construction to the first presented frame.</summary>
    public TimeSpan? TimeToFirstFrame { get; private set; }

    /// <summary>Raised once the first frame has been drawn.</summary>
    public event Action<MonoGameHost>? FirstFrameDrawn;

    /// <summary>Raised after every drawn frame, for tools that measure frames.</summary>
    public event Action<MonoGameHost>? FrameDrawn;

    /// <summary>Batches (GPU draw calls) of the last frame.</summary>
    public int LastBatches => surface?.Batches ?? 0;

    /// <inheritdoc/>
    protected override void Initialize()
    {
        windowCreated = true;
        base.Initialize();
        var (w, h) = BackBufferSize();
        var o = options.Stage;
        Stage = new Stage(new StageOptions
        {
            PixelWidth = w, PixelHeight = h, Density = ReadDensity(), AssetsRoot = options.AssetsRoot ?? o?.AssetsRoot,
            Clock = o?.Clock, Log = o?.Log, Fonts = o?.Fonts, ReferenceSize = o?.ReferenceSize ?? new System.Numerics.Vector2(1080, 1920),
        });
        Stage.Input.Clipboard = new SdlClipboard();
        Window.TextInput += (_, e) => Stage.Input.TextEntered(e.Character.ToString());
        Window.KeyDown += (_, e) => Stage.Input.KeyPressed(KeyMap.From(e.Key), Modifiers());
        Window.KeyUp += (_, e) => Stage.Input.KeyReleased(KeyMap.From(e.Key), Modifiers());
        Window.ClientSizeChanged += (_, _) => OnResized();
        Window.FileDrop += (_, e) => Guarded(() => options.FilesDropped?.Invoke(e.Files), nameof(options.FilesDropped));
        surface = new GpuSurface(GraphicsDevice);
        WatchWindowShape();
        options.Build?.Invoke(Stage);
    }

    /// <inheritdoc/>
    protected override void Update(GameTime gameTime)
    {
        if (options.Screenshots.Count > 0)
        {
            RunFrame(1.0 / 60);
            base.Update(gameTime);
            return;
        }
        WatchWindow();
        PollMouse();
        // A long stall (window dragged, debugger) must not fast-forward the game by seconds.
        RunFrame(Math.Min(gameTime.ElapsedGameTime.TotalSeconds, 0.25));
        base.Update(gameTime);
    }

    private void RunFrame(double seconds)
    {
        if (options.BeforeFrame is { } beforeFrame) Guarded(() => beforeFrame(Stage), nameof(options.BeforeFrame));
        Stage.Frame(seconds);
    }

    /// <inheritdoc/>
    protected override void Draw(GameTime gameTime)
    {
        var (w, h) = BackBufferSize();
        if (w != Stage.Screen.PixelWidth || h != Stage.Screen.PixelHeight) Stage.Resize(w, h);
        DrawStage(w, h);
        base.Draw(gameTime);
        if (!firstFrameReported)
        {
            firstFrameReported = true;
            TimeToFirstFrame = sinceStart.Elapsed;
            FirstFrameDrawn?.Invoke(this);
        }
        FrameDrawn?.Invoke(this);
        if (options.Screenshots.Count > 0 && --settleLeft <= 0)
        {
            foreach (var shot in options.Screenshots) Screenshot(shot.Path, shot.Width, shot.Height);
            Exit();
        }
    }

    /// <summary>
    /// Draws the current frame again at <paramref name="width"/> × <paramref name="height"/>
    /// pixels off screen and writes it as PNG, whatever the window's size.
    /// </summary>
    public void Screenshot(string path, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A screenshot needs a positive size.");
        var (w, h) = (Stage.Screen.PixelWidth, Stage.Screen.PixelHeight);
        using var target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 0, RenderTargetUsage.PreserveContents);
        Stage.Resize(width, height);
        try
        {
            GraphicsDevice.SetRenderTarget(target);
            DrawStage(width, height);
            GraphicsDevice.SetRenderTarget(null);
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (directory is not null) Directory.CreateDirectory(directory);
            using var file = File.Create(path);
            target.SaveAsPng(file, width, height);
        }
        finally
        {
            GraphicsDevice.SetRenderTarget(null);
            Stage.Resize(w, h);
        }
    }

    private void DrawStage(int w, int h)
    {
        var bg = options.Background;
        GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
        GraphicsDevice.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, new Color(bg.R, bg.G, bg.B, 1f), 1, 0);
        surface!.Begin(w, h);
        Stage.Draw(surface);
        surface.End();
    }

    private void OnResized()
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        shape?.Reported(bounds.Width, bounds.Height, sinceStart.Elapsed.TotalSeconds);
        if (graphics.PreferredBackBufferWidth == bounds.Width && graphics.PreferredBackBufferHeight == bounds.Height) return;
        graphics.PreferredBackBufferWidth = bounds.Width;
        graphics.PreferredBackBufferHeight = bounds.Height;
        graphics.ApplyChanges();
    }

    private (int W, int H) BackBufferSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return (pp.BackBufferWidth, pp.BackBufferHeight);
    }

    // Mouse coordinates arrive in window points; on high-density displays the back buffer has
    // more pixels than the window has points.
    private NumericsVector2 ToPixels(Point p)
    {
        var bounds = Window.ClientBounds;
        var (w, h) = BackBufferSize();
        var sx = bounds.Width > 0 ? w / (float)bounds.Width : 1;
        var sy = bounds.Height > 0 ? h / (float)bounds.Height : 1;
        return new NumericsVector2(p.X * sx, p.Y * sy);
    }

    private void PollMouse()
    {
        if (!IsActive) { previousMouse = Mouse.GetState(); return; }
        var mouse = Mouse.GetState();
        var position = ToPixels(mouse.Position);
        if (mouse.Position != previousMouse.Position) Stage.Input.PointerMoved(position);
        Button(mouse.LeftButton, previousMouse.LeftButton, InputButton.Left, position);
        Button(mouse.RightButton, previousMouse.RightButton, InputButton.Right, position);
        var wheel = mouse.ScrollWheelValue - previousMouse.ScrollWheelValue;
        if (wheel != 0) Stage.Input.Wheel(position, wheel / 120f);
        previousMouse = mouse;
    }

    private void Button(ButtonState now, ButtonState before, InputButton button, NumericsVector2 position)
    {
        if (now == ButtonState.Pressed && before == ButtonState.Released) Stage.Input.PointerPressed(position, button);
        else if (now == ButtonState.Released && before == ButtonState.Pressed) Stage.Input.PointerReleased(position, button);
    }

    private static InputModifiers Modifiers()
    {
        var k = Keyboard.GetState();
        var m = InputModifiers.None;
        if (k.IsKeyDown(Keys.LeftShift) || k.IsKeyDown(Keys.RightShift)) m |= InputModifiers.Shift;
        if (k.IsKeyDown(Keys.LeftControl) || k.IsKeyDown(Keys.RightControl)) m |= InputModifiers.Control;
        if (k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt)) m |= InputModifiers.Alt;
        return m;
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        if (disposing) surface?.Dispose();
        base.Dispose(disposing);
    }
}
