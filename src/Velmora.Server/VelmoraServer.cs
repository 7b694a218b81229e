using System.Net.WebSockets;
using System.Reflection;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Velmora.Content;
using Velmora.Server.Accounts;
using Velmora.Server.Accounts.Oidc;
using Velmora.Server.Challenges;
using Velmora.Server.Content;
using Velmora.Server.Files;
using Velmora.Server.Notifications;
using Velmora.Server.Operator;
using Velmora.Server.Rules;
using Velmora.Server.Settings;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server;

/// <summary>
/// The game service's host: Kestrel with the game socket at /ws and /healthz beside it. Run it
/// from the command line (<see cref="RunCommandLine"/>) or start it inside a process
/// (<see cref="StartAsync"/>).
/// </summary>
public static class VelmoraServer
{
    /// <summary>The prefix of the environment variables that carry settings.</summary>
    public const string EnvironmentPrefix = "VELMORA_";

    /// <summary>
    /// The service's command line: "content ..." and the operator's commands go to their
    /// handlers; anything else runs the service (ASP.NET Core options such as --urls apply).
    /// </summary>
    public static async Task<int> RunCommandLine(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        if (OperatorCommands.Handles(args)) return await OperatorCommands.Run(args, output, error);

        WebApplication app;
        var starting = new StartingQuietly();
        try
        {
            // no Url: --urls, ASPNETCORE_URLS or Kestrel's default decide where to listen
            app = await Build(args, new VelmoraServerOptions { Url = "", ReadEnvironment = true, VerboseLogging = true }, starting);
        }
        catch (Exception e) when (IsStartProblem(e))
        {
            error.WriteLine($"velmora: cannot start: {Described(e)}");
            return 2;
        }
        await using (app)
        {
            try
            {
                await app.StartAsync();
            }
            catch (Exception e) when (IsStartProblem(e))
            {
                // a port another program holds, an address this machine does not have
                error.WriteLine($"velmora: cannot start: {Described(e)}");
                return 2;
            }
            starting.Done = true;
            await app.WaitForShutdownAsync();
        }
        return 0;
    }

    /// <summary>While the command line's service starts, the host's own report of a failed start (with its stack trace) stays out of the log: the one line on the error stream says it.</summary>
    private sealed class StartingQuietly
    {
        public volatile bool Done;
    }

    /// <summary>What an operator can put right (settings, content, the database, the address to listen on), as opposed to a fault of the service.</summary>
    private static bool IsStartProblem(Exception e) =>
        e is SettingsException or ContentException or IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException
            or System.Data.Common.DbException or TimeoutException or UriFormatException
        || e is InvalidOperationException && e.InnerException is not null && IsStartProblem(e.InnerException);

    private static string Described(Exception e) => e switch
    {
        System.Data.Common.DbException => $"the database cannot be used: {e.Message}",
        InvalidOperationException { InnerException: { } inner } => $"{e.Message} ({inner.Message})",
        _ => e.Message,
    };

