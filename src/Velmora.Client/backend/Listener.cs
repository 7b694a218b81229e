using Velmora.Client.Platform;
using Velmora.Client.Util;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Messages;

namespace GameSparksKovel;

/// <summary>
/// Receives the service's pushed messages and holds challenge and script messages back until the
/// game controller has finished its start-up (<see cref="ServerManager.Ready"/>), so nothing reaches
/// a game that cannot take it yet. Upload-complete messages are never held.
/// </summary>
public sealed class Listener
{
    private static Listener? instance;

    public static Listener sharedInstance => instance ??= new Listener();

    /// <summary>
    /// Looks a challenge up by id, fetching and registering it when unknown (the challenge model
    /// installs it). Without it, challenge messages are logged and go no further.
    /// </summary>
    public static Func<string, Promise>? findChallenge;

    private BackendClient? client;

    public bool holdMessages { get; private set; } = true;
    public List<ChallengeMessage> challengeRelatedMessagesQueue { get; private set; } = [];
    public List<ScriptMessage> scriptMessagesQueue { get; private set; } = [];

    public void Init(BackendClient backend)
    {
        challengeRelatedMessagesQueue = [];
        scriptMessagesQueue = [];
        if (client is not null) client.MessageReceived -= OnMessage;
        client = backend;
        client.MessageReceived += OnMessage;
    }

    public void SetHoldMessages(bool hold)
    {
        holdMessages = hold;
        if (!hold) FlushQueues();
    }

    public void FlushQueues()
    {
        while (challengeRelatedMessagesQueue.Count > 0)
        {
            var message = challengeRelatedMessagesQueue[0];
            challengeRelatedMessagesQueue.RemoveAt(0);
            Dispatch(message);
        }
        while (scriptMessagesQueue.Count > 0)
        {
            var message = scriptMessagesQueue[0];
            scriptMessagesQueue.RemoveAt(0);
            DispatchScriptMessage(message);
        }
    }

    public void Dispatch(ChallengeMessage message)
    {
        if (holdMessages) { challengeRelatedMessagesQueue.Add(message); return; }
        var id = message.Challenge.ChallengeId;
        if (string.IsNullOrEmpty(id) || findChallenge is null) return;
        // a challenge the model knows already is returned unchanged, so the result is of no further use
        findChallenge(id).Catch(_ => { });
    }

    public void DispatchScriptMessage(ScriptMessage message)
    {
        if (holdMessages) { scriptMessagesQueue.Add(message); return; }
        ServerManager.Adapter.scriptMessageReceived?.Invoke(JsonValue.Parse(FrameCodec.SerializeToString(message)));
    }

    private void OnMessage(Message message)
    {
        switch (message)
        {
            case ScriptMessage script:
                ClientPlatform.Current.Log.Warning("Message: " + FrameCodec.SerializeToString(script));
                DispatchScriptMessage(script);
                break;
            case ChallengeMessage challenge:
                Dispatch(challenge);
                break;
            case UploadCompleteMessage upload:
                ServerManager.Adapter.uploadCompleteMessageReceived?.Invoke(FileData.From(upload));
                break;
        }
    }

    internal static void Forget()
    {
        if (instance?.client is { } backend) backend.MessageReceived -= instance.OnMessage;
        instance = null;
    }
}
