using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace FourDoors.Engine.Save;

/// <summary>
/// The few POSIX calls .NET does not offer: syncing a folder, an advisory lock, opening a file without
/// following a symbolic link or waiting on a pipe, asking an open file what it is, and a name bound for
/// the life of the process. Linux and macOS only (the bound name: Linux only).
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
    private static readonly int OReadWrite = 2;
    private static readonly int ONonBlock = OperatingSystem.IsMacOS() ? 0x4 : 0x800;

    public const int EADDRINUSE_LINUX = 98;

    // The file type bits of st_mode, the same on every system here.
    private const int SIfMt = 0xF000;
    private const int SIfReg = 0x8000;
    private const int SIfDir = 0x4000;
    private const int SIfIfo = 0x1000;
    private const int SIfSock = 0xC000;
    private const int SIfLnk = 0xA000;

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

    // statx's layout is the same on every Linux architecture, unlike struct stat's.
    [LibraryImport(Library, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    // macOS: the 64-bit-inode struct stat; on x64 its calls carry the $INODE64 suffix.
    [LibraryImport(Library, EntryPoint = "fstat", SetLastError = true)]
    private static unsafe partial int FstatArm(int fd, byte* buffer);

    [LibraryImport(Library, EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static unsafe partial int FstatX64(int fd, byte* buffer);

    [LibraryImport(Library, EntryPoint = "lstat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int LstatArm(string path, byte* buffer);

    [LibraryImport(Library, EntryPoint = "lstat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int LstatX64(string path, byte* buffer);

    [LibraryImport(Library, EntryPoint = "socket", SetLastError = true)]
    private static partial int Socket(int domain, int type, int protocol);

    [LibraryImport(Library, EntryPoint = "bind", SetLastError = true)]
    private static unsafe partial int Bind(int fd, byte* address, int length);

    /// <summary>What an open file is: its type bits, size, identity and number of names.</summary>
    public readonly record struct FileStat(int Type, long Size, ulong Device, ulong Inode, long Links)
    {
        public bool IsRegular => Type == SIfReg;

        /// <summary>The kind in a player's words, for a refusal.</summary>
        public string Kind => Type switch
        {
            SIfReg => "a file",
            SIfDir => "a folder",
            SIfIfo => "a pipe",
            SIfSock => "a socket",
            SIfLnk => "a symbolic link",
            _ => "a device",
        };
    }

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;

    // STATX_TYPE | STATX_NLINK | STATX_INO | STATX_SIZE
    private const uint StatxMask = 0x1 | 0x4 | 0x100 | 0x200;

    /// <summary>fstat on the open handle: what was opened, not what the name points at now.</summary>
    public static unsafe FileStat Stat(SafeFileHandle handle)
    {
        byte* buffer = stackalloc byte[256];
        new Span<byte>(buffer, 256).Clear();
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            int fd = (int)handle.DangerousGetHandle();
            int result = OperatingSystem.IsMacOS()
                ? RuntimeInformation.ProcessArchitecture == Architecture.X64 ? FstatX64(fd, buffer) : FstatArm(fd, buffer)
                : Statx(fd, "", AtEmptyPath, StatxMask, buffer);
            return result == 0 ? Decode(buffer) : throw new IOException($"cannot ask what the file is (errno {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>lstat: the name itself, a link not followed; null when nothing has the name.</summary>
    public static unsafe FileStat? StatName(string path)
    {
        byte* buffer = stackalloc byte[256];
        new Span<byte>(buffer, 256).Clear();
        int result = OperatingSystem.IsMacOS()
            ? RuntimeInformation.ProcessArchitecture == Architecture.X64 ? LstatX64(path, buffer) : LstatArm(path, buffer)
            : Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxMask, buffer);
        if (result == 0)
        {
            return Decode(buffer);
        }

        int errno = Marshal.GetLastPInvokeError();
        return errno is ENOENT or 20 ? null : throw new IOException($"cannot look at {path} (errno {errno})");
    }

    private static unsafe FileStat Decode(byte* b) =>
        OperatingSystem.IsMacOS()
            ? new FileStat(*(ushort*)(b + 4) & SIfMt, *(long*)(b + 96), *(uint*)b, *(ulong*)(b + 8), *(ushort*)(b + 6))
            : new FileStat(*(ushort*)(b + 28) & SIfMt, *(long*)(b + 40), ((ulong)*(uint*)(b + 0x88) << 32) | *(uint*)(b + 0x8C), *(ulong*)(b + 32), *(uint*)(b + 16));

    /// <summary>Opens a file to read without waiting for a pipe's writer, and with
    /// <paramref name="noFollow"/> refusing a symbolic link in its last part. Null and the errno on failure.</summary>
    public static SafeFileHandle? OpenRead(string path, bool noFollow, out int errno)
    {
        int fd = Open(path, ONonBlock | OCloseOnExec | (noFollow ? ONoFollow : 0));
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Opens an existing file to read and write, never through a link nor waiting on a pipe.</summary>
    public static SafeFileHandle? OpenReadWriteNoFollow(string path, out int errno)
    {
        int fd = Open(path, OReadWrite | ONonBlock | ONoFollow | OCloseOnExec);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Binds a name in Linux's abstract socket space, which no file operation can remove and
    /// which the kernel lets go of when the process ends. Null when another socket holds the name.</summary>
    public static unsafe SafeFileHandle? BindAbstractName(string name)
    {
        const int AfUnix = 1;
        const int SockStream = 1;
        const int SockCloseOnExec = 0x80000;
        int fd = Socket(AfUnix, SockStream | SockCloseOnExec, 0);
        if (fd < 0)
        {
            throw new IOException($"cannot make a socket (errno {Marshal.GetLastPInvokeError()})");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(name);
        byte* address = stackalloc byte[110];
        new Span<byte>(address, 110).Clear();
        *(ushort*)address = AfUnix;

        // A leading zero byte puts the name in the abstract space.
        bytes.AsSpan(0, Math.Min(bytes.Length, 106)).CopyTo(new Span<byte>(address + 3, 106));
        if (Bind(fd, address, 3 + Math.Min(bytes.Length, 106)) == 0)
        {
            return handle;
        }

        int errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        return errno == EADDRINUSE_LINUX ? null : throw new IOException($"cannot bind the name {name} (errno {errno})", errno);
    }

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
        // Non-blocking, so that a pipe put there fails at once instead of waiting for a reader.
        int fd = Open(path, OWriteOnly | OAppend | ONoFollow | ONonBlock | OCloseOnExec);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }
}
