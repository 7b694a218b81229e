using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Util;

namespace Velmora.Client.Players;

/// <summary>
/// A player as the game knows one: the backend player plus the reading and writing of the player
/// script data. The local copy is a shallow overlay: loading some keys replaces exactly those
/// keys, writing replaces exactly the written keys at once, before the service confirms.
/// </summary>
public sealed partial class User : GameSparksKovel.Extendable.User
{
    public User() { }

    /// <summary>A player from a backend record: id under "id", name under "name".</summary>
    public User(GSData record) => UpdateWith(record.GetString("id"), record.GetString("name") ?? "", null, true);

    /// <summary>A player from JSON: id under "playerId", name under "displayName" (promo-code owners, invites).</summary>
    public User(JsonValue value)
    {
        userId = value["playerId"] is { IsString: true } id ? id.Text : null;
        displayName = value.GetString("displayName");
    }

    /// <summary>Invoked by <see cref="ChangeScriptData"/> when asked to fire, with the changed keys.</summary>
    public Action<JsonValue>? scriptDataChanged;

    /// <summary>Loads the given keys of this player's script data and lays them over the local copy.</summary>
    public Promise LoadScriptData(IEnumerable<string> keys)
    {
        var data = JsonValue.Object()
            .SetField("userIds", JsonValue.StringArray([userId ?? ""]))
            .SetField("keys", JsonValue.StringArray(keys));
        return new GameSparksEvent(EventKeys.GetPlayerScriptData, data).Send().Then(answer =>
        {
            if (answer[userId ?? ""] is { IsObject: true } mine) ChangeScriptData(mine, false);
        });
    }

    /// <summary>Writes keys of this player's script data: locally at once, then on the service.</summary>
    public Promise SetScriptData(JsonValue data)
    {
        ChangeScriptData(data, false);
        var request = JsonValue.Object()
            .SetField("userIds", JsonValue.StringArray([userId ?? ""]))
            .SetField("data", data);
        return new GameSparksEvent(EventKeys.SetPlayerScriptData, request).Send().AsPromise();
    }

    public Promise SetScriptData(string key, JsonValue value) => SetScriptData(JsonValue.Object().SetField(key, value));

    /// <summary>Sets each key of <paramref name="data"/> in order; replaced values are not merged deeply.</summary>
    public void ChangeScriptData(JsonValue data, bool fire)
    {
        if (scriptData is null || scriptData.IsNull || !scriptData.IsObject) scriptData = JsonValue.Object();
        foreach (var (key, value) in data.Fields) scriptData.SetField(key, value);
        if (fire) scriptDataChanged?.Invoke(data);
    }

    public void ResetScriptData() => scriptData = JsonValue.Object();

    /// <summary>The avatar's file id, "" without one.</summary>
    public string AvatarFileId() => avatarFileId() ?? "";

    /// <summary>The first login: 1970-01-01 UTC plus "firstLoginTimestamp" milliseconds (1970 itself without it).</summary>
    public DateTime FirstLoginTimestamp =>
        DateTime.UnixEpoch.AddMilliseconds(scriptData.LoadLongValue("firstLoginTimestamp", 0));

    /// <summary>The first login lies less than 24 hours back.</summary>
    public bool IsRecentlyCreated => FirstLoginTimestamp > Now().AddHours(-24);

    public bool CanClaimInviteCode => IsRecentlyCreated && !scriptData.LoadBoolValue("usedPromoCode", false);

    /// <summary>The cache entry of this player, made (and registered, when the id is known) on first use.</summary>
    public GameData GetGameData() =>
        userId is { Length: > 0 } id && GameData.registry.TryGetValue(id, out var known) ? known : new GameData(this);

    public override User Copy() => new() { userId = userId, displayName = displayName, scriptData = scriptData, authToken = authToken };

    private static DateTime Now() =>
        ClientPlatform.IsInstalled ? ClientPlatform.Current.Clock.GetUtcNow().UtcDateTime : DateTime.UtcNow;
}
