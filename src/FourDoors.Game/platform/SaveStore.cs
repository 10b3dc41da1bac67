namespace FourDoors.Game.Platform;

/// <summary>The persistent integer key-value store. Writes stay in memory until <see cref="Flush"/>.</summary>
public interface SaveStore
{
    /// <summary>The value under <paramref name="key"/>; an absent key reads 0.</summary>
    int Read(string key);

    void Write(string key, int value);

    /// <summary>Makes every write so far durable. Never throws: a failure is reported through <see cref="Problem"/>.</summary>
    void Flush();

    /// <summary>Removes every key, in memory and on disk.</summary>
    void EraseAll();

    /// <summary>What went wrong with the stored file, for the title screen to tell the player; null when all is well.</summary>
    string? Problem { get; }

    /// <summary>While progress is not reaching the disk, what to tell the player in play; null when it is.</summary>
    string? NotSaving => null;
}
