namespace Velmora.Server.Accounts;

/// <summary>The signed-in player of a session, as the rules see them.</summary>
public sealed record Player(string Id, string DisplayName)
{
    /// <summary>
    /// The hash of the token this sign-in holds, so that an operator's revocation can find the sessions it ends;
    /// a rename keeps it (<c>with</c>), a new sign-in brings its own.
    /// </summary>
    internal string? TokenHash { get; init; }
}
