using GameSparksKovel;
using Velmora.Client.Platform;

namespace Velmora.Client.Battle;

/// <summary>The personal match requests sent and received, unanswered ones first.</summary>
public sealed class RequestsListModel() : BattleListBase(BattleOrder.CompareRequests)
{
    /// <summary>The hub refreshes its request counter here after every update.</summary>
    public static Action? requestCountChanged
    {
        get => ClientSession.Current.requestCountChanged;
        set => ClientSession.Current.requestCountChanged = value;
    }

    public override void UpdateListWith(IEnumerable<Challenge> challenges)
    {
        base.UpdateListWith(challenges);
        requestCountChanged?.Invoke();
    }

    /// <summary>The player opened the requests tab: each request not seen yet is marked, once.</summary>
    public void SetAsSeen()
    {
        foreach (var request in battles.Where(b => !b.challenge.seen))
        {
            request.challenge.seen = true;
            request.challenge.SendEvent(new GameSparksEvent(EventKeys.RequestSeen))
                .Catch(e => ClientPlatform.Current.Log.Error("RequestSeen: " + e.Message));
        }
    }
}
