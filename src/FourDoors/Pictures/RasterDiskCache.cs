using FourDoors.Engine;
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using FourDoors.Engine.Files;
using FourDoors.Engine.Hashing;
using FourDoors.Game.Platform;

namespace FourDoors.Desktop.Pictures;

/// <summary>
/// Rasterised pictures kept on disk between runs, so a later start can draw its first frame without
/// Svg.Skia. An entry is found by a hash of everything that decides its pixels; a damaged one is a miss.
/// Bounded in bytes, least recently used first out. Any IO trouble turns it off for the session:
/// it is only ever a shortcut. Thread-safe.
/// </summary>
public sealed partial class RasterDiskCache
{
    public const long DefaultBoundBytes = 96L << 20;

    // Bump when the rasteriser's output changes for the same input, so old entries are never hits.
    private const string FormatTag = "FourDoors raster cache 1";
    private const uint Magic = 0x58504446; // "FDPX"
    // 2: the body's check is XXH128 (its 16 bytes, then 16 zeros), not SHA-256.
    // 3: XXH64 (its 8 bytes, then 24 zeros): the same check, precompiled with the game.
    private const int Version = 3;
    private const int HeaderBytes = 4 + 4 + 32 + 4 + 4 + 8 + 32;
    private const string Extension = ".px";

    // Copies waiting to be written beyond this are dropped: a lost store is only a later miss.
    private const long MaxPendingBytes = 48L << 20;

    // Compressing takes longer than reading back: a few at once keep a first start's exit short.
    private static readonly int MaxWriters = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private readonly string _folder;
    private readonly string? _shipped;
    private readonly DevLog _log;
    private readonly long _boundBytes;
    private readonly Lazy<byte[]> _fontHash;

    private readonly object _writeLock = new();
    private readonly Queue<(byte[] Key, PixelBuffer Pixels)> _pending = new();
    private long _pendingBytes;
    private int _writers;
    private readonly ManualResetEventSlim _idle = new(initialState: true);
    private long _folderBytes = -1;

    private volatile bool _off;

    // Set by the exit-time flush: a store that comes later would be cut off half-written by the exit.
    private volatile bool _closed;

    // The entries the last start's first frame drew, named in this file (one key a line), are read back while
    // the window opens, so that frame only uploads them.
    private const string FirstFrameFile = "first-frame.txt";
    private const int FirstFrameMost = 32;

    // No entry is read back bigger than a texture is ever made.
    private const int MaxSide = 4096;
    private const long MaxPixels = 4096L * 4096;

    // An entry is compressed pixels, a few hundred kilobytes at a window's scale; one far larger is not
    // read at all (a miss), lest a handful read side by side fill the heap.
    internal const long MaxEntryBytes = 8L << 20;

    private readonly ConcurrentDictionary<string, PixelBuffer> _readBack = new(StringComparer.Ordinal);
    private readonly object _firstFrameLock = new();
    private List<string>? _firstFrame = [];
    private List<string> _firstFrameListed = [];

    // A temporary file this old is no other process's write in progress: one takes well under a second.
    private static readonly TimeSpan StaleTemp = TimeSpan.FromSeconds(30);

