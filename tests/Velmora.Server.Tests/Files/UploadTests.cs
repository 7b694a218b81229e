/*
 * Exercises the upload address from the outside: a player asks for one over the game connection, a
 * file is POSTed to it, and the test checks the status code, the confirmation pushed to the player
 * and what the store holds. An address takes one accepted file within its lifetime; a refused file
 * leaves it usable. Refusals are checked against the store's count as well, so a right status code
 * with a stored file would still fail. Each test runs its own service, and expiry and the daily
 * limit are reached by moving its fake clock.
 */
using System.Net;
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Files;

public class UploadTests
{
    /// <summary>
    /// 3.5 MiB (3.5 * 1024 * 1024), the largest file accepted under the default settings. The tests
    /// send exactly this size and one byte more, so it has to change together with that default.
    /// </summary>
    private const int MaxBytes = 3_670_016;

    [Theory]
    [InlineData("picture.png", "image/png")]
    [InlineData("picture.jpg", "image/jpeg")]
    public async Task A_picture_is_stored_confirmed_to_its_uploader_and_its_address_takes_no_second_file(string kind, string type)
    {
        await using var service = await Service.Run();
        await using var ann = await service.NewGamer("ann");
        var picture = kind.EndsWith(".png") ? Pictures.Png() : Pictures.Jpeg();

        var url = await ann.UploadAddress();
        // The file name ends in .png and Post declares image/png for the JPEG as well, so the type
        // image/jpeg expected below can come only from the content.
        Assert.Equal(HttpStatusCode.OK, await UploadSteps.Post(url, picture, ann.Id + ".png"));
        var message = await ann.Pushed(".UploadCompleteMessage");
        var uploadId = (string)message["uploadId"]!;
        Assert.Equal(ann.Id, (string?)message["uploadData"]!["playerId"]);
        Assert.Equal(ann.Id + ".png", (string?)message["uploadData"]!["origFileName"]);
        Assert.StartsWith(uploadId, (string?)message["uploadData"]!["fileName"]);

        // The file is a valid one, so it is refused only because the address has been used; the
        // count of 1 confirms that nothing was added.
        Assert.Equal(HttpStatusCode.Gone, await UploadSteps.Post(url, Pictures.Png(), "second.png"));
        Assert.Equal(1, await service.Server.Store.Uploads.CountSince(ann.Id, 0, CancellationToken.None));
        var stored = await service.Server.Store.Uploads.Find(uploadId, CancellationToken.None);
        // the picture is stored re-encoded: its size is that of the stored bytes, which are what is served
        var content = await service.Server.Store.Uploads.Content(uploadId, CancellationToken.None);
        Assert.Equal((type, (long)content!.Length), (stored!.ContentType, stored.Size));
        Assert.Equal(Pictures.Decode(picture).Width, Pictures.Decode(content).Width);
    }

