namespace Velmora.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. <see cref="Append"/> places at the end,
/// <see cref="Join"/> beside the last placed item, <see cref="Insert"/> at a given time,
/// <see cref="Prepend"/> before everything. The sequence plays its items and takes over their
/// playing: delays, eases and callbacks of the items keep working, their time scale and real-time
/// switch are the sequence's. Build it before its first frame; afterwards it is fixed.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = [];
    private double[] boundaries = [];
    private double lastPlacedAt;
    private double head;
    // The exact timeline length; Duration is its float face.
    private double length;

    internal Sequence() => Ease = Ease.Linear;

    /// <summary>The tweens of the timeline, in the order they were added.</summary>
    public IEnumerable<Tween> Tweens
    {
        get
        {
            foreach (var entry in entries)
                if (entry.Tween is not null) yield return entry.Tween;
        }
    }

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(length, tween);

    /// <summary>Places <paramref name="tween"/> to start with the item placed last.</summary>
    public Sequence Join(Tween tween) => Place(lastPlacedAt, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atSeconds"/> from the start.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Place(RequireTime(atSeconds), tween);

    /// <summary>Moves everything later by the tween's length and places the tween at the start.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        ShiftAll(tween.TotalDuration);
        entries.Add(new Entry(0, tween, null));
        lastPlacedAt = 0;
        return this;
    }

    /// <summary>Adds a pause at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureBuilding();
        lastPlacedAt = length;
        SetLength(length + RequireTime(seconds));
        return this;
    }

    /// <summary>Adds a pause before everything.</summary>
    public Sequence PrependInterval(float seconds)
    {
        EnsureBuilding();
        ShiftAll(RequireTime(seconds));
        lastPlacedAt = 0;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => PlaceCallback(length, callback);

    /// <summary>Calls <paramref name="callback"/> at the start of the item placed last.</summary>
    public Sequence JoinCallback(Action callback) => PlaceCallback(lastPlacedAt, callback);

    /// <summary>Calls <paramref name="callback"/> at <paramref name="atSeconds"/> from the start.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback) => PlaceCallback(RequireTime(atSeconds), callback);

    /// <summary>Calls <paramref name="callback"/> at the very start, before everything else.</summary>
    public Sequence PrependCallback(Action callback)
    {
        EnsureBuilding();
        ArgumentNullException.ThrowIfNull(callback);
        entries.Insert(0, new Entry(0, null, callback));
        lastPlacedAt = 0;
        return this;
    }

    private Sequence Place(double at, Tween tween)
    {
        Adopt(tween);
        entries.Add(new Entry(at, tween, null));
        lastPlacedAt = at;
        SetLength(Math.Max(length, at + tween.TotalDuration));
        return this;
    }

    private Sequence PlaceCallback(double at, Action callback)
    {
        EnsureBuilding();
        ArgumentNullException.ThrowIfNull(callback);
        entries.Add(new Entry(at, null, callback));
        lastPlacedAt = at;
        SetLength(Math.Max(length, at));
        return this;
    }

    private void Adopt(Tween tween)
    {
        EnsureBuilding();
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        tween.Adopt(this);
    }

    private void ShiftAll(double seconds)
    {
        foreach (var entry in entries) entry.At += seconds;
        lastPlacedAt += seconds;
        SetLength(length + seconds);
    }

    private void SetLength(double seconds)
    {
        length = seconds;
        Duration = (float)seconds;
    }

    private void EnsureBuilding()
    {
        if (HasStarted || !IsActive) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
    }

    private static double RequireTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time on the timeline is a finite, non-negative number of seconds.");
        return seconds;
    }

    private protected override void OnStarting()
    {
        // Items play in timeline order, so a tween ending at a moment fires before one starting then.
        var ordered = entries.OrderBy(e => e.At).ToList();
        entries.Clear();
        entries.AddRange(ordered);
        var times = new SortedSet<double>();
        foreach (var entry in entries)
        {
            times.Add(entry.At);
            if (entry.Tween is not null) times.Add(entry.At + entry.Tween.TotalDuration);
        }
        boundaries = [.. times];
    }

    private protected override void Render(float fraction) =>
        MoveHead(fraction >= 1 ? length : Math.Clamp(fraction * length, 0, length));

    private protected override void OnCycleRestart() => OnRewind();

    private protected override void OnRewind()
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            entry.Passed = false;
            entry.Tween?.RewindSilently();
        }
        head = 0;
    }

    /// <summary>
    /// Walks the play head to <paramref name="to"/>, stopping at every item's start and end on the
    /// way so that one long frame still fires the items' callbacks in timeline order.
    /// </summary>
    private void MoveHead(double to)
    {
        var forward = to >= head;
        if (forward)
        {
            foreach (var b in boundaries)
            {
                if (b <= head) continue;
                if (b >= to) break;
                StepTo(b, forward: true);
                if (IsKilled) return;
            }
        }
        else
        {
            for (var i = boundaries.Length - 1; i >= 0; i--)
            {
                var b = boundaries[i];
                if (b >= head) continue;
                if (b <= to) break;
                StepTo(b, forward: false);
                if (IsKilled) return;
            }
        }
        StepTo(to, forward);
    }

    private void StepTo(double time, bool forward)
    {
        head = time;
        // An index loop: a callback may kill this sequence, but the entry list never changes.
        for (var i = 0; i < entries.Count; i++)
        {
            if (IsKilled) return;
            var entry = entries[i];
            if (entry.Callback is not null)
            {
                if (forward && !entry.Passed && entry.At <= time)
                {
                    entry.Passed = true;
                    entry.Callback();
                }
                else if (!forward && entry.Passed && entry.At >= time)
                {
                    entry.Passed = false;
                }
                continue;
            }
            var tween = entry.Tween!;
            if (tween.IsKilled || (!tween.HasStarted && time < entry.At)) continue;
            var local = Math.Clamp(time - entry.At, 0, tween.TotalDuration);
            if (!tween.HasStarted || local != tween.Position || (local >= tween.TotalDuration && !tween.IsComplete))
                tween.GoTo(local);
        }
    }

    private sealed class Entry(double at, Tween? tween, Action? callback)
    {
        public double At = at;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Passed;
    }
}
