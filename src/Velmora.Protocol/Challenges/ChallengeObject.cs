using System.Text.Json.Nodes;

namespace Velmora.Protocol.Challenges;

/// <summary>A player as a challenge names one.</summary>
public sealed record ChallengePlayer
{
    /// <summary>The player's id.</summary>
    public required string Id { get; init; }
    /// <summary>The player's display name.</summary>
    public string? Name { get; init; }
}

/// <summary>One challenge (a battle) as the service reports it; the battle itself lives in <see cref="ScriptData"/>.</summary>
public sealed record ChallengeObject
{
    /// <summary>The challenge's id ("challengeInstanceId" in requests).</summary>
    public required string ChallengeId { get; init; }
    /// <summary>The challenge kind ("Velmora").</summary>
    public string? ShortCode { get; init; }
    /// <summary>One of <see cref="ChallengeStates"/>.</summary>
    public string? State { get; init; }
    /// <summary>The player who created it.</summary>
    public ChallengePlayer? Challenger { get; init; }
    /// <summary>The players it was issued to.</summary>
    public List<ChallengePlayer>? Challenged { get; init; }
    /// <summary>The players who accepted or joined.</summary>
    public List<ChallengePlayer>? Accepted { get; init; }
    /// <summary>The players who declined.</summary>
    public List<ChallengePlayer>? Declined { get; init; }
    /// <summary>The id of the player on turn.</summary>
    public string? NextPlayer { get; init; }
    /// <summary>When it started (UTC).</summary>
    public DateTime? StartDate { get; init; }
    /// <summary>When it ends by duration (UTC).</summary>
    public DateTime? EndDate { get; init; }
    /// <summary>The battle's stored data.</summary>
    public JsonObject? ScriptData { get; init; }
}

/// <summary>The states of a challenge as the wire spells them.</summary>
public static class ChallengeStates
{
    /// <summary>Created, waiting for an opponent (public) or an answer (private).</summary>
    public const string Issued = "ISSUED";
    /// <summary>Both players are in.</summary>
    public const string Running = "RUNNING";
    /// <summary>Ended with a winner.</summary>
    public const string Complete = "COMPLETE";
    /// <summary>The invited player declined.</summary>
    public const string Declined = "DECLINED";
    /// <summary>Not answered in time.</summary>
    public const string Expired = "EXPIRED";
    /// <summary>Withdrawn by its creator.</summary>
    public const string Withdrawn = "WITHDRAWN";
    /// <summary>Ran past its end date.</summary>
    public const string Lapsed = "LAPSED";
    /// <summary>Accepted, waiting for its start.</summary>
    public const string Waiting = "WAITING";
}

/// <summary>The access types of a challenge as the wire spells them.</summary>
public static class AccessTypes
{
    /// <summary>Anyone may find and join it.</summary>
    public const string Public = "PUBLIC";
    /// <summary>Only the players it names.</summary>
    public const string Private = "PRIVATE";
    /// <summary>Friends of its creator.</summary>
    public const string Friends = "FRIENDS";
}
