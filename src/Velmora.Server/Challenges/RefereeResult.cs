namespace Velmora.Server.Challenges;

/// <summary>Why a battle change was refused, in the service's error shape: the field and an upper-case code.</summary>
public readonly record struct RefereeError(string Field, string Code);

/// <summary>The end of a battle as the store must book it: rankings and counts move only when <see cref="Ranked"/>.</summary>
public sealed record BattleOutcome(string WinnerId, string LoserId, string WinType, bool Ranked);

/// <summary>What one accepted change did, so the caller knows what to push and what to book.</summary>
public sealed record RefereeResult
{
    public RefereeError? Error { get; init; }
    public bool Accepted => Error is null;
    public bool TurnChanged { get; init; }
    public bool ScoresChanged { get; init; }
    public bool Started { get; init; }
    public BattleOutcome? Outcome { get; init; }

    public static RefereeResult Refused(string field, string code) => new() { Error = new RefereeError(field, code) };
}
