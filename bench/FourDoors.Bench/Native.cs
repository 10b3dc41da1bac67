/*
 * Calls libc directly to change the process's native environment and to flush a folder to disk,
 * throwing when setenv, open or fsync reports failure.
 */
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

    [LibraryImport(Libc, EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport(Libc, EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport(Libc, EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport(Libc, EntryPoint = "close")]
    private static partial int Close(int fd);
}
