namespace FourDoors.Engine.Save;

/// <summary>
/// Every file operation the save store makes, so a test can record them and play back what a power
/// cut could leave. Failures surface as <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
/// </summary>
public interface ISaveFileSystem
{
    /// <summary>Creates the folder and any missing parents, durably; nothing happens if it exists.</summary>
    void CreateFolder(string path);

    bool FileExists(string path);

    byte[] ReadFile(string path);

    /// <summary>Replaces the file with a new one holding <paramref name="data"/>; not yet durable.</summary>
    void WriteFile(string path, byte[] data);

    /// <summary>Makes the file's contents durable (fsync).</summary>
    void FlushFile(string path);

    /// <summary>Renames atomically; with <paramref name="replace"/> an existing target is replaced,
    /// without it an existing target is an error. Durable only after <see cref="FlushFolder"/>.</summary>
    void Rename(string from, string to, bool replace);

    /// <summary>Deletes the file if it exists. Durable only after <see cref="FlushFolder"/>.</summary>
    void Delete(string path);

    /// <summary>Makes the folder's entries (creations, renames, deletions) durable.</summary>
    void FlushFolder(string path);
}
