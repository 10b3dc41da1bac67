namespace FourDoors.Engine.Save;

/// <summary>The disk.</summary>
public sealed class RealSaveFileSystem : ISaveFileSystem
{
    public static readonly RealSaveFileSystem Instance = new();

    // A save file is a few kilobytes; anything far larger is not one.
    internal const long MaxFileBytes = 1 << 20;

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

    /// <summary>Whether anything has that name. Unlike <see cref="File.Exists(string)"/>, a folder that
    /// cannot be searched throws instead of answering "no".</summary>
    public bool FileExists(string path)
    {
        try
        {
            _ = File.GetAttributes(path);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The file's bytes. Only a plain file with contents is opened: a folder, a pipe or a device
    /// (whose size reads 0) is refused as damaged without being read, so a pipe cannot hang the start.</summary>
    public byte[] ReadFile(string path)
    {
        var info = new FileInfo(path);
        if (info.Attributes.HasFlag(FileAttributes.Directory))
        {
            throw new InvalidDataException("it is a folder, not a file");
        }

        long length = info.Length;
        if (length == 0)
        {
            throw new InvalidDataException("the file is empty, or is not a plain file");
        }

        if (length > MaxFileBytes)
        {
            throw new InvalidDataException($"the file is {length} bytes, far larger than a saved game");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        var data = new byte[length + 1];
        int total = 0;
        for (int n; total < data.Length && (n = stream.Read(data, total, data.Length - total)) > 0;)
        {
            total += n;
        }

        return total < data.Length ? data[..total] : throw new InvalidDataException("the file grew while it was read");
    }

    public void WriteFile(string path, byte[] data)
    {
        // A new file every time: whatever had the name (a pipe, a link) is neither opened nor followed.
        File.Delete(path);
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(data);
    }

    public void FlushFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        stream.Flush(flushToDisk: true);
    }

    public void Rename(string from, string to, bool replace)
    {
        // A folder where the save should be is set aside like any damaged file.
        if (!replace && Directory.Exists(from))
        {
            Directory.Move(from, to);
            return;
        }

        File.Move(from, to, replace);
    }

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
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new IOException("cannot find libc to sync folders", e);
        }
    }
}
