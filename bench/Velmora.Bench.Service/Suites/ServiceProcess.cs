using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Velmora.Bench.Service.Suites;

/// <summary>
/// The service program in a process of its own, so that it can be killed as a power cut or the kernel's OOM killer
/// would (SIGKILL: no shutdown, no flush) and started again on the same data.
/// </summary>
public sealed partial class ServiceProcess : IAsyncDisposable
{
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(60);
    private readonly string[] command;
    private Process? process;

    public ServiceProcess(params string[] settings) => command = [ProgramPath(), "--urls", "http://127.0.0.1:0", .. settings];

    private ServiceProcess(string[] command, bool _) => this.command = command;

    /// <summary>This benchmark's own bare WebSocket echo (its "echo" command), in a process of its own like the service.</summary>
    public static ServiceProcess Echo() => new([Path.Combine(AppContext.BaseDirectory, "Velmora.Bench.Service.dll"), "echo"], true);

    /// <summary>The socket address of the running service ("ws://127.0.0.1:PORT/ws"); a new port after each start.</summary>
    public Uri? SocketAddress { get; private set; }

    public int Starts { get; private set; }

    /// <summary>The processor time the running process used so far (all its threads).</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            if (process is null) return TimeSpan.Zero;
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    /// <summary>The last lines the service wrote, for a report when something went wrong.</summary>
    public ConcurrentQueue<string> Log { get; } = new();

    public async Task Start()
    {
        var start = new ProcessStartInfo("dotnet", command)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // only what this run names: a developer's own settings stay out
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("VELMORA_", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(key);
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var started = Process.Start(start) ?? throw new InvalidOperationException("the service program did not start");
        void Line(string? line)
        {
            if (line is null) return;
            Log.Enqueue(line);
            while (Log.Count > 200) Log.TryDequeue(out _);
            if (Listening().Match(line) is { Success: true } m) listening.TrySetResult(new Uri($"ws://127.0.0.1:{m.Groups[1].Value}/ws"));
        }
        started.OutputDataReceived += (_, e) => Line(e.Data);
        started.ErrorDataReceived += (_, e) => Line(e.Data);
        started.BeginOutputReadLine();
        started.BeginErrorReadLine();
        process = started;
        var exited = started.WaitForExitAsync();
        var first = await Task.WhenAny(listening.Task, exited, Task.Delay(StartPatience));
        if (first != listening.Task)
            throw new InvalidOperationException("the service did not start: " + string.Join(Environment.NewLine, Log.TakeLast(20)));
        SocketAddress = listening.Task.Result;
        Starts++;
    }

    /// <summary>SIGKILL, and wait until the process is gone.</summary>
    public async Task Kill()
    {
        if (process is null) return;
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        process.Dispose();
        process = null;
        SocketAddress = null;
    }

    public async ValueTask DisposeAsync() => await Kill();

    /// <summary>The service program built beside this one (a referenced program comes with its runtime files), else in its own project's output.</summary>
    internal static string ProgramPath()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Velmora.Server.dll");
        if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Velmora.Server.runtimeconfig.json"))) return beside;
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Velmora.sln"))) root = root.Parent;
        if (root is null) throw new FileNotFoundException("the service program is not built");
        return Path.Combine(root.FullName, "src", "Velmora.Server", "bin", here.Parent!.Name, here.Name, "Velmora.Server.dll");
    }

    [GeneratedRegex(@"Now listening on: http://127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();
}
