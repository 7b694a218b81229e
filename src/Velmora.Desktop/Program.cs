using System.Runtime.InteropServices;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Velmora.Desktop;
using Velmora.Engine.MonoGame.Hosting;
using Velmora.Engine.Services.Preferences;

// The window and its GL context stay on this, the process's first thread: no async Main.
DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
    ConfigFolder.RequireProfileName(options.Profile);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("velmora: " + e.Message);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}

try { MonoGameHost.RequireDisplay(); }
catch (DisplayUnavailableException e)
{
    Console.Error.WriteLine("velmora: " + e.Message);
    return 1;
}

// SDL would take SIGINT and SIGTERM for itself and turn them into a quit event the window ignores;
// the program answers them below, so the window closes the same way on Ctrl+C as on `kill`
Environment.SetEnvironmentVariable("SDL_NO_SIGNAL_HANDLERS", "1");
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
// a session that ends, or `kill`, asks with SIGTERM: stop as cleanly as on Ctrl+C
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => { signal.Cancel = true; stop.Cancel(); });

ServiceLease lease;
try
{
    lease = options.Server is { } server
        ? new ServiceLease(ServiceAddress.SocketOf(server), null, null)
        : EmbeddedService.StartOrShareAsync(stop.Token).GetAwaiter().GetResult();
}
catch (OperationCanceledException)
{
    return 0;
}
catch (Exception e) when (e is Velmora.Content.ContentException or Velmora.Server.Settings.SettingsException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("velmora: the embedded service cannot start: " + e.Message);
    return 1;
}

try
{
    if (lease.Service is not null)
        Console.WriteLine($"velmora: embedded service at {lease.SocketAddress} (data in {EmbeddedService.DataDirectory()})");
    else if (options.Server is null)
        Console.WriteLine($"velmora: playing against the embedded service another game window started, at {lease.SocketAddress}");
    else
        Console.WriteLine($"velmora: playing against {lease.SocketAddress}");

    using var game = new DesktopGame(options, lease.SocketAddress);
    using var closing = stop.Token.Register(game.RequestExit);
    // the embedded service may also stop on its own (its host hears the same signals); the window goes with it
    using var serviceGone = lease.Service is null ? default
        : lease.Service.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping.Register(game.RequestExit);
    return game.Run();
}
catch (DisplayUnavailableException e)
{
    Console.Error.WriteLine("velmora: " + e.Message);
    return 1;
}
finally
{
    lease.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
