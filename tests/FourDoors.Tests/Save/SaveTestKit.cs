/*
 * Supplies the save tests with a recording log, a file system held in memory, a real temporary
 * folder and a printer for saved values. The memory file system maps paths to bytes and appends an
 * operation to its list only after a change succeeds, so a test can check the order of writes,
 * flushes and renames. Its failure settings throw before anything changes, except a full disk,
 * which leaves an empty file behind.
 */
using FourDoors.Engine.Save;
using FourDoors.Game.Platform;

namespace FourDoors.Tests.Save;

internal sealed class RecordingLog : DevLog
{
    public List<string> Infos { get; } = [];

    public List<string> Errors { get; } = [];

    public void Info(string message) => Infos.Add(message);

    public void Error(string message) => Errors.Add(message);
}

internal abstract record FsOp;

/// <summary>
/// Record equality compares the array by reference, so two writes of the same bytes are not equal;
/// compare the contents instead.
/// </summary>
internal sealed record WriteOp(string Path, byte[] Data) : FsOp;

internal sealed record FlushFileOp(string Path) : FsOp;

internal sealed record RenameOp(string From, string To) : FsOp;

internal sealed record DeleteOp(string Path) : FsOp;

internal sealed record FlushFolderOp : FsOp;

/// <summary>A folder in memory that records every change made to it, in order.</summary>
internal sealed class MemorySaveFileSystem(IReadOnlyDictionary<string, byte[]>? files = null) : ISaveFileSystem
{
    public const string Folder = "/saves";

    /// <summary>
    /// The starting map is copied but its byte arrays are shared with the caller. Nothing here
    /// alters them in place: writes swap in a new array and reads hand out copies.
    /// </summary>
    public Dictionary<string, byte[]> Files { get; } = files?.ToDictionary() ?? [];

    public List<FsOp> Ops { get; } = [];

    public bool DiskFull { get; set; }

    /// <summary>When set, every rename throws it: a folder that can be read but not changed.</summary>
    public Exception? RenameFailure { get; set; }

    public static string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>When set, creating the folder throws it.</summary>
    public Exception? CreateFailure { get; set; }

    public void CreateFolder(string path)
    {
        if (CreateFailure is not null)
        {
            throw CreateFailure;
        }
    }

    /// <summary>When set, every look-up throws it: a folder that cannot be searched.</summary>
    public Exception? ExistsFailure { get; set; }

    /// <summary>When set, every write throws it.</summary>
    public Exception? WriteFailure { get; set; }

    public bool FileExists(string path) => ExistsFailure is null ? Files.ContainsKey(path) : throw ExistsFailure;

    public byte[] ReadFile(string path) =>
        Files.TryGetValue(path, out byte[]? data) ? data.ToArray() : throw new FileNotFoundException(path);

    public void WriteFile(string path, byte[] data)
    {
        if (WriteFailure is not null)
        {
            throw WriteFailure;
        }

        // Mimics a write cut short: the path now holds zero bytes, any earlier content is gone,
        // and no operation is recorded.
        if (DiskFull)
        {
            Files[path] = [];
            throw new IOException("No space left on device");
        }

        // The stored file and the recorded operation get separate copies, so a caller reusing its
        // buffer changes neither.
        Files[path] = data.ToArray();
        Ops.Add(new WriteOp(path, data.ToArray()));
    }

    public void FlushFile(string path)
    {
        if (!Files.ContainsKey(path))
        {
            throw new FileNotFoundException(path);
        }

        Ops.Add(new FlushFileOp(path));
    }

    public void Rename(string from, string to, bool replace)
    {
        if (RenameFailure is not null)
        {
            throw RenameFailure;
        }

        if (!Files.Remove(from, out byte[]? data))
        {
            throw new FileNotFoundException(from);
        }

        // The source has already been taken out by now, so it is put back before throwing, leaving
        // both files as they were.
        if (!replace && Files.ContainsKey(to))
        {
            Files[from] = data;
            throw new IOException($"{to} exists");
        }

        Files[to] = data;
        Ops.Add(new RenameOp(from, to));
    }

    public void Delete(string path)
    {
        // Deleting a missing file succeeds silently and records nothing.
        if (Files.Remove(path))
        {
            Ops.Add(new DeleteOp(path));
        }
    }

    public void FlushFolder(string path) => Ops.Add(new FlushFolderOp());
}

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so the path is already set here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fourdoors-save-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// An IOException, including the one for a folder already gone, is swallowed so that cleanup
    /// can't fail a test; other exceptions still get through.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class SaveAssert
{
    /// <summary>
    /// Sorting by key makes equal contents give equal text whatever the dictionary's order, such as
    /// {A=1, B=2}; an empty one gives {}.
    /// </summary>
    public static string Show(IReadOnlyDictionary<string, int> values) =>
        "{" + string.Join(", ", values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}")) + "}";
}
