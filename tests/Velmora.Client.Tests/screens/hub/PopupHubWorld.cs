using Velmora.Client.Tests.Support;
using Velmora.Client.Util;

namespace Velmora.Client.Tests.Hub;

/// <summary>
/// For the hub's popups: a headless client with every page built as the host builds them, the hub shown as after sign-in,
/// the build's tutorial and invite switches as given, and the player's data as the test writes it.
/// No service: the backend link is the test's.
/// </summary>
internal sealed class PopupHubWorld : HubClientWorld
{
    public PopupHubWorld(bool tutorial = true, bool invites = true, MemoryPreferences? preferences = null)
        : base(preferences, tutorial, invites) => StartGame();

    /// <summary>The hub comes in as it does after a sign-in, with its first-visit checks.</summary>
    public void ShowHub()
    {
        ArriveInHub();
        Game.Advance(0.6);
    }

    /// <summary>The sign-in screen hands over to the hub; its slide has just begun.</summary>
    public void ArriveInHub() => Session.registrationActivity!.GoToHub();

    /// <summary>Merges <paramref name="data"/> into the signed-in player's data.</summary>
    public void PlayerData(JsonValue data) => GameSparksKovel.ServerManager.currentUser.ChangeScriptData(data, false);

    /// <summary>
    /// Runs frames, and what background work has posted to the client's queue, until
    /// <paramref name="condition"/> holds (pictures are read and shrunk on other threads).
    /// </summary>
    public void Settle(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Waited in vain for " + what);
            Platform.MainThread.Drain(Log);
            Game.Frame();
            Thread.Sleep(2);
        }
    }

    public bool IsOn(string path) => Game.Stage.Root.Find(path)?.ActiveInHierarchy == true;
}
