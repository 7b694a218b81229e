/*
 * Exercises the client's backend connection against a real service: signing in, resuming by token,
 * account details, custom events, timeouts and the liveness ping. Requests return promises, and
 * the harness's Settle and Rejection await their success or failure while Until waits for a
 * condition. Most tests begin with Connected, which yields a session that is up but not
 * necessarily signed in; those that need a player then register one. MemoryPreferences carries the
 * token from one client to another, and the static ServerManager is the reason for the shared
 * collection.
 */
using GameSparksKovel;
using Microsoft.Extensions.Time.Testing;
using Velmora.Client.Platform;
using Velmora.Client.Tests.Support;
using Velmora.Protocol.Accounts;
using Account = GameSparksKovel.Extendable.User;

namespace Velmora.Client.Tests.Platform;

[Collection(ClientSingletons.Name)]
public sealed class BackendClientTests(ServiceFixture service)
{
    /// <summary>
    /// Waits for availability, not for authentication. Passing preferences that already hold a
    /// token lets the session try to resume with it.
    /// </summary>
    private async Task<ClientHarness> Connected(MemoryPreferences? preferences = null, TimeProvider? clock = null)
    {
        var client = new ClientHarness(clock, preferences: preferences);
        client.ConnectTo(service.Service.SocketAddress);
        await client.Until(() => client.Backend.IsAvailable, "the session");
        return client;
    }

    [Fact]
    public async Task Registration_signs_the_session_in_and_stores_the_token_for_the_next_run()
    {
        var preferences = new MemoryPreferences();
        var name = ServiceFixture.NewName();
        string userId;
        // The first client is disposed at the end of this block, before the second is built, so
        // the preferences are all that the two runs have in common.
        using (var first = await Connected(preferences))
        {
            var signedIn = new List<string>();
            // Collecting the ids in a list, not just the latest, also catches a signal that fires
            // twice.
            first.Backend.Authenticated += signedIn.Add;

            var answer = await first.Settle(first.Backend.Send(new RegistrationRequest { UserName = name, Password = "quizplay", DisplayName = "Ada" }));

            userId = answer.UserId!;
            Assert.Equal([userId], signedIn);
            Assert.True(first.Backend.IsAuthenticated);
            Assert.NotEqual("", preferences.GetString(PreferencesTokenStore.Key));
        }

        using var next = new ClientHarness(preferences: preferences);
        var resumed = new List<string>();
        // Subscribed before connecting, because the resume happens by itself during the connection
        // and its signal could otherwise be missed.
        next.Backend.Authenticated += resumed.Add;
        next.ConnectTo(service.Service.SocketAddress);
        await next.Until(() => next.Backend.IsAuthenticated, "the token resume");

        Assert.Equal([userId], resumed);
        var details = await next.Settle(Account.LoadCurrent());
        Assert.Equal((userId, "Ada"), (details.userId, details.displayName));
    }

    [Fact]
    public async Task A_token_the_service_no_longer_knows_is_dropped_and_the_session_stays_signed_out()
    {
        var preferences = new MemoryPreferences();
        // Planted before the client connects, so that the connection finds it and offers it to the
        // service.
        preferences.SetString(PreferencesTokenStore.Key, "not-a-token-of-this-service");
        using var client = await Connected(preferences);

        Assert.False(client.Backend.IsAuthenticated);
        // Dropping the token means the next start does not try it again.
        Assert.Equal("", preferences.GetString(PreferencesTokenStore.Key));
    }

    [Fact]
    public async Task Authentication_with_a_wrong_password_is_refused_with_the_service_error_object()
    {
        using var client = await Connected();
        var name = ServiceFixture.NewName();
        await client.Settle(client.Backend.Send(new RegistrationRequest { UserName = name, Password = "right-one" }));
        // Registration has signed this session in. The reset gives a signed-out one, so that the
        // wrong password is judged on its own and IsAuthenticated below can be expected to be
        // false.
        client.Backend.Reset();
        await client.Until(() => client.Backend.IsAvailable, "the fresh session");

        var error = await client.Rejection(client.Backend.Send(new AuthenticationRequest { UserName = name, Password = "wrong-one" }));

        Assert.Equal("""{"DETAILS":"UNRECOGNISED"}""", error.Message);
        Assert.False(client.Backend.IsAuthenticated);
    }