    /// <summary>
    /// The kinds fail at different depths: some have no known signature, some have only the
    /// signature, and the truncated PNG has a proper header but breaks off at 300 bytes, so it is
    /// found out only by decoding its pixels. The picture of 2049 pixels a side is valid and just
    /// one pixel over the limit.
    /// </summary>
    [Theory]
    [InlineData("text", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("gif", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("png-signature-only", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("jpeg-signature-only", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("truncated-png", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("empty", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("wider than 2048", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("one byte too many", HttpStatusCode.RequestEntityTooLarge)]
    [InlineData("far too large", HttpStatusCode.RequestEntityTooLarge)]
    public async Task A_file_that_is_no_png_or_jpeg_or_is_too_large_is_refused_and_nothing_is_kept(string kind, HttpStatusCode refusal)
    {
        await using var service = await Service.Run();
        await using var ann = await service.NewGamer("ann");
        var file = kind switch
        {
            "one byte too many" => Pictures.PngOfSize(MaxBytes + 1),
            "far too large" => Pictures.PngOfSize(MaxBytes + 512 * 1024),
            "wider than 2048" => Pictures.Png(2049),
            _ => Pictures.Fake(kind),
        };

        var url = await ann.UploadAddress();
        Assert.Equal(refusal, await UploadSteps.Post(url, file, "avatar.png"));
        // Counting from time 0 takes in every upload of the player.
        Assert.Equal(0, await service.Server.Store.Uploads.CountSince(ann.Id, 0, CancellationToken.None));

        // the refused file did not use the address up, and no confirmation of it is waiting ahead of the next one
        var largest = Pictures.PngOfSize(MaxBytes);
        // The same address is used again, now with a file of exactly the limit, which shows that
        // the limit itself is still allowed.
        Assert.Equal(HttpStatusCode.OK, await UploadSteps.Post(url, largest, "avatar.png"));
        var message = await ann.Pushed(".UploadCompleteMessage");
        // the limit is on what was sent; the padding after the end chunk is no part of the picture and is not stored
        var uploadId = (string)message["uploadId"]!;
        var content = await service.Server.Store.Uploads.Content(uploadId, CancellationToken.None);
        Assert.Equal(content!.Length, (await service.Server.Store.Uploads.Find(uploadId, CancellationToken.None))!.Size);
        Assert.True(content.Length < MaxBytes, $"stored {content.Length} bytes");
        // One confirmation was taken above; a second one left in the backlog would belong to the
        // refused file.
        Assert.DoesNotContain(ann.Backlog, m => (string?)m["@class"] == ".UploadCompleteMessage");
    }

    [Fact]
    public async Task A_body_of_unannounced_length_is_cut_off_at_the_limit_instead_of_being_read_to_its_end()
    {
        await using var service = await Service.Run();
        await using var ann = await service.NewGamer("ann");
        var url = await ann.UploadAddress();
        // The stream does end, at 64 MiB, so the test fails instead of hanging if the service
        // reads everything.
        var endless = new EndlessPicture(limit: 64L * 1024 * 1024);

        using var http = new HttpClient();
        using var form = new MultipartFormDataContent { { new StreamContent(endless), "file", "avatar.png" } };
        form.Headers.ContentLength = null;      // sent chunked: the service learns the size only by reading
        // Stays null when the connection breaks before an answer arrives, which is accepted below
        // beside 413.
        HttpStatusCode? status = null;
        try
        {
            using var response = await http.PostAsync(url, form);
            status = response.StatusCode;
        }
        catch (HttpRequestException)
        {
            // the service may close the connection while the client is still sending; what counts is what it read and kept
            // (socket buffers take some megabytes more than the service reads)
        }
        Assert.True(status is null or HttpStatusCode.RequestEntityTooLarge, $"answered {status}");
        // 16 MiB leaves room for buffers above the 3.5 MiB limit and is still far below the 64 MiB
        // the stream could give.
        Assert.True(endless.Served < 16L * 1024 * 1024, $"the client got to send {endless.Served} bytes");
        Assert.Equal(0, await service.Server.Store.Uploads.CountSince(ann.Id, 0, CancellationToken.None));
    }

    /// <summary>A PNG signature followed by zeros up to a large limit, counting how much was taken from it.</summary>
    private sealed class EndlessPicture(long limit) : Stream
    {
        /// <summary>
        /// With these bytes in front, the body starts like a PNG and cannot be turned away at its
        /// first bytes for a wrong signature.
        /// </summary>
        private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        public long Served { get; private set; }
        public override bool CanRead => true;
        /// <summary>
        /// As the stream cannot seek, StreamContent does not ask for its length and can announce
        /// none.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Served; set => throw new NotSupportedException(); }

        /// <summary>
        /// Gives as much as is asked for until the limit, then 0, which ends the stream. The buffer
        /// is cleared first because it may hold older data. The signature is placed by overall
        /// position, so it survives small reads: with a count of 5, the first call gives its bytes
        /// 0 to 4 and the second the other three, followed by two zeros.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = (int)Math.Min(count, limit - Served);
            Array.Clear(buffer, offset, n);
            for (var i = 0; i < n && Served + i < Signature.Length; i++) buffer[offset + i] = Signature[Served + i];
            Served += n;
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public async Task An_address_is_refused_when_it_is_unknown_expired_or_sent_without_the_file_field()
    {
        await using var service = await Service.Run();
        await using var ann = await service.NewGamer("ann");
        var url = await ann.UploadAddress();

        Assert.Equal(HttpStatusCode.NotFound, await UploadSteps.Post(url[..^3] + "abc", Pictures.Png()));
        // The wrong field name is the only thing amiss here, and the answer is 400 rather than a
        // refusal of the address.
        Assert.Equal(HttpStatusCode.BadRequest, await UploadSteps.Post(url, Pictures.Png(), field: "picture"));
        // Sixteen minutes is past the lifetime of an address under the default settings. Since no
        // file was accepted before, the 410 that follows is due to age and not to use.
        service.Time.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(HttpStatusCode.Gone, await UploadSteps.Post(url, Pictures.Png()));
        Assert.Equal(0, await service.Server.Store.Uploads.CountSince(ann.Id, 0, CancellationToken.None));
    }

    [Fact]
    public async Task A_player_stores_no_more_uploads_in_a_day_than_the_setting_allows()
    {
        await using var service = await Service.Run(null, ("Files:MaxUploadsPerDay", "2"));
        await using var ann = await service.NewGamer("ann");
        // Asking for an address does not count towards the limit; only stored uploads do, so two
        // more can follow.
        var early = await ann.UploadAddress();           // handed out before the limit was reached
        await ann.Upload(Pictures.Png());
        await ann.Upload(Pictures.Png());

        // The limit is checked again when the file arrives; otherwise addresses collected in
        // advance would get round it. The request for a new address is refused too.
        Assert.Equal(HttpStatusCode.TooManyRequests, await UploadSteps.Post(early, Pictures.Png()));
        Assert.Equal("""{"uploadData":"TOO_MANY_UPLOADS"}""", (await ann.Client.Ask(".GetUploadUrlRequest")).Error());
        // A day and a minute later both uploads have left the period that counts, and Upload
        // itself asserts that the new file is accepted.
        service.Time.Advance(TimeSpan.FromHours(24) + TimeSpan.FromMinutes(1));
        await ann.Upload(Pictures.Png());
    }
}
