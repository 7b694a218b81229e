/*
 * Drives an avatar component on a headless stage and checks which texture it shows. The textures
 * come from the avatar manager's dictionary, keyed by user id, and a change there reaches the
 * loader only when the manager raises its change event for that user. The constructor starts the
 * harness, then the game, and attaches the loader to the stage's avatar node; Dispose tears them
 * down in reverse. The manager and the current user are static state, which is why the class joins
 * the singleton collection.
 */
using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Tests.Support;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Testing;

namespace Velmora.Client.Tests.Players;

[Collection(ClientSingletons.Name)]
public sealed class AvatarLoaderTests : IDisposable
{
    private readonly ClientHarness client;
    private readonly HeadlessGame game;
    private readonly AvatarLoader loader;
    private readonly User rival = new() { userId = "u-rival", displayName = "Rival" };

    public AvatarLoaderTests()
    {
        client = new ClientHarness();
        var avatar = new Node("Avatar");
        // The node gets its image child before the loader is attached, so the picture is in place
        // when the component is added.
        avatar.AddChild("Picture").AddComponent<Image>();
        game = HeadlessGame.Start(stage => stage.Root.Add(avatar));
        loader = avatar.AddComponent<AvatarLoader>();
    }

    /// <summary>
    /// A 2 by 2 picture at four bytes a pixel needs 16 bytes; tests tell pictures apart by name
    /// only.
    /// </summary>
    private static Texture Picture(string name) => new(2, 2, new byte[16], name);

    [Theory]
    [InlineData(AvatarManager.PlayerType.Player)]
    [InlineData(AvatarManager.PlayerType.Opponent)]
    [InlineData(AvatarManager.PlayerType.None)]
    public void No_user_shows_the_open_challenge_placeholder(AvatarManager.PlayerType type)
    {
        loader.SetUser(null, type);

        Assert.Equal(AvatarManager.NoneDefault, loader.Shown?.Name);
    }

    [Fact]
    public void A_player_whose_avatar_is_cached_is_shown_with_it_at_once()
    {
        AvatarManager.sharedInstance.avatarsByUserId[rival.userId!] = Picture("upload-1");

        loader.SetUser(rival, AvatarManager.PlayerType.Opponent);

        Assert.Equal("upload-1", loader.Shown?.Name);
    }

    [Fact]
    public void An_enabled_loader_follows_its_players_avatar_changes_and_a_disabled_one_does_not()
    {
        var other = new User { userId = "u-other" };
        AvatarManager.sharedInstance.avatarsByUserId[rival.userId!] = Picture("upload-1");
        loader.SetUser(rival, AvatarManager.PlayerType.Opponent);

        AvatarManager.sharedInstance.avatarsByUserId[rival.userId!] = Picture("upload-2");
        // The dictionary already holds upload-2, but an event for another user must not make this
        // loader look it up.
        AvatarManager.sharedInstance.RaiseAvatarsChanged(other);
        Assert.Equal("upload-1", loader.Shown?.Name);
        AvatarManager.sharedInstance.RaiseAvatarsChanged(rival);
        Assert.Equal("upload-2", loader.Shown?.Name);

        // The cache and the event change just as before, so the inactive node is the only reason
        // upload-2 stays on show.
        loader.Node.SetActive(false);
        AvatarManager.sharedInstance.avatarsByUserId[rival.userId!] = Picture("upload-3");
        AvatarManager.sharedInstance.RaiseAvatarsChanged(rival);
        Assert.Equal("upload-2", loader.Shown?.Name);
    }

    [Fact]
    public void A_player_loader_shows_the_signed_in_player_and_picks_up_a_newly_saved_avatar()
    {
        _ = ServerManager.Adapter;    // made on first use, with a fresh signed-in player
        ServerManager.currentUser.userId = "u-me";
        loader.SetUser(AvatarManager.PlayerType.Player);
        Assert.Equal(AvatarManager.PlayerDefault, loader.Shown?.Name);

        // Nothing was cached for u-me when the loader was set, hence the default above; storing
        // the picture and raising the event replaces it without a second SetUser.
        AvatarManager.sharedInstance.avatarsByUserId["u-me"] = Picture("mine");
        AvatarManager.sharedInstance.RaiseAvatarsChanged(ServerManager.currentUser);

        Assert.Equal("mine", loader.Shown?.Name);
    }

    public void Dispose()
    {
        game.Dispose();
        client.Dispose();
    }
}
