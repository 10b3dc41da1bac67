using FourDoors.Game.Platform;

namespace FourDoors.Tests.Doubles;

/// <summary>A store with no file behind it, for logic tests; flushes are counted so tests can check the write rule.</summary>
public sealed class MemorySaveStore : SaveStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public Dictionary<string, int> Flushed { get; } = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }

    public string? Problem { get; set; }

    public int Read(string key) => _values.GetValueOrDefault(key);

    public void Write(string key, int value) => _values[key] = value;

    public void Flush()
    {
        FlushCount++;
        Flushed.Clear();
        foreach (var (k, v) in _values)
        {
            Flushed[k] = v;
        }
    }

    public void EraseAll()
    {
        _values.Clear();
        Flushed.Clear();
    }
}
