namespace Velmora.Client.SignIn;

/// <summary>What an identity provider's sign-in hands to the strategy: the subject, its name, and the token as extra data.</summary>
public sealed record UserInfo(string UserName, string DisplayName, Dictionary<string, object> ExtraData);
