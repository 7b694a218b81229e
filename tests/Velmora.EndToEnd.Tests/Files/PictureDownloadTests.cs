/*
 * Seats one player at a freshly opened table and downloads pictures through that player's client,
 * once with a short code that resolves and once with one that is refused.
 */
using GameSparksKovel;
using Velmora.EndToEnd.Tests.Support;

namespace Velmora.EndToEnd.Tests.Files;

/// <summary>Question pictures come by short code: the service names the address, plain HTTP brings the bytes.</summary>
public sealed class PictureDownloadTests : IAsyncLifetime
{
    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open();

    public async Task DisposeAsync() => await table.DisposeAsync();

    [Fact]
    public async Task A_question_picture_arrives_decoded_and_an_unknown_short_code_is_refused_before_any_download()
    {
        var ada = await table.SeatPlayer("ada");

        var picture = await table.Settle(ada, ada.Do(() => FileManager.DownloadImageByShortCode("chart_02050407")));
        // An empty or single-pixel texture fails here.
        Assert.True(picture.Width > 1 && picture.Height > 1);
        Assert.Equal("chart_02050407", picture.Name);

        var error = await table.Rejection(ada, ada.Do(() => FileManager.DownloadImageByShortCode("no_such_picture")));
        // The whole JSON text is compared, so an extra key or other spacing fails too.
        Assert.Equal("""{"shortCode":"INVALID"}""", error.Message);
    }
}
