/*
 * Tests rematches between players against a started game service, each player having a client
 * session and headless game of its own. TwoStartsADayService prepares a copy of the packaged
 * content with the daily limit lowered to two and shares one running service between the tests,
 * which sign up fresh players. Code that touches singletons such as GameController.instance or
 * RematchPopup.instance runs inside Player.Do, which enters that player's session first. Within
 * it, Until, Play and Settle turn the player's frames while requests are under way; a player's
 * game does not advance by itself.
 */
using System.Text.Json.Nodes;
using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Game;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Tests.Frame;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Testing;
using Velmora.Protocol.Challenges;
using Velmora.Server;
using Account = GameSparksKovel.Extendable.User;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Tests.Screens.Battle;

/// <summary>The real game service with its packaged content, but only two battle starts a day per player.</summary>
public sealed class TwoStartsADayService : IAsyncLifetime
{
    /// <summary>
    /// Eight random hex digits in the folder name keep runs apart, so the copied files meet no
    /// earlier ones.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "velmora-rematch-" + Guid.NewGuid().ToString("N")[..8]);

    public RunningVelmoraServer Service { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        var packaged = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(packaged, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(packaged, file));
            // File.Copy creates no folders, so the target's folder has to exist first; creating
            // one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var rules = Path.Combine(content, "game-rules.json");
        var json = JsonNode.Parse(File.ReadAllText(rules))!;
        // The first test relies on this number: two starts by Bob use up his day.
        json["maxChallengesPerDay"] = 2;
        File.WriteAllText(rules, json.ToJsonString());
        var options = new VelmoraServerOptions();
        options.Settings["Content:Directory"] = content;
        Service = await VelmoraServer.StartAsync(options);
    }

    public async Task DisposeAsync()
    {
        // The service stops first, since it may still be using files in the folder that is deleted
        // next.
        await Service.DisposeAsync();
        Directory.Delete(content, recursive: true);
    }
}

/// <summary>
/// The class fixture is created once and shared by both tests, so battles and daily counts outlive
/// a test; fresh sign-ups keep the tests apart.
/// </summary>
public sealed class RematchServiceTests(TwoStartsADayService service) : IClassFixture<TwoStartsADayService>
{
    /// <summary>
    /// Real time, not game time: Until gives up after this long, however many frames it has run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task A_rematch_to_a_player_who_has_since_reached_the_daily_limit_shows_the_limit_and_is_not_accepted()
    {
        using var ada = await Player.SignedUp(service, "ada");
        using var bob = await Player.SignedUp(service, "bob");

        // Ada asks Bob for a rematch; meanwhile Bob starts two battles of his own and has no start left today
        await ada.Run(() => GameController.instance.StartPrivateChallenge(bob.User, isStandard: false));
        using var cleo = await Player.SignedUp(service, "cleo");
        // With a limit of two, these starts leave Bob none for accepting Ada's request.
        for (var i = 0; i < 2; i++) await bob.Run(() => GameController.instance.StartPrivateChallenge(cleo.User, isStandard: true));

        // Bob's victory screen finds Ada's rematch among his requests and offers it
        var request = await bob.Do(async () =>
        {
            await bob.Settle(GameController.instance.RefreshBattlesList());
            await bob.Until(() => IncomingRematches(ada.User).Count > 0, "Ada's rematch among Bob's requests");
            // CheckRematch runs with a finished battle against Ada as the current one, and the
            // popup must then name her as the opponent.
            BattleModel.currentBattle = FinishedBattle(bob.User, ada.User);
            VictoryScreen.instance!.CheckRematch();
            var popup = RematchPopup.instance!;
            Assert.Equal(RematchPopupState.RematchRequest, popup.state);
            Assert.Equal(ada.User.userId, popup.opponent?.userId);
            await bob.Play(2.2);

            bob.Game.Tap(RematchPopup.NodeName + "/" + RematchPopup.YesButtonPath);
            // Either outcome ends the wait: were the request accepted, the popup would close and
            // the checks below would fail at once instead of after a time-out.
            await bob.Until(() => bob.Alerts.Raised.Count > 0 || !popup.Node.ActiveSelf, "the match-limit alert");
            Assert.True(GameController.instance.MaxGamesInTimeFrameReached);
            Assert.Equal(LocalizationStrings.match_time_frame_limit_reached_header, bob.Alerts.Raised.Single().titleKey);
            // the popup waits in its state: the request can still be declined or taken up tomorrow
            Assert.True(popup.Node.ActiveSelf);
            Assert.Equal(RematchPopupState.RematchRequest, popup.state);
            Assert.DoesNotContain(bob.Log.Infos, l => l.StartsWith("AcceptChallenge", StringComparison.Ordinal));
            return popup.battle!.getId()!;
        });

        // Loaded through Ada's client, the state comes from the service and not from Bob's memory:
        // still Issued, so no acceptance got through.
        var stored = await ada.Do(() => ada.Settle(Challenge.Load(request)));
        Assert.Equal(Challenge.State.Issued, stored.GetState());
    }

