using Velmora.Bench.Service.Suites;

namespace Velmora.Bench.Service;

/// <summary>
/// The protocol fuzzer against a fresh service: malformed, mutated and oversized frames over many sockets.
///   dotnet run -c Release --project bench/Velmora.Bench.Service -- fuzz [--frames 100000] [--sockets 64] [--seed 1]
/// </summary>
internal static class FuzzBench
{
    public static async Task<int> Run(string[] args)
    {
        var options = new FuzzOptions(Arg(args, "--frames", 100_000), Arg(args, "--sockets", 64), Arg(args, "--seed", 1));
        Console.WriteLine($"protocol fuzzer: {options.Frames:N0} frames over {options.Sockets} sockets ({options.InFlightPerSocket} in flight each), " +
                          $"{options.Bystanders} bystanders, seed {options.Seed}, {Environment.ProcessorCount} cores");
        var outcome = await FuzzRun.AgainstFreshService(options);
        foreach (var line in outcome.Lines()) Console.WriteLine(line);
        return outcome.Held ? 0 : 1;
    }

    internal static int Arg(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var v) ? v : fallback;
    }
}