    /// <summary>Starts the service on a free loopback port (unless the options say otherwise) and returns once it answers.</summary>
    public static async Task<RunningVelmoraServer> StartAsync(VelmoraServerOptions? options = null, CancellationToken ct = default)
    {
        options ??= new VelmoraServerOptions();
        string? ownedDirectory = null;
        if (options.DataDirectory is null && options.PostgresConnectionString is null)
        {
            ownedDirectory = Path.Combine(Path.GetTempPath(), "velmora-" + Guid.NewGuid().ToString("N")[..12]);
            Directory.CreateDirectory(ownedDirectory);
        }
        WebApplication app;
        try
        {
            app = await Build([], options, ownedDirectory, ct);
            await app.StartAsync(ct);
        }
        catch when (ownedDirectory is not null)
        {
            // a start refused for bad settings or content leaves no empty folder behind
            Directory.Delete(ownedDirectory, recursive: true);
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .Select(a => new Uri(a.Replace("[::]", "127.0.0.1").Replace("0.0.0.0", "127.0.0.1")))
            .First();
        return new RunningVelmoraServer(app, address, ownedDirectory);
    }

    private static Task<WebApplication> Build(string[] args, VelmoraServerOptions options, StartingQuietly starting) =>
        Build(args, options, null, CancellationToken.None, starting);

    private static async Task<WebApplication> Build(string[] args, VelmoraServerOptions options, string? dataDirectory, CancellationToken ct,
        StartingQuietly? starting = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        ConfigureSources(builder.Configuration, args, options, dataDirectory);
        if (starting is not null)
            builder.Logging.AddFilter((_, category, level) => starting.Done || level >= LogLevel.Critical || category != "Microsoft.Extensions.Hosting.Internal.Host");
        var settings = ServerSettings.Load(builder.Configuration);

        if (!string.IsNullOrEmpty(options.Url)) builder.WebHost.UseUrls(options.Url);
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);

        var time = options.TimeProvider ?? TimeProvider.System;
        var content = options.Content ?? new LibraryContent(ContentLibrary.Load(settings.Content.Directory ?? ContentLibrary.DefaultDirectory));
        using var startupLogs = LoggerFactory.Create(l => l.AddConsole().SetMinimumLevel(options.VerboseLogging ? LogLevel.Information : LogLevel.Warning));
        var store = await StoreFactory.Open(settings.Store, startupLogs, ct);

        AddServices(builder.Services, settings, time, content, store);
        builder.Services.AddFiles(builder.Configuration);
        builder.Services.AddNotifications(builder.Configuration);
        if (store.Kind == "postgres") builder.Services.AddPostgresPush(
            Store.Postgres.PostgresStore.Pooled(settings.Store.Postgres!, PostgresPushServices.PoolSize, settings.Store.ConnectionTimeoutSeconds));
        options.ConfigureServices?.Invoke(builder.Services);

        var app = builder.Build();
        // the start-up's loggers end with this method; what the store reports later (a database that refuses connections) goes here
        if (store is Store.Sql.SqlStore sql) sql.LogTo(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Velmora.Server.Store"));
        // made now: it hands kept reminders over at every sign-in from the first one on
        app.Services.GetRequiredService<KeptNotices>();
        await app.Services.GetRequiredService<MaintenanceSwitch>().Refresh(ct);
        await app.Services.GetRequiredService<QuestionImportRefresher>().Refresh(ct);
        await store.Tokens.DeleteStale((time.GetUtcNow() - TimeSpan.FromDays(30)).ToUnixTimeMilliseconds(), ct);
        await UserNameKeys.Update(store, time, app.Logger, ct);

        if (settings.Limits.TrustForwardedHeaders) app.UseForwardedHeaders(ForwardedFrom(settings.Limits));
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(settings.Limits.KeepAliveSeconds) });
        var socket = app.Services.GetRequiredService<SocketEndpoint>();
        app.Map(SocketEndpoint.Path, socket.Handle);
        app.MapGet("/healthz", Health);
        PictureDownloads.Map(app);
        UploadEndpoints.Map(app);
        LocalizationDictionaryEndpoint.Map(app);
        app.Logger.LogInformation("Velmora service: data in {Data} ({Store}), content from {Content}{Preview}", DataLocation(settings.Store),
            store.Kind, content.Source, settings.Preview ? ", preview stage" : "");
        if (EarlierData(settings.Store) is { } earlier)
            app.Logger.LogWarning("an earlier version of the service kept its data in {Earlier}; to go on with it, move {File} to {Folder} or name "
                + "that folder with Store:DataDirectory", earlier, StoreFactory.SqliteFileName, settings.Store.EffectiveDataDirectory);
        return app;
    }

    /// <summary>Where the data is, for the start-up log: the SQLite file, or the PostgreSQL server and database (never its password).</summary>
    internal static string DataLocation(StoreSettings store)
    {
        if (string.IsNullOrWhiteSpace(store.Postgres)) return Path.GetFullPath(Path.Combine(store.EffectiveDataDirectory, StoreFactory.SqliteFileName));
        var connection = new Npgsql.NpgsqlConnectionStringBuilder(store.Postgres);
        return $"PostgreSQL database {connection.Database ?? connection.Username} on {connection.Host}:{connection.Port}";
    }

    // the default folder moved to the one the desktop game uses: a database left in the old one is named, never taken silently
    private static string? EarlierData(StoreSettings store)
    {
        if (!string.IsNullOrWhiteSpace(store.Postgres) || !string.IsNullOrWhiteSpace(store.DataDirectory)) return null;
        var earlier = StoreSettings.EarlierDefaultDataDirectory;
        return File.Exists(Path.Combine(earlier, StoreFactory.SqliteFileName))
               && !Path.GetFullPath(earlier).Equals(Path.GetFullPath(store.EffectiveDataDirectory), StringComparison.Ordinal)
            ? earlier
            : null;
    }

    /// <summary>
    /// Forwarded headers from the proxies the settings name, and from no one else: a client could write any address
    /// there (a new one per guess, or this machine's). Naming none keeps ASP.NET Core's own choice, a proxy on this
    /// machine. Only the proxy's own entry, the last, is taken.
    /// </summary>
    internal static ForwardedHeadersOptions ForwardedFrom(LimitSettings limits)
    {
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto, ForwardLimit = 1 };
        if (limits.KnownProxies.Count == 0 && limits.KnownNetworks.Count == 0) return forwarded;
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var proxy in limits.KnownProxies) forwarded.KnownProxies.Add(System.Net.IPAddress.Parse(proxy));
        foreach (var network in limits.KnownNetworks) forwarded.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(network));
        return forwarded;
    }

    private static void ConfigureSources(IConfigurationManager configuration, string[] args, VelmoraServerOptions options, string? dataDirectory)
    {
        configuration.Sources.Clear();
        configuration.SetBasePath(AppContext.BaseDirectory);
        configuration.AddJsonFile("appsettings.json", optional: true, reloadOnChange: false);
        if (options.ReadEnvironment) configuration.AddEnvironmentVariables(EnvironmentPrefix);
        configuration.AddCommandLine(args);
        var given = new Dictionary<string, string?>();
        // appsettings.json logs at information for the command line; in-process services keep quiet unless asked
        if (!options.VerboseLogging) given["Logging:LogLevel:Default"] = "Warning";
        if (!string.IsNullOrEmpty(options.DataDirectory ?? dataDirectory)) given["Store:DataDirectory"] = options.DataDirectory ?? dataDirectory;
        if (options.PostgresConnectionString is not null) given["Store:Postgres"] = options.PostgresConnectionString;
        foreach (var (key, value) in options.Settings) given[key] = value;
        configuration.AddInMemoryCollection(given);
    }

    private static void AddServices(IServiceCollection services, ServerSettings settings, TimeProvider time, IGameContent content, IStore store)
    {
        services.AddSingleton(settings);
        services.AddSingleton(settings.Store);
        services.AddSingleton(settings.Limits);
        services.AddSingleton(settings.Accounts);
        services.AddSingleton(settings.Maintenance);
        services.AddSingleton(settings.Players);
        services.AddSingleton(settings.Questions);
        services.AddSingleton(time);
        services.AddSingleton(content);
        if (content is LibraryContent library) services.AddSingleton(library.Library);
        // a factory registration, so that the container disposes the store when the service stops
        services.AddSingleton<IStore>(_ => store);

        services.AddSingleton<SessionRegistry>();
        services.AddSingleton<IMessagePush, LocalMessagePush>();
        services.AddSingleton<MaintenanceSwitch>();
        services.AddHostedService<MaintenancePoller>();
        services.AddSingleton<QuestionImportRefresher>();
        services.AddHostedService<QuestionImportPoller>();
        services.AddHostedService<Reviews.DecisionNoticePoller>();
        services.AddSingleton<ClientVersionGate>();
        services.AddSingleton<RequestDispatcher>();
        services.AddSingleton<SocketEndpoint>();

        services.AddSingleton<PasswordHashing>();
        services.AddSingleton<TokenService>();
        services.AddSingleton<LoginThrottle>();
        services.AddSingleton<PlayerAccounts>();
        services.AddSingleton<SignIns>();
        services.AddSingleton<PasswordChanges>();
        services.AddOidc(settings.Oidc);
        services.AddBattles();

        // every handler and rule of this assembly: a new rule is a new class, nothing to register by hand
        foreach (var type in typeof(VelmoraServer).Assembly.GetTypes().Where(t => t is { IsClass: true, IsAbstract: false }))
        {
            if (typeof(IRequestHandler).IsAssignableFrom(type)) services.AddSingleton(typeof(IRequestHandler), type);
            if (typeof(IEventRule).IsAssignableFrom(type)) services.AddSingleton(typeof(IEventRule), type);
        }
    }

    private static async Task<IResult> Health(IStore store, ServerSettings settings, MaintenanceSwitch maintenance, CancellationToken ct)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(TimeSpan.FromSeconds(2));
        try
        {
            await store.Ping(timeout.Token);
        }
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            return Results.Json(new { status = "store unavailable", store = store.Kind }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
        return Results.Json(new { status = "ok", store = store.Kind, preview = settings.Preview, maintenance = maintenance.IsOn });
    }
}
