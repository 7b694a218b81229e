using System.Collections.Frozen;

namespace GameSparksKovel;

public sealed partial class Challenge
{
    /// <summary>The service's challenge states; <see cref="None"/> is also a searched-for challenge that was not found.</summary>
    public enum State
    {
        Unknown = 0,
        None = 1,
        Issued = 2,
        Accepted = 3,
        Declined = 4,
        Complete = 5,
        Running = 6,
        Waiting = 7,
        Received = 8,
    }

    /// <summary>Each state's text as the service exchanges it.</summary>
    public static readonly IReadOnlyDictionary<State, string> stateValues = new Dictionary<State, string>
    {
        [State.Unknown] = "UNKNOWN",
        [State.None] = "NONE",
        [State.Issued] = "ISSUED",
        [State.Accepted] = "ACCEPTED",
        [State.Declined] = "DECLINED",
        [State.Complete] = "COMPLETE",
        [State.Running] = "RUNNING",
        [State.Waiting] = "WAITING",
        [State.Received] = "RECEIVED",
    }.ToFrozenDictionary();
}

public static class ChallengeStateStringsExt
{
    public static string Value(this Challenge.State state) => Challenge.stateValues[state];

    /// <summary>The state whose service text is <paramref name="text"/>; any other text, or none, is <see cref="Challenge.State.Unknown"/>.</summary>
    public static Challenge.State StateFrom(string? text) =>
        Challenge.stateValues.FirstOrDefault(s => s.Value == text) is { Value: not null } match ? match.Key : Challenge.State.Unknown;
}
