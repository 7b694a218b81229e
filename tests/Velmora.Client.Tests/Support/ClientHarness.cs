using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Services;

namespace Velmora.Client.Tests.Support;

/// <summary>
/// One client as the game runs it: a fresh session installed for the process (so every singleton is
/// new), alerts recorded, a dictionary whose texts are the key names, and a main-thread queue the
/// test drains itself. Disposing it throws the session away.
/// </summary>
public sealed class ClientHarness : IDisposable
{
    public const string SettingsPath = GameSparksInitializer.DefaultSettingsResourcePath;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public ClientHarness(TimeProvider? clock = null, IDeviceInfo? device = null, MemoryPreferences? preferences = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        Platform = new ClientPlatform(Log, Preferences, Queue, Resources, device ?? new FakeDevice(), clock);
        Session = new ClientSession(Platform);
        ClientSession.Install(Session);
        Velmora.Client.Ui.Alerts.sink = Alerts;
        LocalizationStringsExt.texts = new KeyNameTexts();
    }

    public TestLog Log { get; } = new();
    public MemoryPreferences Preferences { get; }
    public MainThreadQueue Queue { get; } = new();
    public MemoryResources Resources { get; } = new();
    public RecordingAlerts Alerts { get; } = new();
    public ClientPlatform Platform { get; }
    public ClientSession Session { get; }
    public BackendClient Backend => Platform.Backend;

    /// <summary>Packages a settings record for the given service address and hands it to the client.</summary>
    public void ConnectTo(Uri socketAddress, Uri? previewAddress = null, double timeoutSeconds = 10)
    {
        Resources.Texts[SettingsPath] = $$"""
            { "serviceAddress": "{{socketAddress}}", "previewServiceAddress": "{{previewAddress}}",
              "requestTimeoutSeconds": {{timeoutSeconds}}, "defaultAccountPassword": "quizplay" }
            """;
        _ = ServerManager.Adapter;
        new GameSparksInitializer().Initialize(Platform);
    }

    /// <summary>Runs what the socket has handed to the main thread so far.</summary>
    public void Pump() => Queue.Drain();

    /// <summary>Drains the queue until <paramref name="condition"/> holds (real socket work, bounded).</summary>
    public async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            Pump();
            if (condition()) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Waited in vain for " + what);
            await Task.Delay(2);
        }
    }

    public async Task<T> Settle<T>(Promise<T> promise)
    {
        await Until(() => !promise.IsPending, "the answer");
        return promise.Value;
    }

    public async Task Settle(Promise promise)
    {
        await Until(() => !promise.IsPending, "the answer");
        if (promise.Error is { } error) throw error;
    }

    public async Task<Exception> Rejection(PromiseCore promise)
    {
        await Until(() => !promise.IsPending, "the answer");
        return promise.Error ?? throw new Xunit.Sdk.XunitException("The promise resolved");
    }

    public void Dispose() => Session.Dispose();
}
