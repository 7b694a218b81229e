namespace Velmora.Content;

/// <summary>Content that cannot be served: every fault found, each naming its file and entry.</summary>
public sealed class ContentException(IReadOnlyList<ContentFault> faults)
    : Exception(Describe(faults))
{
    public IReadOnlyList<ContentFault> Faults { get; } = faults;

    static string Describe(IReadOnlyList<ContentFault> faults) =>
        faults.Count == 1
            ? $"Broken content: {faults[0]}"
            : $"Broken content ({faults.Count} faults):{Environment.NewLine}" +
              string.Join(Environment.NewLine, faults.Select(f => "  " + f));
}
