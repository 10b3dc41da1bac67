using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace FourDoors.Engine.Save;

/// <summary>
/// The few POSIX calls .NET does not offer: syncing a folder, an advisory lock, and opening a file
/// without following a symbolic link. Linux and macOS only.
/// </summary>
internal static partial class Libc
{
    private const string Library = "libc";

    public const int EINTR = 4;
    public const int EINVAL = 22;
    public const int ENOENT = 2;
    public static readonly int ELOOP = OperatingSystem.IsMacOS() ? 62 : 40;
    public static readonly int EWOULDBLOCK = OperatingSystem.IsMacOS() ? 35 : 11;

    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;

    private static readonly bool Arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le;

    // O_RDONLY is 0 everywhere; the rest differ between macOS and Linux, and within Linux by architecture.
    private static readonly int ODirectory = OperatingSystem.IsMacOS() ? 0x100000 : Arm ? 0x4000 : 0x10000;
    private static readonly int ONoFollow = OperatingSystem.IsMacOS() ? 0x100 : Arm ? 0x8000 : 0x20000;
    private static readonly int OWriteOnly = 1;
    private static readonly int OAppend = OperatingSystem.IsMacOS() ? 0x8 : 0x400;
    private static readonly int OCloseOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

    // A fixed name differs between glibc ("libc.so.6"), musl and macOS; the process's own symbol
    // scope always holds libc.
    static Libc() =>
        NativeLibrary.SetDllImportResolver(typeof(Libc).Assembly, (name, _, _) =>
            name != Library ? 0
            : OperatingSystem.IsMacOS() ? NativeLibrary.Load("/usr/lib/libSystem.B.dylib")
            : NativeLibrary.TryLoad("libc.so.6", out nint libc) ? libc
            : NativeLibrary.GetMainProgramHandle());

    // open is variadic; every call here passes no mode, so the fixed-argument form is safe on every ABI.
    [LibraryImport(Library, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport(Library, EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport(Library, EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport(Library, EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);

    public static void FsyncFolder(string path)
    {
        int fd = Open(Path.GetFullPath(path), ODirectory | OCloseOnExec);
        if (fd < 0)
        {
            throw new IOException($"cannot open the folder {path} to sync it (errno {Marshal.GetLastPInvokeError()})");
        }

        try
        {
            // Some filesystems cannot sync a folder and say EINVAL; there is nothing more to do there.
            if (Fsync(fd) != 0 && Marshal.GetLastPInvokeError() is int errno and not EINVAL)
            {
                throw new IOException($"cannot sync the folder {path} (errno {errno})");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    /// <summary>Takes an exclusive advisory lock without waiting; false when another open file holds it.</summary>
    public static bool TryLockExclusive(SafeFileHandle handle)
    {
        while (true)
        {
            if (Flock(handle, LOCK_EX | LOCK_NB) == 0)
            {
                return true;
            }

            int errno = Marshal.GetLastPInvokeError();
            if (errno == EWOULDBLOCK)
            {
                return false;
            }

            if (errno != EINTR)
            {
                throw new IOException($"cannot lock the file (errno {errno})", errno);
            }
        }
    }

    /// <summary>Opens an existing file to append to it, refusing a symbolic link in its last part.
    /// Returns the errno on failure instead (ENOENT, ELOOP...).</summary>
    public static SafeFileHandle? OpenAppendNoFollow(string path, out int errno)
    {
        int fd = Open(path, OWriteOnly | OAppend | ONoFollow | OCloseOnExec);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }
}
