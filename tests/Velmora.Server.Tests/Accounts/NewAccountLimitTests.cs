/*
 * Tests the hourly cap on new accounts per client network, first on NewAccountLimit alone and then
 * through a running service over WebSockets. In the direct tests TryTake yields a place, or null
 * when the network is full; a place is either kept with Keep or given back by disposing it. The
 * service tests switch on trust in forwarded headers, so each ForwardedClient can name the address
 * it is counted under. Hours pass by advancing a test clock, so the order of requests and advances
 * within a test decides its outcome.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Time.Testing;
using Velmora.Server.Accounts;
using Velmora.Server.Settings;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Accounts;

public class NewAccountLimitTests
{
    /// <summary>
    /// Compared as a whole string with what Error() returns, so key, value and spacing must all
    /// match.
    /// </summary>
    private const string TooMany = """{"DETAILS":"TOO_MANY_ACCOUNTS"}""";

    /// <summary>
    /// The first two addresses fill a limit of 2, so the third is refused only if all three count
    /// as one network. Rows in turn: one IPv6 /64 (2001:db8:1:2), an IPv4-mapped address equal to
    /// its plain IPv4 form, a third address in the neighbouring /64, and a different IPv4 address.
    /// </summary>
    [Theory]
    [InlineData(true, "2001:db8:1:2::1", "2001:db8:1:2:ffff::2", "2001:db8:1:2:abcd::9")]
    [InlineData(true, "::ffff:198.51.100.7", "198.51.100.7", "198.51.100.7")]
    [InlineData(false, "2001:db8:1:2::1", "2001:db8:1:2::2", "2001:db8:1:3::1")]
    [InlineData(false, "198.51.100.7", "198.51.100.7", "198.51.100.8")]
    public async Task Accounts_count_per_client_network_like_the_sign_in_throttle(bool refused, string first, string second, string third)
    {
        await using var store = await TempStore.Open();
        var limit = new NewAccountLimit(new AccountSettings { MaxNewAccountsPerAddressPerHour = 2 }, new FakeTimeProvider(DateTimeOffset.UnixEpoch), store.Store);

        (await limit.TryTake(first, None))!.Keep();
        (await limit.TryTake(second, None))!.Keep();

        Assert.Equal(refused, await limit.TryTake(third, None) is null);
    }

    private static readonly CancellationToken None = CancellationToken.None;

    [Fact]
    public async Task A_place_not_kept_is_given_back_and_the_hour_frees_the_rest()
    {
        // Timeline with a limit of 2: minute 0 keeps one place and returns another, minute 30
        // keeps a second, and minute 60 frees only the first. A counter reset on the hour would
        // free both, and the last assertion would fail.
        await using var store = await TempStore.Open();
        var time = new FakeTimeProvider(DateTimeOffset.UnixEpoch);
        var limit = new NewAccountLimit(new AccountSettings { MaxNewAccountsPerAddressPerHour = 2 }, time, store.Store);

        (await limit.TryTake("198.51.100.7", None))!.Keep();
        // Disposed without Keep, so the place goes back. If it stayed taken, the take at minute 30
        // would yield null and its Keep call would throw.
        await using (await limit.TryTake("198.51.100.7", None)) { }
        time.Advance(TimeSpan.FromMinutes(30));
        (await limit.TryTake("198.51.100.7", None))!.Keep();
        var full = await limit.TryTake("198.51.100.7", None);
        time.Advance(TimeSpan.FromMinutes(30));
        // The first place is now exactly one hour old and no longer counts. This new one is
        // neither kept nor disposed, yet still occupies its place, which is why the next take is
        // refused.
        var afterTheFirstHour = await limit.TryTake("198.51.100.7", None);
        var stillFull = await limit.TryTake("198.51.100.7", None);

        Assert.Null(full);
        Assert.NotNull(afterTheFirstHour);
        Assert.Null(stillFull);
    }

    [Fact]
    public async Task Clients_on_the_services_own_machine_are_not_counted()
    {
        await using var store = await TempStore.Open();
        // With a limit of 1, a counted loopback address would be refused on its second take, and
        // Keep on null would fail the test inside the loop.
        var limit = new NewAccountLimit(new AccountSettings { MaxNewAccountsPerAddressPerHour = 1 }, new FakeTimeProvider(DateTimeOffset.UnixEpoch), store.Store);

        for (var i = 0; i < 5; i++)
        {
            (await limit.TryTake("127.0.0.1", None))!.Keep();
            (await limit.TryTake("::1", None))!.Keep();
        }

        Assert.NotNull(await limit.TryTake("198.51.100.7", None));
    }

    /// <summary>
    /// Zero, a negative number and a word that is no number must each stop loading, with the full
    /// key in the message.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("many")]
    public void A_bad_limit_stops_the_start_and_is_named(string value)
    {
        var refusal = Assert.Throws<SettingsException>(() => ServerSettings.Load(new ConfigurationBuilder()
            .AddInMemoryCollection([KeyValuePair.Create("Accounts:MaxNewAccountsPerAddressPerHour", (string?)value)]).Build()));

        Assert.Contains("Accounts:MaxNewAccountsPerAddressPerHour", refusal.Message);
        // Without the setting, loading succeeds with a limit of 10.
        Assert.Equal(10, ServerSettings.Load(new ConfigurationBuilder().Build()).Accounts.MaxNewAccountsPerAddressPerHour);
    }

    [Fact]
    public async Task Past_the_limit_registrations_and_new_devices_are_refused_without_an_account_but_known_devices_sign_in()
    {
        // Two places per network: the first device and the first registration use up those of
        // 2001:db8:7:7, which client and sameNetwork share. The address ending in 7:8::1 lies in
        // another /64.
        await using var service = await Service.Run(null, ("Limits:TrustForwardedHeaders", "true"), ("Accounts:MaxNewAccountsPerAddressPerHour", "2"));
        var accounts = service.Server.Store.Accounts;
        var none = CancellationToken.None;
        await using var client = await ForwardedClient.Connect(service.Server.SocketAddress, "2001:db8:7:7::1");
        await using var sameNetwork = await ForwardedClient.Connect(service.Server.SocketAddress, "2001:db8:7:7:9999::5");
        await using var otherNetwork = await ForwardedClient.Connect(service.Server.SocketAddress, "2001:db8:7:8::1");
        var device = "device-" + Guid.NewGuid().ToString("N")[..8];

        var firstDevice = await client.Ask(".DeviceAuthenticationRequest", new JsonObject { ["deviceId"] = device });
        var registered = await client.Ask(".RegistrationRequest", Registration("first"));
        var refused = await sameNetwork.Ask(".RegistrationRequest", Registration("second"));
        var newDevice = await sameNetwork.Ask(".DeviceAuthenticationRequest", new JsonObject { ["deviceId"] = device + "-b" });
        // Looks in the store itself, since an error answer alone would not show that no account
        // was left behind.
        var refusedAccount = await accounts.FindByUserName(Name("second"), none);
        var refusedDevice = await accounts.FindByDeviceId(device + "-b", none);
        // Signing in a device that already has an account needs no new place, so it works while
        // the network is full.
        var knownDevice = await sameNetwork.Ask(".DeviceAuthenticationRequest", new JsonObject { ["deviceId"] = device });
        var elsewhere = await otherNetwork.Ask(".RegistrationRequest", Registration("third"));
        service.Time.Advance(TimeSpan.FromHours(1));
        // Reuses the name refused earlier, which also shows that the refusal did not reserve it.
        var anHourLater = await sameNetwork.Ask(".RegistrationRequest", Registration("second"));

        Assert.Null(firstDevice.Error());
        Assert.Null(registered.Error());
        Assert.Equal(TooMany, refused.Error());
        Assert.Equal(TooMany, newDevice.Error());
        Assert.Null(refusedAccount);
        Assert.Null(refusedDevice);
        Assert.Null(knownDevice.Error());
        Assert.Equal(firstDevice["userId"]!.GetValue<string>(), knownDevice["userId"]!.GetValue<string>());
        Assert.False(knownDevice["newPlayer"]!.GetValue<bool>());
        Assert.Null(elsewhere.Error());
        Assert.Null(anHourLater.Error());
    }

    [Fact]
    public async Task A_taken_name_gives_its_place_back()
    {
        // With a limit of 1, the failed attempt must return the client's only place or the next
        // registration would be refused. The owner has another address so that its account does
        // not use that place.
        await using var service = await Service.Run(null, ("Limits:TrustForwardedHeaders", "true"), ("Accounts:MaxNewAccountsPerAddressPerHour", "1"));
        await using var owner = await ForwardedClient.Connect(service.Server.SocketAddress, "198.51.100.20");
        await using var client = await ForwardedClient.Connect(service.Server.SocketAddress, "198.51.100.21");
        Assert.Null((await owner.Ask(".RegistrationRequest", Registration("taken"))).Error());

        var taken = await client.Ask(".RegistrationRequest", Registration("taken"));
        var next = await client.Ask(".RegistrationRequest", Registration("free"));

        Assert.Equal("""{"USERNAME":"TAKEN"}""", taken.Error());
        Assert.Null(next.Error());
    }

    [Fact]
    public async Task Registrations_sent_at_once_are_held_to_the_limit()
    {
        await using var service = await Service.Run(null, ("Limits:TrustForwardedHeaders", "true"), ("Accounts:MaxNewAccountsPerAddressPerHour", "3"));
        var clients = new List<ForwardedClient>();
        // One socket each, because a ForwardedClient handles one request at a time. All are
        // connected before the first request, which lets the registrations overlap.
        for (var i = 0; i < 8; i++) clients.Add(await ForwardedClient.Connect(service.Server.SocketAddress, "203.0.113.9"));

        // The names differ by index (rush0 to rush7), so a name clash cannot be the cause of a
        // refusal.
        var answers = await Task.WhenAll(clients.Select((c, i) => c.Ask(".RegistrationRequest", Registration($"rush{i}"))));
        foreach (var c in clients) await c.DisposeAsync();

        // Exactly 3 of 8 succeed and 5 are refused: overlapping requests may neither overshoot the
        // limit nor lose a place.
        Assert.Equal(3, answers.Count(a => a.Error() is null));
        Assert.Equal(5, answers.Count(a => a.Error() == TooMany));
    }

    /// <summary>
    /// Drawn once for the class, so a name such as "second" maps to the same account name in a
    /// request and in a later store lookup.
    /// </summary>
    private static readonly string Run = Guid.NewGuid().ToString("N")[..6];

    private static string Name(string name) => $"{name}-{Run}";

    private static JsonObject Registration(string name) => new() { ["userName"] = Name(name), ["password"] = "secret-1" };

    /// <summary>A socket whose upgrade request says, as a proxy in front of the service would, which address the client has.</summary>
    private sealed class ForwardedClient : IAsyncDisposable
    {
        private readonly ClientWebSocket socket = new();
        private int next;

        public static async Task<ForwardedClient> Connect(Uri address, string clientAddress)
        {
            var client = new ForwardedClient();
            // Must be set before ConnectAsync, because the header travels in the upgrade request.
            client.socket.Options.SetRequestHeader("X-Forwarded-For", clientAddress);
            await client.socket.ConnectAsync(address, CancellationToken.None);
            return client;
        }

        /// <summary>One request at a time: sends it and reads frames until its answer.</summary>
        public async Task<JsonObject> Ask(string className, JsonObject fields)
        {
            var id = $"f{++next}";
            var request = new JsonObject { ["@class"] = className, ["requestId"] = id };
            // A JsonNode can have only one parent, so the values are cloned; assigning them
            // directly would throw.
            foreach (var (key, value) in fields) request[key] = value?.DeepClone();
            // Covers the send and the whole wait, so a missing answer ends in a cancellation and
            // not in a hung test.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            await socket.SendAsync(Encoding.UTF8.GetBytes(request.ToJsonString()), WebSocketMessageType.Text, true, patience.Token);
            var buffer = new byte[1 << 16];
            while (true)
            {
                var count = 0;
                WebSocketReceiveResult result;
                do
                {
                    // Appends behind what has arrived: after a fragment of 1,000 bytes the next
                    // one starts at offset 1,000.
                    result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, count, buffer.Length - count), patience.Token);
                    count += result.Count;
                } while (!result.EndOfMessage);
                var frame = JsonNode.Parse(buffer.AsSpan(0, count))!.AsObject();
                // Frames with another requestId, or none, are dropped, and the loop reads on.
                if ((string?)frame["requestId"] == id) return frame;
            }
        }

        public async ValueTask DisposeAsync()
        {
            // Closes politely within five seconds if still open. Socket errors and timeouts are
            // swallowed so that cleanup does not hide a test's own failure.
            try
            {
                using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                if (socket.State == WebSocketState.Open) await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", patience.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
            }
            socket.Dispose();
        }
    }
}
