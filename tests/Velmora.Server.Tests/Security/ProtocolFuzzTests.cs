using Velmora.Bench.Service.Suites;
using Velmora.Server.Tests.Support;
using Xunit.Abstractions;

namespace Velmora.Server.Tests.Security;

/// <summary>
/// The protocol fuzzer, small: a few thousand malformed, mutated and oversized frames over many sockets. The full run
/// (100,000 frames) is the benchmark program's "fuzz" command.
/// </summary>
[Trait("Suite", "Fuzz")]
[Collection(RunAlone.Name)]
public class ProtocolFuzzTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public async Task Broken_frames_on_many_sockets_are_each_answered_and_leave_the_service_and_its_other_players_well(int seed)
    {
        var outcome = await FuzzRun.AgainstFreshService(new FuzzOptions(Frames: 4_000, Sockets: 16, Seed: seed) { TimeLimit = TimeSpan.FromMinutes(1) });

        foreach (var line in outcome.Lines()) output.WriteLine(line);
        Assert.True(outcome.Held, string.Join(Environment.NewLine, outcome.Lines()));
        Assert.Equal(4_000, outcome.Report.Sent + outcome.Report.ConnectionsFailed);
    }
}
