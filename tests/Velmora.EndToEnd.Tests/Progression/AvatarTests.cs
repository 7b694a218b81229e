/*
 * Follows an avatar from the uploading client, through the service, into another client's memory.
 * Each test seats two players at its own table; Ada is the one being looked at and Bo the one
 * looking. Client calls run inside the player's Do and their promises are settled through the
 * table. After an upload the tests also wait for the file id in Ada's data, which arrives later
 * than the upload's own result.
 */
using Velmora.Client.Players;
using Velmora.EndToEnd.Tests.Support;
using Velmora.Engine.Drawing;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.EndToEnd.Tests.Progression;

/// <summary>Avatar pictures travel from one player's client through the service to another's.</summary>
public sealed class AvatarTests : IAsyncLifetime
{
    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open();

    public async Task DisposeAsync() => await table.DisposeAsync();

    [Fact]
    public async Task An_avatar_uploaded_by_one_player_is_downloaded_by_the_other_once()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");
        // Twelve pixels of four bytes, each different, so swapped or shifted pixels show: pixel 0
        // is 0, 255, 0, 255 and pixel 11 is 220, 35, 77, 255.
        var pixels = Enumerable.Range(0, 4 * 3).SelectMany(i => new[] { (byte)(i * 20), (byte)(255 - i * 20), (byte)(i * 7), (byte)255 }).ToArray();
        var picture = new Texture(4, 3, pixels, "picked") { KeepPixels = true };
        var changed = new List<string?>();
        // Subscribed before the upload so the change is not missed; Single throws if one notice
        // names several users.
        ada.Do(() => AvatarManager.sharedInstance.avatarsChangedAction += users => changed.Add(users.Single().userId));

        await table.Settle(ada, ada.Do(() => AvatarManager.sharedInstance.SaveAvatar(picture, ada.Me)));

        // the player's data learns the new file id right after (nobody waits for it)
        await table.Until(() => ada.Do(() => ada.Me.AvatarFileId()) != "", "Ada's avatarFileId");
        var fileId = ada.Do(() => ada.Me.AvatarFileId());
        Assert.Equal([ada.Id], changed);
        // The uploader gets the very object she saved, not a downloaded copy.
        Assert.Same(picture, ada.Do(() => AvatarManager.sharedInstance.GetAvatarFor(ada.Me, AvatarManager.PlayerType.Player)));

        // This user carries only an id and a name, so the avatar has to be found from the id.
        var rival = bo.Do(() => new User { userId = ada.Id, displayName = ada.Name });
        var seen = await table.Settle(bo, bo.Do(() => AvatarManager.sharedInstance.GetOrLoadAvatarFor(rival, AvatarManager.PlayerType.Opponent)));
        // A downloaded texture is named after its file id, which ties it to this upload.
        Assert.Equal((4, 3, fileId), (seen.Width, seen.Height, seen.Name));
        Assert.Equal(pixels, seen.PendingPixels);

        // asked again, the picture comes from memory at once
        var again = bo.Do(() => AvatarManager.sharedInstance.GetOrLoadAvatarFor(rival, AvatarManager.PlayerType.Opponent));
        Assert.False(again.IsPending);
        Assert.Same(seen, again.Value);
    }

    [Fact]
    public async Task Joining_a_battle_brings_the_opponents_uploaded_avatar_and_keeps_the_default_for_oneself()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");
        var picture = new Texture(2, 2, [.. Enumerable.Repeat((byte)200, 16)], "picked") { KeepPixels = true };
        await table.Settle(ada, ada.Do(() => AvatarManager.sharedInstance.SaveAvatar(picture, ada.Me)));
        // The file id must be known before the battle starts, because the opponent's avatar is
        // later compared with it by name.
        await table.Until(() => ada.Do(() => ada.Me.AvatarFileId()) != "", "Ada's avatarFileId");

        await table.Settle(ada, ada.CreateOrJoinBattle());
        await table.Settle(ada, ada.PlayCurrentRound(right: 1).Upload);
        Assert.True(await table.Settle(bo, bo.CreateOrJoinBattle()));

        // The avatar is read as soon as the join has settled, with no further wait, so joining
        // must not complete before the opponent's picture is in place.
        var opponent = bo.Do(() => BattleModel.currentBattle!.opponent!.GetGameData());
        var avatar = Assert.IsType<Texture>(opponent.avatar);
        Assert.Equal(ada.Do(() => ada.Me.AvatarFileId()), avatar.Name);
        Assert.Equal(picture.PendingPixels, avatar.PendingPixels);
        var own = bo.Do(() => bo.Me.GetGameData());
        // Bo uploaded nothing, so his own side keeps the player default even though a real picture
        // was loaded for his opponent.
        Assert.Equal(AvatarManager.PlayerDefault, Assert.IsType<Texture>(own.avatar).Name);
    }

    [Fact]
    public async Task A_player_without_an_avatar_shows_the_default_picture_and_is_not_asked_again()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");
        var rival = bo.Do(() => new User { userId = ada.Id, displayName = ada.Name });

        var seen = await table.Settle(bo, bo.Do(() => AvatarManager.sharedInstance.GetOrLoadAvatarFor(rival, AvatarManager.PlayerType.Opponent)));

        Assert.Equal(AvatarManager.OpponentDefault, seen.Name);
        // The count is taken after the first load, so only a further request by the second call
        // can change it.
        var asked = bo.Log.Infos.Count(l => l.StartsWith("LoadAvatar avatarFileId: ", StringComparison.Ordinal));
        await table.Settle(bo, bo.Do(() => AvatarManager.sharedInstance.LoadAvatar(rival)));
        Assert.Equal(asked, bo.Log.Infos.Count(l => l.StartsWith("LoadAvatar avatarFileId: ", StringComparison.Ordinal)));
    }
}