    [Fact]
    public async Task Account_details_fill_the_current_player_and_fire_its_signal()
    {
        using var client = await Connected();
        await client.Settle(Account.Create(ServiceFixture.NewName(), "Grace", null, null));
        var signalled = 0;
        // Attached after the account was created, so the count covers the loading of the details
        // alone.
        ServerManager.currentUser.userDetailsChangedSignal = _ => signalled++;

        var user = await client.Settle(Account.LoadCurrent());

        // The existing player object is filled in and not replaced, so references held elsewhere
        // keep seeing current data.
        Assert.Same(ServerManager.currentUser, user);
        Assert.Equal("Grace", user.displayName);
        Assert.True(user.scriptData!.IsObject);
        Assert.Equal(1, signalled);
    }

    [Fact]
    public async Task Account_details_without_a_sign_in_warn_send_anyway_and_reject_with_NOTAUTHORIZED()
    {
        using var client = await Connected();

        // No account was created, yet the request still goes out: the rejection carries the
        // service's own code, and the client adds just a warning.
        var error = await client.Rejection(Account.LoadCurrent());

        Assert.Equal("NOTAUTHORIZED", error.Message);
        Assert.Contains("You're trying to fetch the account details while the connection is still unauthenticated.", client.Log.Warnings);
    }

    [Fact]
    public async Task GetServerTime_answers_with_the_service_clock()
    {
        using var client = await Connected();
        await client.Settle(Account.Create(ServiceFixture.NewName(), null, null));

        var answer = await client.Settle(new GameSparksEvent(EventKeys.GetServerTime).Send());

        // The answer is in milliseconds since the Unix epoch. A minute either way leaves room for
        // the round trip.
        var serverTime = DateTimeOffset.FromUnixTimeMilliseconds(answer["currentTime"]!.Integer);
        Assert.InRange(serverTime, DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow.AddMinutes(1));
    }

    [Fact]
    public async Task A_refused_custom_event_carries_the_error_object_and_an_empty_script_data_text()
    {
        using var client = await Connected();

        var error = await client.Rejection(new GameSparksEvent(EventKeys.GetServerTime).Send());

        // The error object is the message of the outer exception, and the script data text is the
        // message of the inner one; here it is an empty object.
        Assert.Equal("""{"authentication":"NOTAUTHORIZED"}""", error.Message);
        Assert.Equal("{}", error.InnerException!.Message);
    }

    [Fact]
    public async Task A_request_the_service_never_answers_fails_with_timeout_when_its_time_is_up()
    {
        // Accepts the session but leaves requests unanswered, so the client's own time limit is
        // what ends the wait.
        await using var silent = new SilentService();
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        using var client = new ClientHarness(clock);
        client.ConnectTo(silent.SocketAddress, timeoutSeconds: 5);
        await client.Until(() => client.Backend.IsAvailable, "the silent session");

        var ping = new GameSparksEvent(EventKeys.GetServerTime).Send();
        // The clock may move only after the request has gone out, so that the full 5 seconds count
        // from a request already under way.
        await client.Until(() => silent.RequestsHeard == 1, "the request to go out");
        // At 4.9 of 5 seconds the request must still be pending, and the pump would deliver a
        // timeout that came too early. Another 0.2 brings the total to 5.1, past the limit.
        clock.Advance(TimeSpan.FromSeconds(4.9));
        client.Pump();
        Assert.True(ping.IsPending);

        clock.Advance(TimeSpan.FromSeconds(0.2));
        var error = await client.Rejection(ping);

        Assert.Contains("timeout", error.Message);
        // A timed-out request must also leave the list of waiting ones.
        Assert.Equal(0, client.Backend.WaitingRequests);
    }

    [Fact]
    public async Task A_request_made_before_the_session_is_up_goes_out_once_it_is()
    {
        using var client = new ClientHarness();
        _ = ServerManager.Adapter;
        // Sent before ConnectTo, so there is no session yet and the request has to be held until
        // one is up.
        var registration = client.Backend.Send(new RegistrationRequest { UserName = ServiceFixture.NewName(), Password = "quizplay" });
        client.ConnectTo(service.Service.SocketAddress);

        var answer = await client.Settle(registration);

        Assert.True(answer.NewPlayer);
    }

    [Fact]
    public async Task The_liveness_ping_is_answered_and_resets_the_silence()
    {
        using var client = await Connected();
        await client.Settle(Account.Create(ServiceFixture.NewName(), null, null));
        var ping = new PingChecker();
        ping.Start();

        // Twenty steps of 0.1 add up to 2.0 seconds of silence. The sum of binary fractions is not
        // exact, so the next line compares to six decimals.
        for (var i = 0; i < 20; i++) ping.Update(0.1);
        Assert.Equal(2.0, ping.timer, 6);
        // The test makes no further Update call, so the drop to 0 comes from the answer; the time
        // to the next ping then starts from the full interval again.
        await client.Until(() => ping.timer == 0, "the ping's answer");

        Assert.Equal(PingChecker.PingInterval, ping.timeToNextPing);
    }
}
