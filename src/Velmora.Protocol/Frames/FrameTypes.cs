using System.Collections.Frozen;
using Velmora.Protocol.Accounts;
using Velmora.Protocol.Challenges;
using Velmora.Protocol.Events;
using Velmora.Protocol.Files;
using Velmora.Protocol.Leaderboards;
using Velmora.Protocol.Messages;
using Velmora.Protocol.Questions;
using Velmora.Protocol.Session;

namespace Velmora.Protocol.Frames;

/// <summary>
/// The one place that maps "@class" names to frame types. The name of a type is its class
/// name with a leading dot (<c>.AuthenticationRequest</c>).
/// </summary>
public static class FrameTypes
{
    /// <summary>Every frame type of the protocol.</summary>
    public static IReadOnlyList<Type> All { get; } =
    [
        typeof(ErrorResponse),
        // session
        typeof(AuthenticatedConnectRequest), typeof(AuthenticatedConnectResponse),
        typeof(EndSessionRequest), typeof(EndSessionResponse),
        typeof(PushRegistrationRequest), typeof(PushRegistrationResponse),
        typeof(AnalyticsRequest), typeof(AnalyticsResponse),
        // accounts
        typeof(RegistrationRequest), typeof(RegistrationResponse),
        typeof(AuthenticationRequest), typeof(AuthenticationResponse),
        typeof(DeviceAuthenticationRequest), typeof(DeviceAuthenticationResponse),
        typeof(ChangeUserDetailsRequest), typeof(ChangeUserDetailsResponse),
        typeof(AccountDetailsRequest), typeof(AccountDetailsResponse),
        // custom events
        typeof(LogEventRequest), typeof(LogEventResponse),
        // challenges
        typeof(CreateChallengeRequest), typeof(CreateChallengeResponse),
        typeof(FindChallengeRequest), typeof(FindChallengeResponse),
        typeof(JoinChallengeRequest), typeof(JoinChallengeResponse),
        typeof(AcceptChallengeRequest), typeof(AcceptChallengeResponse),
        typeof(DeclineChallengeRequest), typeof(DeclineChallengeResponse),
        typeof(GetChallengeRequest), typeof(GetChallengeResponse),
        typeof(ListChallengeRequest), typeof(ListChallengeResponse),
        // leaderboards
        typeof(LeaderboardDataRequest), typeof(LeaderboardDataResponse),
        typeof(AroundMeLeaderboardRequest), typeof(AroundMeLeaderboardResponse),
        typeof(GetLeaderboardEntriesRequest), typeof(GetLeaderboardEntriesResponse),
        // files
        typeof(GetUploadUrlRequest), typeof(GetUploadUrlResponse),
        typeof(GetUploadedRequest), typeof(GetUploadedResponse),
        typeof(GetDownloadableRequest), typeof(GetDownloadableResponse),
        // question reports and submissions
        typeof(ReportQuestionRequest), typeof(ReportQuestionResponse),
        typeof(SubmitQuestionRequest), typeof(SubmitQuestionResponse),
        // pushed messages
        typeof(ScriptMessage), typeof(UploadCompleteMessage),
        typeof(ChallengeAcceptedMessage), typeof(ChallengeChangedMessage), typeof(ChallengeChatMessage),
        typeof(ChallengeDeclinedMessage), typeof(ChallengeDrawnMessage), typeof(ChallengeExpiredMessage),
        typeof(ChallengeIssuedMessage), typeof(ChallengeJoinedMessage), typeof(ChallengeLapsedMessage),
        typeof(ChallengeLostMessage), typeof(ChallengeStartedMessage), typeof(ChallengeTurnTakenMessage),
        typeof(ChallengeWaitingMessage), typeof(ChallengeWithdrawnMessage), typeof(ChallengeWonMessage),
    ];

    /// <summary>
    /// Static initializers run in textual order, so this table and the next must stay below the
    /// list they read. Keys are type names without namespace, so two listed classes of the same
    /// name, or one type listed twice, throw here and make the whole class unusable. Lookups are
    /// case-sensitive and need the leading dot: ".LogEventRequest" is found, "LogEventRequest" is
    /// not.
    /// </summary>
    private static readonly FrozenDictionary<string, Type> ByName = All.ToFrozenDictionary(NameOf, t => t);
    /// <summary>
    /// Only types that derive from the generic request record get an entry; the filter drops the
    /// rest, which is why the null-forgiving operator holds.
    /// </summary>
    private static readonly FrozenDictionary<Type, Type> ResponseByRequest = All
        .Where(t => ResponseTypeOrNull(t) is not null)
        .ToFrozenDictionary(t => t, t => ResponseTypeOrNull(t)!);

    /// <summary>The "@class" name of a frame type: ".TypeName".</summary>
    public static string NameOf(Type frameType) => "." + frameType.Name;

    /// <summary>The "@class" name of a frame.</summary>
    public static string NameOf(Frame frame) => NameOf(frame.GetType());

    /// <summary>The frame type that an "@class" name names, or null.</summary>
    public static Type? TypeOf(string? className) =>
        className is not null && ByName.TryGetValue(className, out var type) ? type : null;

    /// <summary>The response type that answers a request type (<see cref="ErrorResponse"/> for anything else).</summary>
    public static Type ResponseTypeOf(Type? requestType) =>
        requestType is not null && ResponseByRequest.TryGetValue(requestType, out var response) ? response : typeof(ErrorResponse);

    /// <summary>
    /// Reads the pairing from the inheritance chain, so a request declares its response just once,
    /// in its base type. LogEventRequest derives from Request&lt;LogEventResponse&gt;, so the
    /// second step of the walk yields LogEventResponse.
    /// </summary>
    private static Type? ResponseTypeOrNull(Type type)
    {
        // The IsGenericType test must come first, because GetGenericTypeDefinition throws on a
        // type that is not generic.
        for (var t = type; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Request<>))
                return t.GetGenericArguments()[0];
        // Reached once the walk has passed object, as for LogEventResponse, whose chain holds no
        // generic request.
        return null;
    }
}
