using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velmora.Server.Challenges;

namespace Velmora.Server.Content;

/// <summary>
/// The texts of every key in one language, at the address the client builds for its dictionary:
/// <c>/callback/{apiKey}/config/{credential}?action=fetch&amp;configType=localization&amp;language=de</c>.
/// The texts are the same for everybody and no secret lives in a client, so the two path values only fill the
/// address's shape and are not checked. A language the content lacks gets the default one, as the client
/// has no fallback of its own.
/// </summary>
public static class LocalizationDictionaryEndpoint
{
    public const string Route = "/callback/{apiKey}/config/{credential}";

    public static void Map(IEndpointRouteBuilder app) => app.MapGet(Route, (HttpRequest request, BattleContent content) =>
    {
        var query = request.Query;
        if (query["action"] != "fetch" || query["configType"] != "localization") return Results.NotFound();
        if (content.Library is not { } library) return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        return Results.Text(library.LocalizationDictionaryBody(query["language"].ToString()), "application/json; charset=utf-8");
    });
}
