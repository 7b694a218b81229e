namespace Velmora.Engine.MonoGame.Hosting;

/// <summary>
/// Keeps a resizable window at the canvas's shape (9:16). While the player drags a border the
/// window follows freely (the canvas letterboxes); once it has stayed still for a moment, the side
/// the player did not drag follows the one they did. The window manager has the last word: the
/// size it answers a request with is taken as it is, so the two never chase each other.
/// </summary>
internal sealed class WindowShape
{
    // A request the window manager never answers (the size it already has, a refusal) is given up
    // after this long, so the next drag by the player is treated as theirs.
    private const double AnswerSeconds = 1;

    private readonly float aspect;
    private readonly bool keepShape;
    private readonly double settleSeconds;
    private (int Width, int Height) anchor;
    private (int Width, int Height)? requested;
    private double changedAt, requestedAt;
    private bool changed;

    /// <param name="aspect">Width over height of the canvas.</param>
    /// <param name="width">The window's width when it opens.</param>
    /// <param name="height">The window's height when it opens.</param>
    /// <param name="keepShape">False only reports settled sizes and never asks for another.</param>
    /// <param name="settleSeconds">How long the size must stay still before it counts as chosen.</param>
    public WindowShape(float aspect, int width, int height, bool keepShape = true, double settleSeconds = 0.3)
    {
        if (!(aspect > 0)) throw new ArgumentOutOfRangeException(nameof(aspect));
        this.aspect = aspect;
        this.keepShape = keepShape;
        this.settleSeconds = settleSeconds;
        Current = anchor = (width, height);
    }

    /// <summary>The window's size as last reported.</summary>
    public (int Width, int Height) Current { get; private set; }

    /// <summary>Raised with the size once a resize has settled, in shape or as the window manager left it.</summary>
    public event Action<int, int>? Settled;

    /// <summary>Takes a size the window reported at <paramref name="seconds"/>.</summary>
    public void Reported(int width, int height, double seconds)
    {
        if (width <= 0 || height <= 0 || (width, height) == Current) return;
        Current = (width, height);
        changed = true;
        changedAt = seconds;
    }

    /// <summary>
    /// Called every frame: returns the size to ask the window for once a resize by the player has
    /// settled and left the window out of shape, else null.
    /// <paramref name="sizedBySystem"/> (maximised, full screen) leaves the size alone and reports
    /// nothing: such a size is not the one to reopen the window with.
    /// <paramref name="room"/> gives the largest client area the display offers (asked only when needed).
    /// </summary>
    public (int Width, int Height)? Update(double seconds, bool sizedBySystem, Func<(int Width, int Height)?>? room = null)
    {
        if (!changed)
        {
            if (requested is not null && seconds - requestedAt > AnswerSeconds) { requested = null; anchor = Current; }
            return null;
        }
        if (seconds - changedAt < settleSeconds) return null;
        changed = false;
        if (sizedBySystem) { anchor = Current; requested = null; return null; }
        if (requested is not null)
        {
            // The window manager's answer to our request, whatever it is.
            requested = null;
            return Accept();
        }
        if (!keepShape) return Accept();
        var target = Shaped(Current, anchor, room?.Invoke());
        if (Math.Abs(target.Width - Current.Width) <= 1 && Math.Abs(target.Height - Current.Height) <= 1) return Accept();
        requested = target;
        requestedAt = seconds;
        return target;
    }

    private (int Width, int Height)? Accept()
    {
        anchor = Current;
        Settled?.Invoke(Current.Width, Current.Height);
        return null;
    }

    // The side that moved most, relative to the last settled size, is the one the player dragged.
    private (int Width, int Height) Shaped((int Width, int Height) now, (int Width, int Height) before, (int Width, int Height)? room)
    {
        var widthMoved = Math.Abs(now.Width - before.Width) / (double)Math.Max(1, before.Width);
        var heightMoved = Math.Abs(now.Height - before.Height) / (double)Math.Max(1, before.Height);
        var height = widthMoved > heightMoved ? now.Width / aspect : now.Height;
        if (room is { } r) height = Math.Min(height, Math.Min(r.Height, r.Width / aspect));
        var h = Math.Max(1, (int)MathF.Round(height));
        return (Math.Max(1, (int)MathF.Round(h * aspect)), h);
    }
}
