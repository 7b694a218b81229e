using Velmora.Client;
using Velmora.Client.Platform;
using Velmora.Client.Util;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Messages;

namespace GameSparksKovel;

/// <summary>
/// Receives the service's pushed messages and holds challenge and script messages back until the
/// game controller has finished its start-up (<see cref="ServerManager.Ready"/>), so nothing reaches
/// a game that cannot take it yet. Held messages come out in arrival order, all challenge messages
/// before all script messages. Upload-complete messages are never held.
/// </summary>
public sealed class Listener
{
    /// <summary>The session's listener, made on first use.</summary>
    public static Listener sharedInstance => ClientSession.Current.listener ??= new Listener();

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
        // a dropped session takes the known challenges with it; the next lists come from the service afresh
        Connection.challengeListReset = Challenge.ResetChallengeList;
    }

    public void SetHoldMessages(bool hold)
    {
        holdMessages = hold;
        if (!hold) FlushQueues();
    }

    /// <summary>Delivers what was held; only while not holding, since holding would queue each message again.</summary>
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

    /// <summary>
    /// A challenge the model does not know yet is fetched and registered, which brings it into the lists;
    /// a known one is returned unchanged, so the message has no further effect here.
    /// </summary>
    public void Dispatch(ChallengeMessage message)
    {
        if (holdMessages) { challengeRelatedMessagesQueue.Add(message); return; }
        GetChallengeFrom(message).Catch(_ => { });
    }

    public void DispatchScriptMessage(ScriptMessage message)
    {
        if (holdMessages) { scriptMessagesQueue.Add(message); return; }
        ServerManager.Adapter.scriptMessageReceived?.Invoke(JSONGSDataConverter.FrameToJSON(message));
    }

    /// <summary>The message's challenge; a message without a challenge id rejects with "NotFound" and asks nothing.</summary>
    public Promise<Challenge> GetChallengeFrom(ChallengeMessage message) =>
        message.Challenge?.ChallengeId is { Length: > 0 } id
            ? Challenge.Find(id)
            : Promise<Challenge>.Rejected(new KeyNotFoundException("NotFound"));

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

    /// <summary>Stops taking the backend client's messages (the session is thrown away).</summary>
    internal void Detach()
    {
        if (client is not null) client.MessageReceived -= OnMessage;
        client = null;
    }
}
