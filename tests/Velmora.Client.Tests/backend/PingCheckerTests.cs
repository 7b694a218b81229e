/*
 * Drives PingChecker through silence by feeding it frame times and watching for the connection's
 * lost event, the count of forced reconnects and the flag that suppresses alerts. Start builds a
 * client and a started checker, and Run ticks it in frames of 1/8 s. The last test lets a Stage do
 * the ticking instead, to show which time the checker is given.
 */
using GameSparksKovel;
using Microsoft.Extensions.Time.Testing;
using Velmora.Client.Tests.Support;
using Velmora.Engine.Scene;

namespace Velmora.Client.Tests.Backend;

/// <summary>The liveness ping with no service at all: nothing ever answers.</summary>
[Collection(ClientSingletons.Name)]
public sealed class PingCheckerTests
{
    // 1/8 s frames add up exactly, so "more than 7 s" is not blurred by rounding
    private const double Frame = 0.125;

    /// <summary>
    /// The caller has to dispose the returned client. The harness is built first because the
    /// checker and the event hook work on the static adapter.
    /// </summary>
    private static (ClientHarness Client, PingChecker Ping, List<string> Events) Start()
    {
        // Nothing advances the fake clock, so the silence is measured from the values passed to
        // Update.
        var client = new ClientHarness(new FakeTimeProvider());
        var ping = new PingChecker();
        ping.Start();
        var events = new List<string>();
        ServerManager.Adapter.connection.lost += () => events.Add("lost");
        return (client, ping, events);
    }

    private static void Run(PingChecker ping, int frames)
    {
        for (var i = 0; i < frames; i++) ping.Update(Frame);
    }

    [Fact]
    public void Seven_seconds_of_silence_declare_the_connection_lost_and_every_further_seven_again()
    {
        var (client, ping, events) = Start();
        using var _ = client;

        // 56 frames make exactly 7 s, which is not yet more than 7; the next frame brings 7.125 s
        // and the loss. The pings sent meanwhile stay waiting, as nothing answers them.
        Run(ping, 56);
        Assert.Empty(events);
        Assert.Equal(3, client.Backend.WaitingRequests);

        Run(ping, 1);
        Assert.Equal(["lost"], events);
        Assert.Equal(1, ping.reconnected);

        Run(ping, 57);
        Assert.Equal(["lost", "lost"], events);
        Assert.Equal(2, ping.reconnected);
    }

    [Fact]
    public void A_five_second_stall_counts_only_a_fifth_of_a_second_towards_the_loss()
    {
        var (client, ping, events) = Start();
        using var _ = client;

        ping.Update(5);
        Assert.Equal(0.2, ping.timer, 9);
        Assert.Equal(1, client.Backend.WaitingRequests);

        // 0.2 + 54 × 0.125 = 6.95 s is still within the limit, and one more frame makes 7.075 s.
        Run(ping, 54);
        Assert.Empty(events);
        Run(ping, 1);
        Assert.Equal(["lost"], events);
    }

    [Fact]
    public void From_the_third_forced_reconnect_on_the_alerts_are_no_longer_suppressed()
    {
        var (client, ping, _) = Start();
        using var _1 = client;
        var connection = ServerManager.Adapter.connection;

        ping.OnApplicationPause(true);
        // Each 57 frames bring one loss and one forced reconnect, so the flag set by the pause
        // survives two of them and is cleared by the third.
        Run(ping, 57 * 2);
        Assert.True(connection.forcePreviewMode);
        Run(ping, 57);
        Assert.False(connection.forcePreviewMode);
    }

    [Fact]
    public void Pausing_sets_the_suppression_flag_and_resuming_clears_it()
    {
        var (client, ping, _) = Start();
        using var _1 = client;
        var connection = ServerManager.Adapter.connection;

        ping.OnApplicationPause(true);
        Assert.True(connection.forcePreviewMode);
        ping.OnApplicationPause(false);
        Assert.False(connection.forcePreviewMode);
    }

    [Fact]
    public void On_a_stage_the_frame_loop_ticks_it_with_unscaled_time()
    {
        using var client = new ClientHarness(new FakeTimeProvider());
        var stage = new Stage(new StageOptions { Log = client.Log });
        // A scale of 15 would turn the first frame into 1.875 s, so scaled time could not give the
        // timer value expected below.
        stage.Clock.TimeScale = 15;
        var ping = stage.Root.AddChild("BackendClient").AddComponent<PingChecker>();
        var lost = 0;
        ServerManager.Adapter.connection.lost += () => lost++;

        stage.Frame(0.125);
        stage.Frame(5);
        // The first frame counts in full and the 5 s stall as 0.2 s, which gives 0.325. The 54
        // frames that follow add 6.75 s and reach 7.075 s, just enough for one loss.
        Assert.Equal(0.325, ping.timer, 6);
        for (var i = 0; i < 54; i++) stage.Frame(0.125);
        Assert.Equal(1, lost);
    }
}
