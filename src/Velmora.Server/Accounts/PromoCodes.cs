using System.Security.Cryptography;

namespace Velmora.Server.Accounts;

/// <summary>Players' invite codes: six capital letters without I, L and O, which read like 1 and 0.</summary>
public static class PromoCodes
{
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ";
    public const int Length = 6;

    public static string New() => new(RandomNumberGenerator.GetItems<char>(Alphabet, Length));
}
