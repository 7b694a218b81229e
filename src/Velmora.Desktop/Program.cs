using System.Runtime.InteropServices;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Velmora.Desktop;

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("velmora: " + e.Message);
    return 2;
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
// a session that ends, or `kill`, asks with SIGTERM: stop as cleanly as on Ctrl+C
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => { signal.Cancel = true; stop.Cancel(); });

if (options.Server is not null)
{
    Console.WriteLine($"velmora: the game window comes with the game's screens; the service at {options.Server} is not started here");
    return 0;
}

Velmora.Server.RunningVelmoraServer service;
try
{
    service = await EmbeddedService.StartAsync(stop.Token);
}
catch (Exception e) when (e is Velmora.Content.ContentException or Velmora.Server.Settings.SettingsException or IOException)
{
    Console.Error.WriteLine("velmora: the embedded service cannot start: " + e.Message);
    return 1;
}
await using var running = service;
Console.WriteLine($"velmora: embedded service at {service.SocketAddress} (data in {EmbeddedService.DataDirectory()})");
Console.WriteLine("velmora: the game window comes with the game's screens; until then this runs the service alone. Ctrl+C stops it.");
// the service's host may also stop on its own (its lifetime hears the same signals); then the program ends with it
var stopping = running.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
using var either = CancellationTokenSource.CreateLinkedTokenSource(stop.Token, stopping);
try { await Task.Delay(Timeout.Infinite, either.Token); }
catch (OperationCanceledException) { }
return 0;
