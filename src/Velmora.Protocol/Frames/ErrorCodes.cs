namespace Velmora.Protocol.Frames;

/// <summary>The upper-case codes that stand as values of a response's error object.</summary>
public static class ErrorCodes
{
    /// <summary>A field the request must carry is missing or null.</summary>
    public const string Required = "REQUIRED";
    /// <summary>A field has the wrong type, an impossible value, or names nothing that exists.</summary>
    public const string Invalid = "INVALID";
    /// <summary>The "@class" names no known frame.</summary>
    public const string Unknown = "UNKNOWN";
    /// <summary>The frame is no JSON object.</summary>
    public const string Malformed = "MALFORMED";
    /// <summary>The frame is larger than the service accepts.</summary>
    public const string TooLarge = "TOO_LARGE";
    /// <summary>Too many requests of this session are waiting for their answers.</summary>
    public const string TooManyRequests = "TOO_MANY_REQUESTS";
    /// <summary>The request type is known but not served by this service.</summary>
    public const string NotSupported = "NOT_SUPPORTED";
    /// <summary>Under "authentication": the session is not signed in. Under a field: the player may not do this.</summary>
    public const string NotAuthorized = "NOTAUTHORIZED";
    /// <summary>Under "DETAILS": wrong user name or password.</summary>
    public const string Unrecognised = "UNRECOGNISED";
    /// <summary>Under "DETAILS": too many failed sign-ins; try again later.</summary>
    public const string Locked = "LOCKED";
    /// <summary>Under "USERNAME": the name belongs to another account.</summary>
    public const string Taken = "TAKEN";
    /// <summary>The leaderboard has no entry for the player.</summary>
    public const string NoEntry = "NO_ENTRY";
    /// <summary>The service is in maintenance; the script data may hold "maintenanceMessage".</summary>
    public const string Maintenance = "MAINTENANCE";
    /// <summary>The client is older than the service accepts; "MINIMUM_VERSION_NEEDED" names the version.</summary>
    public const string UpdateNeeded = "UPDATE_NEEDED";
    /// <summary>The service failed on its side; the request may be retried.</summary>
    public const string Internal = "INTERNAL";
}

/// <summary>Keys of an error object that are not request fields.</summary>
public static class ErrorFields
{
    /// <summary>Signing in: {"DETAILS":"UNRECOGNISED"} or {"DETAILS":"LOCKED"}.</summary>
    public const string Details = "DETAILS";
    /// <summary>Registration: {"USERNAME":"TAKEN"}.</summary>
    public const string UserName = "USERNAME";
    /// <summary>{"authentication":"NOTAUTHORIZED"}: the request needs a signed-in session.</summary>
    public const string Authentication = "authentication";
    /// <summary>{"@class":"UNKNOWN"} and other problems with the frame's type.</summary>
    public const string Class = "@class";
    /// <summary>{"frame":"MALFORMED"} / {"frame":"TOO_LARGE"}: problems with the frame as a whole.</summary>
    public const string Frame = "frame";
    /// <summary>{"session":"TOO_MANY_REQUESTS"}: a limit of the session.</summary>
    public const string Session = "session";
    /// <summary>{"service":"MAINTENANCE"} or {"service":"INTERNAL"}.</summary>
    public const string Service = "service";
    /// <summary>{"clientInfo":"UPDATE_NEEDED", "MINIMUM_VERSION_NEEDED":"2.1"}.</summary>
    public const string ClientInfo = "clientInfo";
    /// <summary>The key beside <see cref="ErrorCodes.UpdateNeeded"/> that names the lowest accepted client version.</summary>
    public const string MinimumVersionNeeded = "MINIMUM_VERSION_NEEDED";
    /// <summary>The script data key of a maintenance answer with the operator's text.</summary>
    public const string MaintenanceMessage = "maintenanceMessage";
}
