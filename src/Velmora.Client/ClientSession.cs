using Velmora.Client.Platform;
using Velmora.Client.Util;

namespace Velmora.Client;

/// <summary>
/// One player's client: every long-lived object of the game (backend link, signed-in player,
/// challenge registry, controller, lists, dictionary, screens) hangs off one session that the
/// host creates and logout or a test throws away. The game's well-known static names
/// (<c>ServerManager.Adapter</c>, a screen's <c>instance</c>, ...) forward to <see cref="Current"/>.
/// Each subsystem adds its own members in a partial file beside its code.
/// </summary>
/// <remarks>
/// The host installs one session for the process (<see cref="Install"/>). A test that seats two
/// players in one process enters each in turn (<see cref="Enter"/>); the entered one wins for the
/// calling flow of execution (it follows awaits and the timers started meanwhile), so each player's
/// queue is drained and each player's code runs with that player's session.
/// </remarks>
public sealed partial class ClientSession : IDisposable
{
    private static volatile ClientSession? installed;
    private static readonly AsyncLocal<ClientSession?> entered = new();

    /// <summary>A session over <paramref name="platform"/>; it owns the platform and disposes it with itself.</summary>
    public ClientSession(ClientPlatform platform)
    {
        Platform = platform;
        Promises = new PromiseHost(platform.Log, platform.MainThread);
    }

    /// <summary>The platform services this session's code reaches (log, preferences, main-thread queue, backend client).</summary>
    public ClientPlatform Platform { get; }

    /// <summary>Where this session's unhandled promise rejections are logged.</summary>
    public PromiseHost Promises { get; }

    /// <summary>The session whose code runs now: the entered one, else the installed one.</summary>
    public static ClientSession Current =>
        Active ?? throw new InvalidOperationException("No client session: the host creates and installs one at start");

    /// <summary>True when a session is entered or installed.</summary>
    public static bool Exists => Active is not null;

    /// <summary>The entered or installed session; never a disposed one.</summary>
    internal static ClientSession? Active => entered.Value is { IsDisposed: false } inside ? inside : Installed;

    /// <summary>The session the host installed for the process, if any.</summary>
    public static ClientSession? Installed => installed is { IsDisposed: false } process ? process : null;

    /// <summary>
    /// Makes <paramref name="session"/> the process's session (the desktop host has exactly one at a
    /// time); null uninstalls. The one installed before is left as it is: its owner disposes it.
    /// </summary>
    public static void Install(ClientSession? session)
    {
        if (session is { IsDisposed: true }) throw new ObjectDisposedException(nameof(ClientSession));
        installed = session;
    }

    /// <summary>Runs this session's work in the calling flow of execution until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var previous = entered.Value;
        entered.Value = this;
        return new Scope(previous);
    }

    /// <summary>Raised once when the session is thrown away, so its parts let go of what they hold.</summary>
    public event Action? Disposing;

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Lets go of everything the session holds: its parts first (<see cref="Disposing"/>), then the
    /// backend link, the challenge registry and the platform. Never current again afterwards.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        // the parts still reach their session through the static names while they let go
        using (Enter())
        {
            Disposing?.Invoke();
            DisposeBattle();
            DisposeNotifications();
            DisposeBackend();
        }
        IsDisposed = true;
        Platform.Dispose();
        if (installed == this) installed = null;
        if (entered.Value == this) entered.Value = null;
    }

    /// <summary>Leaves an entered session, restoring the one entered before.</summary>
    public readonly struct Scope(ClientSession? previous) : IDisposable
    {
        public void Dispose() => entered.Value = previous;
    }
}
