namespace FourDoors.Engine.Runtime;

/// <summary>Where one-shot sounds go: raylib on the desktop, nowhere headless.</summary>
public abstract class SoundOutput
{
    public bool Muted { get; set; }

    /// <summary>The loudness every sound plays at, 0 to 1.</summary>
    public float Level { get; private set; } = 1;

    public void SetLevel(float level)
    {
        if (level != Level)
        {
            Level = level;
            ApplyLevel(level);
        }
    }

    protected virtual void ApplyLevel(float level)
    {
    }

    public void Play(string sound)
    {
        if (!Muted)
        {
            PlayNow(sound);
        }
    }

    protected abstract void PlayNow(string sound);
}

public sealed class SilentSound : SoundOutput
{
    protected override void PlayNow(string sound)
    {
    }
}

/// <summary>Hands a checked https address to the system.</summary>
public interface WebOpener
{
    void Open(Uri address);
}

/// <summary>Headless: a page asked for goes nowhere.</summary>
public sealed class NoWebOpener : WebOpener
{
    public void Open(Uri address)
    {
    }
}
