using System.Runtime.InteropServices;

namespace FourDoors.Bench;

internal static partial class Native
{
    private const string Libc = "libc.so.6";

    /// <summary>Sets a variable in the native environment too: .NET's own copy is not what GLFW reads.</summary>
    public static void SetEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        // The 1 lets setenv replace a value already there; with 0 an inherited one would stay.
        if (SetEnv(name, value, 1) != 0)
        {
            throw new InvalidOperationException($"setenv {name} failed");
        }
    }

    /// <summary>
    /// Flushes the folder's own entries: fsync on a file alone does not promise that its new or
    /// changed name survives a crash.
    /// </summary>
    public static void FsyncFolder(string path)
    {
        // Linux numbers the flag that makes open refuse anything but a folder differently on ARM.
        var directory = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000 : 0x10000;
        var fd = Open(path, directory);
        if (fd < 0)
        {
            throw new IOException($"cannot open {path} (errno {Marshal.GetLastSystemError()})");
        }

        // From here the descriptor is owned, so it is closed even when fsync fails.
        try
        {
            if (Fsync(fd) != 0)
            {
                throw new IOException($"cannot fsync {path} (errno {Marshal.GetLastSystemError()})");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    /// <summary>CPU (user + system) of every child this process has waited for so far, in milliseconds.</summary>
    public static double ChildrenCpuMs()
    {
        // struct rusage begins with ru_utime and ru_stime, two timevals of two longs each.
        var usage = new long[18];
        if (GetRusage(-1, usage) != 0)
        {
            throw new InvalidOperationException("getrusage failed");
        }

        return ((usage[0] + usage[2]) * 1000.0) + ((usage[1] + usage[3]) / 1000.0);
    }

    [LibraryImport(Libc, EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, [Out] long[] usage);

    [LibraryImport(Libc, EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport(Libc, EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport(Libc, EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport(Libc, EntryPoint = "close")]
    private static partial int Close(int fd);
}
