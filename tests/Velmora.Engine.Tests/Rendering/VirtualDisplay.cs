/*
 * Starts an Xvfb process on a free display number and keeps it until disposal. Start tries numbers
 * upwards and returns an instance only once the server's socket exists, so a caller can connect
 * through Name straight away. The instance owns the process, and Dispose ends it.
 */
using System.Diagnostics;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>An Xvfb server of the test's own, with whatever options the case needs; stopped when disposed.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>":N", for DISPLAY.</summary>
    public string Name { get; }

    public static VirtualDisplay Start(params string[] options)
    {
        // Numbers well above the ones xvfb-run -a hands out, skipping any in use.
        for (var number = 400 + Random.Shared.Next(200); ; number++)
        {
            var socket = $"/tmp/.X11-unix/X{number}";
            // The lock file counts as well, because a server that is still starting can have one
            // before its socket exists.
            if (File.Exists(socket) || File.Exists($"/tmp/.X{number}-lock")) continue;
            var start = new ProcessStartInfo("Xvfb", [$":{number}", .. options, "-screen", "0", "640x480x24", "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            Process server;
            try { server = Process.Start(start)!; }
            catch (System.ComponentModel.Win32Exception) { Assert.Fail("Xvfb is needed for this test (install the xvfb package)."); throw; }
            // The output is read and dropped, so that a full pipe cannot stall the server.
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            // An early exit, for instance because another server took the number meanwhile, ends
            // the wait and leads on to the next number; only running out of the 10 s fails the
            // test.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(socket) && !server.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
            if (File.Exists(socket)) return new VirtualDisplay(server, $":{number}");
            if (!server.HasExited) server.Kill();
            server.Dispose();
            if (DateTime.UtcNow >= until) Assert.Fail("Xvfb did not start within 10 s.");
        }
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
    }
}
