using GameSparksKovel;
using Velmora.Client;
using Velmora.Client.Game;
using Velmora.Client.Platform;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Services;
using Account = GameSparksKovel.Extendable.User;
using BattleModel = Velmora.Client.Battle.Battle;
using User = Velmora.Client.Players.User;

namespace Velmora.EndToEnd.Tests.Support;

/// <summary>
/// One simulated player: a whole client (its own session, with its own platform, preferences, main-thread
/// queue, alerts and singletons) signed up on the service and driven headlessly through the game
/// controller. Everything a player does runs inside <see cref="Do{T}"/>, with that player's session
/// entered; nothing is installed for the process, so code that ran outside its player would fail loudly.
/// </summary>
public sealed class Player : IDisposable
{
    /// <summary>
    /// A player whose texts are the key names, or, with <paramref name="textsLanguage"/>, a device in that
    /// language whose client downloads the service's dictionary as the game does.
    /// </summary>
    public Player(string name, Uri socketAddress, string? textsLanguage = null)
    {
        Name = name;
        Resources.Texts[Velmora.Client.Players.CategoryMetadata.ResourcePath] =
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "packaged", "category_metadata.xml"));
        Resources.Texts[GameSparksInitializer.DefaultSettingsResourcePath] = $$"""
            { "serviceAddress": "{{socketAddress}}", "requestTimeoutSeconds": 20, "defaultAccountPassword": "quizplay" }
            """;
        var platform = new ClientPlatform(Log, new MemoryPreferences(), Queue, Resources, new FakeDevice { Language = textsLanguage ?? "en" });
        Session = new ClientSession(platform);
        Do(() =>
        {
            Alerts.sink = RaisedAlerts;
            LocalizationStringsExt.texts = new KeyNameTexts();
            _ = ServerManager.Adapter;
            new GameSparksInitializer().Initialize(platform);
            if (textsLanguage is not null) LanguageDictionary.Install(platform);
        });
    }

    /// <summary>The player's client: every singleton the game reaches by a static name lives here.</summary>
    public ClientSession Session { get; }

    /// <summary>Lets time pass at the table while the player reads and answers a round (the service's clock and every device's).</summary>
    public Action<TimeSpan>? TimePasses { get; set; }

    public string Name { get; }
    public TestLog Log { get; } = new();
    public MainThreadQueue Queue { get; } = new();
    public MemoryResources Resources { get; } = new();
    public RecordingAlerts RaisedAlerts { get; } = new();

    /// <summary>The player's id on the service, once signed up.</summary>
    public string Id { get; private set; } = "";

    public T Do<T>(Func<T> action)
    {
        using (Session.Enter()) return action();
    }

    public void Do(Action action)
    {
        using (Session.Enter()) action();
    }

    /// <summary>
    /// Runs what the player's socket has handed to its main thread so far, in the player's session; a player
    /// whose session was thrown away runs nothing more.
    /// </summary>
    public void Pump()
    {
        if (Session.IsDisposed) return;
        using (Session.Enter()) Queue.Drain();
    }

    public bool Available => Session.Platform.Backend.IsAvailable;

    public GameController Controller => Do(() => GameController.instance);

    public User Me => Do(() => ServerManager.currentUser);

    /// <summary>The player's battle of that challenge, from the hub's battle list.</summary>
    public BattleModel? Battle(string? id) => Do(() => GameController.instance.battlesListModel.Find(id));

    public BattleModel? Request(string? id) => Do(() => GameController.instance.requestsListModel.Find(id));

    /// <summary>Registers the account; the session is then signed in.</summary>
    public Promise SignUp() => Do(() => Account.Create(Name, null, null));

    /// <summary>The start-up the sign-in screen runs once the session is signed in.</summary>
    public Promise StartUp() => Do(() => GameController.instance.Initialize());

    internal void Identify() => Id = Do(() => ServerManager.currentUser.userId ?? "");

    /// <summary>Throws the player's session away, and with it the platform and its connection.</summary>
    public void Dispose() => Session.Dispose();
}
