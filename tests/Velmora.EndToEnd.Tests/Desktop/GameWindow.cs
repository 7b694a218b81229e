using System.Collections.Concurrent;
using System.Diagnostics;
using Velmora.Tests.Shared;

namespace Velmora.EndToEnd.Tests.Desktop;

/// <summary>
/// The built desktop program in its window on the test's display, driven the way a player drives it: keys
/// typed into the focused window through the X server (xdotool), and what it shows read from the pictures
/// it writes of every screen it settles on (--screenshots).
/// </summary>
internal sealed class GameWindow : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly Process process;
    private readonly ConcurrentQueue<string> output = new();
    private string? windowId;

    private GameWindow(Process process, string screenshots)
    {
        this.process = process;
        Screenshots = screenshots;
    }

    public string Screenshots { get; }

    public string Output => string.Join('\n', output);

    /// <summary>Starts the program as a player would, with its data and settings in <paramref name="home"/>.</summary>
    public static GameWindow Start(string home, string screenshots, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            Environment =
            {
                ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
                ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
                ["HOME"] = home,
                ["ALSOFT_DRIVERS"] = "null",
            },
        };
        start.ArgumentList.Add(BuiltProgram.PathOf("Velmora.Desktop"));
        start.ArgumentList.Add("--screenshots");
        start.ArgumentList.Add(screenshots);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        var window = new GameWindow(Process.Start(start)!, screenshots);
        window.process.OutputDataReceived += (_, e) => { if (e.Data is not null) window.output.Enqueue(e.Data); };
        window.process.ErrorDataReceived += (_, e) => { if (e.Data is not null) window.output.Enqueue(e.Data); };
        window.process.BeginOutputReadLine();
        window.process.BeginErrorReadLine();
        return window;
    }

    /// <summary>Waits until the program has written its pictures of the screen named <paramref name="screen"/>.</summary>
    public async Task<string[]> Shows(string screen)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            var pictures = Directory.Exists(Screenshots)
                ? Directory.GetFiles(Screenshots, $"*-{screen}-*.png").Order(StringComparer.Ordinal).ToArray()
                : [];
            if (pictures.Length >= 2 && pictures.All(Written)) return pictures;
            if (process.HasExited) throw new InvalidOperationException($"the game ended (exit {process.ExitCode}) before it showed {screen}:\n{Output}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"the game never settled on {screen}; it showed {string.Join(", ", Shown())}:\n{Output}");
            await Task.Delay(250);
        }
    }

    /// <summary>The screens it has settled on so far, in order.</summary>
    public IEnumerable<string> Shown() => Directory.Exists(Screenshots)
        ? Directory.GetFiles(Screenshots, "*-540x960.png").Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f).Split('-')[1])
        : [];

    /// <summary>Types text into the window, as the keyboard would.</summary>
    public Task Type(string text) => Xdotool("type", "--delay", "60", text);

    /// <summary>Presses keys in turn ("Tab", "Return", "shift+Tab").</summary>
    public async Task Press(params string[] keys)
    {
        foreach (var key in keys) await Xdotool("key", key);
    }

    /// <summary>Gives the window the keyboard focus (there is no window manager on the test display).</summary>
    public async Task Focus()
    {
        windowId ??= await FindWindow();
        await Run("xdotool", "windowfocus", "--sync", windowId);
    }

    private async Task Xdotool(params string[] arguments)
    {
        await Focus();
        await Run("xdotool", arguments);
    }

    private async Task<string> FindWindow()
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            var (code, text) = await Capture("xdotool", "search", "--pid", process.Id.ToString());
            var id = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (code == 0 && id is not null) return id.Trim();
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no window of the game appeared:\n" + Output);
            await Task.Delay(250);
        }
    }

    private static async Task Run(string program, params string[] arguments)
    {
        var (code, text) = await Capture(program, arguments);
        if (code != 0) throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({code}): {text}");
    }

    private static async Task<(int Code, string Text)> Capture(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        await child.WaitForExitAsync();
        return (child.ExitCode, await stdout + await stderr);
    }

    // a picture is complete once the PNG's closing chunk is in the file
    private static bool Written(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return bytes.Length > 12 && bytes.AsSpan(bytes.Length - 8, 4).SequenceEqual("IEND"u8);
        }
        catch (IOException) { return false; }
    }

    /// <summary>Closes the window as the desktop would (SIGTERM) and waits for a clean exit.</summary>
    public async Task<int> Close()
    {
        if (process.HasExited) return process.ExitCode;
        Signal(process.Id, 15);
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(patience.Token);
        return process.ExitCode;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Signal(int pid, int signal);

    public async ValueTask DisposeAsync()
    {
        try { await Close(); }
        catch (OperationCanceledException) { }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }
}
