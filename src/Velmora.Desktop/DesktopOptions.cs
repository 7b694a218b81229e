namespace Velmora.Desktop;

/// <summary>The desktop game's command line: which service to play against and whose sign-in to use.</summary>
public sealed record DesktopOptions(Uri? Server, string Profile)
{
    public const string Usage = "usage: velmora [--server URL] [--profile NAME]";

    public static DesktopOptions Parse(string[] args)
    {
        Uri? server = null;
        var profile = "default";
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--server" when value is not null:
                    if (!Uri.TryCreate(value, UriKind.Absolute, out server) || server.Scheme is not ("http" or "https" or "ws" or "wss"))
                        throw new ArgumentException($"--server needs an http(s) or ws(s) address, not \"{value}\"");
                    i++;
                    break;
                case "--profile" when value is not null:
                    profile = value;
                    i++;
                    break;
                default:
                    throw new ArgumentException($"unknown argument \"{args[i]}\"\n{Usage}");
            }
        }
        return new DesktopOptions(server, profile);
    }
}
