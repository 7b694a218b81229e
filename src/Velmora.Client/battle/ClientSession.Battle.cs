using GameSparksKovel;
using Velmora.Client.Battle;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client;

/// <summary>The battle model of one client: the challenge registry, the user cache, the current battle, the server's time.</summary>
public sealed partial class ClientSession
{
    // Challenge's registry / challengeListChange
    internal Dictionary<string, Challenge>? challenges = [];
    internal Action<List<Challenge>>? challengeListChange;

    // Battle.currentBattle / forfeitTimeInHours
    internal BattleModel? currentBattle;
    internal double forfeitTimeInHours = 48;

    // UserListModel.sharedInstance
    internal UserListModel? users;

    // RequestsListModel.requestCountChanged
    internal Action? requestCountChanged;

    // Clock.ServerClock
    internal Clock? serverClock;

    // Question.ShuffleRandom
    internal Random shuffleRandom = Random.Shared;

    /// <summary>The registry goes, and with it every challenge's link to the lists; the server clock stops ticking.</summary>
    private void DisposeBattle()
    {
        challenges = null;
        challengeListChange = null;
        requestCountChanged = null;
        currentBattle = null;
        serverClock?.Stop();
    }
}
