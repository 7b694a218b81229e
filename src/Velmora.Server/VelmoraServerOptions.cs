using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Content;

namespace Velmora.Server;

/// <summary>How to start the service inside a process (tests, the desktop game's embedded service).</summary>
public sealed class VelmoraServerOptions
{
    /// <summary>Where to listen; the default takes a free loopback port.</summary>
    public string Url { get; set; } = "http://127.0.0.1:0";

    /// <summary>The SQLite file's folder; null: a fresh temporary folder, removed when the service is disposed.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>A PostgreSQL connection string; when set, the store is PostgreSQL instead of SQLite.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Settings by their configuration keys ("Maintenance:Enabled" = "true"), over everything else.</summary>
    public Dictionary<string, string?> Settings { get; } = [];

    /// <summary>Also read VELMORA_ environment variables (off: a test sees only what it sets).</summary>
    public bool ReadEnvironment { get; set; }

    /// <summary>The service's clock; tests pass a fake one and move it.</summary>
    public TimeProvider? TimeProvider { get; set; }

    /// <summary>Log at information level and above (default: warnings only).</summary>
    public bool VerboseLogging { get; set; }

    /// <summary>Content to serve instead of reading the content folder (tests of other concerns).</summary>
    public IGameContent? Content { get; set; }

    /// <summary>Last word on the services, e.g. to replace one with a test double.</summary>
    public Action<IServiceCollection>? ConfigureServices { get; set; }
}
