/*
 * Checks the clean-up of unused uploads at two levels. The first test runs the whole service on a
 * fake clock, moves that clock past the retention and looks at which uploads are left in the store
 * and over HTTP. The other two call the store directly: one for the claim that lets a single node
 * take a round, one for the check that an upload is still unused at the moment of its deletion.
 * The clean-up runs in the service's background, so after moving the clock a test has to wait in
 * real time for its effect.
 */
using System.Net;
using Velmora.Server.Tests.Store;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Files;

/// <summary>Uploads nobody shows are removed after the retention; an avatar in use and a fresh upload stay.</summary>
public class UploadCleanupTests
{
    // a day rather than the week by default: a day of the fake clock is already some thousands of ticks of the other pollers
    private const string RetentionDays = "1";

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task A_replaced_or_never_selected_upload_is_removed_after_the_retention_and_a_current_avatar_or_young_upload_stays(
        string database)
    {
        // Only the Postgres case needs a database made beforehand; for Sqlite this stays null and
        // the service gets a null connection string.
        var postgres = database == ServiceDatabase.Postgres ? new TestDatabase() : null;
        if (postgres is not null) await postgres.Create();
        try
        {
            await using var service = await Service.Run(o => o.PostgresConnectionString = postgres?.ConnectionString,
                ("Files:UploadRetentionDays", RetentionDays));
            await RemovesOnlyWhatNobodyShows(service);
        }
        finally
        {
            // The service is declared inside the try block, so it is disposed before this runs and
            // no longer holds connections to the database being dropped.
            if (postgres is not null) await postgres.Drop();
        }
    }

    private static async Task RemovesOnlyWhatNobodyShows(Service service)
    {
        await using var ann = await service.NewGamer("ann");
        await using var bob = await service.NewGamer("bob");
        var uploads = service.Server.Store.Uploads;
        var replaced = await ann.Upload(Pictures.Png());
        Assert.Null((await ann.SelectAvatar(replaced)).Error());
        var current = await ann.Upload(Pictures.Jpeg());
        Assert.Null((await ann.SelectAvatar(current)).Error());
        var neverSelected = await bob.Upload(Pictures.Png());
        // Taken while the upload still exists: once it is removed the service gives no address for
        // it, and the 404 at the end could not be checked.
        var replacedUrl = await DownloadUrl(bob, replaced);

        // twenty hours on, short of the retention: a round of the clean-up has run and left everything
        service.Time.Advance(TimeSpan.FromHours(20));
        // The job's flag holds the fake time of its latest round in milliseconds. Waiting for
        // exactly start plus 20 hours proves that a round ran after the jump, so the uploads found
        // below were spared and not merely not yet looked at.
        var roundAt = (Service.Start + TimeSpan.FromHours(20)).ToUnixTimeMilliseconds().ToString();
        await Eventually.True(async () => await service.Server.Store.Flags.Get("job:upload-cleanup", CancellationToken.None) == roundAt);
        var young = await ann.Upload(Pictures.Png());
        Assert.NotNull(await uploads.Find(replaced, CancellationToken.None));
        Assert.NotNull(await uploads.Find(neverSelected, CancellationToken.None));

        // the clock goes on by the hour until a round has passed the old ones' retention; each step waits a moment for the
        // round it brings
        for (var hour = 0; hour < 24 && await uploads.Find(neverSelected, CancellationToken.None) is not null; hour++)
        {
            // The old uploads date from about hour 0 and fall due after hour 24, while the young
            // one dates from hour 20 and falls due after hour 44. Small steps let the loop stop
            // between the two; one big jump could make the young one due as well.
            service.Time.Advance(TimeSpan.FromHours(1));
            var until = DateTime.UtcNow.AddMilliseconds(300);
            while (DateTime.UtcNow < until && await uploads.Find(neverSelected, CancellationToken.None) is not null) await Task.Delay(10);
        }

        Assert.Null(await uploads.Find(neverSelected, CancellationToken.None));
        Assert.Null(await uploads.Find(replaced, CancellationToken.None));
        Assert.Null(await uploads.Content(replaced, CancellationToken.None));
        Assert.NotNull(await uploads.Find(current, CancellationToken.None));
        Assert.NotNull(await uploads.Find(young, CancellationToken.None));
        // Had the loop used all its 24 steps, the clock would stand at hour 44 and the survival of
        // the young upload would prove nothing.
        Assert.True(service.Time.GetUtcNow() - Service.Start < TimeSpan.FromHours(20 + 24), "the young upload was not yet due");

        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(replacedUrl)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(await DownloadUrl(bob, current))).StatusCode);
        Assert.Equal(current, (string?)(await ann.Client.Ask(".AccountDetailsRequest"))["scriptData"]!["avatarFileId"]);
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task Of_nodes_that_ask_for_the_same_round_at_once_one_takes_it_and_the_next_round_is_free_an_interval_later(
        string database)
    {
        await using var db = await ServiceDatabase.Create(database);
        await using var nodeA = await db.Start();
        await using var nodeB = await db.Start();
        // The claim takes the present time and the latest time at which an earlier claim may lie
        // for the job to be free again.
        var now = Service.Start.AddDays(30).ToUnixTimeMilliseconds();
        const long halfHour = 1_800_000;

        // The query is lazy: WhenAll starts the eight calls as it enumerates them, four on each
        // node, without waiting for one before the next.
        var asks = Enumerable.Range(0, 8)
            .Select(i => (i % 2 == 0 ? nodeA : nodeB).Server.Store.Uploads.TryClaimJob("test-job", now, now - halfHour, CancellationToken.None));
        var taken = await Task.WhenAll(asks);

        Assert.Single(taken, t => t);
        // The claim made at now is later than the bound now - 1, so the job is still held; in the
        // next call the bound is now + halfHour, the old claim lies before it and the job is free.
        Assert.False(await nodeB.Server.Store.Uploads.TryClaimJob("test-job", now + halfHour - 1, now - 1, CancellationToken.None));
        Assert.True(await nodeB.Server.Store.Uploads.TryClaimJob("test-job", now + 2 * halfHour, now + halfHour, CancellationToken.None));
        // Claims are kept per job name, so the same moment is free for another job.
        Assert.True(await nodeA.Server.Store.Uploads.TryClaimJob("another-job", now, now - halfHour, CancellationToken.None));
    }

    [Fact]
    public async Task An_upload_selected_as_avatar_after_the_list_was_read_is_not_deleted()
    {
        await using var service = await Service.Run();
        await using var ann = await service.NewGamer("ann");
        var uploads = service.Server.Store.Uploads;
        var picture = await ann.Upload(Pictures.Png());
        // Thirty days on, the upload is older than the bound, so only its use as an avatar can
        // keep it.
        var later = Service.Start.AddDays(30).ToUnixTimeMilliseconds();
        Assert.Equal([picture], await uploads.UnusedBefore(later, 10, CancellationToken.None));

        Assert.Null((await ann.SelectAvatar(picture)).Error());

        // The deletion checks the use again by itself and answers false, because the list read
        // above is out of date by now.
        Assert.False(await uploads.DeleteIfUnused(picture, later, CancellationToken.None));
        Assert.Empty(await uploads.UnusedBefore(later, 10, CancellationToken.None));
        Assert.NotNull(await uploads.Find(picture, CancellationToken.None));
    }

    private static async Task<string> DownloadUrl(Gamer viewer, string uploadId)
    {
        var answer = await viewer.Client.Ask(".GetUploadedRequest", new System.Text.Json.Nodes.JsonObject { ["uploadId"] = uploadId });
        Assert.Null(answer.Error());
        return (string)answer["url"]!;
    }
}
