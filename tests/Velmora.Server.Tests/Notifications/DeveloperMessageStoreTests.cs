/*
 * Tests that developer messages added at the same time get ids from 1 without gaps or repeats, and
 * that a reader who remembers the last id it saw gets exactly the later ones, in order. The test
 * runs once on SQLite and once on Postgres.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Server.Settings;
using Velmora.Server.Store;
using Velmora.Server.Tests.Store;

namespace Velmora.Server.Tests.Notifications;

public class DeveloperMessageStoreTests
{
    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Messages_written_at_once_get_ids_in_order_and_a_reader_after_one_id_sees_every_later_one(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("velmora-outbox-").FullName;
        var database = new TestDatabase();
        if (kind == "postgres") await database.Create();
        try
        {
            var settings = kind == "postgres" ? new StoreSettings { Postgres = database.ConnectionString } : new StoreSettings { DataDirectory = folder };
            await using var store = await StoreFactory.Open(settings, NullLoggerFactory.Instance, CancellationToken.None);
            // An empty store answers 0, one below the first id.
            Assert.Equal(0, await store.DeveloperMessages.Newest(CancellationToken.None));

            // All twenty adds are started before any is awaited. The results stand in the order of
            // the calls, so ids[i] belongs to message i, whatever id it got.
            var ids = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => store.DeveloperMessages.Add(
                new DeveloperMessageRecord { Title = $"t{i}", Body = "b", IsUrgent = i % 2 == 0, CreatedAt = i }, CancellationToken.None)));

            Assert.Equal(Enumerable.Range(1, 20).Select(i => (long)i), ids.Order());
            // The given id is excluded: after 5 come 6 to 20, fifteen messages, well under the
            // limit of 100.
            var later = await store.DeveloperMessages.After(5, 100, CancellationToken.None);
            Assert.Equal(Enumerable.Range(6, 15).Select(i => (long)i), later.Select(m => m.Id));
            // Message i may have any id, so the urgent ids are collected from the pairs of id and
            // i, not worked out from the id.
            var urgent = ids.Select((id, i) => (id, i)).Where(x => x.i % 2 == 0).Select(x => x.id).ToHashSet();
            Assert.All(later, m => Assert.Equal(urgent.Contains(m.Id), m.IsUrgent));
            Assert.Equal(20, await store.DeveloperMessages.Newest(CancellationToken.None));
        }
        finally
        {
            if (kind == "postgres") await database.Drop();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { /* a pooled connection may still hold the file */ }
        }
    }
}
