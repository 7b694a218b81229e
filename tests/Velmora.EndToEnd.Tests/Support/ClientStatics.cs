using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Velmora.Client.Platform;

namespace Velmora.EndToEnd.Tests.Support;

/// <summary>
/// One simulated player's copy of the client library's process-wide state. The game keeps its singletons
/// in static fields (the adapter and the signed-in player, the challenge registry, the controller, the
/// user cache, the current battle, the installed platform, ...). Two players in one process each get a
/// snapshot of every one of those fields; <see cref="Enter"/> saves the snapshot of the player who was
/// active and puts this player's values in place. The test thread is the only main thread: it enters a
/// player before it runs that player's code or drains that player's queue, so every callback of a player
/// runs with that player's state. Socket and HTTP threads never read the game's statics; they post to the
/// queue of the platform that started them.
/// </summary>
internal sealed class ClientStatics
{
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Type[] ClientTypes = typeof(ClientPlatform).Assembly.GetTypes()
        .Where(t => !t.IsGenericTypeDefinition && t.GetCustomAttribute<CompilerGeneratedAttribute>() is null)
        .ToArray();

    /// <summary>Every assignable static field (auto-property backing fields included; compiler caches of lambdas left out).</summary>
    private static readonly FieldInfo[] Fields = ClientTypes
        .SelectMany(t => t.GetFields(StaticFields))
        .Where(f => !f.IsLiteral && !f.IsInitOnly)
        .ToArray();

    /// <summary>Read-only fields that hold a map the game fills: their contents are swapped instead.</summary>
    private static readonly FieldInfo[] Maps = ClientTypes
        .SelectMany(t => t.GetFields(StaticFields))
        .Where(f => f.IsInitOnly && typeof(IDictionary).IsAssignableFrom(f.FieldType) && !f.FieldType.IsInterface)
        .ToArray();

    /// <summary>The process's values (and map contents) before any player ran: the starting point of each new player.</summary>
    private static readonly ClientStatics Pristine = Capture();

    private static ClientStatics? active;

    private readonly object?[] values = new object?[Fields.Length];
    private readonly List<DictionaryEntry>[] maps = new List<DictionaryEntry>[Maps.Length];

    private ClientStatics() { }

    /// <summary>
    /// A new player's state: the pristine values, then <paramref name="setUp"/> (which makes the player's own
    /// singletons), kept as this player's snapshot and left active.
    /// </summary>
    public static ClientStatics Fresh(Action setUp)
    {
        active?.Save();
        Pristine.Load();
        var statics = new ClientStatics();
        active = statics;
        setUp();
        statics.Save();
        return statics;
    }

    public void Enter()
    {
        if (active == this) return;
        active?.Save();
        Load();
        active = this;
    }

    /// <summary>
    /// The fields through which two players would still share a mutable object: a singleton that a new
    /// player does not replace. Stateless values (text, numbers, static-method delegates, the shared
    /// random source) do not count.
    /// </summary>
    public static IReadOnlyList<string> SharedBetween(ClientStatics a, ClientStatics b)
    {
        a.Enter();
        a.Save();
        return Fields.Select((field, i) => (field, x: a.values[i], y: b.values[i]))
            .Where(f => f.x is not null && ReferenceEquals(f.x, f.y) && !Stateless(f.x))
            .Select(f => f.field.DeclaringType!.FullName + "." + f.field.Name)
            .ToList();
    }

    private static bool Stateless(object value) =>
        value is string or Random || value.GetType().IsValueType || value is Delegate { Target: null };

    private static ClientStatics Capture()
    {
        var statics = new ClientStatics();
        statics.Save();
        return statics;
    }

    private void Save()
    {
        for (var i = 0; i < Fields.Length; i++) values[i] = Fields[i].GetValue(null);
        for (var i = 0; i < Maps.Length; i++)
        {
            var entries = new List<DictionaryEntry>();
            var walk = ((IDictionary)Maps[i].GetValue(null)!).GetEnumerator();
            while (walk.MoveNext()) entries.Add(walk.Entry);
            maps[i] = entries;
        }
    }

    private void Load()
    {
        for (var i = 0; i < Fields.Length; i++) Fields[i].SetValue(null, values[i]);
        for (var i = 0; i < Maps.Length; i++)
        {
            var map = (IDictionary)Maps[i].GetValue(null)!;
            map.Clear();
            foreach (var entry in maps[i] ?? []) map.Add(entry.Key, entry.Value);
        }
    }
}
