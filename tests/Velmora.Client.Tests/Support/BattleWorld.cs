using System.Text.Json.Nodes;
using GameSparksKovel;
using Microsoft.Extensions.Time.Testing;
using Velmora.Client.Battle;
using Velmora.Protocol.Challenges;
using User = Velmora.Client.Players.User;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Tests.Support;

/// <summary>
/// The battle model with nobody to talk to: a client (a fresh session) on a fake clock, signed in as
/// "me". Requests it makes wait unanswered (and are counted), so a test sees whether one went out.
/// </summary>
public sealed class BattleWorld : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 3, 14, 9, 0, 0, TimeSpan.Zero);

    public BattleWorld()
    {
        Clock = new FakeTimeProvider(Start);
        Client = new ClientHarness(Clock);
        _ = ServerManager.Adapter;
        ServerManager.currentUser = new User { userId = "me", displayName = "Me" };
    }

    public FakeTimeProvider Clock { get; }
    public ClientHarness Client { get; }

    public User Me => ServerManager.currentUser;

    /// <summary>Requests sent and not answered.</summary>
    public int RequestsSent => Client.Backend.WaitingRequests;

    /// <summary>A challenge as the service would report it: "me" and "rival" in it, created by <paramref name="challenger"/>.</summary>
    public static ChallengeObject Details(string scriptData = "{}", string state = "RUNNING", string challenger = "me",
        string id = "c1", string[]? accepted = null, string[]? challenged = null) => new()
    {
        ChallengeId = id,
        State = state,
        Challenger = new ChallengePlayer { Id = challenger, Name = challenger },
        Accepted = (accepted ?? ["me", "rival"]).Select(p => new ChallengePlayer { Id = p, Name = p }).ToList(),
        Challenged = challenged?.Select(p => new ChallengePlayer { Id = p, Name = p }).ToList(),
        ScriptData = (JsonObject)JsonNode.Parse(scriptData)!,
    };

    public static BattleModel BattleOf(string scriptData = "{}", string state = "RUNNING", string challenger = "me", string id = "c1") =>
        new(new Challenge(null, Details(scriptData, state, challenger, id)));

    public static User Rival => UserListModel.sharedInstance.GetOrInitUser(new User { userId = "rival", displayName = "rival" })!;

    public void Dispose() => Client.Dispose();
}
