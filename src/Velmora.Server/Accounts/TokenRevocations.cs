using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Accounts;

/// <summary>
/// Brings the operator's token revocations to the sessions of this node. The operator's command revokes the
/// tokens in the store and then gives the service flag "token-revocations" a new value; every node reads the
/// flag with the maintenance switch, and when it changed, asks the store which of its sessions' tokens are
/// revoked and signs those sessions out. The store stays the one truth: a node that missed a change, or saw
/// several as one, still signs out exactly the revoked sign-ins.
/// </summary>
public sealed class TokenRevocations(IStore store, SessionRegistry sessions)
{
    internal const string FlagName = "token-revocations";
    private const int HashesPerQuery = 500;
    // one poller per node reads and writes it
    private string? seen;
    private long checks;

    /// <summary>Tells every node that tokens were revoked; after the revocation itself, so that a node that sees it finds them revoked.</summary>
    public static Task Announce(IStore store, long now, CancellationToken ct) =>
        store.Flags.Set(FlagName, $"{now}:{Guid.NewGuid():N}", now, ct);

    /// <summary>
    /// How many checks of the sessions have started: a token resume that saw it move while it ran may have
    /// been passed over by one, and looks at its token again.
    /// </summary>
    internal long Checks => Interlocked.Read(ref checks);

    /// <summary>Reads the flag; when it moved, signs out this node's sessions with a revoked token. The number signed out.</summary>
    public async Task<int> Poll(CancellationToken ct)
    {
        var flag = await store.Flags.Get(FlagName, ct);
        if (flag == seen) return 0;
        var signedOut = await SignOutRevoked(ct);
        // only once the check is done: a failed one is tried again at the next poll
        seen = flag;
        return signedOut;
    }

    /// <summary>Signs out every session of this node whose token is revoked; the number signed out.</summary>
    public async Task<int> SignOutRevoked(CancellationToken ct)
    {
        Interlocked.Increment(ref checks);
        var held = new List<(GameSession Session, string Hash)>();
        foreach (var session in sessions.All)
            if (session.Player?.TokenHash is { } hash)
                held.Add((session, hash));
        var signedOut = 0;
        foreach (var chunk in held.Chunk(HashesPerQuery))
        {
            var revoked = (await store.Tokens.RevokedAmong(chunk.Select(h => h.Hash).Distinct().ToList(), ct)).ToHashSet();
            foreach (var (session, hash) in chunk)
                if (revoked.Contains(hash) && sessions.SignOutIfToken(session, hash))
                    signedOut++;
        }
        return signedOut;
    }
}
