/*
 * Finds by reflection which hooks a component type overrides and caches the flags by type, so
 * later reads cost a dictionary lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Engine.Scene;

/// <summary>Which per-frame hooks a component type overrides, so idle components cost nothing per frame.</summary>
internal sealed record ComponentTraits(bool Updates, bool LateUpdates, bool HearsApplication)
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> cache = new();

    public static ComponentTraits Of(Type type) => cache.GetOrAdd(type, t => new ComponentTraits(
        Overrides(t, "OnUpdate"), Overrides(t, "OnLateUpdate"),
        Overrides(t, "OnApplicationFocus", typeof(bool)) || Overrides(t, "OnApplicationPause", typeof(bool))));

    /// <summary>
    /// Finds the most derived declaration, so Component as declaring type means no override; a name
    /// matching nothing yields null and counts as overridden.
    /// </summary>
    private static bool Overrides(Type t, string method, params Type[] parameters) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters)?.DeclaringType != typeof(Component);
}
