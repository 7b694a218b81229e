/*
 * Builds the provider's HTML as strings: the sign-in form and a plain message page. Both public
 * methods encode the values they insert and pass a finished body to Page, which wraps it in the
 * shared document.
 */
using System.Net;
using System.Text;

namespace Velmora.DevIdentity;

/// <summary>The provider's few pages; every value that came with a request is HTML-encoded.</summary>
public static class Pages
{
    public static string SignIn(AuthorizationRequest request, string? problem = null, string userName = "", string displayName = "")
    {
        var hidden = new StringBuilder();
        // POST /authorize reads the whole request again from the posted form, so a field left out
        // here would be lost between the two steps.
        foreach (var (name, value) in request.Fields())
            hidden.Append($"""<input type="hidden" name="{Encode(name)}" value="{Encode(value)}">""").Append('\n');
        var warning = problem is null ? "" : $"""<p class="problem">{Encode(problem)}</p>""";
        return Page("Sign in", $"""
            <h1>Velmora development sign-in</h1>
            <p>A sign-in for local development: any name is accepted, nothing is checked.</p>
            {warning}
            <form method="post" action="/authorize">
            {hidden}<label>User name (the subject) <input name="user_name" value="{Encode(userName)}" autofocus required maxlength="64"></label>
            <label>Display name <input name="display_name" value="{Encode(displayName)}" maxlength="64"></label>
            <button name="decision" value="sign_in">Sign in</button>
            <button name="decision" value="cancel" formnovalidate>Cancel</button>
            </form>
            """);
    }

    public static string Message(string title, string message) => Page(title, $"<h1>{Encode(title)}</h1><p>{Encode(message)}</p>");

    /// <summary>
    /// Only the title is encoded here; the body goes in as it stands, so callers must encode the
    /// values inside it. With the doubled dollar sign, single braces stay literal CSS and only
    /// double braces insert a value.
    /// </summary>
    private static string Page(string title, string body) => $$"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><title>{{Encode(title)}}</title>
        <style>body{font-family:sans-serif;max-width:32em;margin:10vh auto}label{display:block;margin:1em 0}input{display:block;width:100%}.problem{color:#a00}</style>
        </head><body>
        {{body}}
        </body></html>
        """;

    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
