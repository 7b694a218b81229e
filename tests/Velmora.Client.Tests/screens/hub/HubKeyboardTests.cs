/*
 * Drives the hub through key presses and follows where the focus goes, without a single tap. Focus
 * is compared as a node path, or through the BattleView on the focused node for the rows of the
 * list. Loops that press Tab have an upper limit, so a focus that never arrives ends in a failed
 * test and not in an endless run. After a key, frames or game time are let pass before the result
 * is read.
 */
using Velmora.Client.Screens.Hub;
using Velmora.Client.Screens.Hub.Profile;
using Velmora.Engine.Input;
using static Velmora.Client.Tests.Support.HubSamples;

namespace Velmora.Client.Tests.Hub;

/// <summary>The hub with the keyboard alone: the player's bar, and lists longer than the page.</summary>
public sealed class HubKeyboardTests
{
    [Fact]
    public void Tab_walks_down_all_ten_battles_the_list_scrolling_along_and_Shift_Tab_walks_back_up()
    {
        using var world = new HubWorld();
        world.Service([.. TenBattles(world.Now)]);
        // The expected order comes from the model the list is built on, so the walk is checked
        // against the battles' sorted order and not the order they were handed in.
        var battles = Velmora.Client.Game.GameController.instance.battlesListModel.GetBattles().Select(b => b.getId()!).ToList();

        var reached = new List<string>();
        for (var i = 0; i < 30 && reached.Count < battles.Count; i++)
        {
            world.Game.Key(Key.Tab);
            world.Game.Frame(2);
            // Stops that are not battle rows give null and are passed over, and a row met twice is
            // noted once. That leaves the order of first visits.
            if (world.Game.Stage.Input.FocusedNode?.GetComponent<BattleView>()?.battle?.getId() is { } id && !reached.Contains(id)) reached.Add(id);
        }
        Assert.Equal(battles, reached);
        // the last battle has come up into the list's view
        Assert.True(world.Game.IsTappable(world.Game.Focused!));

        // One step fewer than there are battles leads from the last row to the first. The count is
        // exact, so an extra stop between two rows would make the check below fail.
        for (var i = 0; i < battles.Count - 1; i++)
        {
            world.Game.Key(Key.Tab, KeyModifiers.Shift);
            world.Game.Frame(2);
        }
        Assert.Equal(battles[0], world.Game.Stage.Input.FocusedNode?.GetComponent<BattleView>()?.battle?.getId());
        Assert.True(world.Game.IsTappable(world.Game.Focused!));
    }

    [Fact]
    public void The_avatar_changes_with_the_keyboard_alone_from_the_profile_to_the_picked_file_and_its_crop()
    {
        var folder = Directory.CreateTempSubdirectory("velmora-keys-").FullName;
        // The world is declared inside the try block, so it is disposed before the folder is
        // deleted.
        try
        {
            File.WriteAllBytes(Path.Combine(folder, "me.png"), AvatarPictureTests.Png(640, 480));
            using var world = new PopupHubWorld(tutorial: false, invites: false);
            world.ShowHub();
            HUBProfilePopover.instance!.Show();
            world.Game.Advance(0.6);
            const string change = HUBProfilePopover.NodeName + "/Panel/" + HUBProfilePopover.ChangeAvatarButtonName;
            for (var i = 0; i < 10 && world.Game.Focused != change; i++) world.Game.Key(Key.Tab);
            world.Game.Key(Key.Enter);
            world.Game.Advance(0.5);

            // the folder field has the keyboard: the folder typed, Enter lists it, Tab goes on to the picture
            var picker = AvatarPicker.instance!;
            // Selecting everything first makes the typed folder replace what the field held, where
            // it would otherwise be added to it.
            world.Game.Key(Key.A, KeyModifiers.Control);
            world.Game.Type(folder);
            world.Game.Key(Key.Enter);
            // The listing does not have to be there in the same frame as Enter, so the test waits
            // for the one picture before it looks for File0.
            world.Settle(() => picker.Listed.Count == 1, "the folder's pictures");
            world.Game.Advance(0.1);
            const string file = AvatarPicker.NodeName + "/Panel/" + AvatarPicker.FilesPath + "/File0";
            for (var i = 0; i < 10 && world.Game.Focused != file; i++) world.Game.Key(Key.Tab);
            Assert.Equal(file, world.Game.Focused);
            world.Game.Key(Key.Enter);
            world.Settle(() => AvatarCropper.instance!.IsShown, "the cropper");
            world.Game.Advance(0.5);

            // No Tab comes before this Enter: the cropper must accept the crop as soon as it has
            // opened.
            world.Game.Key(Key.Enter);
            var me = GameSparksKovel.ServerManager.currentUser.userId ?? "";
            // The avatar appearing under the player's own id is the sign that saving has finished,
            // and by then the cropper must have closed.
            world.Settle(() => Velmora.Client.Players.AvatarManager.sharedInstance.avatarsByUserId.ContainsKey(me), "the saved avatar");
            Assert.False(AvatarCropper.instance!.IsShown);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_players_bar_is_reached_with_Tab_and_Enter_opens_the_profile_which_Escape_closes()
    {
        using var world = new HubWorld();
        const string bar = MainMenuScreen.NodeName + "/" + MainMenuScreen.TopBarName;

        // Twenty presses are the limit for reaching the bar, and the check after the loop tells
        // arriving from giving up.
        for (var i = 0; i < 20 && world.Game.Focused != bar; i++) world.Game.Key(Key.Tab);
        Assert.Equal(bar, world.Game.Focused);
        world.Game.Key(Key.Enter);
        world.Game.Advance(0.6);
        Assert.True(HUBProfilePopover.instance!.isOpen);

        world.Game.Back();
        world.Game.Advance(0.6);
        Assert.False(HUBProfilePopover.instance!.isOpen);
    }
}
