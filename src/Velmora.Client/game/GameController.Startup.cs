/*
 * Runs the start-up that follows sign-in. Initialize starts seven steps side by side, then loads
 * the topic texts, then starts analytics, and only then marks the controller as initialized. The
 * steps leave their results in the controller's fields, the battle model's forfeit time, the
 * server clock and the subsystems. A step that logs its own failure throws it again, so that it
 * still reaches Initialize and rejects the caller's promise.
 */
using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Platform;
using Velmora.Client.Util;
using Account = GameSparksKovel.Extendable.User;
using RemoteConfig = GameSparksKovel.Config.Config;

namespace Velmora.Client.Game;

using Battle = Velmora.Client.Battle.Battle;

public sealed partial class GameController
{
    /// <summary>
    /// Everything that must be done after sign-in before the hub opens. Most steps run in parallel; the
    /// topic texts wait for the question language. A second call while one runs awaits the same steps.
    /// </summary>
    public Promise Initialize()
    {
        RegisterForPushNotifications();
        // The list is also the marker of a running start-up: while it is filled, a later call
        // reuses its promises. Both outcomes below must therefore empty it, or a retry after a
        // failure would wait on the old, rejected steps.
        if (activeInitializers.Count == 0)
            activeInitializers = [PerformMatchExpirySetup(), PerformPlayerSpecificSetup(), PerformListenerSetup(),
                PerformMatchLimitSetup(), PerformLeaderboardSetup(), PerformLanguageSetup(), PerformAnalyticsTopicSetup()];
        var result = new Promise();
        // PerformTopicSetup reads the language field that PerformLanguageSetup sets; started
        // beside it, it could still ask for the initial "en".
        Promise.All(activeInitializers)
            .Then(() =>
            {
                Log("Loading topics");
                return PerformTopicSetup();
            })
            .Then(() => subsystems.InitializeAnalytics())
            .Done(() =>
            {
                Log("Finished initialization");
                activeInitializers = [];
                ServerManager.Adapter.Ready();
                // Set before Resolve, so whoever continues on the result already finds the
                // start-up marked as done.
                isInitialized = true;
                result.Resolve();
            }, e =>
            {
                activeInitializers = [];
                // After a failed first start-up isInitialized is still false, so the next
                // CheckForInit calls Initialize again.
                result.Reject(e);
            });
        return result;
    }

    /// <summary>The forfeit time and the server's clock: countdowns are differences against the service's timestamps.</summary>
    public Promise PerformMatchExpirySetup()
    {
        var forfeit = RemoteConfig.ValueFor("challengeForfeitTimeInHours", true).Then(value =>
        {
            // A missing or non-numeric value keeps the present forfeit time and does not fail the
            // step.
            if (value is { IsNumber: true }) Battle.forfeitTimeInHours = value.AsFloat();
        }).Catch(e =>
        {
            LogError("challengeForfeitTimeInHours: " + e.Message);
            throw e;
        });
        var serverTime = new GameSparksEvent(EventKeys.GetServerTime).Send().Then(answer =>
        {
            Clock.ServerClock.InitializeWithCurrentTime(BackendTime.FromMilliseconds(answer.GetLong("currentTime")));
        }).Catch(e =>
        {
            RequestErrors.Handle(e);
            throw e;
        });
        return Promise.All(forfeit, serverTime);
    }

    public Promise PerformPlayerSpecificSetup() => Account.LoadCurrent().Then(user =>
    {
        // A missing id is only logged; the avatar, XP and language requests still start.
        if (user.userId is null) LogError("Null id");
        var avatar = subsystems.LoadOwnAvatar().Catch(e =>
        {
            LogError("Avatar: " + e.Message);
            throw e;
        });
        Promise xp;
        // InitializeXPSystem can also throw before it returns a promise. Turning that into a
        // rejected promise lets the language update below start all the same, and the failure
        // arrives through Promise.All like the others.
        try { xp = subsystems.InitializeXPSystem(); }
        catch (Exception e)
        {
            LogError("XP system: " + e.Message);
            xp = Promise.Rejected(e);
        }
        var language = Account.UpdateLanguage(DeviceLanguage());
        return Promise.All(avatar, xp, language).Then(() => Log("performPlayerSpecificSetup ok")).Catch(e =>
        {
            LogError("performPlayerSpecificSetup: " + e.Message);
            throw e;
        });
    });

