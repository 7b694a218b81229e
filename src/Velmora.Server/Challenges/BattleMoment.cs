namespace Velmora.Server.Challenges;

/// <summary>What just happened to a battle, so that the players concerned hear of it with the right message.</summary>
public enum BattleMoment
{
    /// <summary>A matchmade battle went public after its creator's round 1.</summary>
    Published,
    /// <summary>A personal request was sent to the invited player.</summary>
    Issued,
    Joined,
    Accepted,
    Declined,
    RoundPlayed,
    Forfeited,
    /// <summary>A personal request went unanswered past the forfeit time.</summary>
    Expired,
    /// <summary>A change only the acting player needs (results seen, request seen, questions served).</summary>
    Quiet,
}
