using System.Web;

namespace Velmora.Client.SignIn;

/// <summary>What a request that reached the loopback listener says about the sign-in.</summary>
public enum RedirectKind
{
    /// <summary>Another address on the listener (the browser's icon request, a stray page): not a redirect at all.</summary>
    NotTheRedirect,
    /// <summary>The redirect address, but without this sign-in's state: another page's doing, never acted on.</summary>
    WrongState,
    /// <summary>This sign-in's state and neither a code nor an error (the return from the provider's logout page).</summary>
    NoCode,
    /// <summary>This sign-in's state with an authorization code.</summary>
    Code,
    /// <summary>This sign-in's state with the provider's "error" (the player cancelled, or the provider refused).</summary>
    ProviderError,
}

/// <summary>The examined redirect: its kind and, for a code or an error, the code or the error text.</summary>
public readonly record struct Redirect(RedirectKind Kind, string Value = "");

public static class RedirectExamination
{
    /// <summary>
    /// True when <paramref name="address"/> is the redirect address or lies below it: same scheme,
    /// host and port, and a path at or under the redirect's path; query and fragment do not matter.
    /// </summary>
    public static bool IsBaseOf(Uri redirect, Uri address)
    {
        if (!string.Equals(redirect.Scheme, address.Scheme, StringComparison.OrdinalIgnoreCase)
            || !string.Equals(redirect.IdnHost, address.IdnHost, StringComparison.OrdinalIgnoreCase)
            || redirect.Port != address.Port)
            return false;
        var basePath = redirect.AbsolutePath.TrimEnd('/');
        var path = address.AbsolutePath;
        return path == basePath || path.StartsWith(basePath + "/", StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads a request to the loopback listener. Only a redirect that carries exactly the state
    /// this sign-in sent counts: any page the player visits could send the browser to the
    /// listener, with a code of its own choosing.
    /// </summary>
    public static Redirect Examine(Uri redirect, Uri address, string expectedState)
    {
        if (!IsBaseOf(redirect, address)) return new Redirect(RedirectKind.NotTheRedirect);
        var query = HttpUtility.ParseQueryString(address.Query);
        if (Single(query, "state") is not { } state || !FixedTimeEquals(state, expectedState)) return new Redirect(RedirectKind.WrongState);
        if (Single(query, "error") is { } error) return new Redirect(RedirectKind.ProviderError, error);
        if (Single(query, "code") is { Length: > 0 } code) return new Redirect(RedirectKind.Code, code);
        return new Redirect(RedirectKind.NoCode);
    }

    private static string? Single(System.Collections.Specialized.NameValueCollection query, string name) =>
        query.GetValues(name) is [var only] ? only : null;

    private static bool FixedTimeEquals(string a, string b) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(a), System.Text.Encoding.UTF8.GetBytes(b));
}
