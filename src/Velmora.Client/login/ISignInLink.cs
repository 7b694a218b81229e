using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.Util;

namespace Velmora.Client.SignIn;

/// <summary>
/// What the sign-in screen hears from the backend link and asks of the game controller: the
/// connection coming up, the connection becoming signed in (one receiver: the sign-in screen), and
/// the start-up sequence after sign-in.
/// </summary>
public interface ISignInLink
{
    /// <summary>The session with the backend came up.</summary>
    event Action? Established;

    /// <summary>The one receiver of the connection's signed-in notification; a later assignment replaces it.</summary>
    Action? Authenticated { set; }

    /// <summary>True while the backend can be reached.</summary>
    bool IsAvailable { get; }

    /// <summary>True while the connection is signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The id of the player the connection is signed in as; null while it is not.</summary>
    string? PlayerId { get; }

    /// <summary>The game controller's start-up sequence.</summary>
    Promise InitializeGame();
}

/// <summary>The real backend link and game controller.</summary>
public sealed class BackendSignInLink : ISignInLink
{
    private static Connection Connection => ServerManager.Adapter.connection;

    public event Action? Established
    {
        add => Connection.established += value;
        remove => Connection.established -= value;
    }

    public Action? Authenticated { set => Connection.authenticated = value; }

    public bool IsAvailable => ClientSession.Current.Platform.Backend.IsAvailable;

    public bool IsAuthenticated => Connection.IsAuthenticated();

    public string? PlayerId => IsAuthenticated ? ClientSession.Current.Platform.Backend.UserId : null;

    public Promise InitializeGame() => GameController.instance.Initialize();
}