    /// <param name="folder">Where entries live; created on the first store.</param>
    /// <param name="fontFiles">Every font the rasteriser registers: their bytes are part of each key.</param>
    /// <param name="shipped">A read-only folder of entries that came with the game, tried after <paramref name="folder"/>.</param>
    public RasterDiskCache(string folder, IEnumerable<string> fontFiles, DevLog log, long boundBytes = DefaultBoundBytes, string? shipped = null)
    {
        _folder = folder;
        _shipped = shipped;
        _log = log;
        _boundBytes = boundBytes;
        var files = fontFiles.ToList();
        _fontHash = new Lazy<byte[]>(() => HashFonts(files), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The user's cache folder for pictures, or null where there is no home to put it in.</summary>
    public static string? DefaultFolder() => UserFolders.ForThisUser().Cache is { } cache ? Path.Combine(cache, "pictures") : null;

    /// <summary>The cache in the user's cache folder, getting ready in the background; null where there is no folder for it.</summary>
    public static RasterDiskCache? ForUser(IEnumerable<string> fontFiles, DevLog log, string? shipped = null)
    {
        if (DefaultFolder() is not { } folder)
        {
            return null;
        }

        var cache = new RasterDiskCache(folder, fontFiles, log, shipped: shipped);
        _ = Task.Run(cache.WarmUp);
        return cache;
    }

    /// <summary>
    /// Hashes the fonts and loads the hashing and inflating code (about 15 ms on first use), so the
    /// first frame's reads need not.
    /// </summary>
    public void WarmUp()
    {
        SweepTemporaries();

        if (KeyOrOff("", 1, 1) is { } key)
        {
            using var entry = new MemoryStream();
            using var pixels = new PixelBuffer(1, 1);
            Encode(entry, key, pixels);
            Decode(entry.ToArray(), key, 1, 1)?.Dispose();
        }
    }

    /// <summary>Whether any entry is there at all, its own or shipped: a cheap guess that a start will find its pictures here.</summary>
    public bool HasEntries()
    {
        try
        {
            return !_off && new[] { _folder, _shipped }.Any(f => f != null && Directory.Exists(f) && Directory.EnumerateFiles(f, "*" + Extension).Any());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>False once an IO error has turned the cache off.</summary>
    public bool Enabled => !_off;

    /// <summary>The cached pixels of this picture at this size, or null. A bad entry is deleted.</summary>
    public PixelBuffer? TryLoad(string svgText, int width, int height)
    {
        if (_off)
        {
            return null;
        }

        try
        {
            var key = Key(svgText, width, height);
            var path = PathOf(key);
            if (_readBack.TryRemove(Convert.ToHexStringLower(key), out var readBack))
            {
                if (readBack.Width == width && readBack.Height == height)
                {
                    DrawnFirst(key);
                    return readBack;
                }

                readBack.Dispose();
            }

            byte[] bytes;
            try
            {
                bytes = BoundedFile.ReadAllBytes(path, MaxEntryBytes);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return TryLoadShipped(key, width, height);
            }
            catch (FileRefusedException)
            {
                // A pipe, a device or an oversized file where an entry should be: dropped, and the picture drawn.
                File.Delete(path);
                return null;
            }

            var pixels = Decode(bytes, key, width, height);
            if (pixels == null)
            {
                File.Delete(path);
                return null;
            }

            // Last-write time is what eviction goes by; access times are often not kept.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            DrawnFirst(key);
            return pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TurnOff(e);
            return null;
        }
    }

    /// <summary>
    /// From the entries that came with the game, checked as the cache's own are: a damaged or foreign one
    /// is a miss, left in place (the folder is the game's, not the cache's).
    /// </summary>
    private PixelBuffer? TryLoadShipped(byte[] key, int width, int height)
    {
        if (_shipped == null)
        {
            return null;
        }

        try
        {
            var pixels = Decode(BoundedFile.ReadAllBytes(Path.Combine(_shipped, Convert.ToHexStringLower(key) + Extension), MaxEntryBytes), key, width, height);
            if (pixels != null)
            {
                DrawnFirst(key);
            }

            return pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether an entry for this picture at this size is there, its own or shipped, without reading it.</summary>
    public bool Holds(string svgText, int width, int height)
    {
        if (_off || KeyOrOff(svgText, width, height) is not { } key)
        {
            return false;
        }

        var name = Convert.ToHexStringLower(key);
        return _readBack.ContainsKey(name) || File.Exists(PathOf(key)) || (_shipped != null && File.Exists(Path.Combine(_shipped, name + Extension)));
    }

    /// <summary>The cached pixels, or else <paramref name="rasterize"/>'s, which are stored in the background.</summary>
    public PixelBuffer GetOrAdd(string svgText, int width, int height, Func<PixelBuffer> rasterize)
    {
        if (TryLoad(svgText, width, height) is { } hit)
        {
            return hit;
        }

        var pixels = rasterize();
        StoreLater(svgText, pixels);
        return pixels;
    }

    /// <summary>Writes these pixels now: the pictures drawn at publishing are stored this way.</summary>
    public void Store(string svgText, PixelBuffer pixels)
    {
        if (!_off && KeyOrOff(svgText, pixels.Width, pixels.Height) is { } key)
        {
            Write(key, pixels);
            DrawnFirst(key);
        }
    }

    /// <summary>Copies the pixels (the caller keeps its own) and writes them on a background thread.</summary>
    private void StoreLater(string svgText, PixelBuffer pixels)
    {
        if (_off || _closed || KeyOrOff(svgText, pixels.Width, pixels.Height) is not { } key)
        {
            return;
        }

        DrawnFirst(key);

        lock (_writeLock)
        {
            if (_closed || _pendingBytes + pixels.ByteCount > MaxPendingBytes)
            {
                return;
            }

            var copy = new PixelBuffer(pixels.Width, pixels.Height);
            pixels.Pixels.CopyTo(copy.Pixels);
            _pending.Enqueue((key, copy));
            _pendingBytes += copy.ByteCount;
            if (_writers < MaxWriters)
            {
                _writers++;
                _idle.Reset();
                _ = Task.Run(WriteLoop);
            }
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for background stores: a process that ends loses the rest.</summary>
    public bool Flush(TimeSpan timeout) => _idle.Wait(timeout);

    /// <summary>
    /// The exit-time flush: finishes the stores under way within <paramref name="timeout"/>, then takes no
    /// more, and drops what has not started by then, so an exit right after leaves no half-written file.
    /// </summary>
    public bool Close(TimeSpan timeout)
    {
        lock (_writeLock)
        {
            _closed = true;
        }

        if (_idle.Wait(timeout))
        {
            return true;
        }

        lock (_writeLock)
        {
            while (_pending.TryDequeue(out var dropped))
            {
                _pendingBytes -= dropped.Pixels.ByteCount;
                dropped.Pixels.Dispose();
            }
        }

        // What is mid-write now may still be cut off; the next start sweeps it away.
        return _idle.Wait(TimeSpan.FromMilliseconds(100));
    }

    private void WriteLoop()
    {
        while (true)
        {
            (byte[] Key, PixelBuffer Pixels) job;
            lock (_writeLock)
            {
                if (!_pending.TryDequeue(out job))
                {
                    if (--_writers == 0)
                    {
                        _idle.Set();
                    }

                    return;
                }

                _pendingBytes -= job.Pixels.ByteCount;
            }

            using (job.Pixels)
            {
                if (!_off)
                {
                    Write(job.Key, job.Pixels);
                }
            }
        }
    }

    private void Write(byte[] key, PixelBuffer pixels)
    {
        var path = PathOf(key);
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            long written;
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Encode(file, key, pixels);
                written = file.Length;
            }

            File.Move(temp, path, overwrite: true);
            lock (_writeLock)
            {
                if (_folderBytes < 0)
                {
                    _folderBytes = FolderBytes();
                }
                else
                {
                    _folderBytes += written;
                }

                if (_folderBytes > _boundBytes)
                {
                    _folderBytes = Evict();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            TurnOff(e);
        }
    }

    /// <summary>Deletes the least recently used entries until three quarters of the bound; returns what is left.</summary>
    private long Evict()
    {
        var entries = new DirectoryInfo(_folder).EnumerateFiles("*" + Extension).OrderBy(f => f.LastWriteTimeUtc).ToList();
        var total = entries.Sum(f => f.Length);
        foreach (var entry in entries)
        {
            if (total <= _boundBytes * 3 / 4)
            {
                break;
            }

            var length = entry.Length;
            entry.Delete();
            total -= length;
        }

        SweepTemporaries();
        return total;
    }

    /// <summary>Deletes temporary files left by a process that ended mid-write.</summary>
    private void SweepTemporaries()
    {
        try
        {
            if (!Directory.Exists(_folder))
            {
                return;
            }

            foreach (var stale in new DirectoryInfo(_folder).EnumerateFiles("*.tmp").Where(f => f.LastWriteTimeUtc < DateTime.UtcNow - StaleTemp))
            {
                stale.Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next sweep; the entries themselves are unaffected.
        }
    }

    private long FolderBytes() => new DirectoryInfo(_folder).EnumerateFiles("*" + Extension).Sum(f => f.Length);

    private string PathOf(byte[] key) => Path.Combine(_folder, Convert.ToHexStringLower(key) + Extension);

    private void TurnOff(Exception e)
    {
        if (!_off)
        {
            lock (_writeLock)
            {
                if (_off)
                {
                    return;
                }

                _off = true;
            }

            _log.Info($"Picture cache in {_folder} is off for this session: {e.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder is already failing; the cache is being turned off.
        }
    }
}
