using Velmora.Bench.Service.Suites;

namespace Velmora.Bench.Service;

/// <summary>
/// The fault suite: hundreds of battles played while the service is killed with SIGKILL at random moments and started
/// again, on SQLite (a fresh folder) and, given a connection string, on PostgreSQL (a fresh database in it is up to you).
///   dotnet run -c Release --project bench/Velmora.Bench.Service -- faults [--battles 300] [--kills 12] [--seed 1] [--postgres CONNECTION]
/// </summary>
internal static class FaultBench
{
    public static async Task<int> Run(string[] args)
    {
        var battles = FuzzBench.Arg(args, "--battles", 300);
        var kills = FuzzBench.Arg(args, "--kills", 12);
        var seed = FuzzBench.Arg(args, "--seed", 1);
        var at = Array.IndexOf(args, "--postgres");
        var postgres = at >= 0 && at + 1 < args.Length ? args[at + 1] : Environment.GetEnvironmentVariable("VELMORA_TEST_PG");
        var held = true;
        foreach (var store in postgres is { Length: > 0 } ? new[] { "sqlite", "postgres" } : ["sqlite"])
        {
            var folder = Directory.CreateTempSubdirectory("velmora-faults-").FullName;
            var database = store == "postgres" ? await FreshDatabase.Create(postgres!) : null;
            var setting = database is null ? $"--Store:DataDirectory={folder}" : $"--Store:Postgres={database.ConnectionString}";
            Console.WriteLine($"fault suite on {store}: {battles:N0} battles, {kills} kills, seed {seed}");
            try
            {
                var report = await FaultSuite.Run(new FaultOptions(battles, kills, seed, setting));
                foreach (var line in report.Lines()) Console.WriteLine(line);
                held &= report.Held;
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
                if (database is not null) await database.Drop();
            }
        }
        if (postgres is not { Length: > 0 }) Console.WriteLine("(PostgreSQL: pass --postgres CONNECTION or set VELMORA_TEST_PG)");
        return held ? 0 : 1;
    }
}
