/*
 * Runs FileManager's picture download against an in-memory message handler, so status, body and
 * decoding are tested without a network. The constructor puts a transfer service, built on the
 * test world's queue and log, into FileManager's static field, and Dispose takes it out again.
 * Each test then waits for the promise to settle or reject through the world's client.
 */
using System.Net;
using GameSparksKovel;
using Velmora.Client.Tests.Support;
using Velmora.Engine.Services.Http;

namespace Velmora.Client.Tests.Backend;

[Collection(ClientSingletons.Name)]
public sealed class FileManagerTests : IDisposable
{
    private readonly BattleWorld world = new();
    private readonly HttpTransfers http;

    public FileManagerTests()
    {
        http = new HttpTransfers(world.Client.Queue, world.Client.Log, new Answering());
        FileManager.http = http;
    }

    public void Dispose()
    {
        // The transfers use the world's queue and log, so they are disposed first and the world
        // last. The static field is cleared because it outlives the test instance.
        http.Dispose();
        FileManager.http = null!;
        world.Dispose();
    }

    [Fact]
    public async Task A_downloaded_picture_is_decoded_to_its_size()
    {
        var texture = await world.Client.Settle(FileManager.DownloadImage("http://pictures.test/flag.bmp", "flag"));

        Assert.Equal((3, 2, "flag"), (texture.Width, texture.Height, texture.Name));
    }

    /// <summary>
    /// The handler looks only at the path and would answer /etc/passwd with a 404, so the different
    /// text shows that the file address was refused before it got there.
    /// </summary>
    [Theory]
    [InlineData("http://pictures.test/missing.png", "HTTP 404 Not Found")]
    [InlineData("file:///etc/passwd", "not an http or https address: file:///etc/passwd")]
    public async Task A_download_that_fails_rejects_with_the_error_text(string url, string message)
    {
        var error = await world.Client.Rejection(FileManager.DownloadImage(url));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public async Task A_body_that_is_no_picture_rejects()
    {
        // The text comes with status 200, so the rejection stems from decoding and not from the
        // transfer.
        var error = await world.Client.Rejection(FileManager.DownloadImage("http://pictures.test/notes.txt"));

        Assert.IsType<InvalidDataException>(error);
    }

    /// <summary>A 3 × 2 picture, a missing one and a text, without a network.</summary>
    private sealed class Answering : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(request.RequestUri!.AbsolutePath switch
            {
                "/flag.bmp" => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(Bitmap(3, 2)) },
                "/notes.txt" => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("no picture") },
                _ => new HttpResponseMessage(HttpStatusCode.NotFound),
            });

        /// <summary>
        /// Builds an uncompressed 24-bit bitmap whose pixel bytes are all zero.
        /// </summary>
        private static byte[] Bitmap(int width, int height)
        {
            // Bitmap rows are padded to a multiple of four bytes: three pixels take 9 bytes and
            // are stored as 12, so two rows make 24.
            var rowBytes = (width * 3 + 3) / 4 * 4;
            var pixels = rowBytes * height;
            using var stream = new MemoryStream();
            using var writer = new BinaryWriter(stream);
            writer.Write((byte)'B'); writer.Write((byte)'M');
            // The pixels start after 54 bytes of headers, 14 for the file and 40 for the picture,
            // which makes this file 78 bytes long.
            writer.Write(54 + pixels); writer.Write(0); writer.Write(54);
            writer.Write(40); writer.Write(width); writer.Write(height);
            writer.Write((short)1); writer.Write((short)24); writer.Write(0); writer.Write(pixels);
            writer.Write(2835); writer.Write(2835); writer.Write(0); writer.Write(0);
            writer.Write(new byte[pixels]);
            return stream.ToArray();
        }
    }
}
