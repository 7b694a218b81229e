using System.Net;
using System.Net.Sockets;
using GameSparksKovel;
using Microsoft.Extensions.Time.Testing;
using Velmora.Client.Battle;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Server;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Tests.Screens.Battle.Playthrough;

/// <summary>
/// Tests against one real service that can go away and come back as the same service: it keeps its loopback port
/// and its data folder across a stop and a start, as a restart or a dropped network looks to the game. Every test
/// gets its own service; no bot takes an open seat. Each test class joins the client singletons' collection itself:
/// the collection is not taken from a base class.
/// </summary>
public abstract class OutageWorld : IAsyncLifetime
{
    private readonly string data;
    private readonly VelmoraServerOptions options;
    private RunningVelmoraServer? service;

    protected OutageWorld(string folder)
    {
        data = Directory.CreateTempSubdirectory(folder).FullName;
        options = new VelmoraServerOptions { Url = "http://127.0.0.1:" + FreePort(), DataDirectory = data, TimeProvider = Clock };
        options.Settings["Bots:Enabled"] = "false";
    }

    private protected FakeTimeProvider Clock { get; } = new(DateTimeOffset.UtcNow);

    public Task InitializeAsync() => ComesBack();

    public async Task DisposeAsync()
    {
        await GoesDown();
        Directory.Delete(data, recursive: true);
    }

    private protected Seat Sit() => new(service?.SocketAddress ?? throw new InvalidOperationException("the service is down"), Clock);

    /// <summary>Ada opens a new battle, answers its first question right and is on its second.</summary>
    private protected async Task<Seat> AdaInTheMiddleOfARound(Action<Seat>? sat = null)
    {
        var ada = Sit();
        sat?.Invoke(ada);
        try
        {
            await ada.OpensABattle("Ada ");
            await ada.PlayQuestions(false, new Move(Pick.Right));
            await ada.IsOnQuestion2();
            return ada;
        }
        catch when (sat is null)
        {
            ada.Dispose();
            throw;
        }
    }

    private async Task GoesDown()
    {
        if (service is null) return;
        await service.DisposeAsync();
        service = null;
    }

    private async Task ComesBack() => service = await VelmoraServer.StartAsync(options);

    /// <summary>Takes the service down and waits until the player's game has noticed.</summary>
    private protected async Task GoesDownUnder(Seat seat)
    {
        await GoesDown();
        await seat.Until(() => !seat.Session.Platform.Backend.IsAvailable, "the lost connection");
    }

    /// <summary>Brings the service back and waits until the player's game is signed in on the new connection.</summary>
    private protected async Task ComesBackFor(Seat seat)
    {
        await ComesBack();
        await seat.Until(() => seat.Session.Platform.Backend.IsAuthenticated, "the connection again");
    }

    /// <summary>
    /// Brings the service back under a player whose first round waited out the outage: the connection-lost alert
    /// closes, the round goes up without an error, and the battle it opens is published (its id is returned).
    /// </summary>
    private protected async Task<string> ComesBackAndPublishes(Seat seat, Velmora.Client.Battle.Round round)
    {
        await ComesBackFor(seat);
        await seat.Until(() => AlertDispatcher.instance!.ShownTitle == "", "the alert to close");
        await seat.Until(() => !round.submission!.IsPending, "the round sent");
        Assert.Null(round.submission!.Error);
        return seat.Battle.getId() ?? throw new InvalidOperationException("the battle was never published");
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

/// <summary>The steps into a battle and the look at what the service stored of it, shared by the outage tests.</summary>
internal static class OutageSteps
{
    /// <summary>A new player opens a new battle and is on its topic's first question.</summary>
    public static async Task OpensABattle(this Seat seat, string name)
    {
        await seat.SignInNewPlayer(ServiceFixture.NewName(name));
        seat.Tap(Seat.StartButton);
        await seat.StartFromVersus(OpponentScreen.NewBattle);
        await seat.StartTopic();
    }

    public static Task IsOnQuestion2(this Seat seat) =>
        seat.Until(() => QuestionScreen.instance is { blocked: false, timer.isTimerRunning: true } page
            && page.question != BattleModel.GetCurrentRound()!.questionList!.questions[0], "question 2");

    /// <summary>The player's answers of round 1 as the service stored them.</summary>
    public static async Task<List<ChosenAnswer>> StoredAnswers(this Seat seat, string battleId)
    {
        var stored = seat.Sees(() => Challenge.Load(battleId));
        await seat.Until(() => !stored.IsPending, "the stored battle");
        var me = seat.Sees(() => ServerManager.currentUser);
        return new ChosenAnswerStore(stored.Value.scriptData, 1).GetChosenAnswersForPlayer(me);
    }
}
