using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Util;

namespace Velmora.Client.Players;

/// <summary>The unlock notices the service leaves in "recentlyUnlockedPowerUps", and how one is marked seen.</summary>
public static class PowerupUnlocks
{
    public const string RecentlyUnlockedKey = "recentlyUnlockedPowerUps";

    /// <summary>
    /// Marks the notice of <paramref name="type"/> seen. After the last notice the list is blanked locally and on
    /// the service, so the hub stops offering it at once; the service takes each seen kind off its list; then the
    /// unlocked and equipped kinds are read back, since an unlock changed them. Only the service's refusal of the
    /// notice is logged: the panel has already shown the unlock, and nothing here is retried.
    /// </summary>
    public static Promise SeenPowerup(PowerUpType type, bool isLast)
    {
        var me = ServerManager.currentUser;
        if (isLast)
            me.SetScriptData(RecentlyUnlockedKey, JsonValue.Of(""))
                .Catch(e => ClientPlatform.Current.Log.Warning("Blanking the unlock notices: " + e.Message));
        return new GameSparksEvent(EventKeys.PowerUpUnlockedSeen, JsonValue.Object().SetField("powerUp", type.ToString()))
            .Send()
            .Catch(e => ClientPlatform.Current.Log.Error("PowerUpUnlockedSeen: " + e.Message))
            .Then(() => me.LoadScriptData(["unlockedPowerUps", "equippedPowerUps"]));
    }
}
