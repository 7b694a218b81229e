namespace Velmora.Content.Loading;

/// <summary>Collects faults so that one run reports everything that is wrong, not just the first thing.</summary>
sealed class FaultList
{
    readonly List<ContentFault> faults = [];

    public IReadOnlyList<ContentFault> All => faults;
    public int Count => faults.Count;

    public void Add(string file, string entry, string message, ContentFaultKind kind = ContentFaultKind.Broken) =>
        faults.Add(new ContentFault(file, entry, message, kind));

    public void Add(string file, string entry, string message, string rule) =>
        faults.Add(new ContentFault(file, entry, message) { Rule = rule });
}
