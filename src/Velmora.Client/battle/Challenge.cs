using Velmora.Client;
using Velmora.Client.Battle;
using Velmora.Client.Platform;
using Velmora.Client.Util;
using Velmora.Protocol.Challenges;
using Velmora.Protocol.Frames;
using User = Velmora.Client.Players.User;

namespace GameSparksKovel;

/// <summary>
/// The game's mirror of one backend challenge: state, players and the script data in which the whole
/// battle lives. Every challenge with an id is kept in its client session's registry, so a battle, a list
/// row and a pushed message about the same challenge all reach the same object.
/// </summary>
public sealed partial class Challenge
{
    private static Dictionary<string, Challenge>? challenges
    {
        get => ClientSession.Current.challenges;
        set => ClientSession.Current.challenges = value;
    }

    /// <summary>Receives every registered challenge whenever the registry changes; one handler (the game controller's).</summary>
    public static Action<List<Challenge>>? challengeListChange
    {
        get => ClientSession.Current.challengeListChange;
        set => ClientSession.Current.challengeListChange = value;
    }

    public State state { get; private set; }
    public string? id { get; private set; }
    public User? challenger;
    public GameSparksGame? game;

    /// <summary>The players other than the signed-in one.</summary>
    public List<User> opponents = [];

    public JsonValue scriptData = JsonValue.Object();

    /// <summary>A personal match request (the script data holds "inviteType"), not a matchmade battle.</summary>
    public bool isFromRequest;

    /// <summary>Meaningful for requests: "inviteType" is "rematch".</summary>
    public bool isRematch;

    /// <summary>Meaningful for requests: the receiver has seen it.</summary>
    public bool seen;

    public event Action<Challenge>? stateChange;
    public event Action<JsonValue>? scriptDataChange;

    public Challenge() : this(null, null) { }

    public Challenge(GameSparksGame? game) : this(game, null) { }

    public Challenge(GameSparksGame? game, ChallengeObject? details)
    {
        this.game = game;
        SetState(State.Unknown);
        if (details is not null) UpdateFrom(details);
    }

    // --- the registry ---------------------------------------------------------------------------

    public static Dictionary<string, Challenge>? getChallenges() => challenges;

    public static List<Challenge> GetChallengeList() => challenges is null ? [] : [.. challenges.Values];

    public static void SetChallenges(Dictionary<string, Challenge> registry)
    {
        challenges = registry;
        challengeListChange?.Invoke(GetChallengeList());
    }

    /// <summary>Forgets every known challenge without telling anyone (logout, a dropped session).</summary>
    public static void ResetChallengeList() => challenges = [];

    public void SetId(string? newId)
    {
        if (newId is null) return;
        id = newId;
        challenges ??= [];
        challenges[newId] = this;
        SetChallenges(challenges);
    }

    // --- state and data -------------------------------------------------------------------------

    public State GetState() => state;

    public void SetState(State newState)
    {
        state = newState;
        stateChange?.Invoke(this);
    }

    public void SetStateFromString(string? text) => SetState(ChallengeStateStringsExt.StateFrom(text));

    public List<User> GetOpponents() => opponents;

    /// <summary>The opponents plus the signed-in player.</summary>
    public List<User> GetPlayers()
    {
        var players = new List<User>(opponents);
        var me = ServerManager.currentUser;
        if (!players.Contains(me)) players.Add(me);
        return players;
    }

    public void SetScriptData(JsonValue data) => SetScriptData(data, true);

    public void SetScriptData(JsonValue data, bool fire)
    {
        scriptData = data;
        if (data.HasField("inviteType"))
        {
            isFromRequest = true;
            isRematch = data.GetString("inviteType") == "rematch";
            seen = data.GetBool("seen");
        }
        else isFromRequest = false;
        if (fire) scriptDataChange?.Invoke(data);
    }

    /// <summary>
    /// Takes the service's view of the challenge. The script data goes first, so the battle re-reads its
    /// data before the state and the id change (and before the lists hear of it).
    /// </summary>
    public void UpdateFrom(ChallengeObject details)
    {
        if (details.Accepted is { } accepted) opponents = UsersOtherThanMe(accepted);
        else
        {
            ClientPlatform.Current.Log.Error("Bad challengeDetails: " + System.Text.Json.JsonSerializer.Serialize(details, FrameCodec.Options));
            opponents = [];
        }
        if (details.Challenged is { } challenged && opponents.Count == 0) opponents = UsersOtherThanMe(challenged);
        if (details.Challenger is { } creator && GetPlayers().FirstOrDefault(p => p.userId == creator.Id) is { } match)
            challenger = match;
        SetScriptData(details.ScriptData is { } data ? JsonValue.Parse(data.ToJsonString()) : JsonValue.Object(), true);
        SetStateFromString(details.State);
        SetId(details.ChallengeId);
    }

    private static List<User> UsersOtherThanMe(IEnumerable<ChallengePlayer> players) =>
        players.Select(p => new User(new GSData().AddString("id", p.Id).AddString("name", p.Name ?? "")))
            .Where(u => !Equals(u, ServerManager.currentUser))
            .ToList();

    public override bool Equals(object? obj) => obj is Challenge other && other.id == id;

    public override int GetHashCode() => id?.GetHashCode(StringComparison.Ordinal) ?? 0;

    public override string ToString() => "Challenge " + id + " " + state.Value();
}