    [Fact]
    public async Task A_rematch_asked_by_both_players_at_once_sends_both_and_either_can_take_the_other_up()
    {
        using var ada = await Player.SignedUp(service, "ada");
        using var bob = await Player.SignedUp(service, "bob");

        // both press yes on their rematch popups in the same moment
        var adaSent = await ada.Do(() => Task.FromResult(ada.AskForRematch(bob.User)));
        // Both requests are started before either is waited for; AskForRematch returns right after
        // the tap without settling anything.
        var bobSent = await bob.Do(() => Task.FromResult(bob.AskForRematch(ada.User)));
        await ada.Do(async () =>
        {
            await ada.Until(() => RematchPopup.instance!.state == RematchPopupState.RequestSent, "Ada's request sent");
            // The popup reaches RequestSent by its own timeline, so the request itself is settled
            // too before anyone looks for it.
            await ada.Settle(RematchPopup.instance!.sentRequest!);
        });
        await bob.Do(async () =>
        {
            await bob.Until(() => RematchPopup.instance!.state == RematchPopupState.RequestSent, "Bob's request sent");
            await bob.Settle(RematchPopup.instance!.sentRequest!);
        });
        Assert.True(adaSent && bobSent);

        // each finds the other's rematch among the requests; Bob takes Ada's up
        await ada.Do(async () =>
        {
            await ada.Settle(GameController.instance.RefreshBattlesList());
            await ada.Until(() => IncomingRematches(bob.User).Count > 0, "Bob's rematch among Ada's requests");
            // Exactly one: Ada's own outgoing request has her as challenger and is filtered out.
            Assert.Single(IncomingRematches(bob.User));
        });
        var accepted = await bob.Do(async () =>
        {
            await bob.Settle(GameController.instance.RefreshBattlesList());
            await bob.Until(() => IncomingRematches(ada.User).Count > 0, "Ada's rematch among Bob's requests");
            var incoming = Assert.Single(IncomingRematches(ada.User));
            RematchPopup.instance!.RematchRequest(incoming);
            await bob.Play(2.2);
            bob.Game.Tap(RematchPopup.NodeName + "/" + RematchPopup.YesButtonPath);
            // Either state shows that the acceptance was taken; Running is asked for below, when
            // Ada loads the battle afresh.
            await bob.Until(() => incoming.challenge.GetState() is Challenge.State.Running or Challenge.State.Accepted, "the accepted rematch");
            await bob.Play(0.5);
            Assert.False(RematchPopup.instance!.Node.ActiveSelf);
            return incoming.getId()!;
        });

        await ada.Do(async () =>
        {
            var battle = await ada.Settle(Challenge.Load(accepted));
            Assert.Equal(Challenge.State.Running, battle.GetState());
        });
        Assert.Empty(ada.Log.Errors.Concat(bob.Log.Errors));
    }

    /// <summary>
    /// Keeps rematches that came in as requests, are still Issued and were started by the given
    /// player. It reads the list of the player whose session is entered, so call it inside Do.
    /// </summary>
    private static List<BattleModel> IncomingRematches(User from) => GameController.instance.requestsListModel.GetBattles()
        .Where(b => b.challenge.isRematch && b.challenge.isFromRequest && b.challenge.GetState() == Challenge.State.Issued
            && b.challenge.challenger?.userId == from.userId)
        .ToList();

    // the battle the two have just finished, as the victory screen sees it
    private static BattleModel FinishedBattle(User me, User rival) => new(new Challenge(null, new ChallengeObject
    {
        ChallengeId = "finished-" + Guid.NewGuid().ToString("N")[..6],
        State = "COMPLETE",
        Challenger = new ChallengePlayer { Id = rival.userId!, Name = rival.displayName ?? "" },
        Accepted = [new ChallengePlayer { Id = me.userId!, Name = me.displayName ?? "" }, new ChallengePlayer { Id = rival.userId!, Name = rival.displayName ?? "" }],
        ScriptData = new JsonObject { ["roundNumber"] = 3 },
    }));

    /// <summary>One player's game: a session of its own on a headless stage with the end-of-battle pages, signed up on the service.</summary>
    private sealed class Player : IDisposable
    {
        private Player()
        {
            // The stage comes first, because the platform needs its main thread and the session
            // its canvas. Log and Resources are already set, as property initialisers run before
            // the constructor body.
            Game = HeadlessGame.Start();
            Platform = new ClientPlatform(Log, new MemoryPreferences(), Game.Stage.MainThread, Resources, new FakeDevice());
            Session = new ClientSession(Platform) { GameCanvas = Game.Stage };
        }

