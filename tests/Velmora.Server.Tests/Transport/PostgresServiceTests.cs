/*
 * Takes one player through registration, storing data and a second sign-in on a service that uses
 * PostgreSQL, to show that accounts and script data work on that store.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Store;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Transport;

public class PostgresServiceTests
{
    [Fact]
    public async Task The_service_on_PostgreSQL_registers_signs_in_and_keeps_player_data()
    {
        var database = new TestDatabase();
        await database.Create();
        try
        {
            // The inner block stops the service, and with it its use of the database, before the
            // finally drops it.
            await using (var service = await Service.Run(o => o.PostgresConnectionString = database.ConnectionString))
            {
                var (client, registration) = await service.NewPlayer("pg-player", "pw");
                await using var _c = client;
                var me = (string)registration["userId"]!;
                await client.Event("SetPlayerScriptData", new JsonObject { ["userIds"] = Json.Strings(me), ["data"] = new JsonObject { ["playerLevel"] = 2 } });

                await using var other = await service.Open();
                // Signs in as "PG-player" although "pg-player" was registered: the same userId
                // must come back, so user names match regardless of case.
                var signIn = await other.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = "PG-player", ["password"] = "pw" });
                var details = await other.Ask(".AccountDetailsRequest");

                Assert.Equal(me, (string?)signIn["userId"]);
                Assert.Equal("postgres", service.Server.Store.Kind);
                Assert.Equal(2, (int)details["scriptData"]!["playerLevel"]!);
            }
        }
        finally
        {
            await database.Drop();
        }
    }
}
