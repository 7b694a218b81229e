/*
 * Keeps the push channels on which a player's devices can be reached. Register runs three steps in
 * order: it upserts the channel, drops other channels of the same device, then trims the player's
 * list to MaxPerPlayer.
 */
using Dapper;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlPushRegistrationStore(SqlSession session) : IPushRegistrationStore
{
    // a player signs in on a handful of devices; anything beyond that is old channels nobody will reach again
    private const int MaxPerPlayer = 20;

    public Task<string> Register(PushRegistrationRecord registration, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            // A known channel passes to the registering player but keeps its id and created_at.
            // The id returned may therefore differ from registration.Id.
            var id = await c.ExecuteScalarAsync<string>(new CommandDefinition(
                """
                INSERT INTO push_registrations (id, player_id, device_os, push_id, device_id, created_at, updated_at)
                VALUES (@Id, @PlayerId, @DeviceOs, @PushId, @DeviceId, @CreatedAt, @UpdatedAt)
                ON CONFLICT (device_os, push_id) DO UPDATE
                    SET player_id = excluded.player_id, device_id = excluded.device_id, updated_at = excluded.updated_at
                RETURNING id
                """, registration, t, cancellationToken: ct)) ?? registration.Id;
            // A device that got a new push id leaves its old row behind, which goes here,
            // whichever player it belonged to. Without a device id there is nothing to match by.
            if (registration.DeviceId is not null)
                await c.ExecuteAsync(new CommandDefinition(
                    "DELETE FROM push_registrations WHERE device_id = @DeviceId AND device_os = @DeviceOs AND id <> @id",
                    new { registration.DeviceId, registration.DeviceOs, id }, t, cancellationToken: ct));
            // Trimming comes last, so rows just removed take up none of the 20 places. With 21
            // rows left, the one with the oldest updated_at goes; id settles ties.
            await c.ExecuteAsync(new CommandDefinition(
                """
                DELETE FROM push_registrations WHERE player_id = @PlayerId AND id NOT IN
                    (SELECT id FROM push_registrations WHERE player_id = @PlayerId ORDER BY updated_at DESC, id DESC LIMIT @MaxPerPlayer)
                """, new { registration.PlayerId, MaxPerPlayer }, t, cancellationToken: ct));
            return id;
        }, ct);

    public Task<IReadOnlyList<PushRegistrationRecord>> Of(string playerId, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<PushRegistrationRecord>)(await c.QueryAsync<PushRegistrationRecord>(new CommandDefinition(
            """
            SELECT id AS Id, player_id AS PlayerId, device_os AS DeviceOs, push_id AS PushId, device_id AS DeviceId,
                   created_at AS CreatedAt, updated_at AS UpdatedAt
            FROM push_registrations WHERE player_id = @playerId ORDER BY updated_at DESC, id DESC
            """, new { playerId }, t, cancellationToken: ct))).ToList(), ct);
}
