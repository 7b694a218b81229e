/*
 * Runs the client the host builds against a server started for each test, with HeadlessGame
 * supplying the taps, keys and frames. SignIn takes a new player to the hub, and Until then keeps
 * the game going until the service's answer shows. Screens and the current user are reached
 * through static members that belong to the entered session, so reads go through Entered or an
 * open Enter scope. Other players are played by a ClientHarness connected to the same server.
 */
using GameSparksKovel;
using Velmora.Client.Backend;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Screens.Hub.Invites;
using Velmora.Client.Screens.Hub.Profile;
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Client.Tutorial;
using Velmora.Client.Util;
using Velmora.Engine.Input;
using Velmora.Engine.Testing;
using Velmora.Server;
using Account = GameSparksKovel.Extendable.User;

using static Velmora.Client.Tests.Support.ServiceSteps;

namespace Velmora.Client.Tests.Hub;

/// <summary>
/// The profile and the invitations in the client the host builds, against the real service: a new
/// player changes the avatar from a file, redeems a friend's code, logs out and signs in again.
/// </summary>
[Collection(ClientSingletons.Name)]
public sealed class HubServiceTests : IAsyncLifetime
{
    private const string Profile = HUBProfilePopover.NodeName + "/Panel/";
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so no two tests share a
    /// folder or a server.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-hub-").FullName;
    /// <summary>
    /// Set by InitializeAsync, which is awaited before the test body runs.
    /// </summary>
    private RunningVelmoraServer service = null!;

    // the packaged content: the hub's start-up reads its topics, leaderboards and power-ups
    public async Task InitializeAsync() => service = await VelmoraServer.StartAsync(new VelmoraServerOptions());

