using System.Text.Json.Nodes;
using Velmora.Protocol.Frames;

namespace Velmora.Protocol.Challenges;

/// <summary>Publishes a new challenge (with its first round in the script data).</summary>
public sealed record CreateChallengeRequest : Request<CreateChallengeResponse>
{
    /// <summary>The challenge kind ("Velmora").</summary>
    public required string ChallengeShortCode { get; init; }
    /// <summary>One of <see cref="AccessTypes"/>.</summary>
    public required string AccessType { get; init; }
    /// <summary>The invited players of a private challenge.</summary>
    public List<string>? UsersToChallenge { get; init; }
    /// <summary>Players needed to start (2).</summary>
    public int? MinPlayers { get; init; }
    /// <summary>Players allowed (2).</summary>
    public int? MaxPlayers { get; init; }
    /// <summary>Start by itself once <see cref="MaxPlayers"/> are in.</summary>
    public bool? AutoStartJoinedChallengeOnMaxPlayers { get; init; }
    /// <summary>When the challenge ends by duration (UTC).</summary>
    public DateTime? EndTime { get; init; }
    /// <summary>The battle's data as the creator publishes it.</summary>
    public JsonObject? ScriptData { get; init; }
}

/// <summary>The answer to <see cref="CreateChallengeRequest"/>.</summary>
public sealed record CreateChallengeResponse : Response
{
    /// <summary>The new challenge's id.</summary>
    public string? ChallengeInstanceId { get; init; }
}

/// <summary>Looks for open challenges of other players to join.</summary>
public sealed record FindChallengeRequest : Request<FindChallengeResponse>
{
    /// <summary>One of <see cref="AccessTypes"/>.</summary>
    public required string AccessType { get; init; }
    /// <summary>How many to return at most.</summary>
    public int Count { get; init; }
    /// <summary>How many to skip.</summary>
    public int? Offset { get; init; }
    /// <summary>The challenge kinds wanted.</summary>
    public List<string>? ShortCode { get; init; }
}

/// <summary>The answer to <see cref="FindChallengeRequest"/>.</summary>
public sealed record FindChallengeResponse : Response
{
    /// <summary>The challenges found (empty when none).</summary>
    public List<ChallengeObject>? ChallengeInstances { get; init; }
}

/// <summary>Joins an open public challenge.</summary>
public sealed record JoinChallengeRequest : Request<JoinChallengeResponse>
{
    /// <summary>The challenge to join.</summary>
    public required string ChallengeInstanceId { get; init; }
}

/// <summary>The answer to <see cref="JoinChallengeRequest"/>.</summary>
public sealed record JoinChallengeResponse : Response
{
    /// <summary>True when the player is now in the challenge.</summary>
    public bool? Joined { get; init; }
}

/// <summary>Accepts a private challenge the player was invited to.</summary>
public sealed record AcceptChallengeRequest : Request<AcceptChallengeResponse>
{
    /// <summary>The challenge to accept.</summary>
    public required string ChallengeInstanceId { get; init; }
    /// <summary>A message to the challenger.</summary>
    public string? Message { get; init; }
}

/// <summary>The answer to <see cref="AcceptChallengeRequest"/>; {"challengeInstanceId":"INVALID"} when it cannot be accepted.</summary>
public sealed record AcceptChallengeResponse : Response
{
    /// <summary>The accepted challenge.</summary>
    public string? ChallengeInstanceId { get; init; }
}

/// <summary>Declines a private challenge the player was invited to.</summary>
public sealed record DeclineChallengeRequest : Request<DeclineChallengeResponse>
{
    /// <summary>The challenge to decline.</summary>
    public required string ChallengeInstanceId { get; init; }
    /// <summary>A message to the challenger.</summary>
    public string? Message { get; init; }
}

/// <summary>The answer to <see cref="DeclineChallengeRequest"/>; {"challengeInstanceId":"INVALID"} when it cannot be declined.</summary>
public sealed record DeclineChallengeResponse : Response
{
    /// <summary>The declined challenge.</summary>
    public string? ChallengeInstanceId { get; init; }
}

/// <summary>Reads one challenge.</summary>
public sealed record GetChallengeRequest : Request<GetChallengeResponse>
{
    /// <summary>The challenge to read.</summary>
    public required string ChallengeInstanceId { get; init; }
}

/// <summary>The answer to <see cref="GetChallengeRequest"/>; {"challengeInstanceId":"INVALID"} for an unknown or foreign one.</summary>
public sealed record GetChallengeResponse : Response
{
    /// <summary>The challenge.</summary>
    public ChallengeObject? Challenge { get; init; }
}

/// <summary>Lists the signed-in player's challenges in the given states.</summary>
public sealed record ListChallengeRequest : Request<ListChallengeResponse>
{
    /// <summary>The challenge kind ("Velmora").</summary>
    public string? ShortCode { get; init; }
    /// <summary>The states wanted (<see cref="ChallengeStates"/>).</summary>
    public List<string>? States { get; init; }
    /// <summary>How many to return at most.</summary>
    public int? EntryCount { get; init; }
    /// <summary>How many to skip.</summary>
    public int? Offset { get; init; }
}

/// <summary>The answer to <see cref="ListChallengeRequest"/>.</summary>
public sealed record ListChallengeResponse : Response
{
    /// <summary>The challenges.</summary>
    public List<ChallengeObject>? ChallengeInstances { get; init; }
}
