using GameSparksKovel;
using Microsoft.Extensions.Time.Testing;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Screens.Hub;
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Engine.Input;
using Velmora.Engine.Scene;
using Velmora.Engine.Testing;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Tests.Screens.Battle.Playthrough;

/// <summary>
/// One player at the game the host builds on a headless stage, against the real service: every step runs in
/// this player's session, and the service's clock moves on with this game's time, so the service measures the
/// same round times the player's screens played.
/// </summary>
internal sealed partial class Seat : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    public const string Hub = MainMenuScreen.NodeName;
    private const string Pages = Hub + "/" + MainMenuScreen.PagesName + "/Strip/";
    public const string StartButton = Pages + "MatchOverviewPage/" + HUBMatchOverviewFragment.StartMatchHolderName + "/" + HUBMatchOverviewFragment.StartMatchButtonName;

    private readonly FakeTimeProvider serviceClock;

    public Seat(Uri service, FakeTimeProvider serviceClock)
    {
        this.serviceClock = serviceClock;
        Game = HeadlessGame.Start();
        // this player has seen the tutorial and the invite popup on this device: the test is about the battle
        var preferences = new MemoryPreferences();
        preferences.SetInt(Velmora.Client.Tutorial.TutorialScreen.TutorialSeenKey, 1);
        preferences.SetInt(Velmora.Client.Screens.Hub.Invites.InviteNotices.InvitePlayersSeenKey, 1);
        Host = new GameHost(Game.Stage, new GameHostOptions
        {
            ServiceAddress = service,
            Preferences = preferences,
            Resources = new FileResources(Repository.Assets(), Log),
            Log = Log,
            Device = new FakeDevice { Language = "en" },
        });
    }

    public TestLog Log { get; } = new();
    public HeadlessGame Game { get; }
    public GameHost Host { get; }
    public ClientSession Session => Host.Session;
    public string Name { get; private set; } = "";

    /// <summary>Reads something of this player's game, in its session.</summary>
    public T Sees<T>(Func<T> value)
    {
        using var entered = Session.Enter();
        return value();
    }

    public bool IsOn(string path) => Game.Stage.Root.Find(path)?.ActiveInHierarchy == true;

    /// <summary>The first switched-on node of that name under the page, if any.</summary>
    public Node? Shown(string page, string name) =>
        Game.Stage.Root.Find(page)?.DescendantsAndSelf().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);

    public bool CanTap(Node? node) => node is not null && Game.IsTappable(node.Path);

    public void Tap(Node node)
    {
        using var entered = Session.Enter();
        Game.Tap(node);
        Frame();
    }

    public void Tap(string path) => Tap(Game.Find(path));

    public void Key(Key key)
    {
        using var entered = Session.Enter();
        Game.Key(key);
        Frame();
    }

    /// <summary>Waits until the node can be tapped, then taps it as the player does.</summary>
    public async Task TapWhenReady(Func<Node?> node, string what, bool fast = false, double settle = 0)
    {
        await Until(() => CanTap(node()), what, fast);
        if (settle > 0)
        {
            // what slides or fades in is tapped once it stands still, as a player's finger would
            await Play(settle);
            await Until(() => CanTap(node()), what, fast);
        }
        Tap(node()!);
    }

    public Task TapWhenReady(string page, string name, bool fast = false) => TapWhenReady(() => Shown(page, name), page + "'s " + name, fast);

    /// <summary>
    /// Runs frames (and lets the socket work) until <paramref name="condition"/> holds; <paramref name="fast"/>
    /// plays game time five times faster meanwhile, the game's own debug switch, for the waits a player only watches.
    /// </summary>
    public async Task Until(Func<bool> condition, string what, bool fast = false)
    {
        using var entered = Session.Enter();
        var deadline = DateTime.UtcNow + Patience;
        if (fast) UIManager.instance.GottaGoFast();
        try
        {
            for (var frame = 0; !condition(); frame++)
            {
                if (DateTime.UtcNow > deadline)
                    throw new TimeoutException(Name + " waited in vain for " + what + "; on top: " + Host.WhatIsOnTop() + "; "
                        + string.Join(" | ", Log.Errors.TakeLast(5)) + "\n" + string.Join("\n", Log.Infos.TakeLast(25)));
                Frame();
                if (frame % 10 == 0) await Task.Delay(2);
            }
        }
        finally
        {
            if (fast) UIManager.instance.GottaGoNormal();
        }
    }

    /// <summary>Lets <paramref name="seconds"/> of game time pass, frame by frame.</summary>
    public async Task Play(double seconds)
    {
        using var entered = Session.Enter();
        for (var left = seconds; left > 0; left -= Game.Host.FrameSeconds)
        {
            Frame();
            await Task.Yield();
        }
    }

    // the service's clock passes as this game's does
    private void Frame()
    {
        Game.Frame();
        serviceClock.Advance(TimeSpan.FromSeconds(Game.Stage.Clock.GameDelta));
    }

    /// <summary>A new player with the keyboard alone: the agreement accepted with Enter, the name typed, Enter, the hub.</summary>
    public async Task SignInNewPlayer(string name)
    {
        Name = name;
        await Until(() => IsOn(AgreementPopup.NodeName), "the agreement");
        await Play(0.6);
        Key(Engine.Input.Key.Enter);
        await Until(() => IsOn(RegistrationActivity.NodeName + "/" + RegistrationActivity.LoginButtonName), "the sign-in button");
        await Play(0.6);
        using (Session.Enter()) Game.Type(name);
        Key(Engine.Input.Key.Enter);
        await Until(() => IsOn(Hub) && !IsOn(RegistrationActivity.NodeName), "the hub");
        await Until(() => Game.IsTappable(StartButton), "the start button");
        signedIn = Log.Errors.Count;
    }

    private int signedIn;

    /// <summary>The errors logged since the player reached the hub.</summary>
    public IEnumerable<string> ErrorsSinceSignIn => Log.Errors.Skip(signedIn).Concat(Log.Exceptions);

    /// <summary>The inventory page from the navigation bar: each kind switched on, then back to the match overview.</summary>
    public async Task Equip(params PowerUpType[] kinds)
    {
        Tap(Hub + "/NavigationBar/InventoryScreenButton");
        await Until(() => HUBInventoryFragment.instance?.tiles.Count == 5, "the power-up tiles");
        foreach (var kind in kinds)
        {
            var toggle = Pages + "InventoryPage/" + HUBInventoryFragment.ListPath + "/" + kind + "Tile/" + PowerupTileView.TogglePath;
            await TapWhenReady(() => Game.Find(toggle), "the " + kind + " switch");
            await Play(0.5);
        }
        // the service keeps the loadout that the battle deals the panels from
        var names = kinds.Select(k => k.ToString()).Order().ToList();
        for (var attempt = 0; ; attempt++)
        {
            var reload = Sees(() => ServerManager.currentUser.LoadScriptData(["equippedPowerUps"]));
            await Until(() => !reload.IsPending, "the stored loadout");
            if (Sees(() => PowerUpTypeExt.NamesOf(ServerManager.currentUser.scriptData?.GetField("equippedPowerUps"))).Order().SequenceEqual(names)) break;
            if (attempt == 20) throw new TimeoutException(Name + "'s loadout never reached the service");
            await Play(0.2);
        }
        Tap(Hub + "/NavigationBar/MatchOverviewButton");
        await Until(() => Game.IsTappable(StartButton), "the start button again");
    }

    /// <summary>The player's row of the battle in the hub's list, once it is shown.</summary>
    public BattleView? RowOf(string battleId) => Sees(() => BattleCollectionAdapter.instance?.listView.List.VisibleRows.Values
        .Select(r => r.GetComponent<BattleView>()).FirstOrDefault(v => v?.battle?.getId() == battleId));

    public BattleModel Battle => Sees(() => BattleModel.currentBattle ?? throw new InvalidOperationException(Name + " has no battle"));

    public void Dispose()
    {
        using (Session.Enter())
        {
            Host.Dispose();
            Game.Dispose();
        }
    }
}
