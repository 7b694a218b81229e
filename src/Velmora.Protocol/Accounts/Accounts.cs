using System.Text.Json.Nodes;
using Velmora.Protocol.Frames;

namespace Velmora.Protocol.Accounts;

/// <summary>Creates an account with a user name and password and signs the session in with it.</summary>
public sealed record RegistrationRequest : Request<RegistrationResponse>
{
    /// <summary>The account name (unique, compared without regard to letter case).</summary>
    public required string UserName { get; init; }
    /// <summary>The account's password.</summary>
    public required string Password { get; init; }
    /// <summary>The name other players see; the user name when empty.</summary>
    public string? DisplayName { get; init; }
    /// <summary>Extra sign-in data ("idToken", "overrideVerification").</summary>
    public JsonObject? ScriptData { get; init; }
}

/// <summary>The answer to <see cref="RegistrationRequest"/>; {"USERNAME":"TAKEN"} when the name is in use.</summary>
public sealed record RegistrationResponse : Response
{
    /// <summary>The new session token (store it; it signs the next socket in).</summary>
    public string? AuthToken { get; init; }
    /// <summary>The new player's id.</summary>
    public string? UserId { get; init; }
    /// <summary>The new player's display name.</summary>
    public string? DisplayName { get; init; }
    /// <summary>True: the account was created by this request.</summary>
    public bool? NewPlayer { get; init; }
}

/// <summary>Signs the session in with user name and password.</summary>
public sealed record AuthenticationRequest : Request<AuthenticationResponse>
{
    /// <summary>The account name.</summary>
    public required string UserName { get; init; }
    /// <summary>The account's password.</summary>
    public required string Password { get; init; }
    /// <summary>Extra sign-in data ("idToken", "overrideVerification").</summary>
    public JsonObject? ScriptData { get; init; }
}

/// <summary>
/// The answer to <see cref="AuthenticationRequest"/>: {"DETAILS":"UNRECOGNISED"} for a wrong
/// name or password, {"DETAILS":"LOCKED"} after too many failures.
/// </summary>
public sealed record AuthenticationResponse : Response
{
    /// <summary>The new session token.</summary>
    public string? AuthToken { get; init; }
    /// <summary>The player's id.</summary>
    public string? UserId { get; init; }
    /// <summary>The player's display name.</summary>
    public string? DisplayName { get; init; }
}

/// <summary>Signs the session in with the device's own account (created on first use).</summary>
public sealed record DeviceAuthenticationRequest : Request<DeviceAuthenticationResponse>
{
    /// <summary>The device id; the handshake's device id when absent.</summary>
    public string? DeviceId { get; init; }
    /// <summary>The device's system.</summary>
    public string? DeviceOS { get; init; }
}

/// <summary>The answer to <see cref="DeviceAuthenticationRequest"/>.</summary>
public sealed record DeviceAuthenticationResponse : Response
{
    /// <summary>A new session token, when one was issued.</summary>
    public string? AuthToken { get; init; }
    /// <summary>The player's id.</summary>
    public string? UserId { get; init; }
    /// <summary>The player's display name.</summary>
    public string? DisplayName { get; init; }
    /// <summary>True when the device's account was created by this request.</summary>
    public bool? NewPlayer { get; init; }
}

/// <summary>
/// Changes the signed-in player's display name, language and/or password. A password change
/// needs the current password as <see cref="OldPassword"/>: {"DETAILS":"UNRECOGNISED"} when it
/// is wrong, {"DETAILS":"LOCKED"} after too many failures (counted with the sign-ins).
/// </summary>
public sealed record ChangeUserDetailsRequest : Request<ChangeUserDetailsResponse>
{
    /// <summary>The new display name.</summary>
    public string? DisplayName { get; init; }
    /// <summary>The new language, a lower-case two-letter code.</summary>
    public string? Language { get; init; }
    /// <summary>The account's new password.</summary>
    public string? NewPassword { get; init; }
    /// <summary>The account's current password; required with <see cref="NewPassword"/>.</summary>
    public string? OldPassword { get; init; }
}

/// <summary>
/// The answer to <see cref="ChangeUserDetailsRequest"/>. After a password change the account's
/// other sign-ins are ended, and this session holds the new token it carries.
/// </summary>
public sealed record ChangeUserDetailsResponse : Response
{
    /// <summary>The session's new token after a password change (store it), else none.</summary>
    public string? AuthToken { get; init; }
}

/// <summary>Asks for the signed-in player's account and whole player data.</summary>
public sealed record AccountDetailsRequest : Request<AccountDetailsResponse>;

/// <summary>
/// The answer to <see cref="AccountDetailsRequest"/>: the player data is its
/// <see cref="Response.ScriptData"/>. {"authentication":"NOTAUTHORIZED"} when not signed in.
/// </summary>
public sealed record AccountDetailsResponse : Response
{
    /// <summary>The player's id.</summary>
    public string? UserId { get; init; }
    /// <summary>The player's display name.</summary>
    public string? DisplayName { get; init; }
    /// <summary>The player's language, when one was set.</summary>
    public string? Language { get; init; }
}
