using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Accounts;

/// <summary>Salted slow password hashes (PBKDF2 through ASP.NET Core Identity's hasher).</summary>
public sealed class PasswordHashing
{
    private readonly PasswordHasher<AccountRecord> hasher;
    private readonly Lazy<string> decoy;

    public PasswordHashing(AccountSettings settings)
    {
        hasher = new PasswordHasher<AccountRecord>(Options.Create(new PasswordHasherOptions { IterationCount = settings.PasswordHashIterations }));
        decoy = new Lazy<string>(() => Hash(Guid.NewGuid().ToString()));
    }

    public string Hash(string password) => hasher.HashPassword(null!, password);

    /// <summary>
    /// Whether the password matches, and whether its hash should be written again (weaker
    /// settings of old). An account without a hash still costs one hash, so that a missing
    /// user cannot be told from a wrong password by the time the answer takes.
    /// </summary>
    public (bool Matches, bool NeedsRehash) Verify(string? hash, string password)
    {
        var result = hasher.VerifyHashedPassword(null!, hash ?? decoy.Value, password);
        if (hash is null) return (false, false);
        return (result != PasswordVerificationResult.Failed, result == PasswordVerificationResult.SuccessRehashNeeded);
    }
}
