/*
 * Opens the profile popover in a hub world and checks its figures, its controls and the way a new
 * avatar picture takes. The picture goes from the picker's file list, or a dropped file, to the
 * cropper and from there to AvatarManager, where the saved avatar is found by user id. Reading and
 * shrinking happen on other threads, so those steps wait with Settle for a condition, while plain
 * animations are passed with Advance. The test class makes a temporary folder for the picture
 * files and deletes it in Dispose.
 */
using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Screens.Hub.Profile;
using Velmora.Client.Util;
using Velmora.Engine.Input;
using Velmora.Engine.Testing;

namespace Velmora.Client.Tests.Hub;

/// <summary>The profile popover: its statistics, its controls by mouse and keyboard, and the picture change up to the save.</summary>
public sealed class ProfilePopoverTests : IDisposable
{
    private const string Profile = HUBProfilePopover.NodeName + "/Panel/";
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-profile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(37, 21, 1284, 122, "58", "37", "21", "1284", "122")]
    [InlineData(null, null, null, null, "0", "0", "0", "0", "0")]
    public void The_statistics_show_played_won_lost_gem_score_and_ranking_with_0_for_what_is_missing(
        int? won, int? lost, int? gems, int? ranking, string played, string wonText, string lostText, string gemText, string rankingText)
    {
        using var world = new HubWorld(tutorial: false, invites: false);
        var data = JsonValue.Object();
        // A missing value is left out of the data altogether and not written as null, which is how
        // the second case tests absent fields. Played is no field of its own: it is won plus lost,
        // 37 + 21 = 58.
        if (won is { } w) data.SetField("matchesWon", w);
        if (lost is { } l) data.SetField("matchesLost", l);
        if (gems is { } g) data.SetField("gemScore", g);
        if (ranking is { } r) data.SetField("rankingScore", r);
        // The figures are merged in before the hub and the popover are shown.
        world.PlayerData(data);
        world.ShowHub();

        world.Game.Tap(MainMenuScreen.NodeName + "/" + MainMenuScreen.TopBarName);
        world.Game.Advance(0.6);

        var texts = HUBProfilePopover.instance!.statsTexts;
        Assert.Equal(14, texts.Length);
        // The 14 labels mix captions and values in one array, and these five indices are the
        // values. Adding or moving a label shifts them.
        Assert.Equal([played, wonText, lostText, gemText, rankingText], new[] { 2, 4, 6, 9, 13 }.Select(i => texts[i].Text));
        Assert.Equal("user_profile_match_statistics", texts[0].Text);
        Assert.Equal("user_profile_ranking_score", texts[12].Text);
        Assert.False(texts[10].Node.ActiveInHierarchy);
        Assert.False(texts[11].Node.ActiveInHierarchy);
        Assert.Equal("Ada", world.Game.Find<Engine.Drawing.Label>(Profile + HUBProfilePopover.PlayerNameName).Text);
    }

    [Fact]
    public void Tab_reaches_every_control_of_the_popover_and_Escape_closes_it()
    {
        // The preferences already carry the tutorial mark, so the tutorial does not open over the
        // popover on this first visit.
        using var world = new HubWorld(invites: false, preferences: Seen());
        world.ShowHub();
        HUBProfilePopover.instance!.Show();
        world.Game.Advance(0.6);

        var reached = new HashSet<string>();
        for (var i = 0; i < 8; i++)
        {
            world.Game.Key(Key.Tab);
            // Only the last part of each path is kept. Assert.Superset then lets other controls be
            // reached as well, but none of the five named ones may be missing.
            if (world.Game.Focused is { } focused) reached.Add(focused[(focused.LastIndexOf('/') + 1)..]);
        }
        Assert.Superset(new HashSet<string> { HUBProfilePopover.ChangeAvatarButtonName, HUBProfilePopover.TutorialButtonName,
            HUBProfilePopover.LogoutButtonName, HUBProfilePopover.CloseButtonName, "CloseText" }, reached);

        world.Game.Back();
        world.Game.Advance(0.6);
        Assert.False(world.IsOn(HUBProfilePopover.NodeName));
        Assert.True(world.IsOn(MainMenuScreen.NodeName));
    }

    [Fact]
    public void A_picture_picked_from_a_typed_folder_is_cropped_square_and_shrunk_to_250_before_it_is_saved()
    {
        File.WriteAllBytes(Path.Combine(folder, "holiday.png"), AvatarPictureTests.Png(1000, 600));
        // The text file must not be listed: the wait below is for exactly one entry.
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not listed");
        using var world = new HubWorld(tutorial: false, invites: false);
        world.ShowHub();
        HUBProfilePopover.instance!.Show();
        world.Game.Advance(0.6);

        world.Game.Tap(Profile + HUBProfilePopover.ChangeAvatarButtonName);
        world.Game.Advance(0.5);
        var picker = AvatarPicker.instance!;
        Assert.Equal(AvatarPicker.NodeName + "/Panel/" + AvatarPicker.FolderFieldName, world.Game.Focused);
        // The field has focus and may hold a folder already, so it is emptied before the path is
        // typed.
        picker.folderField.Text = "";
        world.Game.Type(folder);
        world.Game.Key(Key.Enter);
        world.Settle(() => picker.Listed.Count == 1, "the folder's pictures");
        world.Game.Advance(0.1);

        world.Game.Tap(AvatarPicker.NodeName + "/Panel/" + AvatarPicker.FilesPath + "/File0");
        world.Settle(() => AvatarCropper.instance!.IsShown, "the cropper");
        world.Game.Advance(0.5);
        // Crop gives left, top and side in picture pixels. From 1000 by 600 the widest square has
        // a side of 600, and centred it starts at (1000 - 600) / 2 = 200.
        var cropper = AvatarCropper.instance!;
        // the widest square in the middle at first; dragged to the right edge it shows the right part
        Assert.Equal((200, 0, 600), cropper.cropArea.Crop());
        // Dragging the picture left uncovers its right part; 1000 - 600 = 400 is the furthest left
        // edge that keeps the square inside the picture.
        world.Game.Drag(AvatarCropper.NodeName + "/Panel/" + AvatarCropper.CropAreaName, new System.Numerics.Vector2(-400, 0));
        Assert.Equal((400, 0, 600), cropper.cropArea.Crop());

        Assert.Equal(AvatarCropper.NodeName + "/Panel/" + AvatarCropper.CropAreaName, world.Game.Focused);
        world.Game.Key(Key.Enter);
        var me = ServerManager.currentUser.userId ?? "";
        // Enter starts the shrinking and saving in the background, so the test waits until the
        // avatar is filed under the player's id.
        world.Settle(() => AvatarManager.sharedInstance.avatarsByUserId.ContainsKey(me), "the saved avatar");

        var saved = AvatarManager.sharedInstance.avatarsByUserId[me];
        Assert.Equal((250, 250), (saved.Width, saved.Height));
        Assert.False(cropper.IsShown);
        Assert.False(picker.IsShown);
    }

    [Fact]
    public void A_file_that_is_no_picture_says_so_and_opens_no_cropper()
    {
        var fake = Path.Combine(folder, "fake.png");
        // The name ends in .png but the content is HTML, so the refusal has to come from reading
        // the file and not from its extension.
        File.WriteAllText(fake, "<html>not a picture</html>");
        using var world = new HubWorld(tutorial: false, invites: false);
        world.ShowHub();
        world.Link.IsAuthenticated = true;
        HUBProfilePopover.instance!.PictureDropped(fake);
        // The log names the full path, so waiting for it ties the refusal to this very file.
        world.Settle(() => world.Log.Warnings.Any(l => l.Contains("Couldn't load texture from " + fake)), "the refusal");

        Assert.False(AvatarCropper.instance!.IsShown);
        world.Game.Advance(0.6);
        // If no alert is open the value compared is null, so the check fails plainly instead of
        // reading a stale title.
        Assert.Equal("avatar_not_a_picture_title", Velmora.Client.Ui.AlertDispatcher.instance is { isOpen: true } alert ? alert.titleText.Text : null);
    }

    /// <summary>
    /// Preferences of a device on which the tutorial has already been seen.
    /// </summary>
    private static Support.MemoryPreferences Seen()
    {
        var device = new Support.MemoryPreferences();
        device.SetInt(Tutorial.TutorialScreen.TutorialSeenKey, 1);
        return device;
    }
}
