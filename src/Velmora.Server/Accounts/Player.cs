namespace Velmora.Server.Accounts;

/// <summary>The signed-in player of a session, as the rules see them.</summary>
public sealed record Player(string Id, string DisplayName);
