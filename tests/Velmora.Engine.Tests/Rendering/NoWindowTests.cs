/*
 * Runs the built gallery as a separate process in environments where it can get no usable window,
 * and checks that it ends with exit code 1 and a single line of output. Both tests go through
 * RunGallery, which shapes the environment, starts the process, waits for it and hands back the
 * exit code and the printed lines. The OpenGL test also starts an X server of its own, which has
 * to stay up until the run is over.
 */
using System.Diagnostics;

namespace Velmora.Engine.Tests.Rendering;

// A window that cannot be opened ends the program with one line saying why, never with a stack
// trace and never by running on unseen (SDL falls back to drawing off screen when the display
// named does not answer).
public sealed class NoWindowTests
{
    public static TheoryData<string, string[], string> Cases => new()
    {
        { "no display named", ["DISPLAY=", "WAYLAND_DISPLAY="], "gallery: No display: set DISPLAY" },
        { "a display nobody answers at", ["DISPLAY=:9876", "WAYLAND_DISPLAY="], "gallery: No display: nothing answers at DISPLAY=:9876." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Without_a_display_the_gallery_says_so_in_one_line(string situation, string[] environment, string expected)
    {
        var (exit, lines) = RunGallery(environment);
        // Checked before the line itself, so that a wrong exit code shows the whole output in the
        // failure message.
        Assert.True(exit == 1, $"{situation}: exit code {exit}, output: {string.Join(" | ", lines)}");
        var line = Assert.Single(lines);
        Assert.StartsWith(expected, line);
    }

    [Fact]
    public void Without_an_OpenGL_context_the_gallery_says_so_in_one_line()
    {
        // A virtual display without the GLX extension opens windows but no OpenGL context.
        using var display = VirtualDisplay.Start("-extension", "GLX");
        var (exit, lines) = RunGallery(["DISPLAY=" + display.Name, "WAYLAND_DISPLAY="]);
        Assert.True(exit == 1, $"exit code {exit}, output: {string.Join(" | ", lines)}");
        var line = Assert.Single(lines);
        Assert.Equal($"gallery: Cannot open the window: no OpenGL context could be created on DISPLAY={display.Name} (Failed to create graphics device!).", line);
    }

    private static (int Exit, List<string> Lines) RunGallery(string[] environment)
    {
        var gallery = Path.Combine(AppContext.BaseDirectory, "Velmora.Gallery.dll");
        Assert.True(File.Exists(gallery), $"the gallery is not built beside the tests at {gallery}");
        var shot = Path.Combine(Path.GetTempPath(), "velmora-nowindow-" + Guid.NewGuid().ToString("N") + ".png");
        var start = new ProcessStartInfo("dotnet", [gallery, "--screenshot", shot, "--size", "270x480"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.Environment["ALSOFT_DRIVERS"] = "null";
        // An empty value removes the inherited variable: "DISPLAY=" unsets DISPLAY, while
        // "DISPLAY=:9876" is split at the first '=' into DISPLAY and ":9876".
        foreach (var pair in environment)
        {
            var (name, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            if (value.Length == 0) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        // Both pipes are read while the process runs; a full pipe would otherwise block the
        // gallery until the wait below ran out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the gallery kept running without a window it could show");
        }
        // Both streams count together, so one extra line on either breaks the callers'
        // Assert.Single, while blank lines do not.
        var lines = (output.Result + errors.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        Assert.False(File.Exists(shot), "a screenshot was written without a window");
        return (process.ExitCode, lines);
    }
}
