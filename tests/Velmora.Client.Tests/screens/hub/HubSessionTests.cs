using GameSparksKovel;
using Microsoft.Extensions.Time.Testing;
using Velmora.Client.Game;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Screens.Hub.Invites;
using Velmora.Client.Screens.Hub.Profile;
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Client.Tutorial;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Input;
using Velmora.Engine.Testing;
using Velmora.Server;
using Account = GameSparksKovel.Extendable.User;
using BattleModel = Velmora.Client.Battle.Battle;

using static Velmora.Client.Tests.Support.ServiceSteps;

namespace Velmora.Client.Tests.Hub;

/// <summary>
/// A whole hub session of a new player in the client the host builds, against the real service with
/// its packaged content and its bots, in the order a player goes: sign in, an empty hub, a battle
/// against a bot, every hub page, a new avatar, the loadout, a friend's code, logging out and in.
/// </summary>
[Collection(ClientSingletons.Name)]
public sealed class HubSessionTests : IAsyncLifetime
{
    private const string Hub = MainMenuScreen.NodeName;
    private const string Page = HubWorld.Page;
    private const string StartButton = Page + "/" + HUBMatchOverviewFragment.StartMatchHolderName + "/" + HUBMatchOverviewFragment.StartMatchButtonName;
    private const string Pages = Hub + "/" + MainMenuScreen.PagesName + "/Strip/";
    private const string Profile = HUBProfilePopover.NodeName + "/Panel/";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly FakeTimeProvider serviceClock = new(DateTimeOffset.UtcNow);
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-session-").FullName;
    private RunningVelmoraServer service = null!;

    public async Task InitializeAsync() => service = await VelmoraServer.StartAsync(new VelmoraServerOptions { TimeProvider = serviceClock });

