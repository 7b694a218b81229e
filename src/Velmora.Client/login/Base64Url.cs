namespace Velmora.Client.SignIn;

/// <summary>The URL-safe Base64 alphabet without padding, as JSON Web Tokens carry their parts.</summary>
public static class Base64Url
{
    public static string Encode(byte[] bytes)
    {
        var text = Convert.ToBase64String(bytes);
        var padding = text.IndexOf('=');
        if (padding >= 0) text = text[..padding];
        return text.Replace('+', '-').Replace('/', '_');
    }

    /// <summary>Fails with <see cref="FormatException"/> on a length no unpadded Base64 text can have, or on a foreign character.</summary>
    public static byte[] Decode(string text)
    {
        var standard = text.Replace('-', '+').Replace('_', '/');
        switch (standard.Length % 4)
        {
            case 0: break;
            case 2: standard += "=="; break;
            case 3: standard += "="; break;
            default: throw new FormatException("Illegal base64url string!");
        }
        return Convert.FromBase64String(standard);
    }
}
