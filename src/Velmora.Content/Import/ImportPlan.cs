using Velmora.Content.Model;

namespace Velmora.Content.Import;

/// <summary>What importing a questions file would do to a running service's question store.</summary>
public sealed record ImportPlan(
    string TopicId,
    IReadOnlyList<Question> New,
    IReadOnlyList<Question> Changed,
    IReadOnlyList<Question> Unchanged,
    IReadOnlyList<ContentFault> Faults)
{
    public bool IsSound => Faults.Count == 0;
}
