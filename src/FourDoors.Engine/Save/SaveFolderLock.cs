namespace FourDoors.Engine.Save;

/// <summary>
/// One game per save folder: an OS lock on <c>fourdoors.lock</c> there, held for the life of the
/// process. The OS drops it when the process ends, however it ends, so a killed game never blocks
/// the next start.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "fourdoors.lock";

    private readonly FileStream _file;

    private SaveFolderLock(FileStream file) => _file = file;

    /// <summary>The lock, or null when another process holds it. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the folder cannot hold a lock file at all.</summary>
    public static SaveFolderLock? TryTake(string folder)
    {
        RealSaveFileSystem.Instance.CreateFolder(folder);
        string path = Path.Combine(folder, FileName);
        FileStream file;
        try
        {
            // On Unix FileShare.None is .NET's own flock; on Windows a share mode. Either refuses a second holder.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }

        try
        {
            // .NET's flock can be switched off by an environment variable; this one cannot.
            if (!OperatingSystem.IsWindows() && !Libc.TryLockExclusive(file.SafeFileHandle))
            {
                file.Dispose();
                return null;
            }
        }
        catch
        {
            file.Dispose();
            throw;
        }

        return new SaveFolderLock(file);
    }

    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows()
            ? (e.HResult & 0xFFFF) is 32 or 33
            : e.HResult == Libc.EWOULDBLOCK;

    public void Dispose() => _file.Dispose();
}
