using System.Collections.Concurrent;
using FourDoors.Desktop.Pictures;
using FourDoors.Engine.Content;
using FourDoors.Game.Platform;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>A picture at one pixel size.</summary>
public sealed record PictureKey(string Picture, int Width, int Height)
{
    // Beyond this a picture is rasterised smaller and stretched: keeps one texture within memory and GL limits.
    private const int MaxSide = 4096;
    private const long MaxPixels = 4096L * 4096;

    public long Bytes => 4L * Width * Height;

    public static PictureKey For(string picture, float width, float height)
    {
        var w = Math.Max(1f, MathF.Round(width));
        var h = Math.Max(1f, MathF.Round(height));
        var shrink = Math.Min(1f, Math.Min(MaxSide / w, MaxSide / h));
        shrink = Math.Min(shrink, MathF.Sqrt(MaxPixels / (w * h)));
        return new PictureKey(picture, Math.Max(1, (int)(w * shrink)), Math.Max(1, (int)(h * shrink)));
    }
}

/// <summary>
/// Textures of rasterised pictures, bounded by bytes and evicted least recently drawn first. Pictures are
/// rasterised on worker threads; every GL call (upload, unload) happens on the thread that owns the window.
/// </summary>
internal sealed unsafe partial class TextureCache : IDisposable
{
    private static readonly int MaxWorkers = Math.Clamp(Environment.ProcessorCount - 1, 1, 3);

    // One picture rasterised at a time on any thread: each holds its layers and filter buffers, tens of
    // megabytes for a full view, and side by side they set the process's peak. Cache reads go in parallel.
    private readonly SemaphoreSlim _rasterizing = new(1, 1);

    private readonly ContentLibrary _content;
    private readonly SvgRasterizer _rasterizer;
    private readonly DevLog _log;

    // Main thread only.
    private readonly Dictionary<PictureKey, Entry> _entries = [];
    private readonly Dictionary<string, List<Entry>> _byPicture = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly Dictionary<PictureKey, bool> _onDisk = [];
    private long _frame;

    // Shared with workers, under _lock.
    private readonly object _lock = new();
    private readonly Dictionary<PictureKey, Job> _inflight = [];
    private readonly Queue<Job> _urgent = new();
    private readonly Queue<Job> _prefetch = new();
    private int _workers;
    private bool _prefetching;
    private bool _prefetchPaused;
    private bool _disposed;

    private readonly ConcurrentQueue<Finished> _finished = new();

    public TextureCache(ContentLibrary content, SvgRasterizer rasterizer, DevLog log, long budgetBytes)
    {
        _content = content;
        _rasterizer = rasterizer;
        _log = log;
        BudgetBytes = budgetBytes;
    }

    /// <summary>Texture bytes the cache tries to stay under.</summary>
    public long BudgetBytes { get; set; }

    /// <summary>Pixels from earlier runs, tried before rasterising.</summary>
    public RasterDiskCache? Disk { get; init; }

    /// <summary>Prefetching stops once what is on screen and what comes next reach this, leaving the rest of the budget for what is on screen.</summary>
    public long PrefetchLimitBytes => BudgetBytes / 2;

    public long CachedBytes { get; private set; }

    /// <summary>Bumped when the window's picture scale changes: textures made before then go as soon as nothing draws them.</summary>
    public int Generation { get; set; }

    /// <summary>Textures uploaded from now on carry mipmaps, for a window that draws them much smaller.</summary>
    public bool Mipmaps { get; set; }

    /// <summary>Anything still being rasterised or waiting to be uploaded.</summary>
    public bool HasPendingWork
    {
        get
        {
            lock (_lock)
            {
                return _inflight.Count > 0;
            }
        }
    }

    public bool Failed(string picture) => _failed.Contains(picture);

    /// <summary>Starts a frame: what it draws counts as drawn now and is not evicted by it.</summary>
    public void NextFrame() => _frame++;

    /// <summary>The texture at exactly this size, or else the same picture at the nearest size it has, to stretch;
    /// <paramref name="source"/> is the part of it that holds the picture.</summary>
    public bool TryGet(PictureKey key, out Texture2D texture, out Rectangle source, out bool exact)
    {
        exact = _entries.TryGetValue(key, out var entry);
        if (!exact && _byPicture.TryGetValue(key.Picture, out var sizes))
        {
            entry = sizes.MinBy(e => Math.Abs(e.Key.Bytes - key.Bytes));
        }

        if (entry == null)
        {
            texture = default;
            source = default;
            return false;
        }

        entry.LastUsed = _frame;
        texture = entry.Texture;
        source = entry.Source;
        return true;
    }