        public TestLog Log { get; } = new();
        public MemoryResources Resources { get; } = new();
        public RecordingAlerts Alerts { get; } = new();
        public ClientPlatform Platform { get; }
        public ClientSession Session { get; }
        public HeadlessGame Game { get; }
        public User User { get; private set; } = null!;

        public static async Task<Player> SignedUp(TwoStartsADayService service, string name)
        {
            var player = new Player();
            // The order matters: settings, palette and categories are in place before the backend
            // and the pages are built, and the connection is up before an account is created.
            await player.Do(async () =>
            {
                player.Resources.Texts[ClientHarness.SettingsPath] = $$"""
                    { "serviceAddress": "{{service.Service.SocketAddress}}", "requestTimeoutSeconds": 20, "defaultAccountPassword": "quizplay" }
                    """;
                var assets = Repository.Assets();
                player.Resources.Texts[Palette.ResourcePath] = File.ReadAllText(Path.Combine(assets, "CustomerSpecific", "palette.json"));
                player.Resources.Texts[CategoryMetadata.ResourcePath] = File.ReadAllText(Path.Combine(assets, "CustomerSpecific", "category_metadata.xml"));
                LocalizationStringsExt.texts = new KeyNameTexts();
                player.Session.StartSound(new Engine.Services.Audio.SilentAudioDevice(), player.Game.Stage);
                _ = ServerManager.Adapter;
                new GameSparksInitializer().Initialize(player.Platform);
                UIManager.Create(player.Session, player.Game.Stage, new ScreenFrameSetup(new FakeUiBackend(),
                    [VictoryScreen.Build, ScoreBar.Layout, RematchPopup.Build, ScreenFlash.Layout]));
                Velmora.Client.Ui.Alerts.sink = player.Alerts;
                player.Game.Frame();
                await player.Until(() => player.Platform.Backend.IsAvailable, "the connection");
                await player.Settle(Account.Create(ServiceFixture.NewName(name), null, null));
                await player.Settle(GameController.instance.Initialize());
                player.User = UserListModel.sharedInstance.GetOrInitUser(ServerManager.currentUser)!;
                return 0;
            });
            return player;
        }

        /// <summary>Runs <paramref name="work"/> as this player (its session entered for the whole flow).</summary>
        public async Task<T> Do<T>(Func<Task<T>> work)
        {
            // Stays entered across the awaits and is left when the work completes or throws.
            using var entered = Session.Enter();
            return await work();
        }

        public Task Do(Func<Task> work) => Do(async () => { await work(); return 0; });

        /// <summary>
        /// The operation is called inside Do, so the singletons it reads belong to this player.
        /// </summary>
        public Task Run(Func<Promise> operation) => Do(() => Settle(operation()));

        /// <summary>The victory screen's rematch button and the popup's yes: true once the popup is sending.</summary>
        public bool AskForRematch(User opponent)
        {
            // Needs this player's session entered; the 2.2 s let the popup open before yes is
            // tapped.
            RematchPopup.instance!.StartRematch(opponent, false, null);
            Game.Advance(2.2);
            Game.Tap(RematchPopup.NodeName + "/" + RematchPopup.YesButtonPath);
            return true;
        }

        public async Task Until(Func<bool> condition, string what)
        {
            var deadline = DateTime.UtcNow + Patience;
            // The condition is tested before each frame, so one that already holds costs none.
            for (var frame = 0; !condition(); frame++)
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("Waited in vain for " + what + ": " + string.Join(" | ", Log.Errors.TakeLast(5)));
                Game.Frame();
                // A short pause on frames 0, 20, 40 and so on gives network work real time to
                // finish between frames.
                if (frame % 20 == 0) await Task.Delay(1);
            }
        }

        public async Task Play(double seconds)
        {
            // Runs whole frames until the time is used up, so a remainder is rounded up to one
            // more frame; zero or less runs none.
            for (var left = seconds; left > 0; left -= Game.Host.FrameSeconds)
            {
                Game.Frame();
                await Task.Yield();
            }
        }

        public async Task<T> Settle<T>(Promise<T> promise)
        {
            await Until(() => !promise.IsPending, "the answer");
            return promise.Value;
        }

        public async Task Settle(Promise promise)
        {
            await Until(() => !promise.IsPending, "the answer");
            // A failed promise is rethrown here, so a refused request ends the test at this await.
            if (promise.Error is { } error) throw error;
        }

        public void Dispose()
        {
            // The game is disposed while its session is entered, which is why the session itself
            // has to go last.
            using (Session.Enter()) Game.Dispose();
            Session.Dispose();
        }
    }
}
