using System.Text;
using FourDoors.Engine.Hashing;
using Microsoft.Win32.SafeHandles;

namespace FourDoors.Engine.Save;

/// <summary>
/// One game per save folder: an OS lock on <c>fourdoors.lock</c> there, held for the life of the
/// process. The OS drops it when the process ends, however it ends, so a killed game never blocks
/// the next start. On Linux the folder's path is held as well, as a name in the abstract socket space:
/// deleting the folder deletes its lock file, but not that name, so a second copy is still refused.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "fourdoors.lock";

    private readonly string _folder;
    private readonly SafeFileHandle? _pathName;
    private SafeFileHandle? _file;

    private SaveFolderLock(string folder, SafeFileHandle? file, SafeFileHandle? pathName, string? fileProblem = null)
    {
        _folder = folder;
        _file = file;
        _pathName = pathName;
        FileProblem = fileProblem;
    }

    /// <summary>Why the lock file could not be taken (a link or a pipe in its place, a folder that cannot
    /// be written), when the folder's path is held all the same.</summary>
    public string? FileProblem { get; }

    /// <summary>The lock, or null when another process holds it. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the folder cannot hold a lock file at all.</summary>
    public static SaveFolderLock? TryTake(string folder)
    {
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        SafeFileHandle? pathName = null;
        if (OperatingSystem.IsLinux())
        {
            pathName = Libc.BindAbstractName(NameOf(folder));
            if (pathName is null)
            {
                return null;
            }
        }

        try
        {
            SafeFileHandle? file = TryLockFile(folder);
            if (file is null)
            {
                pathName?.Dispose();
                return null;
            }

            return new SaveFolderLock(folder, file, pathName);
        }
        catch (Exception e) when (pathName is not null && e is IOException or UnauthorizedAccessException)
        {
            // The path alone keeps a second copy out.
            return new SaveFolderLock(folder, null, pathName, e.Message);
        }
        catch
        {
            pathName?.Dispose();
            throw;
        }
    }

    /// <summary>Before a write: if the folder or its lock file has gone (deleted while the game ran), makes
    /// them again and locks the new file. False when another process holds the new one.</summary>
    public bool EnsureHeld()
    {
        if (OperatingSystem.IsWindows())
        {
            // A locked file there cannot be deleted, nor its folder.
            return true;
        }

        if (_file is not null)
        {
            Libc.FileStat held = Libc.Stat(_file);
            Libc.FileStat? named = Libc.StatName(Path.Combine(_folder, FileName));
            if (named is { } now && now.Device == held.Device && now.Inode == held.Inode && held.Links > 0)
            {
                return true;
            }
        }

        SafeFileHandle? again;
        try
        {
            again = TryLockFile(_folder);
        }
        catch (Exception e) when (_pathName is not null && e is IOException or UnauthorizedAccessException)
        {
            // Still no lock file to be had; the path is held, and the write says what else is wrong.
            return true;
        }

        if (again is null)
        {
            return false;
        }

        _file?.Dispose();
        _file = again;
        return true;
    }

    // A hash keeps any path within the 107 bytes a socket name may have.
    private static string NameOf(string folder) =>
        "FourDoors-save-" + Convert.ToHexStringLower(Sha256.Hash(Encoding.UTF8.GetBytes(folder)))[..40];

    private static SafeFileHandle? TryLockFile(string folder)
    {
        RealSaveFileSystem.Instance.CreateFolder(folder);
        string path = Path.Combine(folder, FileName);
        if (OperatingSystem.IsWindows())
        {
            try
            {
                // A share mode there refuses a second holder.
                return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when ((e.HResult & 0xFFFF) is 32 or 33)
            {
                return null;
            }
        }

        SafeFileHandle handle = OpenNoFollow(path);
        try
        {
            Libc.FileStat stat = Libc.Stat(handle);
            if (!stat.IsRegular)
            {
                throw new IOException($"{path} is {stat.Kind}, not a plain file, so it cannot hold the lock");
            }

            if (!Libc.TryLockExclusive(handle))
            {
                handle.Dispose();
                return null;
            }
        }
        catch
        {
            handle.Dispose();
            throw;
        }

        return handle;
    }

    // Never through a symbolic link (a dangling one would make a file wherever it points), never waiting on a pipe.
    private static SafeFileHandle OpenNoFollow(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            if (Libc.OpenReadWriteNoFollow(path, out int errno) is { } handle)
            {
                return handle;
            }

            if (errno == Libc.ENOENT && attempt == 0)
            {
                // O_CREAT | O_EXCL, which never follows a link either; a file made meanwhile is opened on the next turn.
                try
                {
                    new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite).Dispose();
                }
                catch (IOException) when (Libc.StatName(path) is not null)
                {
                }

                continue;
            }

            throw new IOException(errno == Libc.ELOOP
                ? $"{path} is a symbolic link; the lock is not taken through one"
                : $"cannot open {path} (errno {errno})", errno);
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _pathName?.Dispose();
    }
}
