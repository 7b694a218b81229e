using System.Diagnostics;
using System.Runtime.InteropServices;
using Velmora.Tests.Shared;

namespace Velmora.EndToEnd.Tests.Desktop;

/// <summary>The play command as a player or their desktop session runs it: it starts, and it stops when asked.</summary>
public sealed class PlayCommandTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("velmora-play-").FullName;

    private const int SigInt = 2, SigTerm = 15;

    [Theory]
    [InlineData(SigTerm)]     // the session ends, or someone runs kill
    [InlineData(SigInt)]      // Ctrl+C
    public async Task The_embedded_service_starts_and_the_program_ends_cleanly_on_a_stop_signal(int signal)
    {
        var start = new ProcessStartInfo("dotnet", [BuiltProgram.PathOf("Velmora.Desktop")])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            Environment = { ["XDG_DATA_HOME"] = data },
        };
        using var program = Process.Start(start)!;
        var started = new TaskCompletionSource();
        // what the program said, for the failure message of a program that does not stop
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        program.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line) said.Enqueue(line);
            if (e.Data?.Contains("embedded service at ws://127.0.0.1:") == true) started.TrySetResult();
        };
        program.ErrorDataReceived += (_, e) => { if (e.Data is { } line) said.Enqueue(line); };
        program.BeginOutputReadLine();
        program.BeginErrorReadLine();
        try
        {
            await started.Task.WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(0, Kill(program.Id, signal));

            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            try
            {
                await program.WaitForExitAsync(patience.Token);
            }
            catch (OperationCanceledException)
            {
                Assert.Fail("the program did not stop within 30 s of the signal; it said:\n" + string.Join("\n", said));
            }
            Assert.Equal(0, program.ExitCode);
            Assert.True(File.Exists(Path.Combine(data, "velmora", "embedded", "velmora.db")));
        }
        finally
        {
            if (!program.HasExited) program.Kill(entireProcessTree: true);
        }
    }

    // the signal itself, as a shell's kill sends it (Process.Kill only knows SIGKILL)
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose() => Directory.Delete(data, recursive: true);
}
