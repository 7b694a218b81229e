using System.Net;
using System.Text.Json;
using Velmora.Engine.Services;

namespace Velmora.Client.SignIn;

/// <summary>
/// One press of the sign-in button, from the browser opening to an identity or the time-out. Its
/// work runs on the listener's thread and never touches game state: what it learns reaches the
/// game through <c>signedOut</c> and <c>finished</c>, which the caller posts to the main thread.
/// <c>finished</c> is called at most once, and never after <see cref="Dispose"/>.
/// </summary>
internal sealed class SignInAttempt : IDisposable
{
    private readonly OIDCConfig config;
    private readonly RedirectListener listener;
    private readonly HttpClient http;
    private readonly ILog log;
    private readonly Action<SignInAttempt> signedOut;
    private readonly Action<SignInAttempt, UserInfo?> finished;
    private readonly CancellationTokenSource cancel = new();
    private readonly ITimer timer;
    private volatile Expectation expected = null!;
    private volatile bool signingOut;
    private int over;

    /// <summary>The authorization address the browser is on its way to, with the secrets its redirect must match.</summary>
    private sealed record Expectation(OidcRequest Request, string Address);

    public SignInAttempt(OIDCConfig config, RedirectListener listener, HttpClient http, ILog log, TimeProvider clock, TimeSpan timeout,
        Action<SignInAttempt> signedOut, Action<SignInAttempt, UserInfo?> finished)
    {
        this.config = config;
        this.listener = listener;
        this.http = http;
        this.log = log;
        this.signedOut = signedOut;
        this.finished = finished;
        RedirectTimeout = timeout;
        timer = clock.CreateTimer(_ => TimeOut(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    public Uri RedirectUri => listener.RedirectUri;

    /// <summary>How long the browser has to come back.</summary>
    public TimeSpan RedirectTimeout { get; }

    /// <summary>The latest authorization address built for this attempt; only its redirect counts.</summary>
    public void Expect(OidcRequest request, string address) => expected = new Expectation(request, address);

    public string State => expected.Request.State;

    /// <summary>Serves the redirect address until the sign-in is over; the browser has <see cref="RedirectTimeout"/> to come back.</summary>
    public void Start(bool signOutFirst)
    {
        signingOut = signOutFirst;
        timer.Change(RedirectTimeout, Timeout.InfiniteTimeSpan);
        listener.Serve(Handle, e =>
        {
            log.Error("*** The sign-in's redirect listener failed: " + e.Message);
            Finish(null);
        });
    }

    private async Task<bool> Handle(HttpListenerContext context)
    {
        var now = expected;
        var redirect = RedirectExamination.Examine(now.Request.RedirectUri, context.Request.Url!, now.Request.State);
        switch (redirect.Kind)
        {
            case RedirectKind.NotTheRedirect:
                await RedirectListener.Page(context, HttpStatusCode.NotFound, ReturnPage.Html(ReturnPage.NotFound));
                return false;
            case RedirectKind.WrongState:
                log.Warning("*** A redirect without this sign-in's state was ignored");
                await RedirectListener.Page(context, HttpStatusCode.BadRequest, ReturnPage.Html(ReturnPage.NotThisSignIn));
                return false;
            case RedirectKind.NoCode when signingOut:
                // the provider's logout page came back: the browser goes on to the sign-in page, as a web view would load it next
                signingOut = false;
                signedOut(this);
                RedirectListener.SendTo(context, now.Address);
                return false;
            case RedirectKind.NoCode or RedirectKind.Code when signingOut:
            case RedirectKind.NoCode:
                log.Warning("*** A redirect without an authorization code was ignored");
                await RedirectListener.Page(context, HttpStatusCode.BadRequest, ReturnPage.Html(ReturnPage.NotThisSignIn));
                return false;
            case RedirectKind.ProviderError:
                if (!Claim()) return await TooLate(context);
                log.Warning("*** The provider ended the sign-in: " + Printable(redirect.Value));
                await RedirectListener.Page(context, HttpStatusCode.OK, ReturnPage.Html(ReturnPage.Cancelled));
                Report(null);
                return true;
            default:
                if (!Claim()) return await TooLate(context);
                var identity = await Redeem(now.Request, redirect.Value);
                await RedirectListener.Page(context, HttpStatusCode.OK, ReturnPage.Html(identity is null ? ReturnPage.Failed : ReturnPage.SignedIn));
                Report(identity);
                return true;
        }
    }

    /// <summary>The identity the code stands for, or null (logged) when the token does not hold for this sign-in.</summary>
    private async Task<UserInfo?> Redeem(OidcRequest request, string code)
    {
        try
        {
            var token = await CodeRedemption.IdToken(http, config, request, code, cancel.Token);
            var nonce = OIDCLogin.Claim(token, "nonce");
            // a token issued for another sign-in (a replayed or injected one) carries another nonce
            if (nonce is null || !string.Equals(nonce, request.Nonce, StringComparison.Ordinal))
                throw new SignInRefusedException("its nonce is not the one this sign-in sent");
            return OIDCLogin.Decode(token);
        }
        catch (Exception e) when (e is SignInRefusedException or FormatException or JsonException or HttpRequestException
            || (e is OperationCanceledException && !cancel.IsCancellationRequested))
        {
            var why = e switch
            {
                SignInRefusedException => e.Message,
                FormatException or JsonException => "the ID token cannot be read",
                OperationCanceledException => "the token endpoint did not answer in time",
                _ => "the token endpoint cannot be reached (" + e.Message + ")",
            };
            log.Error("*** ID token refused: " + why);
            return null;
        }
    }

    private void TimeOut()
    {
        if (!Claim()) return;
        log.Warning($"*** No sign-in came back from the browser within {RedirectTimeout.TotalSeconds:0} s; the sign-in button starts a new one");
        listener.Dispose();
        Report(null);
    }

    private async Task<bool> TooLate(HttpListenerContext context)
    {
        await RedirectListener.Page(context, HttpStatusCode.BadRequest, ReturnPage.Html(ReturnPage.Failed));
        return true;
    }

    private void Finish(UserInfo? identity)
    {
        if (Claim()) Report(identity);
    }

    // the first of redirect, provider error, time-out and failure owns the outcome
    private bool Claim() => Interlocked.CompareExchange(ref over, 1, 0) == 0;

    private void Report(UserInfo? identity)
    {
        timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        if (!cancel.IsCancellationRequested) finished(this, identity);
    }

    private static string Printable(string text) =>
        new(text.Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.').Take(64).ToArray());

    public void Dispose()
    {
        Interlocked.Exchange(ref over, 1);
        cancel.Cancel();
        timer.Dispose();
        listener.Dispose();
    }
}
