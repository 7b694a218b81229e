using System.Collections.Frozen;
using System.Text.Json.Nodes;
using Velmora.Client.Ui;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Messages;

namespace Velmora.Client.Platform;

/// <summary>
/// Our push channel: the service delivers its push kinds ("yourTurn_push", "expiry_firstWarning_push",
/// "custom_push") as script messages over the game's own socket, to every open session of the player.
/// The token is a random id kept per profile; registering it tells the service which installation the
/// player uses. Push messages are seen here as they arrive, whether or not the game is ready for its
/// other messages. While the game's window is not focused, each one also shows as a desktop
/// notification, as the operating system would show a push.
/// </summary>
public sealed class SocketPushChannel : IPushChannel
{
    public const string TokenKey = "push.token";

    private static readonly FrozenSet<string> PushKinds =
        new[] { ScriptMessageCodes.YourTurnPush, ScriptMessageCodes.ExpiryFirstWarningPush, ScriptMessageCodes.CustomPush }.ToFrozenSet();

    private readonly ClientPlatform platform;
    private bool started;

    public SocketPushChannel(ClientPlatform platform) => this.platform = platform;

    public bool IsAvailable => true;

    public string Status => "Available";

    public string DeviceToken => Token();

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
        if (message is not ScriptMessage script || !PushKinds.Contains(script.ExtCode)) return;
        MessageReceived?.Invoke(new PushMessage("service", script.ExtCode, script.Data?.ToJsonString() ?? "{}"));
        var desktop = NotificationPlatform.Desktop;
        if (desktop.WindowIsFocused || Texts(script) is not var (title, body) || body.Length == 0) return;
        desktop.Show(title, body);
    }

    /// <summary>The game's own kinds have fixed texts; the operator's push brings its own.</summary>
    private static (string title, string body)? Texts(ScriptMessage script) => script.ExtCode switch
    {
        ScriptMessageCodes.YourTurnPush => (AppTitle, LocalizationStrings.push_your_turn.Value()),
        ScriptMessageCodes.ExpiryFirstWarningPush => (AppTitle, LocalizationStrings.push_expiry_first_warning.Value()),
        _ => (Text(script.Data, "title") is { Length: > 0 } title ? title : AppTitle, Text(script.Data, "body")),
    };

    private const string AppTitle = "Velmora";

    private static string Text(JsonObject? data, string key) =>
        data?[key] is JsonValue value && value.TryGetValue<string>(out var text) ? text : "";
}
