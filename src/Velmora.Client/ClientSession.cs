using Velmora.Client.Platform;

namespace Velmora.Client;

/// <summary>
/// One player's client: every long-lived object of the game (backend link, signed-in player,
/// challenge registry, controller, lists, dictionary, screens) hangs off one session that the
/// host creates and logout or a test throws away. The game's well-known static names
/// (<c>ServerManager.Adapter</c>, a screen's <c>instance</c>, ...) forward to <see cref="Current"/>.
/// Each subsystem adds its own members in a partial file beside its code.
/// </summary>
public sealed partial class ClientSession : IDisposable
{
    // The host installs one session for the process; a test that seats two players on one thread
    // enters each in turn, so the entered one wins while its work runs.
    private static ClientSession? installed;
    [ThreadStatic] private static ClientSession? entered;

    public ClientSession(ClientPlatform platform) => Platform = platform;

    /// <summary>The platform services this session's code reaches (log, preferences, main-thread queue, backend client).</summary>
    public ClientPlatform Platform { get; }

    /// <summary>The session whose code runs now: the entered one on this thread, else the installed one.</summary>
    public static ClientSession Current =>
        entered ?? installed ?? throw new InvalidOperationException("No client session: the host creates and installs one at start");

    /// <summary>True when a session is installed or entered.</summary>
    public static bool Exists => (entered ?? installed) is not null;

    /// <summary>Makes <paramref name="session"/> the process's session (the desktop host has exactly one at a time).</summary>
    public static void Install(ClientSession? session) => installed = session;

    /// <summary>Runs this session's work on this thread until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = entered;
        entered = this;
        return new Scope(previous);
    }

    /// <summary>Raised once when the session is thrown away, so its parts let go of what they hold.</summary>
    public event Action? Disposing;

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Disposing?.Invoke();
        if (installed == this) installed = null;
        if (entered == this) entered = null;
    }

    /// <summary>Leaves an entered session, restoring the one entered before.</summary>
    public readonly struct Scope(ClientSession? previous) : IDisposable
    {
        public void Dispose() => entered = previous;
    }
}
