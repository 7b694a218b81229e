using System.Collections.Concurrent;
using Velmora.Server.Accounts;

namespace Velmora.Server.Transport;

/// <summary>The sessions of this node, and which player is signed in on which (for pushed messages).</summary>
public sealed class SessionRegistry
{
    private readonly ConcurrentDictionary<string, GameSession> sessions = new();
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, GameSession>> byPlayer = new();

    public int Count => sessions.Count;

    /// <summary>A session was signed in as a player (a sign-in, a registration or a token resume), after the fact.</summary>
    public event Action<GameSession, Player>? SignedIn;

    internal void Add(GameSession session) => sessions[session.Id] = session;

    internal void Remove(GameSession session)
    {
        sessions.TryRemove(session.Id, out _);
        lock (session) Forget(session);
    }

    /// <summary>Signs the session in as <paramref name="player"/> (or out, with null).</summary>
    internal void SignIn(GameSession session, Player? player)
    {
        // the session's own requests and the revocation check of another thread both change who is signed in on it
        lock (session)
        {
            Forget(session);
            session.SetPlayer(player);
            if (player is not null)
                byPlayer.GetOrAdd(player.Id, _ => new ConcurrentDictionary<string, GameSession>())[session.Id] = session;
        }
        if (player is not null) SignedIn?.Invoke(session, player);
    }

    /// <summary>Sends to every session of the player on this node; the number of sessions it reached.</summary>
    internal async Task<int> Deliver(string playerId, Velmora.Protocol.Frames.Frame frame, CancellationToken ct) =>
        (await Task.WhenAll(SessionsOf(playerId).Select(s => s.Send(frame, ct)))).Count(sent => sent);

    /// <summary>Signs the session out if it is still signed in with the token of that hash; false when a newer sign-in holds it.</summary>
    internal bool SignOutIfToken(GameSession session, string tokenHash)
    {
        lock (session)
        {
            if (session.Player?.TokenHash != tokenHash) return false;
            Forget(session);
            session.SetPlayer(null);
            return true;
        }
    }

    private void Forget(GameSession session)
    {
        if (session.Player is { } old && byPlayer.TryGetValue(old.Id, out var of))
        {
            of.TryRemove(session.Id, out _);
            if (of.IsEmpty) byPlayer.TryRemove(KeyValuePair.Create(old.Id, of));
        }
    }

    public IReadOnlyCollection<GameSession> SessionsOf(string playerId) =>
        byPlayer.TryGetValue(playerId, out var of) ? of.Values.ToList() : [];

    public IReadOnlyCollection<GameSession> All => sessions.Values.ToList();
}
