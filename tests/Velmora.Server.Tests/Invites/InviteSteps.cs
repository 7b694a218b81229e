/*
 * Extension methods that let the invite tests read a player's data, redeem codes and take pushed
 * script messages over one client connection; PromoCode goes through OwnData, so each call asks
 * the server again and sees the current state.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Invites;

/// <summary>A player's own view of their data, as the client reloads it.</summary>
internal static class InviteSteps
{
    public static async Task<JsonObject> OwnData(this WireClient client)
    {
        var answer = await client.Ask(".AccountDetailsRequest");
        Assert.Null(answer.Error());
        return answer.Data();
    }

    public static async Task<string> PromoCode(this WireClient client) => (string)(await client.OwnData())["promoCode"]!;

    public static Task<JsonObject> Redeem(this WireClient client, string code) =>
        client.Event("CheckPromoCode", new JsonObject { ["promoCode"] = code });

    /// <summary>
    /// A missing key or a value that is no array gives an empty list, so a test that cares about
    /// absence has to look at the node itself.
    /// </summary>
    public static List<string> Names(this JsonObject data, string key) =>
        data[key] is JsonArray list ? list.Select(n => (string)n!).ToList() : [];

    /// <summary>The next pushed script message's code and data.</summary>
    public static async Task<(string Code, JsonObject? Data)> NextScript(this WireClient client)
    {
        var message = await client.NextUnmatched();
        Assert.Equal(".ScriptMessage", (string?)message["@class"]);
        return ((string)message["extCode"]!, message["data"] as JsonObject);
    }
}
