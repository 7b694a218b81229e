using System.Security.Cryptography;

namespace Velmora.Server.Challenges;

/// <summary>Challenge ids: random, so that nobody reaches someone else's battle by counting.</summary>
public static class ChallengeIds
{
    public const string ShortCode = "Velmora";

    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
}
