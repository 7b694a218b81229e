namespace Velmora.Server.Challenges;

/// <summary>The challenge states as exchanged with the client.</summary>
public static class ChallengeState
{
    public const string Issued = "ISSUED";
    public const string Running = "RUNNING";
    public const string Complete = "COMPLETE";
    public const string Declined = "DECLINED";
    public const string Expired = "EXPIRED";
}
