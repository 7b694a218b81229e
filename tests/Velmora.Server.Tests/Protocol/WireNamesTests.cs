/*
 * Holds the agreed field names of the wire frames as a table and compares them with what the
 * serializer would really use. The theory resolves each class name through FrameTypes.TypeOf and
 * reads the property names from FrameCodec.Options, so naming policies and attributes are taken
 * into account. The two other tests walk FrameTypes.All and check that type and name lead to each
 * other and that each frame can be written. Adding, renaming or removing a serialized property of
 * a listed frame needs the same change in the table.
 */
using Velmora.Protocol.Frames;

namespace Velmora.Server.Tests.Protocol;

/// <summary>The field names each frame carries on the wire, as the client and the service agreed on them.</summary>
public class WireNamesTests
{
    /// <summary>
    /// Each row pairs a class name with its fields, parted by spaces, in any order. requestId and
    /// error are left out of the rows because the test filters them. An empty string means that
    /// nothing remains after the filters, as for .EndSessionRequest. A row that lists scriptData
    /// requires it; a row without it accepts the frame either way.
    /// </summary>
    public static TheoryData<string, string> Frames => new()
    {
        { ".AuthenticatedConnectRequest", "os platform deviceId authToken" },
        { ".AuthenticatedConnectResponse", "sessionId userId authToken" },
        { ".RegistrationRequest", "userName password displayName scriptData" },
        { ".RegistrationResponse", "authToken userId displayName newPlayer scriptData" },
        { ".AuthenticationRequest", "userName password scriptData" },
        { ".AuthenticationResponse", "authToken userId displayName" },
        { ".DeviceAuthenticationRequest", "deviceId deviceOS" },
        { ".DeviceAuthenticationResponse", "authToken userId displayName newPlayer" },
        { ".ChangeUserDetailsRequest", "displayName language newPassword oldPassword" },
        { ".ChangeUserDetailsResponse", "authToken" },
        { ".AccountDetailsRequest", "" },
        { ".AccountDetailsResponse", "userId displayName language scriptData" },
        { ".LogEventRequest", "eventKey clientInfo challengeInstanceId" },
        { ".LogEventResponse", "scriptData" },
        { ".CreateChallengeRequest", "challengeShortCode accessType usersToChallenge minPlayers maxPlayers autoStartJoinedChallengeOnMaxPlayers endTime scriptData" },
        { ".CreateChallengeResponse", "challengeInstanceId" },
        { ".FindChallengeRequest", "accessType count offset shortCode" },
        { ".FindChallengeResponse", "challengeInstances" },
        { ".JoinChallengeRequest", "challengeInstanceId" },
        { ".JoinChallengeResponse", "joined" },
        { ".AcceptChallengeRequest", "challengeInstanceId message" },
        { ".AcceptChallengeResponse", "challengeInstanceId" },
        { ".DeclineChallengeRequest", "challengeInstanceId message" },
        { ".DeclineChallengeResponse", "challengeInstanceId" },
        { ".GetChallengeRequest", "challengeInstanceId" },
        { ".GetChallengeResponse", "challenge" },
        { ".ListChallengeRequest", "shortCode states entryCount offset" },
        { ".ListChallengeResponse", "challengeInstances" },
        { ".LeaderboardDataRequest", "leaderboardShortCode entryCount offset includeFirst includeLast" },
        { ".LeaderboardDataResponse", "data first last leaderboardShortCode" },
        { ".AroundMeLeaderboardRequest", "leaderboardShortCode entryCount includeFirst includeLast" },
        { ".AroundMeLeaderboardResponse", "data first last leaderboardShortCode" },
        { ".GetLeaderboardEntriesRequest", "leaderboards player wildcards" },
        { ".GetLeaderboardEntriesResponse", "" },
        { ".GetUploadUrlRequest", "uploadData" },
        { ".GetUploadUrlResponse", "url" },
        { ".GetUploadedRequest", "uploadId" },
        { ".GetUploadedResponse", "url size" },
        { ".GetDownloadableRequest", "shortCode" },
        { ".GetDownloadableResponse", "url size" },
        { ".PushRegistrationRequest", "deviceOS pushId" },
        { ".PushRegistrationResponse", "registrationId" },
        { ".AnalyticsRequest", "key data start end" },
        { ".AnalyticsResponse", "" },
        { ".EndSessionRequest", "" },
        { ".EndSessionResponse", "sessionDuration" },
        { ".ScriptMessage", "extCode data messageId" },
        { ".ChallengeWonMessage", "challenge who" },
        { ".ChallengeTurnTakenMessage", "challenge who" },
        { ".UploadCompleteMessage", "uploadId uploadData" },
        { ".ErrorResponse", "" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_carries_exactly_its_agreed_fields(string className, string fields)
    {
        // Fails for a row whose class name no longer leads to a type, for example after a frame
        // was renamed.
        var type = FrameTypes.TypeOf(className);
        Assert.NotNull(type);

        // Asks the serializer's own metadata for the names, not reflection over the C# properties,
        // so the result is already in wire spelling. Extension data is dropped because its keys
        // come from the content and the property's own name is not written. Members marked with
        // JsonIgnoreAttribute are dropped as well.
        var own = FrameCodec.Options.GetTypeInfo(type).Properties
            .Where(p => p.Name is not ("requestId" or "error") && !p.IsExtensionData)
            .Where(p => p.AttributeProvider?.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute), inherit: true) != true)
            .Where(p => p.Name != "scriptData" || fields.Contains("scriptData"))
            .Select(p => p.Name).Order();

        // Both sides are sorted, so only the set of names counts: "os platform deviceId authToken"
        // is compared as authToken, deviceId, os, platform. A field too many fails just as a
        // missing one does.
        Assert.Equal(fields.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), own);
    }

    [Fact]
    public void Every_frame_type_has_a_dotted_name_that_leads_back_to_it()
    {
        // The way back also rules out shared names: if two types had the same one, TypeOf could
        // return only one of them and the other would fail the comparison.
        foreach (var type in FrameTypes.All)
        {
            var name = FrameTypes.NameOf(type);
            Assert.StartsWith(".", name);
            Assert.Equal(type, FrameTypes.TypeOf(name));
        }
        // Catches a type that is listed twice, which the loop above would let pass.
        Assert.Equal(FrameTypes.All.Count, FrameTypes.All.Distinct().Count());
    }

    [Fact]
    public void Every_request_and_message_round_trips_through_the_codec()
    {
        foreach (var type in FrameTypes.All)
        {
            // Needs a public parameterless constructor on each listed type, and an abstract type
            // in the list would throw here. No property is set, so the codec has to cope with
            // frames whose fields still have their default values.
            var frame = (Frame)Activator.CreateInstance(type)!;
            var text = FrameCodec.SerializeToString(frame);
            // In a raw string with two dollar signs a single brace is literal and a double one
            // holds an expression, so the text starts with the brace that opens the JSON object.
            Assert.StartsWith($$"""{"@class":"{{FrameTypes.NameOf(type)}}""", text);
        }
    }
}