    public async Task DisposeAsync()
    {
        await service.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_new_player_picks_a_file_crops_it_and_the_service_keeps_a_250_pixel_avatar()
    {
        // The picture is wider than it is high and larger than 250 pixels both ways, so a 250 by
        // 250 result needs both the crop and the scaling.
        File.WriteAllBytes(Path.Combine(folder, "holiday.png"), AvatarPictureTests.Png(1000, 600));
        using var game = HeadlessGame.Start();
        using var host = Host(game, Seen());
        await SignIn(game, ServiceFixture.NewName("Ada "));

        game.Tap(MainMenuScreen.NodeName + "/" + MainMenuScreen.TopBarName);
        game.Advance(0.6);
        game.Tap(Profile + HUBProfilePopover.ChangeAvatarButtonName);
        game.Advance(0.5);
        // The field is emptied because typing adds to its text. The session is entered just for
        // this line, as the picker is found through a static member.
        using (host.Session.Enter()) AvatarPicker.instance!.folderField.Text = "";
        game.Type(folder);
        game.Key(Key.Enter);
        await Until(game, () => Entered(host, () => AvatarPicker.instance!.Listed.Count == 1), "the folder's pictures");
        game.Tap(AvatarPicker.NodeName + "/Panel/" + AvatarPicker.FilesPath + "/File0");
        await Until(game, () => Entered(host, () => AvatarCropper.instance!.IsShown), "the cropper");
        game.Tap(AvatarCropper.NodeName + "/Panel/" + AvatarCropper.UseButtonName);

        using var entered = host.Session.Enter();
        var me = ServerManager.currentUser;
        // The id comes from the service, so a non-empty one means that the upload was received and
        // the user's data has come back with it.
        await Until(game, () => Entered(host, () => me.AvatarFileId().Length > 0), "the avatar's file id from the service");
        var fileId = me.AvatarFileId();
        // Fetching the picture by its id checks what the service kept, while the last assertion
        // checks the copy the client shows.
        var stored = Uploadable.GetUploadedImage(fileId);
        await Until(game, () => !stored.IsPending, "the stored picture");
        Assert.Null(stored.Error);
        Assert.Equal((250, 250), (stored.Value.Width, stored.Value.Height));
        Assert.Equal((250, 250), (AvatarManager.sharedInstance.avatarsByUserId[me.userId!].Width, AvatarManager.sharedInstance.avatarsByUserId[me.userId!].Height));
    }

    [Fact]
    public async Task A_new_player_redeems_a_friends_code_greets_the_friend_and_sees_the_unlocked_power_up()
    {
        string friendName, friendCode;
        // The friend's client is finished and disposed before the host starts, because both work
        // through the same static current user. The name and the code are copied out while the
        // friend is still that user.
        using (var friend = new ClientHarness())
        {
            friend.ConnectTo(service.SocketAddress);
            await friend.Settle(Account.Create(ServiceFixture.NewName("Friend "), null, null));
            var details = await friend.Settle(Account.LoadCurrent());
            friendName = details.displayName ?? "";
            friendCode = ServerManager.currentUser.scriptData.LoadStringValue("promoCode", "");
        }
        // Without a code the steps below would redeem nothing, so the test stops here with a clear
        // cause.
        Assert.NotEqual("", friendCode);

        using var game = HeadlessGame.Start();
        using var host = Host(game, Seen());
        await SignIn(game, ServiceFixture.NewName("Grace "));
        using (host.Session.Enter()) InvitePopup.instance!.Show();
        game.Advance(0.6);

        game.Tap(InvitePopup.NodeName + "/Panel/" + InvitePopup.ClaimPowerUpButtonName);
        game.Advance(0.6);
        Assert.True(IsOn(game, ClaimPowerUpPopup.NodeName));
        game.Type(friendCode);
        game.Key(Key.Enter);

        await Until(game, () => Entered(host, () => CodeEnteredPopup.instance!.IsShown), "the friend's greeting");
        using var entered = host.Session.Enter();
        var greeting = CodeEnteredPopup.instance!;
        // This flag tells the two uses of the popup apart: true for the player who entered a code,
        // false for the owner whose code was used.
        Assert.True(greeting.wasInvited);
        Assert.Equal(friendName, greeting.player!.displayName);
        // the reload after the claim brings the unlock celebration up as well
        await Until(game, () => Entered(host, () => UnlockPowerupPanel.instance!.IsShown), "the unlock celebration");
        Assert.True(ServerManager.currentUser.scriptData.LoadBoolValue("usedPromoCode", false));
    }

    [Fact]
    public async Task The_owner_of_a_redeemed_code_sees_the_unlock_first_then_the_notice_once_until_closed()
    {
        using var game = HeadlessGame.Start();
        using var host = Host(game, Seen());
        await SignIn(game, ServiceFixture.NewName("Owner "));
        string code;
        using (host.Session.Enter()) code = ServerManager.currentUser.scriptData.LoadStringValue("promoCode", "");

        // a new player elsewhere redeems the code
        var newcomer = ServiceFixture.NewName("Newcomer ");
        // Creating the account also signs the newcomer in, so the event that follows is sent in
        // that player's name.
        using (var other = new ClientHarness())
        {
            other.ConnectTo(service.SocketAddress);
            await other.Settle(Account.Create(newcomer, null, null));
            await other.Settle(new GameSparksEvent(EventKeys.CheckPromoCode, JsonValue.Object().SetField("promoCode", code)).Send());
        }
        // The harness ran a client of its own in this process, so the host's session is put back
        // in place before the test goes on with it.
        ClientSession.Install(host.Session);

        // the reload a pushed notice or a closed popup brings: the unlock comes first, the notice waits
        using (host.Session.Enter()) MainMenuScreen.instance!.LoadScriptUserScriptData();
        await Until(game, () => Entered(host, () => UnlockPowerupPanel.instance!.IsShown), "the unlock celebration");
        // The notice has to hold back while the celebration is up, so it is checked between the
        // celebration's appearance and its close.
        Assert.False(Entered(host, () => CodeEnteredPopup.instance!.IsShown));
        // The celebration runs on game time, so each check moves the game on by half a second. It
        // is closed only once it has settled.
        await Until(game, () => { game.Advance(0.5); return Entered(host, () => UnlockPowerupPanel.instance!.IsSettled); }, "the celebration to settle");
        using (host.Session.Enter()) UnlockPowerupPanel.instance!.TapToClose();

        await Until(game, () => Entered(host, () => CodeEnteredPopup.instance!.IsShown), "the invite notice");
        Assert.Equal(newcomer, Entered(host, () => CodeEnteredPopup.instance!.player!.displayName));
        Assert.False(Entered(host, () => CodeEnteredPopup.instance!.wasInvited));
        game.Tap(CodeEnteredPopup.NodeName + "/Panel/" + CodeEnteredPopup.CancelButtonName);

        // closing it marked it seen: the reloads after it bring it no more
        await Until(game, () => Entered(host, () => ServerManager.currentUser.scriptData?["invitesAccepted"]?[0]?.GetField("seen")?.Bool == true), "the seen mark");
        // The second reload goes through the same path that brought the notice, now with the
        // invite marked as seen.
        using (host.Session.Enter()) MainMenuScreen.instance!.LoadScriptUserScriptData();
        // Something that must not happen cannot be waited for, so the service gets at least a
        // quarter of a second of real time, 50 times 5 ms, to answer. The second of game time
        // after it would let a popup come in.
        for (var i = 0; i < 50; i++) { game.Frame(); await Task.Delay(5); }
        game.Advance(1);
        Assert.False(Entered(host, () => CodeEnteredPopup.instance!.IsShown));
    }

    [Fact]
    public async Task Logging_out_from_the_profile_brings_the_sign_in_back_and_the_player_signs_in_again()
    {
        using var game = HeadlessGame.Start();
        // The preferences are kept at hand because they outlive the session, and the signed-in
        // mark is read from them after the logout and again after the second sign-in. They start
        // empty, so this device has its first visit during the test.
        var device = new MemoryPreferences();
        using var host = Host(game, device);
        var name = ServiceFixture.NewName("Linus ");
        await SignIn(game, name);
        // Logging out replaces the host's session object, so the old one is kept both to notice
        // the change and to check that it was disposed.
        var first = host.Session;

        game.Tap(MainMenuScreen.NodeName + "/" + MainMenuScreen.TopBarName);
        game.Advance(0.6);
        game.Tap(Profile + HUBProfilePopover.LogoutButtonName);
        await Until(game, () => host.Session != first, "a fresh session");
        await Until(game, () => IsOn(game, RegistrationActivity.NodeName + "/" + RegistrationActivity.LoginButtonName), "the sign-in button");
        Assert.True(first.IsDisposed);
        Assert.False(IsOn(game, MainMenuScreen.NodeName));
        // With the mark back at 0, the client asks for a name and does not carry on as the last
        // player.
        Assert.Equal(0, device.GetInt(Connection.WasLoggedKey));

        game.Type(name);
        game.Key(Key.Enter);
        // Both conditions are needed, since the hub counts as reached only when the sign-in page
        // has gone as well.
        await Until(game, () => IsOn(game, MainMenuScreen.NodeName) && !IsOn(game, RegistrationActivity.NodeName), "the hub again");
        // the device has shown its first visit's pages already
        Assert.False(IsOn(game, TutorialScreen.NodeName));
        Assert.False(IsOn(game, InvitePopup.NodeName));
        // Entered only now, because the host's session is a different one from the session before
        // the logout.
        using var entered = host.Session.Enter();
        Assert.Equal(name, game.Find<Engine.Drawing.Label>(MainMenuScreen.NodeName + "/" + MainMenuScreen.PlayerNamePath).Text);
        Assert.Equal(1, device.GetInt(Connection.WasLoggedKey));
    }

    private GameHost Host(HeadlessGame game, MemoryPreferences preferences) => ServiceSteps.Host(game, service.SocketAddress, preferences);

    // the first visit's tutorial and invite popup were seen on this device already
    private static MemoryPreferences Seen()
    {
        var device = new MemoryPreferences();
        device.SetInt(TutorialScreen.TutorialSeenKey, 1);
        device.SetInt(InviteNotices.InvitePlayersSeenKey, 1);
        return device;
    }

    /// <summary>
    /// The agreement is optional: the first wait ends on whichever page comes up, and Enter accepts
    /// the agreement if it is there. The second wait then returns at once when the sign-in button
    /// was already showing.
    /// </summary>
    private static async Task SignIn(HeadlessGame game, string name)
    {
        await Until(game, () => IsOn(game, AgreementPopup.NodeName) || IsOn(game, RegistrationActivity.NodeName + "/" + RegistrationActivity.LoginButtonName), "the agreement");
        if (IsOn(game, AgreementPopup.NodeName)) game.Key(Key.Enter);
        await Until(game, () => IsOn(game, RegistrationActivity.NodeName + "/" + RegistrationActivity.LoginButtonName), "the sign-in button");
        game.Type(name);
        game.Key(Key.Enter);
        await ArriveInHub(game);
    }

    /// <summary>
    /// The session is entered for the length of one read and left again before the result is
    /// returned. A condition polled by Until therefore does not hold the scope while frames run.
    /// </summary>
    private static T Entered<T>(GameHost host, Func<T> value)
    {
        using var entered = host.Session.Enter();
        return value();
    }


}
