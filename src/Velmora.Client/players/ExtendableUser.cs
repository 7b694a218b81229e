using System.Text.Json;
using JsonObject = System.Text.Json.Nodes.JsonObject;
using Velmora.Client.Platform;
using Velmora.Client.SignIn;
using Velmora.Client.Util;
using Velmora.Protocol.Accounts;
using Velmora.Protocol.Frames;
using GameUser = Velmora.Client.Players.User;

namespace GameSparksKovel.Extendable;

/// <summary>
/// A player as the backend knows one (id, display name, player script data) and the account
/// operations of the signed-in player: load the account, sign in, register, change name or
/// language, log out.
/// </summary>
public class User
{
    /// <summary>The store-review accounts; signing in with one moves the client to the preview service.</summary>
    public static readonly IReadOnlyList<string> appleReviewerUserNames = ["shop_inspector_1", "shop_inspector_2"];

    /// <summary>Raised after logout (the hub clears its battle and request lists here).</summary>
    public static event Action? loggedOut
    {
        add => Velmora.Client.ClientSession.Current.userLoggedOut += value;
        remove => Velmora.Client.ClientSession.Current.userLoggedOut -= value;
    }

    /// <summary>The backend player id: "" until known, null when a record named none.</summary>
    public string? userId = "";

    public string displayName = "";

    /// <summary>The token a credential sign-in returned, when it returned one.</summary>
    public string authToken = "";

    /// <summary>The player script data as last loaded or changed locally.</summary>
    public JsonValue? scriptData;

    /// <summary>One handler; assigning replaces it.</summary>
    public Action<User>? userDetailsChangedSignal;

    private static Connection Connection => ServerManager.Adapter.connection;

    // --- account operations of the signed-in player -------------------------------------------

    /// <summary>Loads the signed-in player's id, name and whole script data into <see cref="ServerManager.currentUser"/>.</summary>
    public static Promise<GameUser> LoadCurrent()
    {
        var connection = Connection;
        if (!connection.IsAuthenticated())
            ClientPlatform.Current.Log.Warning("You're trying to fetch the account details while the connection is still unauthenticated.");
        var result = new Promise<GameUser>();
        connection.Send(new AccountDetailsRequest()).Done(answer =>
        {
            var user = ServerManager.currentUser;
            user.UpdateWith(answer.UserId, answer.DisplayName ?? "", Record(answer.ScriptData), true);
            result.Resolve(user);
        }, e =>
        {
            var notAuthorized = e is BackendRequestException { Errors: var errors }
                && errors.GetValueOrDefault(ErrorFields.Authentication) == ErrorCodes.NotAuthorized;
            result.Reject(notAuthorized ? new Exception(ErrorCodes.NotAuthorized, e) : e);
        });
        return result;
    }

    /// <summary>Signs in with user name and password (<see cref="LoginSettings.DefaultAccountPassword"/> when none).</summary>
    public static Promise Login(string userName, string? password, IReadOnlyDictionary<string, object>? data) =>
        ReconnectIfNecessary(userName).Then(() =>
        {
            ServerManager.currentUser.displayName = userName;
            return Connection.Send(new AuthenticationRequest
            {
                UserName = userName,
                Password = password ?? LoginSettings.DefaultAccountPassword,
                ScriptData = ToJson(data) ?? [],
            }).Then(answer =>
            {
                var user = ServerManager.currentUser;
                user.UpdateWith(answer.UserId, userName, null, true);
                if (answer.AuthToken is { Length: > 0 } token) user.authToken = token;
            });
        });

    public static Promise Create(string userName, string? password, IReadOnlyDictionary<string, object>? data) =>
        Create(userName, userName, password, data);

    /// <summary>Registers an account; the session is then signed in with it.</summary>
    public static Promise Create(string userName, string displayName, string? password, IReadOnlyDictionary<string, object>? data) =>
        ReconnectIfNecessary(userName).Then(() => Connection.Send(new RegistrationRequest
        {
            UserName = userName,
            DisplayName = displayName,
            Password = password ?? LoginSettings.DefaultAccountPassword,
            ScriptData = ToJson(data),
        }).Then(answer =>
            ServerManager.currentUser.UpdateWith(answer.UserId, answer.DisplayName ?? displayName, Record(answer.ScriptData), true)));

    public static Promise UpdateDisplayName(string displayName) =>
        Connection.Send(new ChangeUserDetailsRequest { DisplayName = displayName }).Then(_ =>
        {
            var user = ServerManager.currentUser;
            user.UpdateWith(user.userId, displayName, null, true);
        });

    /// <summary>Tells the service the player's language (a two-letter code).</summary>
    public static Promise UpdateLanguage(string language) =>
        Connection.Send(new ChangeUserDetailsRequest { Language = language }).AsPromise();

    public static Promise ReconnectIfNecessary(string userName) => Connection.reconnectIfNecessary(isAppleReviewer(userName));

    /// <summary>Exact, case-sensitive: only the two review accounts themselves.</summary>
    public static bool isAppleReviewer(string userName) => appleReviewerUserNames.Contains(userName);

    // --- one player ---------------------------------------------------------------------------

    public void UpdateWith(string? userId, string displayName, GSData? scriptData, bool shouldFire)
    {
        this.userId = userId;
        this.displayName = displayName;
        if (scriptData is not null) this.scriptData = JSONGSDataConverter.JSONObject(scriptData);
        if (shouldFire) userDetailsChangedSignal?.Invoke(this);
    }

    /// <summary>The player has an id (an empty one counts) and it is the signed-in player's.</summary>
    public bool Authenticated() => userId is not null && userId == ServerManager.currentUser.userId;

    public bool IsCurrentUser() => userId == ServerManager.currentUser.userId;

    /// <summary>A new user sharing id, name, script data object and token.</summary>
    public virtual User Copy() => new() { userId = userId, displayName = displayName, scriptData = scriptData, authToken = authToken };

    /// <summary>The avatar's file id, or null without script data or without the key.</summary>
    public string? avatarFileId() => scriptData?["avatarFileId"] is { IsString: true } id ? id.Text : null;

    /// <summary>Holds pushed messages again, drops the session and tells the hub.</summary>
    public static void Logout()
    {
        Listener.sharedInstance.SetHoldMessages(true);
        Connection.Reset();
        Velmora.Client.ClientSession.Current.userLoggedOut?.Invoke();
    }

    public override bool Equals(object? obj) => obj is User other && other.userId == userId;

    // the id alone: the display name changes while the player stays the same player
    public override int GetHashCode() => (userId ?? "").GetHashCode(StringComparison.Ordinal);

    public override string ToString() => userId + "-" + displayName;

    private static GSData? Record(JsonObject? scriptData) => scriptData is null ? null : GSData.FromJson(scriptData);

    private static JsonObject? ToJson(IReadOnlyDictionary<string, object>? data)
    {
        if (data is null) return null;
        var json = new JsonObject();
        foreach (var (key, value) in data) json[key] = JsonSerializer.SerializeToNode(value);
        return json;
    }
}
