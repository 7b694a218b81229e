using Velmora.Client.Platform;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Screens.Hub.Invites;
using Velmora.Client.SignIn;
using Velmora.Client.Tutorial;
using Velmora.Engine.Input;
using Velmora.Engine.Testing;

namespace Velmora.Client.Tests.Support;

/// <summary>A player's steps in a game the host built against the real service, which answers on its own threads.</summary>
internal static class ServiceSteps
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    /// <summary>The client as the host builds it on <paramref name="game"/>'s stage: the packaged assets, an English device.</summary>
    public static GameHost Host(HeadlessGame game, Uri serviceAddress, MemoryPreferences preferences) =>
        new(game.Stage, HostOptions(serviceAddress, preferences));

    public static GameHostOptions HostOptions(Uri serviceAddress, MemoryPreferences preferences) => new()
    {
        ServiceAddress = serviceAddress,
        Preferences = preferences,
        Resources = new FileResources(Repository.Assets(), new TestLog()),
        Log = new TestLog(),
        Device = new FakeDevice { Language = "en" },
    };

    /// <summary>The toggle on the inventory page's tile of <paramref name="powerUp"/>.</summary>
    public static string PowerUpToggle(string powerUp) =>
        MainMenuScreen.NodeName + "/" + MainMenuScreen.PagesName + "/Strip/InventoryPage/" + HUBInventoryFragment.ListPath + "/" + powerUp + "Tile/" + PowerupTileView.TogglePath;

    /// <summary>On the inventory page, the loadout from the two power-ups a new player has: one tapped, one with the keyboard.</summary>
    public static void EquipFiftyFiftyAndFreeze(HeadlessGame game)
    {
        game.Tap(PowerUpToggle("FiftyFifty"));
        game.Advance(0.5);
        game.Focus(PowerUpToggle("Freeze"));
        game.Key(Key.Enter);
        game.Advance(0.5);
    }

    public static bool IsOn(HeadlessGame game, string path) => game.Stage.Root.Find(path)?.ActiveInHierarchy == true;

    /// <summary>
    /// Runs frames until what the player waits for is there, then lets the screens settle. <paramref name="reload"/>
    /// is asked again whenever its last answer has come, for what only shows after a fetch.
    /// </summary>
    public static async Task Until(HeadlessGame game, Func<bool> condition, string what, Func<Velmora.Client.Util.Promise>? reload = null)
    {
        var deadline = DateTime.UtcNow + Patience;
        var asking = reload?.Invoke();
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Waited in vain for " + what);
            game.Frame();
            await Task.Delay(5);
            if (asking is { IsPending: false }) asking = reload!();
        }
        game.Advance(0.6);
    }

    /// <summary>
    /// A new player with the keyboard alone: the agreement accepted with Enter, the name typed, Enter,
    /// and the hub (past its first visit's pages on a device that has not seen them).
    /// </summary>
    public static async Task SignInNewPlayer(HeadlessGame game, string name)
    {
        await Until(game, () => IsOn(game, AgreementPopup.NodeName), "the agreement");
        game.Key(Key.Enter);
        await Until(game, () => IsOn(game, RegistrationActivity.NodeName + "/" + RegistrationActivity.LoginButtonName), "the sign-in button");
        game.Type(name);
        game.Key(Key.Enter);
        await ArriveInHub(game);
    }

    /// <summary>
    /// The sign-in hands over to the hub. On the device's first visit the tutorial comes up with the
    /// invite popup over it: the player closes the popup, then the tutorial, with Escape.
    /// </summary>
    public static async Task ArriveInHub(HeadlessGame game)
    {
        await Until(game, () => !IsOn(game, RegistrationActivity.NodeName) && (IsOn(game, MainMenuScreen.NodeName) || IsOn(game, TutorialScreen.NodeName)), "the hub");
        if (!IsOn(game, TutorialScreen.NodeName)) return;
        if (IsOn(game, InvitePopup.NodeName))
        {
            game.Back();
            await Until(game, () => !IsOn(game, InvitePopup.NodeName), "the invite popup to close");
        }
        game.Back();
        await Until(game, () => IsOn(game, MainMenuScreen.NodeName) && !IsOn(game, TutorialScreen.NodeName), "the hub after the tutorial");
    }
}
