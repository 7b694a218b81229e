using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Velmora.DevIdentity;

/// <summary>
/// A small OpenID Connect provider for local development and tests: discovery, key set, an
/// authorize page where any typed name signs in, the code exchange with PKCE, and a logout
/// address. It listens on a loopback IP only and signs with the key file it is given.
/// </summary>
public static class DevIdentityProvider
{
    /// <summary>The prefix of the environment variables that carry settings (VELMORA_DEVIDENTITY_DevIdentity__Url).</summary>
    public const string EnvironmentPrefix = "VELMORA_DEVIDENTITY_";

    /// <summary>The settings file beside the program.</summary>
    public const string SettingsFile = "devidentity.json";

    public static async Task<int> RunCommandLine(string[] args)
    {
        WebApplication app;
        try
        {
            app = Build(args, new DevIdentityOptions { ReadSettingsFile = true, ReadEnvironment = true, VerboseLogging = true });
        }
        catch (InvalidOperationException e) when (e.Message.StartsWith("bad settings", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("velmora-devidentity: cannot start: " + e.Message);
            return 2;
        }
        await app.RunAsync();
        return 0;
    }

    /// <summary>Starts the provider (on a free loopback port unless the settings say otherwise) and returns once it answers.</summary>
    public static async Task<RunningDevIdentity> StartAsync(DevIdentityOptions options, CancellationToken ct = default)
    {
        var app = Build([], options);
        await app.StartAsync(ct);
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        return new RunningDevIdentity(app, address);
    }

    private static WebApplication Build(string[] args, DevIdentityOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var configuration = builder.Configuration;
        configuration.Sources.Clear();
        configuration.SetBasePath(AppContext.BaseDirectory);
        configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = options.VerboseLogging ? "Information" : "Warning",
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
            [DevIdentitySettings.Section + ":Url"] = "http://127.0.0.1:0",
        });
        if (options.ReadSettingsFile) configuration.AddJsonFile(SettingsFile, optional: false, reloadOnChange: false);
        if (options.ReadEnvironment) configuration.AddEnvironmentVariables(EnvironmentPrefix);
        configuration.AddCommandLine(args);
        configuration.AddInMemoryCollection(options.Settings);

        var settings = DevIdentitySettings.Load(configuration);
        var key = SigningKey.Load(settings.SigningKeyFile!, AppContext.BaseDirectory);
        // Kestrel listens where the settings say, and nowhere else: no --urls, no ASPNETCORE_URLS
        builder.WebHost.UseUrls(settings.Url);
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(key);
        builder.Services.AddSingleton(options.TimeProvider ?? TimeProvider.System);
        builder.Services.AddSingleton<AuthorizationCodes>();
        builder.Services.AddSingleton<IdTokens>();

        var app = builder.Build();
        app.Use(async (context, next) =>
        {
            var headers = context.Response.Headers;
            headers.XFrameOptions = "DENY";
            headers.XContentTypeOptions = "nosniff";
            headers["Referrer-Policy"] = "no-referrer";
            headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; frame-ancestors 'none'";
            await next();
        });
        ProviderEndpoints.Map(app);
        SignInEndpoints.Map(app);
        var usesCommittedKey = Path.GetFileName(settings.SigningKeyFile!).StartsWith("development-only", StringComparison.Ordinal);
        app.Lifetime.ApplicationStarted.Register(() => app.Logger.LogWarning(
            "Development identity provider: any typed name signs in{Key}. Never let a service that players use trust it.",
            usesCommittedKey ? ", and its signing key is the one committed with the source" : ""));
        return app;
    }
}

/// <summary>How to start the provider inside a process.</summary>
public sealed class DevIdentityOptions
{
    /// <summary>Settings by their configuration keys ("DevIdentity:SigningKeyFile"), over everything else.</summary>
    public Dictionary<string, string?> Settings { get; } = [];

    /// <summary>Read devidentity.json beside the program (the command line does; tests give their settings).</summary>
    public bool ReadSettingsFile { get; set; }

    public bool ReadEnvironment { get; set; }

    public bool VerboseLogging { get; set; }

    public TimeProvider? TimeProvider { get; set; }
}

/// <summary>A provider started by <see cref="DevIdentityProvider.StartAsync"/>; dispose it to stop it.</summary>
public sealed class RunningDevIdentity(WebApplication app, Uri address) : IAsyncDisposable
{
    /// <summary>The issuer, as its tokens carry it ("http://127.0.0.1:5199").</summary>
    public string Issuer { get; } = address.GetLeftPart(UriPartial.Authority);

    public Uri Discovery => new(Issuer + ProviderEndpoints.DiscoveryPath);
    public Uri AuthorizeEndpoint => new(Issuer + "/authorize");
    public Uri TokenEndpoint => new(Issuer + "/token");
    public Uri LogoutEndpoint => new(Issuer + "/logout");

    /// <summary>The signing key's id, as the key set publishes it.</summary>
    public string KeyId => app.Services.GetRequiredService<SigningKey>().KeyId;

    public async ValueTask DisposeAsync()
    {
        var key = app.Services.GetRequiredService<SigningKey>();
        await app.StopAsync(TimeSpan.FromSeconds(5));
        await app.DisposeAsync();
        key.Dispose();
    }
}
