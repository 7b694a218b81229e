using Velmora.Bench.Service.Suites;
using Velmora.Server.Tests.Store;
using Velmora.Server.Tests.Support;
using Xunit.Abstractions;

namespace Velmora.Server.Tests.Battles;

/// <summary>
/// The fault suite, small: battles played while the service program is killed with SIGKILL and started again. The
/// full run (hundreds of battles) is the benchmark program's "faults" command.
/// </summary>
[Trait("Suite", "Faults")]
public class FaultSuiteTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task Battles_played_through_kills_and_restarts_keep_every_answered_round_and_all_finish(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("velmora-faults-").FullName;
        var database = kind == ServiceDatabase.Postgres ? new TestDatabase() : null;
        if (database is not null) await database.Create();
        try
        {
            var store = database is null ? $"--Store:DataDirectory={folder}" : $"--Store:Postgres={database.ConnectionString}";
            var report = await FaultSuite.Run(new FaultOptions(Battles: 24, Kills: 3, Seed: 5, store) { Pairs = 8, TimeLimit = TimeSpan.FromMinutes(1) });

            foreach (var line in report.Lines()) output.WriteLine(line);
            Assert.True(report.Held, string.Join(Environment.NewLine, report.Lines()));
            Assert.Equal(3, report.Kills);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            if (database is not null) await database.Drop();
        }
    }
}
