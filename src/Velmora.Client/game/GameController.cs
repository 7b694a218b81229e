using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Util;

namespace Velmora.Client.Game;

/// <summary>
/// The game's coordinator between the backend and the battle model: the start-up after sign-in, every
/// battle operation the screens call, the match limits, and the receiver of the challenge list changes
/// and the pushed script messages.
/// </summary>
public sealed partial class GameController
{
    /// <summary>The session's controller, made on first use.</summary>
    public static GameController instance => ClientSession.Current.gameController ??= new GameController();

    /// <summary>The subsystems around the controller; each later subsystem replaces its part.</summary>
    public static IGameSubsystems subsystems
    {
        get => ClientSession.Current.Subsystems;
        set => ClientSession.Current.subsystems = value;
    }

    /// <summary>Set by the first successful start-up; stays set across logouts.</summary>
    public bool isInitialized;

    /// <summary>The question language (two letters), chosen at start-up.</summary>
    public string language = "en";

    public readonly BattlesListModel battlesListModel = new();
    public readonly RequestsListModel requestsListModel = new();

    /// <summary>The start-up steps running in parallel; empty while no start-up runs.</summary>
    public List<Promise> activeInitializers = [];

    public bool listenersActive;
    public bool challengesLoaded;
    public int maxOpenChallenges = 10;
    public bool MaxGamesInTimeFrameReached;

    public GameController()
    {
        battlesListModel.sibling = requestsListModel;
        requestsListModel.sibling = battlesListModel;
    }

    public User currentUser => ServerManager.currentUser;

    // --- match limits ----------------------------------------------------------------------------

    public int NumberOfUnansweredChallenges() => battlesListModel.UnansweredBattles().Count;

    public bool MaxGamesReached => NumberOfUnansweredChallenges() >= maxOpenChallenges;

    public bool CanStartAnotherGame => !MaxGamesInTimeFrameReached && NumberOfUnansweredChallenges() < maxOpenChallenges;

    /// <summary>Asks the service about the daily limit; only that limit's reason counts as reached.</summary>
    public Promise CheckIfAnotherGameCanBeStarted() => Challenge.CanStartAnother().Then(answer =>
    {
        MaxGamesInTimeFrameReached = !answer.canStart && answer.reason == "maxAmountOfChallengesInTimeFrameReached";
    });

    public void RegisterForPushNotifications() => subsystems.RegisterForPushNotifications();

    public const string AgreementAcceptedKey = "agreementAccepted";

    /// <summary>Shows the user agreement once per device, when the build asks for it.</summary>
    public void EnsureUserAgreementIsAccepted()
    {
        if (ClientPlatform.Current.Preferences.GetInt(AgreementAcceptedKey, 0) == 0
            && Velmora.Client.Backend.Config.instance.GetAgreementPopUpEnabled())
            subsystems.ShowUserAgreement();
    }

    /// <summary>Runs the start-up unless it already ran; otherwise continues after a short timer, so callers always go on asynchronously.</summary>
    public Promise CheckForInit()
    {
        if (!isInitialized) return Initialize();
        var later = new Promise();
        var platform = ClientPlatform.Current;
        ITimer? timer = null;
        timer = platform.Clock.CreateTimer(_ => platform.MainThread.Post(() =>
        {
            timer?.Dispose();
            later.Resolve();
        }), null, TimeSpan.FromSeconds(0.1), Timeout.InfiniteTimeSpan);
        return later;
    }

    private static void Log(string line) => ClientPlatform.Current.Log.Info(line);
    private static void LogError(string line) => ClientPlatform.Current.Log.Error(line);
}
