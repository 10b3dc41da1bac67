using System.Runtime.InteropServices;

namespace FourDoors.Engine.Save;

/// <summary>The disk.</summary>
public sealed class RealSaveFileSystem : ISaveFileSystem
{
    public static readonly RealSaveFileSystem Instance = new();

    public void CreateFolder(string path)
    {
        string full = Path.GetFullPath(path);
        var missing = new List<string>();
        for (string? p = full; p is not null && !Directory.Exists(p); p = Path.GetDirectoryName(p))
        {
            missing.Add(p);
        }

        if (missing.Count == 0)
        {
            return;
        }

        Directory.CreateDirectory(full);

        // A new folder's own name lives in its parent; without this a power cut could drop the folder
        // and every save in it.
        foreach (string created in missing)
        {
            string? parent = Path.GetDirectoryName(created);
            if (parent is not null)
            {
                FlushFolder(parent);
            }
        }
    }

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadFile(string path) => File.ReadAllBytes(path);

    public void WriteFile(string path, byte[] data)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(data);
    }

    public void FlushFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        stream.Flush(flushToDisk: true);
    }

    public void Rename(string from, string to, bool replace) => File.Move(from, to, replace);

    public void Delete(string path) => File.Delete(path);

    public void FlushFolder(string path)
    {
        // Windows has no folder fsync; NTFS journals its metadata itself.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            Libc.FsyncFolder(path);
        }
        catch (TypeInitializationException e)
        {
            throw new IOException("cannot find libc to sync folders", e.InnerException ?? e);
        }
    }

    /// <summary>.NET cannot open a folder as a stream, so the folder is fsynced through libc.</summary>
    private static unsafe class Libc
    {
        private const int EINVAL = 22;

        private static readonly delegate* unmanaged<byte*, int, int> OpenFn;
        private static readonly delegate* unmanaged<int, int> FsyncFn;
        private static readonly delegate* unmanaged<int, int> CloseFn;

        // Looked up in the process's own symbol scope, where libc is always loaded: a fixed library
        // name differs between glibc ("libc.so.6"), musl and macOS.
        static Libc()
        {
            nint handle = NativeLibrary.GetMainProgramHandle();
            if (!NativeLibrary.TryGetExport(handle, "open", out nint open)
                || !NativeLibrary.TryGetExport(handle, "fsync", out nint fsync)
                || !NativeLibrary.TryGetExport(handle, "close", out nint close))
            {
                nint libc = NativeLibrary.Load(OperatingSystem.IsMacOS() ? "libSystem.dylib" : "libc.so.6");
                open = NativeLibrary.GetExport(libc, "open");
                fsync = NativeLibrary.GetExport(libc, "fsync");
                close = NativeLibrary.GetExport(libc, "close");
            }

            OpenFn = (delegate* unmanaged<byte*, int, int>)open;
            FsyncFn = (delegate* unmanaged<int, int>)fsync;
            CloseFn = (delegate* unmanaged<int, int>)close;
        }

        // O_RDONLY is 0 everywhere; O_DIRECTORY is not.
        private static int ODirectory =>
            OperatingSystem.IsMacOS() ? 0x100000
            : RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le ? 0x4000
            : 0x10000;

        public static void FsyncFolder(string path)
        {
            byte[] name = [.. System.Text.Encoding.UTF8.GetBytes(Path.GetFullPath(path)), 0];
            int fd;
            fixed (byte* p = name)
            {
                fd = OpenFn(p, ODirectory);
            }

            if (fd < 0)
            {
                throw new IOException($"cannot open the folder {path} to sync it (errno {Marshal.GetLastSystemError()})");
            }

            try
            {
                // Some filesystems cannot sync a folder and say EINVAL; there is nothing more to do there.
                if (FsyncFn(fd) != 0 && Marshal.GetLastSystemError() is int errno and not EINVAL)
                {
                    throw new IOException($"cannot sync the folder {path} (errno {errno})");
                }
            }
            finally
            {
                _ = CloseFn(fd);
            }
        }
    }
}
