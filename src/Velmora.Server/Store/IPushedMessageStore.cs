namespace Velmora.Server.Store;

/// <summary>A message for the other nodes: for whom (null: everyone) and its frame's text.</summary>
public sealed record PushRow(string? PlayerId, string Frame);

/// <summary>
/// The pushed messages that travel between the nodes of one PostgreSQL (pushed_messages). Written in the transaction
/// of the change they tell of, they are kept exactly when the change is; the node announces them after the commit.
/// </summary>
public interface IPushedMessageStore
{
    /// <summary>Adds the rows in one statement; their numbers, in the rows' order.</summary>
    Task<IReadOnlyList<long>> Add(string origin, IReadOnlyList<PushRow> rows, long now, CancellationToken ct);
}
