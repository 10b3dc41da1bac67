namespace FourDoors.Game.Platform;

/// <summary>A script's ordered list of sound clips, played one-shot by index.</summary>
public interface SoundBank
{
    int Count { get; }

    /// <summary>Plays clip <paramref name="index"/> once; an index the scene gave no clip for plays nothing.</summary>
    void PlayOneShot(int index);
}
