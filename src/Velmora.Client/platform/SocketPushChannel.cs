using Velmora.Protocol.Frames;
using Velmora.Protocol.Messages;

namespace Velmora.Client.Platform;

/// <summary>
/// Our push channel: the service delivers its push kinds ("yourTurn_push", "expiry_firstWarning_push",
/// "custom_push") as script messages over the game's own socket, to every open session of the player.
/// The token is a random id kept per profile; registering it tells the service which installation the
/// player uses. Push messages are seen here as they arrive, whether or not the game is ready for its
/// other messages.
/// </summary>
public sealed class SocketPushChannel : IPushChannel
{
    public const string TokenKey = "push.token";

    private static readonly HashSet<string> PushKinds =
        [ScriptMessageCodes.YourTurnPush, ScriptMessageCodes.ExpiryFirstWarningPush, ScriptMessageCodes.CustomPush];

    private readonly ClientPlatform platform;
    private bool started;

    public SocketPushChannel(ClientPlatform platform) => this.platform = platform;

    public bool IsAvailable => true;

    public string Status => "Available";

    public event Action<string>? TokenReceived;

    public event Action<PushMessage>? MessageReceived;

    public void Start()
    {
        if (started) return;
        started = true;
        platform.Backend.MessageReceived += OnMessage;
        var token = Token();
        platform.MainThread.Post(() => TokenReceived?.Invoke(token));
    }

    private string Token()
    {
        var token = platform.Preferences.GetString(TokenKey, "");
        if (token.Length > 0) return token;
        token = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        platform.Preferences.SetString(TokenKey, token);
        platform.Preferences.Save();
        return token;
    }

    private void OnMessage(Message message)
    {
        if (message is ScriptMessage script && PushKinds.Contains(script.ExtCode))
            MessageReceived?.Invoke(new PushMessage("service", script.ExtCode, script.Data?.ToJsonString() ?? "{}"));
    }
}