    public async Task DisposeAsync()
    {
        await service.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_new_player_goes_through_a_whole_hub_session_and_finds_it_kept_after_signing_in_again()
    {
        var friendCode = await FriendsCode();
        File.WriteAllBytes(Path.Combine(folder, "portrait.png"), AvatarPictureTests.Png(800, 1200));
        using var game = HeadlessGame.Start();
        var device = new MemoryPreferences();
        using var host = Host(game, service.SocketAddress, device);
        var name = ServiceFixture.NewName("Mira ");

        // sign in: the first visit's tutorial and invite popup come up once and are closed
        await SignInNewPlayer(game, name);
        var session = host.Session;
        using (session.Enter())
        {
            // an empty hub: the divider alone in the battle list, the start button offered once the list has loaded
            await Until(game, () => game.IsTappable(StartButton), "the start button");
            Assert.Equal(1, BattleCollectionAdapter.instance!.listView.List.ItemCount);
            Assert.Empty(GameController.instance.battlesListModel.GetBattles());

            // a battle against whoever comes: nobody is there, so the player opens it and plays its first round
            game.Tap(StartButton);
            // the battle time view, then the versus screen of a new match, whose start leads to the round's topic
            const string versus = OpponentScreen.NodeName + "/" + OpponentScreen.StartButtonName;
            await Play(game, () => game.IsTappable(versus) && OpponentScreen.instance!.Trigger == OpponentScreen.NewBattle, "the versus screen");
            game.Tap(versus);
            await Play(game, () => host.WhatIsOnTop() == RoundTopicScreen.NodeName && game.IsTappable(RoundTopicScreen.NodeName + "/" + RoundTopicScreen.StartButtonName), "the round's topic");
            var battle = BattleModel.currentBattle!;
            game.Tap(RoundTopicScreen.NodeName + "/" + RoundTopicScreen.StartButtonName);
            for (var question = 0; question < 3; question++)
            {
                var page = await AnswersShown(game, question == 0 ? null : QuestionScreen.instance);
                game.Tap(page.answerBtns.First(b => b.answer!.isCorrectAnswer).Node.Path);
            }

            // the round is up: the waiting screen's home button leads back to the hub, where the row waits for an opponent
            const string home = WaitForOpponentScreen.NodeName + "/" + WaitForOpponentScreen.HomeButtonName;
            await Play(game, () => game.IsTappable(home), "the waiting screen");
            game.Tap(home);
            await Play(game, () => IsOn(game, Hub) && RowOf(battle) is { state: BattleView.State.WaitingForOpponent }, "the waiting row");
            Assert.Equal(LocalizationStrings.your_move_waiting.Value(), RowOf(battle)!.statusText.Text);

            // the bot takes the battle and plays its round: the row turns to the player's move against it
            await Play(game, () => RowOf(battle) is { state: not BattleView.State.WaitingForOpponent } row && row.opponentNameText.Text.Length > 0, "the bot's move",
                between: () =>
                {
                    serviceClock.Advance(TimeSpan.FromSeconds(31));
                    Velmora.Client.Battle.Clock.ServerClock.offsetInMilliseconds += 31_000;
                });
            var moved = RowOf(battle)!;
            Assert.Equal(battle.opponent!.displayName, moved.opponentNameText.Text);
            Assert.Contains(moved.state, new[] { BattleView.State.TurnAgainst, BattleView.State.TimeAlmostUp });

            // every hub page, from the navigation bar
            game.Tap(Hub + "/NavigationBar/ProgressionScreenButton");
            await Until(game, () => HUBProgressionFragment.instance?.categoryIds is { Count: > 0 }, "the topics");
            Assert.Equal(CategoryMetadata.CategoryIds().Count, HUBProgressionFragment.instance!.topicProgressBase.Count(t => t.Node.ActiveSelf));
            game.Tap(Hub + "/NavigationBar/LeaderboardScreenButton");
            var boards = HUBLeaderboardFragment.instance!;
            await Until(game, () => boards.listViewAdapters.Count == LeaderboardConfig.GetConfigCount() && boards.listViewAdapters.Count > 0, "the boards");
            game.Tap(Hub + "/NavigationBar/InventoryScreenButton");
            var inventory = HUBInventoryFragment.instance!;
            await Until(game, () => inventory.tiles.Count == 5, "the power-up tiles");

            // a new avatar from a file: the profile, the picture picker, the crop
            game.Tap(Hub + "/" + MainMenuScreen.TopBarName);
            game.Advance(0.6);
            game.Tap(Profile + HUBProfilePopover.ChangeAvatarButtonName);
            game.Advance(0.5);
            AvatarPicker.instance!.folderField.Text = "";
            game.Type(folder);
            game.Key(Key.Enter);
            await Until(game, () => AvatarPicker.instance!.Listed.Count == 1, "the folder's pictures");
            game.Tap(AvatarPicker.NodeName + "/Panel/" + AvatarPicker.FilesPath + "/File0");
            await Until(game, () => AvatarCropper.instance!.IsShown, "the cropper");
            game.Tap(AvatarCropper.NodeName + "/Panel/" + AvatarCropper.UseButtonName);
            await Until(game, () => ServerManager.currentUser.AvatarFileId().Length > 0, "the avatar's file id from the service");
            if (HUBProfilePopover.instance!.isOpen) game.Tap(Profile + HUBProfilePopover.CloseButtonName);
            await Until(game, () => !HUBProfilePopover.instance!.isOpen, "the profile to close");

            // the loadout: the two power-ups a new player has, one tapped and one with the keyboard
            game.Tap(Hub + "/NavigationBar/InventoryScreenButton");
            game.Advance(0.6);
            EquipFiftyFiftyAndFreeze(game);
            Assert.Equal([PowerUpType.FiftyFifty, PowerUpType.Freeze, PowerUpType.Empty],
                inventory.SelectedPowerupController.SelectedPowerupViews.Select(s => s.PowerupType));

            // a friend's code, from the match overview's free power-up button
            game.Tap(Hub + "/NavigationBar/MatchOverviewButton");
            game.Advance(0.6);
            game.Tap(Page + "/" + HUBMatchOverviewFragment.CollectFreePowerUpName);
            game.Advance(0.6);
            game.Tap(InvitePopup.NodeName + "/Panel/" + InvitePopup.ClaimPowerUpButtonName);
            game.Advance(0.6);
            game.Type(friendCode.Code);
            game.Key(Key.Enter);
            await Until(game, () => CodeEnteredPopup.instance!.IsShown, "the friend's greeting");
            Assert.Equal(friendCode.Name, CodeEnteredPopup.instance!.player!.displayName);
            // the power-up it unlocked is celebrated over the greeting; each goes with its own close
            await Until(game, () => UnlockPowerupPanel.instance!.IsSettled, "the unlock celebration", reload: () => { game.Advance(0.5); return Promise.Resolved(); });
            game.Back();
            await Until(game, () => !UnlockPowerupPanel.instance!.IsShown, "the celebration to close");
            game.Tap(CodeEnteredPopup.NodeName + "/Panel/" + CodeEnteredPopup.CancelButtonName);
            await Until(game, () => !CodeEnteredPopup.instance!.IsShown, "the greeting to close");
        }

        // log out from the profile, and sign in again with the same name
        game.Tap(Hub + "/" + MainMenuScreen.TopBarName);
        game.Advance(0.6);
        game.Tap(Profile + HUBProfilePopover.LogoutButtonName);
        await Until(game, () => host.Session != session, "a fresh session");
        await Until(game, () => IsOn(game, RegistrationActivity.NodeName + "/" + RegistrationActivity.LoginButtonName), "the sign-in button");
        game.Type(name);
        game.Key(Key.Enter);
        await Until(game, () => IsOn(game, Hub) && !IsOn(game, RegistrationActivity.NodeName), "the hub again");
        Assert.False(IsOn(game, TutorialScreen.NodeName));

        // the service kept it all: the battle's row, the avatar, the loadout and the third power-up unlocked
        using var again = host.Session.Enter();
        var me = ServerManager.currentUser;
        Assert.Equal(name, me.displayName);
        await Until(game, () => BattleCollectionAdapter.instance!.listView.List.ItemCount == 2, "the battle's row");
        Assert.NotEqual("", me.AvatarFileId());
        Assert.Equal(["FiftyFifty", "Freeze"], PowerUpTypeExt.NamesOf(me.scriptData?.GetField("equippedPowerUps")));
        Assert.Equal(3, PowerUpTypeExt.NamesOf(me.scriptData?.GetField("unlockedPowerUps")).Count);
    }

    // a friend signed up elsewhere, with the code they would share
    private async Task<(string Name, string Code)> FriendsCode()
    {
        using var friend = new ClientHarness();
        friend.ConnectTo(service.SocketAddress);
        await friend.Settle(Account.Create(ServiceFixture.NewName("Friend "), null, null));
        var details = await friend.Settle(Account.LoadCurrent());
        return (details.displayName ?? "", ServerManager.currentUser.scriptData.LoadStringValue("promoCode", ""));
    }

    private static async Task<QuestionScreen> AnswersShown(HeadlessGame game, QuestionScreen? previous)
    {
        await Play(game, () => QuestionScreen.instance is { blocked: false, timer.isTimerRunning: true } page && page != previous, "the answers");
        return QuestionScreen.instance!;
    }

    // frames of play, the service's clock keeping pace with the game's, and whatever else moves on between them
    private static async Task Play(HeadlessGame game, Func<bool> condition, string what, Action? between = null)
    {
        var deadline = DateTime.UtcNow + Patience;
        for (var frame = 0; !condition(); frame++)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Waited in vain for " + what);
            game.Frame();
            if (frame % 30 == 29) between?.Invoke();
            await Task.Delay(2);
        }
        game.Advance(0.6);
    }

    private static BattleView? RowOf(BattleModel battle) =>
        BattleCollectionAdapter.instance!.listView.List.VisibleRows.Values.Select(r => r.GetComponent<BattleView>()).FirstOrDefault(v => v?.battle == battle);
}
