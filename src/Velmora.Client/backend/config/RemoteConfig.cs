using Velmora.Client;
using Velmora.Client.Util;

namespace GameSparksKovel.Config;

/// <summary>
/// The remote configuration: the "config" object of the service's "GetConfig" answer (match
/// limits, forfeit time, leaderboards, power-ups, invite text). The start-up steps ask with a
/// reload, each sending its own "GetConfig"; screens opened later use the cached object.
/// </summary>
public static class Config
{
    /// <summary>The "config" object of the last answer; null until the first one.</summary>
    public static JsonValue? data
    {
        get => ClientSession.Current.remoteConfigData;
        set => ClientSession.Current.remoteConfigData = value;
    }

    public static bool loaded
    {
        get => ClientSession.Current.remoteConfigLoaded;
        set => ClientSession.Current.remoteConfigLoaded = value;
    }

    /// <summary>Raised with the error of a maintenance answer; the screen manager shows the alert.</summary>
    public static event Action<Exception>? maintenance
    {
        add => ClientSession.Current.remoteConfigMaintenance += value;
        remove => ClientSession.Current.remoteConfigMaintenance -= value;
    }

    public static void RaiseMaintenance(Exception error) => ClientSession.Current.remoteConfigMaintenance?.Invoke(error);

    /// <summary>
    /// The value under <paramref name="key"/>, from the cache when <paramref name="reloadNeeded"/> is
    /// false and there is one, otherwise after a fresh "GetConfig". A missing key resolves with null.
    /// </summary>
    public static Promise<JsonValue?> ValueFor(string key, bool reloadNeeded)
    {
        if (!reloadNeeded && data is not null) return Promise<JsonValue?>.Resolved(data[key]);
        return EnsureLoaded().Then(() => data?[key]);
    }

    /// <summary>The value under <paramref name="key"/> after a fresh "GetConfig", or <paramref name="fallback"/>.</summary>
    public static Promise<JsonValue> ValueFor(string key, JsonValue fallback) =>
        ValueFor(key, true).Then(value => value ?? fallback);

    /// <summary>Sends "GetConfig" (every time) and keeps its "config" object.</summary>
    public static Promise EnsureLoaded() =>
        new GameSparksEvent(EventKeys.GetConfig).Send().Then(answer =>
        {
            data = answer["config"] is { IsObject: true } config ? config : JsonValue.Object();
            loaded = true;
        });

    public static Promise Reload()
    {
        loaded = false;
        return EnsureLoaded();
    }
}
