using Velmora.Client.Game;
using Velmora.Client.Players;

namespace Velmora.Client;

/// <summary>The game controller of one client, its subsystems, and the end of a player's session.</summary>
public sealed partial class ClientSession
{
    // GameController.instance / subsystems
    internal GameController? gameController;
    internal IGameSubsystems? subsystems;

    /// <summary>
    /// Raised at the end of the logout operation, once the player is signed out. The host throws this
    /// session away and starts a fresh one with fresh screens; it does so after the current turn of the
    /// main-thread queue (the logout's caller is still running on this session).
    /// </summary>
    public event Action<ClientSession>? LoggedOut;

    internal void RaiseLoggedOut() => LoggedOut?.Invoke(this);

    /// <summary>The players' subsystems unless a test or a later screen put others in.</summary>
    internal IGameSubsystems Subsystems => subsystems ??= new PlayerSubsystems();
}