    public bool Has(PictureKey key) => _entries.ContainsKey(key);

    /// <summary>The picture cache, or the pictures shipped with the game, hold these pixels: reading them back loads no rasteriser.</summary>
    public bool OnDisk(PictureKey key)
    {
        if (Disk is not { } disk)
        {
            return false;
        }

        if (!_onDisk.TryGetValue(key, out var held))
        {
            try
            {
                held = disk.Holds(_content.PictureCacheText(key.Picture), key.Width, key.Height);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                held = false;
            }

            _onDisk[key] = held;
        }

        return held;
    }

    /// <summary>Asks a worker for the picture; what the screen needs goes ahead of any prefetch.</summary>
    public Task Request(PictureKey key, bool prefetch = false)
    {
        if (_failed.Contains(key.Picture) || _entries.ContainsKey(key))
        {
            return Task.CompletedTask;
        }

        var startWorker = false;
        Job job;
        lock (_lock)
        {
            if (_disposed)
            {
                return Task.CompletedTask;
            }

            if (_inflight.TryGetValue(key, out var existing))
            {
                if (!prefetch && existing.Prefetch)
                {
                    // Even once started, the screen now waits for it and must redraw when it lands.
                    existing.Prefetch = false;
                    if (!existing.Started)
                    {
                        _urgent.Enqueue(existing);
                    }
                }

                return existing.Done.Task;
            }

            job = new Job(key) { Prefetch = prefetch, Generation = Generation };
            _inflight[key] = job;
            (prefetch ? _prefetch : _urgent).Enqueue(job);
            if (_workers < MaxWorkers)
            {
                _workers++;
                startWorker = true;
            }
        }

        if (startWorker)
        {
            _ = Task.Run(WorkLoop);
        }

        return job.Done.Task;
    }

    /// <summary>Rasterises these now, helping the workers on this thread, and uploads them: for frames that must be complete.</summary>
    public void RasterizeNow(IReadOnlyCollection<PictureKey> keys)
    {
        if (keys.Count == 0)
        {
            return;
        }

        var waits = keys.Select(k => Request(k)).ToList();
        while (!waits.All(t => t.IsCompleted) && TakeJob(urgentOnly: true) is { } job)
        {
            Run(job);
        }

        Task.WaitAll(waits);
        Upload(screenOnly: true);
    }

    /// <summary>Replaces the prefetch queue with these keys, as far as the prefetch limit allows.</summary>
    public void Prefetch(IEnumerable<PictureKey> keys)
    {
        lock (_lock)
        {
            while (_prefetch.TryDequeue(out var stale))
            {
                if (!stale.Started && stale.Prefetch)
                {
                    _inflight.Remove(stale.Key);
                    stale.Done.TrySetResult();
                }
            }
        }

        // What is on screen now, what is on its way, and what is already here of what comes next. Textures
        // that nothing draws now and nothing brings up next (the last scene's) do not count: the budget
        // evicts them first, and counting them would leave a view just switched to with no prefetch at all.
        long total = _entries.Values.Where(e => e.LastUsed == _frame).Sum(e => e.Bytes);
        lock (_lock)
        {
            total += _inflight.Keys.Sum(k => k.Bytes);
        }

        foreach (var key in keys)
        {
            if (_failed.Contains(key.Picture))
            {
                continue;
            }

            if (_entries.TryGetValue(key, out var here))
            {
                total += here.LastUsed == _frame ? 0 : key.Bytes;
                continue;
            }

            if (total + key.Bytes > PrefetchLimitBytes)
            {
                break;
            }

            total += key.Bytes;
            Request(key, prefetch: true);
        }
    }

    /// <summary>
    /// While something moves on screen no prefetch starts: a worker drawing beside the frames takes the
    /// cores the renderer draws them with. One already under way finishes.
    /// </summary>
    public void PausePrefetch(bool paused)
    {
        var startWorker = false;
        lock (_lock)
        {
            _prefetchPaused = paused;
            if (!paused && _prefetch.Count > 0 && _workers < MaxWorkers && !_disposed)
            {
                _workers++;
                startWorker = true;
            }
        }

        if (startWorker)
        {
            _ = Task.Run(WorkLoop);
        }
    }

