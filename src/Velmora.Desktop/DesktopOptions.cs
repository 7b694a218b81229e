/*
 * Turns the command line into an immutable options record, starting from the defaults and copying
 * it with one property changed per recognised option. Parse walks the arguments and leaves values
 * with a format to the Parse helpers below it. Bad input ends in an ArgumentException whose
 * message is written for the player. When an option is repeated, the last one wins.
 */
namespace Velmora.Desktop;

/// <summary>The desktop game's command line: which service to play against, whose sign-in to use, the window.</summary>
public sealed record DesktopOptions
{
    public const string Usage = """
        usage: velmora [--server URL] [--profile NAME] [--size WxH] [--language xx] [--screenshots DIR]
          --server URL       play against a running service (http(s) or ws(s)); without it the game starts
                             its own service on loopback, or shares the one another game window started
          --profile NAME     keep this player's sign-in apart (a second player on the same machine)
          --size WxH         the window's size in pixels (default: the last size, else 540x960)
          --language xx      the game's language (two letters, e.g. de), instead of the system's
          --screenshots DIR  write a picture of every screen the game settles on, at 540x960 and 1080x1920
          --help             this text
        """;

    public Uri? Server { get; init; }
    public string Profile { get; init; } = "default";
    /// <summary>
    /// Null when no size was given, which lets DesktopGame use the remembered size and save later
    /// changes.
    /// </summary>
    public (int Width, int Height)? Size { get; init; }
    public string? Language { get; init; }
    public string? ScreenshotFolder { get; init; }
    /// <summary>
    /// Only a flag: parsing goes on after it, so a bad argument further along still throws.
    /// </summary>
    public bool Help { get; init; }

    public static DesktopOptions Parse(string[] args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it: for "--size
            // 540x960" at i = 0 it returns args[1] and the loop continues at 2. When nothing
            // follows, i is unchanged and the message names the option itself.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value\n{Usage}");
            options = args[i] switch
            {
                "--server" => options with { Server = ParseServer(Value()) },
                "--profile" => options with { Profile = Value() },
                "--size" => options with { Size = ParseSize(Value()) },
                "--language" => options with { Language = ParseLanguage(Value()) },
                "--screenshots" => options with { ScreenshotFolder = Path.GetFullPath(Value()) },
                "--help" or "-h" => options with { Help = true },
                _ => throw new ArgumentException($"unknown argument \"{args[i]}\"\n{Usage}"),
            };
        }
        return options;
    }

    private static Uri ParseServer(string value)
    {
        // The scheme test also turns down absolute addresses of other kinds, such as file or ftp.
        if (!Uri.TryCreate(value, UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https" or "ws" or "wss"))
            throw new ArgumentException($"--server needs an http(s) or ws(s) address, not \"{value}\"");
        return server;
    }

    private static (int, int) ParseSize(string value)
    {
        var parts = value.Split('x', 'X');
        // Both limits are inclusive, and exactly two parts are required: "180x320" passes,
        // "179x320" and "540x960x2" do not.
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w is >= 180 and <= 8192 && h is >= 320 and <= 8192)
            return (w, h);
        throw new ArgumentException($"--size wants WIDTHxHEIGHT in pixels (at least 180x320), not \"{value}\"");
    }

    private static string ParseLanguage(string value)
    {
        // Only ASCII letters count, and the code is stored in lower case, so "DE" becomes "de".
        if (value.Length == 2 && value.All(char.IsAsciiLetter)) return value.ToLowerInvariant();
        throw new ArgumentException($"--language wants a two-letter language code such as en or de, not \"{value}\"");
    }
}
