using System.Buffers.Binary;
using FourDoors.Engine.Files;

namespace FourDoors.Desktop.Pictures;

/// <summary>The first frame's entries: listed when it is shown, read back while the next start's window opens.</summary>
public sealed partial class RasterDiskCache
{
    /// <summary>
    /// Reads and checks the entries the last start's first frame drew (this folder's list, else the one that
    /// came with the game), for the first frame to find in memory. A list that is stale or damaged costs only
    /// the reads: each entry is checked as any other and handed out only for its own key and size.
    /// </summary>
    public void ReadFirstFrameBack()
    {
        if (_off || (ListedFirstFrame(_folder) ?? (_shipped != null ? ListedFirstFrame(_shipped) : null)) is not { } names)
        {
            return;
        }

        _firstFrameListed = names;
        Parallel.ForEach(names, new ParallelOptions { MaxDegreeOfParallelism = 4 }, name =>
        {
            if (ReadBack(name) is { } pixels && !_readBack.TryAdd(name, pixels))
            {
                pixels.Dispose();
            }
        });
    }

    /// <summary>
    /// Says the first frame is out: the entries it drew become the next start's list, and what was read back
    /// for it and not drawn is let go.
    /// </summary>
    public void FirstFrameShown()
    {
        List<string>? drawn;
        lock (_firstFrameLock)
        {
            (drawn, _firstFrame) = (_firstFrame, null);
        }

        foreach (var name in _readBack.Keys)
        {
            if (_readBack.TryRemove(name, out var unused))
            {
                unused.Dispose();
            }
        }

        // Drawn in whatever order the workers finished: the same set is the same list.
        if (_off || drawn is not { Count: > 0 } || drawn.ToHashSet(StringComparer.Ordinal).SetEquals(_firstFrameListed))
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(_folder);
            var path = Path.Combine(_folder, FirstFrameFile);
            var temp = $"{path}.{Guid.NewGuid():N}.tmp";
            File.WriteAllLines(temp, drawn);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a head start lost: the next first frame reads its pictures as it finds them.
        }
    }

    private static List<string>? ListedFirstFrame(string folder)
    {
        try
        {
            var path = Path.Combine(folder, FirstFrameFile);
            return File.Exists(path)
                ? BoundedFile.ReadAllText(path, 64 << 10).Split('\n').Where(IsEntryName).Distinct(StringComparer.Ordinal).Take(FirstFrameMost).ToList()
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Entries are named by their key in lower-case hex; nothing else in a list is opened.
    private static bool IsEntryName(string name) => name.Length == 64 && name.All(char.IsAsciiHexDigitLower);

    /// <summary>The entry by its name from this folder or the shipped one, checked, at the size its header gives; else null.</summary>
    private PixelBuffer? ReadBack(string name)
    {
        foreach (var folder in new[] { _folder, _shipped })
        {
            byte[] bytes;
            try
            {
                if (folder == null || !File.Exists(Path.Combine(folder, name + Extension)))
                {
                    continue;
                }

                bytes = BoundedFile.ReadAllBytes(Path.Combine(folder, name + Extension), MaxEntryBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            if (bytes.Length < HeaderBytes)
            {
                return null;
            }

            // The header is outside the hash: its size is bounded before anything is made that big.
            var width = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
            var height = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(44));
            return width is > 0 and <= MaxSide && height is > 0 and <= MaxSide && (long)width * height <= MaxPixels
                ? Decode(bytes, Convert.FromHexString(name), width, height)
                : null;
        }

        return null;
    }

    /// <summary>Notes an entry the first frame draws, while it is being drawn.</summary>
    private void DrawnFirst(byte[] key)
    {
        lock (_firstFrameLock)
        {
            if (_firstFrame is { Count: < FirstFrameMost } drawing)
            {
                drawing.Add(Convert.ToHexStringLower(key));
            }
        }
    }
}
