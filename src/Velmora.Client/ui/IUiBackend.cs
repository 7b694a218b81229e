using Velmora.Client.Util;

namespace Velmora.Client.Ui;

/// <summary>
/// What the screen manager hears from and tells the rest of the client: the backend link's
/// connection events, the remote configuration's maintenance event, the player's language on the
/// backend, whether texts have arrived, and the user agreement. The host passes
/// <see cref="BackendUiLink"/>; tests pass their own.
/// </summary>
public interface IUiBackend
{
    /// <summary>The liveness ping heard nothing for too long.</summary>
    event Action? ConnectionLost;

    /// <summary>The session with the backend came up.</summary>
    event Action? ConnectionEstablished;

    /// <summary>The remote configuration answered with maintenance; the error's inner message is a JSON text.</summary>
    event Action<Exception>? Maintenance;

    /// <summary>Set while the connection alerts stay away (the preview service, a paused application).</summary>
    bool forcePreviewMode { get; }

    /// <summary>True while the backend connection is signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>True once a texts dictionary has been received.</summary>
    bool DictionaryLoaded { get; }

    /// <summary>The device language as the two-letter lower-case code the backend stores.</summary>
    string DeviceLanguage { get; }

    /// <summary>Stores <paramref name="language"/> as the signed-in player's language.</summary>
    Promise UpdateLanguage(string language);

    /// <summary>Shows the user agreement when this device has not accepted it yet and the build asks for it.</summary>
    void EnsureUserAgreementIsAccepted();
}
