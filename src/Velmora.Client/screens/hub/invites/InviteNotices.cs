using GameSparksKovel;
using Velmora.Client.Util;
using User = Velmora.Client.Players.User;

namespace Velmora.Client.Screens.Hub.Invites;

/// <summary>
/// What the hub shows once the player's data has been reloaded: a power-up unlocked meanwhile comes
/// first (its celebration); otherwise every accepted invite not yet seen gets its notice, in order.
/// </summary>
public static class InviteNotices
{
    /// <summary>The local preference that is 1 once the invite popup has opened by itself.</summary>
    public const string InvitePlayersSeenKey = HUBMatchOverviewFragment.InvitePlayersSeenKey;

    /// <summary>
    /// Shows the pending notices for <paramref name="me"/>. <paramref name="showUnlock"/> celebrates
    /// a power-up (its name, and whether it is the last one waiting); without it unlocks are left for
    /// whoever shows them.
    /// </summary>
    public static void Show(User me, Action<string, bool>? showUnlock)
    {
        var data = me.scriptData;
        if (data?["recentlyUnlockedPowerUps"] is { IsArray: true, Count: > 0 } unlocked)
        {
            var names = unlocked.AsStringList();
            if (names.Count > 0 && showUnlock is not null)
            {
                showUnlock(names[0], unlocked.Count == 1);
                return;
            }
        }
        if (CodeEnteredPopup.instance is not { } popup || data?["invitesAccepted"] is not { IsArray: true } invites) return;
        foreach (var entry in invites.Elements)
        {
            if (!entry.IsObject || entry.GetField("seen") is { IsBool: true, Bool: true }) continue;
            popup.Show(new User(entry), false, false);
        }
    }
}
