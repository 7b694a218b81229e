using System.Text.Json.Nodes;
using Microsoft.Extensions.Configuration;
using Velmora.Server.Settings;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Security;

public class ForwardedHeaderTests
{
    private const string Locked = """{"DETAILS":"LOCKED"}""";

    /// <summary>
    /// Wrong guesses at as many names, each from a socket that names another client address in X-Forwarded-For; the
    /// answers in order. The test's sockets come from 127.0.0.1.
    /// </summary>
    private static async Task<List<string?>> RotatingGuesses(params (string Key, string Value)[] settings)
    {
        // The name limit of 100 is out of reach of six guesses, so a lockout here can only come
        // from the address limit.
        await using var service = await Service.Run(null,
            [("Limits:TrustForwardedHeaders", "true"), ("Accounts:MaxFailedLoginsPerAddress", "3"), ("Accounts:MaxFailedLoginsPerName", "100"), .. settings]);
        var answers = new List<string?>();
        for (var i = 0; i < 6; i++)
        {
            await using var client = await WireClient.Connect(service.Server.SocketAddress, $"198.51.100.{i + 1}");
            await client.Handshake();
            answers.Add((await client.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = $"guess-{i}", ["password"] = "wrong" })).Error());
        }
        return answers;
    }

    [Theory]
    [InlineData("Limits:KnownProxies:0", "192.0.2.1")]
    [InlineData("Limits:KnownNetworks:0", "10.0.0.0/8")]
    public async Task A_client_that_is_no_named_proxy_cannot_pick_its_address_with_forwarded_headers(string key, string proxy)
    {
        var answers = await RotatingGuesses((key, proxy));

        // all six counted under the socket's own address: the fourth and later are locked out
        Assert.Equal(Locked, answers[3]);
        Assert.All(answers.Skip(3), a => Assert.Equal(Locked, a));
    }

    [Theory]
    [InlineData("Limits:KnownProxies:0", "127.0.0.1")]
    [InlineData("Limits:KnownNetworks:0", "127.0.0.0/8")]
    [InlineData("Limits:KnownProxies:0", "")]                 // none named: a proxy on this machine
    public async Task A_named_proxy_forwards_the_addresses_of_its_clients(string key, string proxy)
    {
        // An empty proxy leaves the setting out altogether instead of passing an empty value.
        var answers = proxy.Length == 0 ? await RotatingGuesses() : await RotatingGuesses((key, proxy));

        Assert.DoesNotContain(Locked, answers);
    }

    [Theory]
    [InlineData("Limits:KnownProxies:0", "proxy.example")]
    [InlineData("Limits:KnownNetworks:0", "10.0.0.0/99")]
    public void A_proxy_setting_that_names_no_address_or_network_stops_the_start_and_is_named(string key, string value)
    {
        // The refusal must come from Load itself, and its message must hold the full key so that
        // an operator can find the setting.
        var refusal = Assert.Throws<SettingsException>(() => ServerSettings.Load(new ConfigurationBuilder()
            .AddInMemoryCollection([KeyValuePair.Create(key, (string?)value)]).Build()));

        Assert.Contains(key, refusal.Message);
    }
}
