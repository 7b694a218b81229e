namespace Velmora.Engine.Scene;

/// <summary>
/// Running totals of a stage's layout work, so tests and benchmarks can see that a frame redoes
/// only what changed.
/// </summary>
public sealed class LayoutCounters
{
    /// <summary>Node rectangles (size, position, matrices) computed.</summary>
    public long RectsComputed { get; internal set; }

    /// <summary>Nodes the layout pass visited to run their controllers.</summary>
    public long NodesLaidOut { get; internal set; }

    /// <summary>Layout controllers (groups, fitters) run.</summary>
    public long ControllersRun { get; internal set; }

    /// <summary>Rounds of the layout pass that had something to do.</summary>
    public long Passes { get; internal set; }

    /// <summary>A copy of the totals now, to compare with later.</summary>
    public LayoutCounters Snapshot() => new()
    {
        RectsComputed = RectsComputed, NodesLaidOut = NodesLaidOut, ControllersRun = ControllersRun, Passes = Passes,
    };
}
