using FourDoors.Engine.Files;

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

    /// <summary>The file's bytes. Only a plain file is read, a link followed to it: a folder, a pipe or a
    /// device is refused as damaged without being read, so a pipe cannot hang the start.</summary>
    public byte[] ReadFile(string path)
    {
        try
        {
            return BoundedFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileRefusedException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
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
