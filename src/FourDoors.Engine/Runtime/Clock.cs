namespace FourDoors.Engine.Runtime;

/// <summary>Game time. Only the engine advances it: the desktop host by real frame time, tests and the headless host as fast as they like.</summary>
public sealed class Clock
{
    public double Now { get; private set; }

    /// <summary>While paused, time stands still: everything that runs on the clock waits.</summary>
    public bool Paused { get; set; }

    /// <summary>Moves time on, unless paused; returns how far it moved.</summary>
    public double Advance(double seconds)
    {
        if (seconds < 0 || !double.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time only moves forwards");
        }

        if (Paused)
        {
            return 0;
        }

        Now += seconds;
        return seconds;
    }
}

/// <summary>Deferred handler calls, run on the main thread in the order they fall due.</summary>
public sealed class Scheduler(Clock clock)
{
    private readonly List<Entry> _entries = [];
    private long _sequence;

    public int Pending => _entries.Count;

    public void Add(double delaySeconds, Action call, string label)
    {
        _entries.Add(new Entry(clock.Now + Math.Max(0, delaySeconds), _sequence++, call, label));
    }

    /// <summary>Runs every call due by now, including ones that a due call schedules for now.</summary>
    public void RunDue()
    {
        while (true)
        {
            var next = -1;
            for (var i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Due <= clock.Now && (next < 0 || e.Due < _entries[next].Due || (e.Due == _entries[next].Due && e.Sequence < _entries[next].Sequence)))
                {
                    next = i;
                }
            }

            if (next < 0)
            {
                return;
            }

            var entry = _entries[next];
            _entries.RemoveAt(next);
            entry.Call();
        }
    }

    public void Clear() => _entries.Clear();

    public IEnumerable<string> Describe() => _entries.OrderBy(e => e.Due).Select(e => $"{e.Label} at {e.Due:0.###}");

    private sealed record Entry(double Due, long Sequence, Action Call, string Label);
}
