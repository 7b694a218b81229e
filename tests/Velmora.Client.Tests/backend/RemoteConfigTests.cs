/*
 * Checks when RemoteConfig.ValueFor answers from its cache and when it sends a request, and how
 * RequestErrors.Handle turns a failed request into an alert, a maintenance event or a log entry.
 * ValueFor returns a promise, so WaitingRequests is read before settling it to see whether a
 * request went out. The loaded flag and the maintenance event are static, which is why these tests
 * share the ClientSingletons collection.
 */
using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Server;
using Account = GameSparksKovel.Extendable.User;
using RemoteConfig = GameSparksKovel.Config.Config;

namespace Velmora.Client.Tests.Backend;

[Collection(ClientSingletons.Name)]
public sealed class RemoteConfigTests(ServiceFixture service)
{
    [Fact]
    public async Task Asking_without_reload_before_any_answer_fetches_once_and_later_reads_the_cache()
    {
        using var client = await service.SignedIn();

        var powerUps = RemoteConfig.ValueFor("powerUps", false);
        Assert.Equal(1, client.Backend.WaitingRequests);
        Assert.Equal(["FiftyFifty", "Freeze"], (await client.Settle(powerUps))!["types"]!.AsStringList());
        Assert.True(RemoteConfig.loaded);

        // The answer to the first question filled the cache, so this promise already holds its
        // value and can be read without settling, even for a key that does not exist.
        var limit = RemoteConfig.ValueFor("maxOpenChallenges", false);
        Assert.Equal(0, client.Backend.WaitingRequests);
        Assert.Equal(10, limit.Value!.AsInt());
        Assert.Null(RemoteConfig.ValueFor("noSuchKey", false).Value);
    }

    [Fact]
    public async Task Each_reloading_question_sends_its_own_request_and_a_missing_key_gives_the_fallback()
    {
        using var client = await service.SignedIn();

        var forfeit = RemoteConfig.ValueFor("challengeForfeitTimeInHours", true);
        // A JsonValue as second argument is the fallback for a missing key. This form still asks
        // the service, which makes the two waiting requests counted below.
        var fallback = RemoteConfig.ValueFor("noSuchKey", JsonValue.Of("fallback"));
        Assert.Equal(2, client.Backend.WaitingRequests);

        Assert.Equal(48.5, (await client.Settle(forfeit))!.AsDouble());
        Assert.Equal("fallback", (await client.Settle(fallback)).Text);
    }

    [Fact]
    public async Task A_refused_configuration_rejects_the_question_with_the_same_error()
    {
        using var client = new ClientHarness();
        client.ConnectTo(service.Service.SocketAddress);

        // Nobody has signed in on this connection, so the service refuses the request, and the
        // refusal must leave the configuration marked as not loaded.
        var error = await client.Rejection(RemoteConfig.ValueFor("powerUps", true));

        Assert.Contains("NOTAUTHORIZED", error.Message);
        Assert.False(RemoteConfig.loaded);
    }

    [Fact]
    public async Task An_outdated_client_sees_the_blocking_update_alert_with_the_minimum_version()
    {
        var options = new VelmoraServerOptions { Content = null };
        options.Settings["MinimumClientVersion"] = "2.1";
        // WithFixtureContent replaces the null content before the server starts.
        await using var strict = await VelmoraServer.StartAsync(WithFixtureContent(options));
        using var client = new ClientHarness(device: new FakeDevice { Version = "1.4.2" });
        client.ConnectTo(strict.SocketAddress);
        // Creating the account still succeeds with version 1.4.2 against a minimum of 2.1; it is
        // the event sent next that is refused.
        await client.Settle(Account.Create(ServiceFixture.NewName(), null, null));

        var error = await client.Rejection(new GameSparksEvent(EventKeys.GetServerTime).Send());
        var kind = RequestErrors.Handle(error);

        var alert = Assert.Single(client.Alerts.Raised);
        Assert.Equal((AlertKind.Blocking, "error_update_required_title", "error_update_required_message 2.1"),
            (alert.kind, alert.title, alert.body));
        // The update case has no kind of its own: the alert tells the player, and the caller gets
        // Generic.
        Assert.Equal(ServerManager.RequestError.Generic, kind);
    }

    /// <summary>
    /// The second value is the alert body to expect, or null for no alert. The first body ends in a
    /// space because this error names no minimum version to put after the text.
    /// </summary>
    [Theory]
    [InlineData("""{"clientInfo":"UPDATE_NEEDED"}""", "error_update_required_message ")]
    [InlineData("""{"service":"MAINTENANCE"}""", null)]
    [InlineData("""{"DETAILS":"UNRECOGNISED"}""", null)]
    public void A_refused_start_up_request_is_classified_by_its_error_text(string errors, string? updateBody)
    {
        using var client = new ClientHarness();
        var raised = new List<Exception>();
        RemoteConfig.maintenance += raised.Add;
        var error = new BackendRequestException(
            System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(errors)!,
            new System.Text.Json.Nodes.JsonObject { ["maintenanceMessage"] = "back at noon" });

        var kind = RequestErrors.Handle(error);

        Assert.Equal(updateBody, client.Alerts.Raised.SingleOrDefault()?.body);
        var maintenance = errors.Contains("MAINTENANCE");
        // Only the maintenance error reaches the event's subscribers; the other two cases raise
        // nothing.
        Assert.Equal(maintenance ? [error] : [], raised);
        Assert.Equal(maintenance ? ServerManager.RequestError.Maintenance : ServerManager.RequestError.Generic, kind);
        // The extra response data travels as JSON in the inner exception's message. When nothing
        // was raised, "{}" stands in, so HasField gives false.
        Assert.Equal(maintenance, JsonValue.Parse(raised.SingleOrDefault()?.InnerException?.Message ?? "{}").HasField("maintenanceMessage"));
        // Only the error that fits neither known case is logged.
        Assert.Equal(errors.Contains("DETAILS") ? 1 : 0, client.Log.Errors.Count);
    }

    private static VelmoraServerOptions WithFixtureContent(VelmoraServerOptions options)
    {
        options.Content = ServiceFixture.Content();
        return options;
    }
}
