using System.Net;
using System.Text.RegularExpressions;
using Velmora.Client.Platform;

namespace Velmora.EndToEnd.Tests.SignIn;

/// <summary>
/// The player's browser, played by an HTTP client: it follows every redirect, fills the
/// development provider's sign-in form with the player's names and presses "Sign in". What the
/// tab shows at the end (the game's return page, or a refusal) is <see cref="LastPage"/>.
/// </summary>
internal sealed partial class FormFillingBrowser(string userName, string displayName) : IBrowser, IDisposable
{
    private readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = true, UseCookies = true });

    /// <summary>Changes the first address before the browser goes there (a page meddling with the sign-in).</summary>
    public Func<Uri, Uri> Meddle { get; set; } = address => address;

    public List<Uri> Opened { get; } = [];

    /// <summary>The last visit: the tab's final status and page.</summary>
    public Task<(HttpStatusCode Status, string Page)> LastPage { get; private set; } = Task.FromResult((HttpStatusCode.OK, ""));

    public void Open(Uri address)
    {
        Opened.Add(address);
        LastPage = Task.Run(() => Visit(Meddle(address)));
    }

    /// <summary>Goes to the last opened address again, as it was given.</summary>
    public void Reopen() => LastPage = Task.Run(() => Visit(Opened[^1]));

    private async Task<(HttpStatusCode, string)> Visit(Uri address)
    {
        using var first = await http.GetAsync(address);
        var page = await first.Content.ReadAsStringAsync();
        if (Form().Match(page) is not { Success: true } form) return (first.StatusCode, page);

        var fields = Hidden().Matches(form.Groups["body"].Value)
            .ToDictionary(m => WebUtility.HtmlDecode(m.Groups["name"].Value), m => WebUtility.HtmlDecode(m.Groups["value"].Value));
        fields["user_name"] = userName;
        fields["display_name"] = displayName;
        fields["decision"] = "sign_in";
        using var content = new FormUrlEncodedContent(fields);
        using var signedIn = await http.PostAsync(new Uri(first.RequestMessage!.RequestUri!, form.Groups["action"].Value), content);
        return (signedIn.StatusCode, await signedIn.Content.ReadAsStringAsync());
    }

    public void Dispose() => http.Dispose();

    [GeneratedRegex("""<form method="post" action="(?<action>[^"]+)">(?<body>.*?)</form>""", RegexOptions.Singleline)]
    private static partial Regex Form();

    [GeneratedRegex("""<input type="hidden" name="(?<name>[^"]*)" value="(?<value>[^"]*)">""")]
    private static partial Regex Hidden();
}
