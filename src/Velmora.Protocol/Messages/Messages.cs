using System.Text.Json.Nodes;
using Velmora.Protocol.Challenges;
using Velmora.Protocol.Frames;

namespace Velmora.Protocol.Messages;

/// <summary>A message of the game's own rules: a code and its data ("battleTurnChanged", "developerMessage", ...).</summary>
public sealed record ScriptMessage : Message
{
    /// <summary>What happened (<see cref="ScriptMessageCodes"/>).</summary>
    public required string ExtCode { get; init; }
    /// <summary>The message's data.</summary>
    public JsonObject? Data { get; init; }
    /// <summary>An id of this message.</summary>
    public string? MessageId { get; init; }
}

/// <summary>The codes of the script messages the game reads or the service sends.</summary>
public static class ScriptMessageCodes
{
    /// <summary>Data: "challengeId", "battleStatus".</summary>
    public const string BattleScoresChanged = "battleScoresChanged";
    /// <summary>Data: "challengeId", "nextPlayerId".</summary>
    public const string BattleTurnChanged = "battleTurnChanged";
    /// <summary>Another player redeemed this player's code.</summary>
    public const string HasAcceptedInvite = "hasAcceptedInvite";
    /// <summary>A power-up was unlocked.</summary>
    public const string PowerUpUnlocked = "powerUpUnlocked";
    /// <summary>Data: "title", "body", "isBlocking", "isUrgent".</summary>
    public const string DeveloperMessage = "developerMessage";
    /// <summary>Push kind: the operator's push.</summary>
    public const string CustomPush = "custom_push";
    /// <summary>Push kind: the forfeit time is near.</summary>
    public const string ExpiryFirstWarningPush = "expiry_firstWarning_push";
    /// <summary>Push kind: it is the player's turn.</summary>
    public const string YourTurnPush = "yourTurn_push";
}

/// <summary>A message about one challenge; the client reads the challenge's id from <see cref="Challenge"/>.</summary>
public abstract record ChallengeMessage : Message
{
    /// <summary>The challenge concerned.</summary>
    public required ChallengeObject Challenge { get; init; }
    /// <summary>The name of the player who caused it, when one did.</summary>
    public string? Who { get; init; }
}

/// <summary>The invited player accepted.</summary>
public sealed record ChallengeAcceptedMessage : ChallengeMessage;
/// <summary>The challenge's data changed.</summary>
public sealed record ChallengeChangedMessage : ChallengeMessage;
/// <summary>A chat line in the challenge.</summary>
public sealed record ChallengeChatMessage : ChallengeMessage;
/// <summary>The invited player declined.</summary>
public sealed record ChallengeDeclinedMessage : ChallengeMessage;
/// <summary>The challenge ended in a draw.</summary>
public sealed record ChallengeDrawnMessage : ChallengeMessage;
/// <summary>The challenge expired unanswered.</summary>
public sealed record ChallengeExpiredMessage : ChallengeMessage;
/// <summary>The player was challenged.</summary>
public sealed record ChallengeIssuedMessage : ChallengeMessage;
/// <summary>A player joined the challenge.</summary>
public sealed record ChallengeJoinedMessage : ChallengeMessage;
/// <summary>The challenge ran past its end date.</summary>
public sealed record ChallengeLapsedMessage : ChallengeMessage;
/// <summary>The player lost.</summary>
public sealed record ChallengeLostMessage : ChallengeMessage;
/// <summary>The challenge started.</summary>
public sealed record ChallengeStartedMessage : ChallengeMessage;
/// <summary>A player took their turn.</summary>
public sealed record ChallengeTurnTakenMessage : ChallengeMessage;
/// <summary>The challenge waits for its start.</summary>
public sealed record ChallengeWaitingMessage : ChallengeMessage;
/// <summary>The creator withdrew the challenge.</summary>
public sealed record ChallengeWithdrawnMessage : ChallengeMessage;
/// <summary>The player won.</summary>
public sealed record ChallengeWonMessage : ChallengeMessage;

/// <summary>The data kept with a finished upload.</summary>
public sealed record UploadData
{
    /// <summary>The stored file's name.</summary>
    public string? FileName { get; init; }
    /// <summary>The uploader's player id.</summary>
    public string? PlayerId { get; init; }
    /// <summary>The file name the client sent.</summary>
    public string? OrigFileName { get; init; }
}

/// <summary>An upload finished; the client waits for this before it uses the upload id.</summary>
public sealed record UploadCompleteMessage : Message
{
    /// <summary>The upload's id.</summary>
    public required string UploadId { get; init; }
    /// <summary>The upload's data.</summary>
    public UploadData? UploadData { get; init; }
}
