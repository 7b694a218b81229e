using System.Net;

namespace Velmora.Client.SignIn;

/// <summary>
/// The pages the loopback listener shows in the browser tab. The game's dictionary lives in the
/// game, not in this tab, so these few lines are the fixed English ones.
/// </summary>
internal static class ReturnPage
{
    public const string SignedIn = "You are signed in. You can return to the game.";
    public const string Failed = "The sign-in did not succeed. You can return to the game and try again.";
    public const string Cancelled = "The sign-in was cancelled. You can return to the game.";
    public const string NotThisSignIn = "This is not the sign-in the game is waiting for. You can close this tab.";
    public const string NotFound = "Nothing here.";

    public static string Html(string message) => $$"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><title>Velmora</title>
        <style>body{font-family:sans-serif;text-align:center;margin-top:15vh;color:#223}</style></head>
        <body><h1>Velmora</h1><p>{{WebUtility.HtmlEncode(message)}}</p></body></html>
        """;
}