    /// <summary>
    /// Uploads what the workers finished. True if any of it (drawn or failed) was asked for by the screen
    /// rather than a prefetch. With <paramref name="screenOnly"/>, prefetched pictures wait for a later
    /// call: an upload is a frame's slowest work, and while something moves no frame should carry one
    /// it does not need.
    /// </summary>
    public bool Upload(bool screenOnly = false)
    {
        var forScreen = false;
        for (var left = _finished.Count; left > 0 && _finished.TryDequeue(out var done); left--)
        {
            lock (_lock)
            {
                var known = _inflight.TryGetValue(done.Key, out var job);
                if (screenOnly && known && job!.Prefetch && done.Pixels != null)
                {
                    _finished.Enqueue(done);
                    continue;
                }

                forScreen |= known && !job!.Prefetch;
                _inflight.Remove(done.Key);
            }

            if (done.Pixels == null)
            {
                if (_failed.Add(done.Key.Picture))
                {
                    _log.Error($"Cannot draw picture '{done.Key.Picture}': {done.Error}");
                }

                continue;
            }

            using (done.Pixels)
            {
                if (_entries.ContainsKey(done.Key))
                {
                    continue;
                }

                var texture = TextureUpload.Load(done.Pixels);
                var bytes = done.Key.Bytes;
                if (Mipmaps && done.Generation == Generation)
                {
                    Raylib.GenTextureMipmaps(ref texture);
                    bytes = bytes * 4 / 3;
                }

                Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);

                // Repeat would pull the opposite edge into a picture drawn off the pixel grid.
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                var entry = new Entry(done.Key, texture, bytes)
                {
                    LastUsed = _frame,
                    Generation = done.Generation,
                    Source = new Rectangle(0, 0, done.Pixels.Width, done.Pixels.Height),
                };
                _entries[done.Key] = entry;
                if (!_byPicture.TryGetValue(done.Key.Picture, out var sizes))
                {
                    _byPicture[done.Key.Picture] = sizes = [];
                }

                sizes.Add(entry);
                CachedBytes += entry.Bytes;
            }
        }

        return forScreen;
    }

    /// <summary>
    /// Evicts textures of an earlier scale that nothing drew this frame, then least recently drawn ones
    /// until within budget; never one drawn in the current frame.
    /// </summary>
    public void Trim()
    {
        foreach (var stale in _entries.Values.Where(e => e.Generation != Generation && e.LastUsed < _frame).ToList())
        {
            Remove(stale);
        }

        while (CachedBytes > BudgetBytes)
        {
            Entry? victim = null;
            foreach (var entry in _entries.Values)
            {
                if (entry.LastUsed < _frame && (victim == null || entry.LastUsed < victim.LastUsed))
                {
                    victim = entry;
                }
            }

            if (victim == null)
            {
                return;
            }

            Remove(victim);
        }
    }

    /// <summary>Worker threads still running.</summary>
    public int Workers
    {
        get
        {
            lock (_lock)
            {
                return _workers;
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _urgent.Clear();
            _prefetch.Clear();

            // A worker still inside Skia when the process exits meets Skia's globals torn down under it:
            // the exit crashes. Each picture takes well under this.
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (_workers > 0 && DateTime.UtcNow < deadline)
            {
                Monitor.Wait(_lock, TimeSpan.FromMilliseconds(50));
            }
        }

        while (_finished.TryDequeue(out var done))
        {
            done.Pixels?.Dispose();
        }

        foreach (var entry in _entries.Values.ToList())
        {
            Remove(entry);
        }

        // What this run drew is the next start's head start; a slow disk costs at most a second here.
        // A worker still rasterising stores nothing after this.
        Disk?.Close(TimeSpan.FromSeconds(1));
    }

    private void Remove(Entry entry)
    {
        Raylib.UnloadTexture(entry.Texture);
        _entries.Remove(entry.Key);
        var sizes = _byPicture[entry.Key.Picture];
        sizes.Remove(entry);
        if (sizes.Count == 0)
        {
            _byPicture.Remove(entry.Key.Picture);
        }

        CachedBytes -= entry.Bytes;
    }

    private sealed class Entry(PictureKey key, Texture2D texture, long bytes)
    {
        public PictureKey Key { get; } = key;

        public Texture2D Texture { get; } = texture;

        public long Bytes { get; } = bytes;

        public long LastUsed { get; set; }

        public int Generation { get; init; }

        public Rectangle Source { get; init; }
    }

    private sealed class Job(PictureKey key)
    {
        public PictureKey Key { get; } = key;

        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool Started { get; set; }

        public bool Prefetch { get; set; }

        /// <summary>Taken as a prefetch, so it holds the one prefetch slot until done, whoever waits for it since.</summary>
        public bool InPrefetchSlot { get; set; }

        public int Generation { get; init; }
    }

    private sealed record Finished(PictureKey Key, PixelBuffer? Pixels, string? Error, int Generation);
}