    /// <summary>Installs the controller's two handlers, once; each replaces an earlier handler.</summary>
    public Promise PerformListenerSetup()
    {
        // The flag stays set when another step fails, so a repeated start-up leaves the installed
        // handlers alone.
        if (!listenersActive)
        {
            Challenge.challengeListChange = HandleChangedChallengeList;
            ServerManager.Adapter.scriptMessageReceived = HandleScriptMessage;
            listenersActive = true;
        }
        return Promise.Resolved();
    }

    public Promise PerformMatchLimitSetup() => RemoteConfig.ValueFor("maxOpenChallenges", true).Then(value =>
    {
        // The cast drops any fraction, so 12.7 allows 12 open battles; without a number the limit
        // keeps its value, 10 at first.
        if (value is { IsNumber: true }) maxOpenChallenges = (int)value.AsDouble();
        Log("performMatchLimitSetup ok");
    });

    public Promise PerformLeaderboardSetup() => RemoteConfig.ValueFor("leaderboards", true)
        .Then(value => subsystems.SetUpLeaderboards(value))
        .Then(() => Log("performLeaderboardSetup ok"));

    /// <summary>The device's language when the service offers questions in it, else the service's first language.</summary>
    public Promise PerformLanguageSetup() => new GameSparksEvent(EventKeys.GetAvailableLanguages).Send().Then(answer =>
    {
        var available = answer.GetField("availableLanguages")?.AsStringList() ?? [];
        var device = DeviceLanguage();
        // With "en" and "de" on offer, a device set to "fr" gets "en" and one set to "de" keeps
        // "de". An empty or missing list keeps the device's language, which also guards the read
        // of available[0].
        language = available.Contains(device) || available.Count == 0 ? device : available[0];
    }).Catch(e =>
    {
        LogError("GetAvailableLanguages: " + e.Message);
        throw e;
    });

    /// <summary>
    /// Can run among the parallel steps because its language comes from the subsystems, not from
    /// the field still being chosen.
    /// </summary>
    public Promise PerformAnalyticsTopicSetup() =>
        TopicDescriptions(subsystems.AnalyticsLanguage, (id, topic) => subsystems.SetTopicAnalyticsName(id, TopicText(id, topic, "title")));

    public Promise PerformTopicSetup() =>
        TopicDescriptions(language, (id, topic) =>
            subsystems.SetTopicTexts(id, TopicText(id, topic, "title"), TopicText(id, topic, "description")));

    private static Promise TopicDescriptions(string inLanguage, Action<string, JsonValue?> apply)
    {
        var data = JsonValue.Object().SetField("language", inLanguage);
        return new GameSparksEvent(EventKeys.GetTopicDescriptions, data).Send().Then(answer =>
        {
            var topics = answer.GetField("topics");
            // The catalogue's ids drive the loop, so topics only the service knows are ignored,
            // and one it leaves out arrives as null, on which TopicText throws. The Catch below
            // logs that and rejects the step; topics applied earlier in the loop keep their texts.
            foreach (var id in subsystems.TopicIds()) apply(id, topics?.GetField(id));
        }).Catch(e =>
        {
            LogError("GetTopicDescriptions: " + e.Message);
            throw e;
        });
    }

    /// <summary>A topic the service does not describe fails the step: the hub would show it without a name.</summary>
    private static string TopicText(string id, JsonValue? topic, string key) =>
        topic?.GetField(key) is { IsString: true } text ? text.Text : throw new InvalidOperationException("No " + key + " for topic " + id);

    /// <summary>
    /// The account update and the choice of question language both read this, so they work with the
    /// same normalised form.
    /// </summary>
    private static string DeviceLanguage() => DesktopDeviceInfo.Normalise(ClientPlatform.Current.Device.Language);
}
