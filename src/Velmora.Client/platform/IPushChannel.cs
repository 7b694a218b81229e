namespace Velmora.Client.Platform;

/// <summary>A push message that reached the running app: who sent it and its data as JSON text.</summary>
public sealed record PushMessage(string From, string Kind, string Data);

/// <summary>
/// The device's push messaging: a token that addresses this installation, and the messages sent to it.
/// Both events arrive on the main thread.
/// </summary>
public interface IPushChannel
{
    /// <summary>True once the channel can hand out its token (the messaging service's dependencies are there).</summary>
    bool IsAvailable { get; }

    /// <summary>Why the channel is not available, for the log.</summary>
    string Status { get; }

    /// <summary>The device's token as the messaging service holds it now (it may still change).</summary>
    string DeviceToken { get; }

    event Action<string>? TokenReceived;

    event Action<PushMessage>? MessageReceived;

    /// <summary>Starts listening; the current token follows through <see cref="TokenReceived"/>.</summary>
    void Start();
}
