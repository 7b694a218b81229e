using Microsoft.Extensions.Logging;
using Velmora.Server.Settings;
using Velmora.Server.Store.Postgres;
using Velmora.Server.Store.Sqlite;

namespace Velmora.Server.Store;

/// <summary>Chooses the database from the settings: PostgreSQL when a connection string is given, else the SQLite file.</summary>
public static class StoreFactory
{
    /// <summary>The SQLite file's name inside the data folder.</summary>
    public const string SqliteFileName = "velmora.db";

    public static async Task<IStore> Open(StoreSettings settings, ILoggerFactory loggers, CancellationToken ct)
    {
        var logger = loggers.CreateLogger("Velmora.Server.Store");
        if (!string.IsNullOrWhiteSpace(settings.Postgres))
            return await PostgresStore.Open(PostgresStore.Pooled(settings.Postgres, settings.MaxConnections, settings.ConnectionTimeoutSeconds), logger, ct);
        var path = Path.Combine(settings.EffectiveDataDirectory, SqliteFileName);
        return await SqliteStore.Open(path, settings.SqliteSynchronous, logger, ct);
    }
}
