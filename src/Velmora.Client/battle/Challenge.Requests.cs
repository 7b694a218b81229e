using Velmora.Client.Battle;
using Velmora.Client.Platform;
using Velmora.Client.Util;
using Velmora.Protocol.Challenges;

namespace GameSparksKovel;

public sealed partial class Challenge
{
    private static Connection Connection => ServerManager.Adapter.connection;
    private static void Log(string line) => ClientPlatform.Current.Log.Info(line);

    /// <summary>Creates the challenge on the service with the given script data; the challenge then reloads itself.</summary>
    public Promise<Challenge> Publish(JsonValue data, List<string>? usersToChallenge)
    {
        if (id is not null) throw new InvalidOperationException("You're trying to publish a Challenge that was already published.");
        var description = game ?? throw new InvalidOperationException("You're trying to publish a Challenge without a game description.");
        // the server clock counts from one o'clock; the service wants a true UTC instant
        var now = DateTime.UnixEpoch + (Clock.ServerClock.getCurrentTime() - BackendTime.Epoch);
        var request = new CreateChallengeRequest
        {
            UsersToChallenge = usersToChallenge,
            ChallengeShortCode = description.challengeName,
            MinPlayers = description.GetMinPlayers(),
            MaxPlayers = description.GetMaxPlayers(),
            AccessType = description.openness.Value(),
            AutoStartJoinedChallengeOnMaxPlayers = description.GetAutoStartOnMaxPlayers(),
            ScriptData = System.Text.Json.Nodes.JsonNode.Parse(data.ToString()) as System.Text.Json.Nodes.JsonObject ?? [],
            EndTime = now.AddSeconds(description.challengeDuration),
        };
        return Connection.Send(request).Then(answer =>
        {
            // the published data is known before the lists hear of the new id: a request must never be listed as a battle
            SetScriptData(data);
            SetState(State.Issued);
            challenger = ServerManager.currentUser;
            SetId(answer.ChallengeInstanceId);
            return Reload().Then(() => this);
        });
    }

    /// <summary>Looks for an open challenge of <paramref name="description"/>; without one this challenge becomes <see cref="State.None"/>.</summary>
    public Promise<Challenge> Find(GameSparksGame description)
    {
        game = description;
        return Connection.Send(new FindChallengeRequest
        {
            AccessType = description.openness.Value(),
            Count = 1,
            ShortCode = [description.challengeName],
        }).Then(answer =>
        {
            if (answer.ChallengeInstances is [var first, ..]) UpdateFrom(first);
            else SetState(State.None);
            return this;
        });
    }

    /// <summary>The registered challenge of that id, or the service's copy of it (then registered).</summary>
    public static Promise<Challenge> Find(string challengeId) =>
        challenges is not null && challenges.TryGetValue(challengeId, out var known)
            ? Promise<Challenge>.Resolved(known)
            : Load(challengeId);

    public static Promise<Challenge> Load(string challengeId)
    {
        var result = new Promise<Challenge>();
        Connection.Send(new GetChallengeRequest { ChallengeInstanceId = challengeId }).Done(answer =>
        {
            Log("load False");
            if (answer.Challenge is { } details) result.Resolve(new Challenge(null, details));
            else result.Reject(new InvalidOperationException("The service answered without the challenge " + challengeId));
        }, e =>
        {
            Log("load True");
            result.Reject(e);
        });
        return result;
    }

    public Promise Reload()
    {
        if (id is null) return Promise.Rejected(new InvalidOperationException("You're trying to reload a Challenge that was not published"));
        return Connection.Send(new GetChallengeRequest { ChallengeInstanceId = id }).Then(answer =>
        {
            Log("Reloaded");
            if (answer.Challenge is { } details) UpdateFrom(details);
        });
    }

    public void Join()
    {
        if (id is null) throw new InvalidOperationException("You're trying to join a Challenge that was not fetched from the backend");
        if (game is null) throw new InvalidOperationException("You're trying to join a Challenge without a game description");
        if (game.openness == Accessibility.Private)
            throw new InvalidOperationException("You're trying to join() a private Challenge. You might want to accept() it instead");
        Connection.Send(new JoinChallengeRequest { ChallengeInstanceId = id }).Done(_ =>
        {
            Log("JoinChallengeRequest");
            Reload().Catch(e => ClientPlatform.Current.Log.Error(e.Message));
        }, e => ClientPlatform.Current.Log.Error(e.Message));
    }

    public Promise Accept()
    {
        CheckAnswerable("accept");
        return Connection.Send(new AcceptChallengeRequest { ChallengeInstanceId = id! }).Then(_ => Reload());
    }

    public void Decline()
    {
        CheckAnswerable("decline");
        Connection.Send(new DeclineChallengeRequest { ChallengeInstanceId = id! })
            .Done(_ => Reload().Catch(_ => { }), _ => { });
    }

    /// <summary>Accepting and declining are for personal requests; a loaded challenge (no description) may always try.</summary>
    private void CheckAnswerable(string verb)
    {
        if (id is null) throw new InvalidOperationException($"You're trying to {verb} a Challenge that was not fetched from the backend");
        if (game is not null && game.openness != Accessibility.Private)
            throw new InvalidOperationException($"You're trying to {verb}() an open Challenge. You might want to join() it instead");
    }

    /// <summary>
    /// Lists the player's challenges in the given states. Resolves as soon as the known ones are updated;
    /// unknown ones are loaded and reach the lists later, through <see cref="challengeListChange"/>.
    /// </summary>
    public static Promise<List<Challenge>> List(GameSparksGame description, IEnumerable<State> states)
    {
        Log("List<Challenge>> list");
        return Connection.Send(new ListChallengeRequest
        {
            ShortCode = description.challengeName,
            States = states.Select(s => s.Value()).ToList(),
        }).Then(answer =>
        {
            var instances = answer.ChallengeInstances ?? [];
            Log("ListChallengeRequest: " + instances.Count);
            foreach (var entry in instances)
                InitOrUpdateFrom(entry, description).Catch(e => ClientPlatform.Current.Log.Error(e.Message));
            return GetChallengeList();
        });
    }

    public static Promise<Challenge> InitOrUpdateFrom(ChallengeObject entry, GameSparksGame description) =>
        Find(entry.ChallengeId).Then(challenge =>
        {
            challenge.UpdateFrom(entry);
            return challenge;
        });

    /// <summary>Asks whether the player may start another challenge today (the player's local day).</summary>
    public static Promise<(bool canStart, string reason)> CanStartAnother()
    {
        var now = ClientPlatform.Current.Clock.GetUtcNow();
        var offset = (long)ClientPlatform.Current.Clock.LocalTimeZone.GetUtcOffset(now).TotalMilliseconds;
        var ev = new GameSparksEvent(EventKeys.CanStartAnotherChallenge, JsonValue.Object().SetField("offsetUtcInMillis", offset));
        var result = new Promise<(bool canStart, string reason)>();
        ev.Send().Done(answer => result.Resolve((answer.GetBool("canStartAnotherChallenge"), answer.GetString("reason"))), e =>
        {
            ClientPlatform.Current.Log.Error("CanStartAnotherChallenge: " + e.Message);
            result.Reject(e);
        });
        return result;
    }

    /// <summary>A custom event about this challenge; resolves with the whole answer record.</summary>
    public Promise<JsonValue> SendEvent(GameSparksEvent ev) =>
        new LogEventRequest(id ?? "", ev).Send().Then(answer => JSONGSDataConverter.FrameToJSON(answer));
}
