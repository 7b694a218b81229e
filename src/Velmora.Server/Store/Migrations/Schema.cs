namespace Velmora.Server.Store.Migrations;

/// <summary>Every schema step in order. Times are milliseconds since the Unix epoch in both databases.</summary>
internal static class Schema
{
    public static IReadOnlyList<Migration> Steps { get; } =
    [
        new(1, "accounts, tokens, player data, service flags",
            """
            CREATE TABLE accounts (
                id TEXT PRIMARY KEY,
                user_name TEXT NULL,
                user_name_key TEXT NULL UNIQUE,
                display_name TEXT NOT NULL,
                password_hash TEXT NULL,
                device_id TEXT NULL UNIQUE,
                language TEXT NULL,
                promo_code TEXT NOT NULL UNIQUE,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE auth_tokens (
                token_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES accounts (id),
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL,
                revoked_at BIGINT NULL
            );
            CREATE INDEX auth_tokens_player ON auth_tokens (player_id);
            CREATE TABLE player_data (
                player_id TEXT PRIMARY KEY REFERENCES accounts (id),
                data TEXT NOT NULL,
                version BIGINT NOT NULL
            );
            CREATE TABLE service_flags (
                name TEXT PRIMARY KEY,
                value TEXT NULL,
                updated_at BIGINT NOT NULL
            );
            """),
    ];
}
