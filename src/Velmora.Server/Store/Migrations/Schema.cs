/*
 * Defines the database schema as a list of numbered steps, each a short title with a SQL script
 * that creates tables and their indexes. Later scripts build on earlier ones: many tables
 * reference accounts (id), which step 1 creates, so that step has to run before them. One script
 * serves both databases unless its SQL is specific to one of them. Steps 3 and 7 therefore carry a
 * second text in PostgresSql, where BLOB becomes BYTEA and AUTOINCREMENT becomes an identity
 * column. Apart from such types the two texts declare the same tables, columns and indexes.
 */
namespace Velmora.Server.Store.Migrations;

/// <summary>Every schema step in order. Times are milliseconds since the Unix epoch in both databases.</summary>
internal static class Schema
{
    /// <summary>
    /// Where a step has two texts, a column changed in one must change in the other, or the
    /// databases diverge. Some rules live only in the indexes. question_reports_open covers just
    /// rows whose decision_id is null, so a player can have one undecided report per question and
    /// may report it again once the first is decided. leaderboard_entries_order sorts by score
    /// descending, then reached_at: of two entrants with 500 points, the one who got there at 1000
    /// precedes the one at 2000. The UNIQUE columns user_name_key and device_id still admit many
    /// accounts without a value, since nulls do not collide.
    /// </summary>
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
        new(2, "challenges, their players, unpublished rounds, served questions, battle starts",
            """
            CREATE TABLE challenges (
                id TEXT PRIMARY KEY,
                short_code TEXT NOT NULL,
                access_type TEXT NOT NULL,
                state TEXT NOT NULL,
                challenger_id TEXT NOT NULL REFERENCES accounts (id),
                next_player_id TEXT NULL,
                turn_changed_at BIGINT NULL,
                warned_turn_at BIGINT NULL,
                created_at BIGINT NOT NULL,
                updated_at BIGINT NOT NULL,
                body TEXT NOT NULL,
                version BIGINT NOT NULL
            );
            CREATE INDEX challenges_open ON challenges (state, access_type, created_at);
            CREATE INDEX challenges_turns ON challenges (state, turn_changed_at);
            CREATE TABLE challenge_players (
                challenge_id TEXT NOT NULL REFERENCES challenges (id),
                player_id TEXT NOT NULL REFERENCES accounts (id),
                PRIMARY KEY (challenge_id, player_id)
            );
            CREATE INDEX challenge_players_player ON challenge_players (player_id);
            CREATE TABLE unpublished_rounds (
                player_id TEXT PRIMARY KEY REFERENCES accounts (id),
                body TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE served_questions (
                player_id TEXT NOT NULL REFERENCES accounts (id),
                question_id TEXT NOT NULL,
                served_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, question_id)
            );
            CREATE INDEX served_questions_recent ON served_questions (player_id, served_at);
            CREATE TABLE battle_starts (
                player_id TEXT NOT NULL REFERENCES accounts (id),
                challenge_id TEXT NOT NULL,
                started_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, challenge_id)
            );
            CREATE INDEX battle_starts_day ON battle_starts (player_id, started_at);
            """),
        // the files live in the database, so that every node of a PostgreSQL deployment serves every upload
        new(3, "one-shot upload addresses, uploaded files",
            """
            CREATE TABLE upload_slots (
                token_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES accounts (id),
                upload_data TEXT NULL,
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL,
                used_at BIGINT NULL
            );
            CREATE INDEX upload_slots_expiry ON upload_slots (expires_at);
            CREATE TABLE uploads (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES accounts (id),
                file_name TEXT NOT NULL,
                orig_file_name TEXT NOT NULL,
                content_type TEXT NOT NULL,
                download_key TEXT NOT NULL UNIQUE,
                size BIGINT NOT NULL,
                created_at BIGINT NOT NULL,
                content BLOB NOT NULL
            );
            CREATE INDEX uploads_player ON uploads (player_id, created_at);
            """)
        {
            PostgresSql =
                """
                CREATE TABLE upload_slots (
                    token_hash TEXT PRIMARY KEY,
                    player_id TEXT NOT NULL REFERENCES accounts (id),
                    upload_data TEXT NULL,
                    created_at BIGINT NOT NULL,
                    expires_at BIGINT NOT NULL,
                    used_at BIGINT NULL
                );
                CREATE INDEX upload_slots_expiry ON upload_slots (expires_at);
                CREATE TABLE uploads (
                    id TEXT PRIMARY KEY,
                    player_id TEXT NOT NULL REFERENCES accounts (id),
                    file_name TEXT NOT NULL,
                    orig_file_name TEXT NOT NULL,
                    content_type TEXT NOT NULL,
                    download_key TEXT NOT NULL UNIQUE,
                    size BIGINT NOT NULL,
                    created_at BIGINT NOT NULL,
                    content BYTEA NOT NULL
                );
                CREATE INDEX uploads_player ON uploads (player_id, created_at);
                """,
        },
        new(5, "push registrations, the operator's message outbox, analytics events",
            """
            CREATE TABLE push_registrations (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES accounts (id),
                device_os TEXT NOT NULL,
                push_id TEXT NOT NULL,
                device_id TEXT NULL,
                created_at BIGINT NOT NULL,
                updated_at BIGINT NOT NULL,
                UNIQUE (device_os, push_id)
            );
            CREATE INDEX push_registrations_player ON push_registrations (player_id, updated_at);
            CREATE INDEX push_registrations_device ON push_registrations (device_id);
            CREATE TABLE developer_messages (
                id BIGINT PRIMARY KEY,
                player_id TEXT NULL,
                title TEXT NOT NULL,
                body TEXT NOT NULL,
                is_blocking INTEGER NOT NULL,
                is_urgent INTEGER NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE analytics_events (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL,
                event_key TEXT NOT NULL,
                data TEXT NULL,
                is_start INTEGER NOT NULL,
                is_end INTEGER NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE INDEX analytics_events_time ON analytics_events (created_at, event_key);
            CREATE INDEX analytics_events_player ON analytics_events (player_id, created_at);
            """),
        new(4, "questions imported while the service runs",
            """
            CREATE TABLE question_imports (
                id TEXT PRIMARY KEY,
                topic_id TEXT NOT NULL,
                file_name TEXT NOT NULL,
                body TEXT NOT NULL,
                imported_at BIGINT NOT NULL
            );
            """),
        new(6, "leaderboard entries, players' teams, claimed round XP",
            """
            CREATE TABLE leaderboard_entries (
                board TEXT NOT NULL,
                entrant_id TEXT NOT NULL,
                score BIGINT NOT NULL,
                reached_at BIGINT NOT NULL,
                PRIMARY KEY (board, entrant_id)
            );
            CREATE INDEX leaderboard_entries_order ON leaderboard_entries (board, score DESC, reached_at, entrant_id);
            CREATE INDEX leaderboard_entries_arrival ON leaderboard_entries (board, reached_at);
            CREATE INDEX leaderboard_entries_entrant ON leaderboard_entries (entrant_id);
            CREATE TABLE player_teams (
                player_id TEXT PRIMARY KEY REFERENCES accounts (id),
                t1 TEXT NULL,
                t2 TEXT NULL,
                t3 TEXT NULL
            );
            CREATE INDEX player_teams_t1 ON player_teams (t1);
            CREATE INDEX player_teams_t2 ON player_teams (t2);
            CREATE INDEX player_teams_t3 ON player_teams (t3);
            CREATE TABLE xp_claims (
                player_id TEXT NOT NULL REFERENCES accounts (id),
                challenge_id TEXT NOT NULL,
                round_number INTEGER NOT NULL,
                topic_id TEXT NOT NULL,
                xp INTEGER NOT NULL,
                claimed_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, challenge_id, round_number)
            );
            """),
        new(7, "pushed messages on their way between service nodes",
            """
            CREATE TABLE pushed_messages (
                seq INTEGER PRIMARY KEY AUTOINCREMENT,
                origin TEXT NOT NULL,
                player_id TEXT NULL,
                frame TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE INDEX pushed_messages_age ON pushed_messages (created_at);
            """)
        {
            PostgresSql =
                """
                CREATE TABLE pushed_messages (
                    seq BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    origin TEXT NOT NULL,
                    player_id TEXT NULL,
                    frame TEXT NOT NULL,
                    created_at BIGINT NOT NULL
                );
                CREATE INDEX pushed_messages_age ON pushed_messages (created_at);
                """,
        },
        // counted in the database, so that every node of the service counts against one limit
        new(8, "limits on players and addresses: their keys (held while a count is taken) and the counted events",
            """
            CREATE TABLE limit_keys (
                kind TEXT NOT NULL,
                limit_key TEXT NOT NULL,
                touched_at BIGINT NOT NULL,
                PRIMARY KEY (kind, limit_key)
            );
            CREATE INDEX limit_keys_age ON limit_keys (touched_at);
            CREATE TABLE limit_events (
                id TEXT PRIMARY KEY,
                kind TEXT NOT NULL,
                limit_key TEXT NOT NULL,
                at BIGINT NOT NULL
            );
            CREATE INDEX limit_events_key ON limit_events (kind, limit_key, at);
            CREATE INDEX limit_events_age ON limit_events (at);
            """),
        new(9, "reminders kept for players who were not there to get them",
            """
            CREATE TABLE kept_notices (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL,
                challenge_id TEXT NOT NULL,
                code TEXT NOT NULL,
                data TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE INDEX kept_notices_player ON kept_notices (player_id, created_at);
            CREATE INDEX kept_notices_age ON kept_notices (created_at);
            """),
        new(10, "players' reports and submissions of questions, the operators' decisions on them and the notices that tell the players",
            """
            CREATE TABLE question_reports (
                id TEXT PRIMARY KEY,
                question_id TEXT NOT NULL,
                topic_id TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES accounts (id),
                reason TEXT NOT NULL,
                note TEXT NULL,
                language TEXT NULL,
                created_at BIGINT NOT NULL,
                decision_id TEXT NULL
            );
            CREATE UNIQUE INDEX question_reports_open ON question_reports (player_id, question_id) WHERE decision_id IS NULL;
            CREATE INDEX question_reports_question ON question_reports (question_id, decision_id);
            CREATE INDEX question_reports_topic ON question_reports (topic_id, created_at);
            CREATE TABLE question_submissions (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES accounts (id),
                topic_id TEXT NOT NULL,
                language TEXT NOT NULL,
                body TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                decision_id TEXT NULL,
                question_id TEXT NULL
            );
            CREATE INDEX question_submissions_player ON question_submissions (player_id, created_at);
            CREATE INDEX question_submissions_open ON question_submissions (decision_id, topic_id, created_at);
            CREATE TABLE question_decisions (
                id TEXT PRIMARY KEY,
                kind TEXT NOT NULL,
                subject TEXT NOT NULL,
                outcome TEXT NOT NULL,
                action TEXT NOT NULL,
                reason TEXT NULL,
                question_id TEXT NULL,
                decided_by TEXT NOT NULL,
                decided_at BIGINT NOT NULL
            );
            CREATE INDEX question_decisions_time ON question_decisions (decided_at);
            CREATE INDEX question_decisions_action ON question_decisions (action, question_id);
            CREATE TABLE decision_notices (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL,
                title TEXT NOT NULL,
                body TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE INDEX decision_notices_player ON decision_notices (player_id, created_at);
            """),
    ];
}
