/*
 * Exercises RasterDiskCache, which keeps rasterised pictures as .px files so a later start can
 * skip drawing them. Each test writes through one cache instance and reads through another over
 * the same folder, so a hit has to come from disk and not from the first instance's memory. Store
 * fills an entry and waits for the background write, Entries looks at the folder directly, and
 * IsOn tells a genuine miss from a cache that has turned itself off. Damage is done by editing the
 * files between the two instances. The shared RecordingLog shows how many lines a failure leaves.
 */
using FourDoors.Desktop.Pictures;
using FourDoors.Tests.Save;

namespace FourDoors.Tests.Desktop;

public sealed class RasterDiskCacheTests : IDisposable
{
    private const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10"/></svg>""";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the fresh Guid gives every test
    /// its own folder and none sees another's entries.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"fourdoors-rastercache-{Guid.NewGuid():N}");
    /// <summary>
    /// The constructor makes only the root, not this folder. The cache has to create it on its
    /// first write, which is why Entries copes with its absence.
    /// </summary>
    private readonly string _folder;
    private readonly string _fontA;
    private readonly string _fontB;
    private readonly RecordingLog _log = new();

    public RasterDiskCacheTests()
    {
        _folder = Path.Combine(_root, "pictures");
        Directory.CreateDirectory(_root);
        _fontA = Path.Combine(_root, "a.ttf");
        _fontB = Path.Combine(_root, "b.ttf");
        // The two fonts have the same length and differ in one byte, so a cache key that looked
        // only at size could not tell them apart.
        File.WriteAllBytes(_fontA, [1, 2, 3]);
        File.WriteAllBytes(_fontB, [1, 2, 4]);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Each call is a new session over the same folder. Without a font it uses _fontA, so two plain
    /// calls share their keys.
    /// </summary>
    private RasterDiskCache Cache(string? font = null, long bound = RasterDiskCache.DefaultBoundBytes) =>
        new(_folder, [font ?? _fontA], _log, bound);

    /// <summary>Noise, so entries barely compress and every byte matters.</summary>
    private static PixelBuffer Pixels(int width, int height, int seed = 1)
    {
        // The same seed gives the same bytes, so a test can draw a picture again and compare it
        // with the first drawing.
        var pixels = new PixelBuffer(width, height);
        new Random(seed).NextBytes(pixels.Pixels);
        return pixels;
    }

    /// <summary>Stores as a miss does, and waits for the write.</summary>
    private static void Store(RasterDiskCache cache, string svg, PixelBuffer pixels)
    {
        // Getting the very same buffer back proves this was a miss: a hit would return another
        // object and fail here. So the key must not be in the folder yet.
        Assert.Same(pixels, cache.GetOrAdd(svg, pixels.Width, pixels.Height, () => pixels));
        Assert.True(cache.Flush(TimeSpan.FromSeconds(10)));
    }

    /// <summary>Whether the cache still keeps what it is given: a cache turned off keeps nothing.</summary>
    private static bool IsOn(RasterDiskCache cache)
    {
        // The probe leaves its own entry behind when the cache is on, so count entries before
        // calling this. Call it once per folder: a second probe would be a hit and fail the
        // assertion in Store.
        const string probe = """<svg xmlns="http://www.w3.org/2000/svg" width="1" height="1"><circle r="1"/></svg>""";
        using var pixels = Pixels(1, 1);
        Store(cache, probe, pixels);
        using var back = cache.TryLoad(probe, 1, 1);
        return back != null;
    }

    private string[] Entries() => Directory.Exists(_folder) ? Directory.GetFiles(_folder, "*.px") : [];

    [Fact]
    public void Stored_pixels_come_back_identical_in_a_new_session()
    {
        using var original = Pixels(37, 23);
        Store(Cache(), Svg, original);

        using var loaded = Cache().TryLoad(Svg, 37, 23);
        Assert.NotNull(loaded);
        Assert.True(loaded.Pixels.SequenceEqual(original.Pixels));
    }

    [Fact]
    public void A_miss_rasterises_once_and_stores_in_the_background()
    {
        var cache = Cache();
        var calls = 0;
        PixelBuffer Rasterize()
        {
            calls++;
            return Pixels(16, 8, seed: 7);
        }

        using var first = cache.GetOrAdd(Svg, 16, 8, Rasterize);
        Assert.True(cache.Flush(TimeSpan.FromSeconds(10)));
        // A new instance has nothing in memory, so the call count staying at 1 shows the picture
        // came from the file.
        using var second = Cache().GetOrAdd(Svg, 16, 8, Rasterize);

        Assert.Equal(1, calls);
        Assert.True(second.Pixels.SequenceEqual(first.Pixels));
        Assert.Single(Entries());
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void After_the_exit_flush_a_late_store_is_dropped_and_leaves_no_file()
    {
        var cache = Cache();
        using var early = Pixels(8, 8, seed: 1);
        _ = cache.GetOrAdd(Svg, 8, 8, () => early);
        // Closing must first finish the write already queued, so the early picture is kept.
        Assert.True(cache.Close(TimeSpan.FromSeconds(10)));

        // A worker that finished its picture after the window closed.
        using var late = Pixels(9, 9, seed: 2);
        // The different size gives a different key. Were it written, it would show as a second
        // entry and not overwrite the first.
        _ = cache.GetOrAdd(Svg, 9, 9, () => late);
        // Nothing signals a write that does not happen, so the test leaves a background write time
        // to show up before looking.
        Thread.Sleep(100);

        Assert.Single(Entries());
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        Assert.Null(Cache().TryLoad(Svg, 9, 9));
    }

    [Fact]
    public void Entries_shipped_with_the_game_are_hits_when_intact_and_misses_left_in_place_when_damaged()
    {
        var shipped = Path.Combine(_root, "shipped");
        using var original = Pixels(12, 6);
        // Store is called directly and no Flush follows, so the entry must be on disk when it
        // returns.
        new RasterDiskCache(shipped, [_fontA], _log).Store(Svg, original);
        // Nothing has been written to _folder, so any hit below can only come from the shipped
        // folder.
        var cache = new RasterDiskCache(_folder, [_fontA], _log, shipped: shipped);

        // What the window may stand in with, asked without reading it: this size only, these fonts only.
        Assert.True(cache.Holds(Svg, 12, 6));
        Assert.False(cache.Holds(Svg, 12, 7));
        Assert.False(new RasterDiskCache(_folder, [_fontB], _log, shipped: shipped).Holds(Svg, 12, 6));

        using (var hit = cache.TryLoad(Svg, 12, 6))
        {
            Assert.NotNull(hit);
            Assert.True(hit.Pixels.SequenceEqual(original.Pixels));
        }

        var entry = Directory.GetFiles(shipped, "*.px").Single();
        var bytes = File.ReadAllBytes(entry);
        bytes[^1] ^= 0xff;
        File.WriteAllBytes(entry, bytes);

        // A damaged shipped entry is only skipped. One in the cache's own folder is deleted, as
        // A_damaged_entry_is_a_miss_and_gets_rewritten checks.
        Assert.Null(cache.TryLoad(Svg, 12, 6));
        Assert.True(File.Exists(entry));
        Assert.Null(new RasterDiskCache(_folder, [_fontB], _log, shipped: shipped).TryLoad(Svg, 12, 6));
    }

    [Fact]
    public void What_the_first_frame_drew_is_read_back_on_the_next_start_for_its_own_key_and_size_only()
    {
        const string other = """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><circle r="4"/></svg>""";
        using var first = Pixels(12, 6);
        using var second = Pixels(8, 8, seed: 2);
        var before = Cache();
        Store(before, Svg, first);
        Store(before, other, second);
        before.FirstFrameShown();
        Assert.Equal(2, File.ReadAllLines(Path.Combine(_folder, "first-frame.txt")).Length);

        var next = Cache();
        next.ReadFirstFrameBack();
        // With the files gone, a hit below can come only from what ReadFirstFrameBack put in
        // memory.
        foreach (var entry in Entries())
        {
            File.Delete(entry);
        }

        // Only what was read back while the window opened can still be found.
        Assert.Null(next.TryLoad(Svg, 13, 6));
        using (var back = next.TryLoad(Svg, 12, 6))
        {
            Assert.NotNull(back);
            Assert.True(back.Pixels.SequenceEqual(first.Pixels));
        }

        // Pictures read back serve only until the first frame is shown. The other picture was on
        // the list too, but is a miss from here on, with its file gone.
        next.FirstFrameShown();
        Assert.Null(next.TryLoad(other, 8, 8));
    }

    [Fact]
    public void A_first_frame_list_naming_anything_but_a_sound_entry_reads_nothing_back()
    {
        using var pixels = Pixels(12, 6);
        var cache = Cache();
        Store(cache, Svg, pixels);
        var entry = Entries().Single();
        var name = Path.GetFileNameWithoutExtension(entry);

        // An entry whose header claims a huge picture, and names that are no entry.
        var bytes = File.ReadAllBytes(entry);
        // The four bytes from offset 40 belong to the picture's size, the same place the "flipped
        // size byte" case changes. They now say 1,073,741,824.
        BitConverter.GetBytes(1 << 30).CopyTo(bytes, 40);
        File.WriteAllBytes(entry, bytes);
        File.WriteAllLines(Path.Combine(_folder, "first-frame.txt"), [name, "../../../etc/passwd", name.ToUpperInvariant(), ""]);
        var next = Cache();
        next.ReadFirstFrameBack();

        Assert.Null(next.TryLoad(Svg, 12, 6));
        Assert.False(File.Exists(entry));
    }

    [Fact]
    public void A_start_sweeps_old_temporary_files_but_not_one_being_written_now()
    {
        Directory.CreateDirectory(_folder);
        var old = Path.Combine(_folder, "a.px.1.tmp");
        var fresh = Path.Combine(_folder, "b.px.2.tmp");
        File.WriteAllBytes(old, [1]);
        File.WriteAllBytes(fresh, [2]);
        // Age is judged by the last write time. Two minutes back counts as left over, while the
        // file written a moment ago may belong to a running write.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddMinutes(-2));

        Cache().WarmUp();

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
    }

    [Theory]
    [InlineData("svg")]
    [InlineData("font")]
    [InlineData("width")]
    [InlineData("height")]
    public void Anything_that_changes_the_pixels_is_a_miss(string change)
    {
        using var original = Pixels(20, 10);
        Store(Cache(), Svg, original);

        var cache = Cache(font: change == "font" ? _fontB : null);
        // Only the rect ends in height="10"/>; the svg element's own height is followed by a plain
        // bracket. So the drawing changes while the document's size stays 10 by 10.
        var svg = change == "svg" ? Svg.Replace("height=\"10\"/>", "height=\"9\"/>", StringComparison.Ordinal) : Svg;
        using var loaded = cache.TryLoad(svg, change == "width" ? 21 : 20, change == "height" ? 11 : 10);

        Assert.Null(loaded);
        // Without this, a cache that had turned itself off would pass as a miss.
        Assert.True(IsOn(cache));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated header")]
    [InlineData("truncated payload")]
    [InlineData("flipped payload byte")]
    [InlineData("flipped size byte")]
    [InlineData("wrong magic")]
    [InlineData("another picture's entry")]
    public void A_damaged_entry_is_a_miss_and_gets_rewritten(string damage)
    {
        using var original = Pixels(30, 30);
        Store(Cache(), Svg, original);
        var path = Assert.Single(Entries());
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "empty":
                bytes = [];
                break;
            case "truncated header":
                // Forty bytes stop just before the size fields.
                bytes = bytes[..40];
                break;
            case "truncated payload":
                bytes = bytes[..^1];
                break;
            case "flipped payload byte":
                // At four bytes a pixel, 30 by 30 is 3,600 bytes of noise, so the hundredth byte
                // from the end lies well inside the payload.
                bytes[^100] ^= 0x10;
                break;
            case "flipped size byte":
                bytes[40] ^= 0x01;
                break;
            case "wrong magic":
                bytes[0] ^= 0xff;
                break;
            case "another picture's entry":
                // The trailing space makes another key at the same size. The copied entry is sound
                // in itself, so only a check that it belongs to this picture can reject it.
                using (var other = Pixels(30, 30, seed: 2))
                {
                    Store(Cache(), Svg + " ", other);
                }

                bytes = File.ReadAllBytes(Entries().Single(p => p != path));
                break;
        }

        File.WriteAllBytes(path, bytes);
        var cache = Cache();
        Assert.Null(cache.TryLoad(Svg, 30, 30));
        Assert.False(File.Exists(path));

        // The default seed draws the original's bytes again, so the reload below can be compared
        // with the original.
        using var redrawn = cache.GetOrAdd(Svg, 30, 30, () => Pixels(30, 30));
        Assert.True(cache.Flush(TimeSpan.FromSeconds(10)));
        using var reloaded = Cache().TryLoad(Svg, 30, 30);
        Assert.NotNull(reloaded);
        Assert.True(reloaded.Pixels.SequenceEqual(original.Pixels));
        Assert.True(IsOn(cache));
    }

    /// <summary>
    /// Pixels alone take 4,096 bytes an entry: three make 12,288 and four 16,384, against a bound
    /// of 14,336. The fourth store therefore forces a trim.
    /// </summary>
    [Fact]
    public void Over_its_bound_the_least_recently_used_entries_go_and_a_hit_counts_as_use()
    {
        // Four noisy 32x32 entries are just over 16 KB: a bound of 14 KB holds three.
        var cache = Cache(bound: 14 << 10);
        var svgs = new[] { "a", "b", "c", "d" }.Select(n => Svg.Replace("<rect", $"<rect id=\"{n}\"", StringComparison.Ordinal)).ToArray();
        var hoursAgo = 4;
        foreach (var svg in svgs[..3])
        {
            // String hash codes differ from run to run, which does no harm here: only the entries'
            // sizes and ages matter.
            using var pixels = Pixels(32, 32, seed: svg.GetHashCode());
            Store(cache, svg, pixels);
            // Earlier entries are already backdated, so the newest file is the one just stored.
            // The ages become 4, 3 and 2 hours for a, b and c.
            var written = Entries().OrderByDescending(File.GetLastWriteTimeUtc).First();
            File.SetLastWriteTimeUtc(written, DateTime.UtcNow.AddHours(-hoursAgo--));
        }

        Assert.Equal(3, Entries().Length);

        // The oldest, used again, outlives the two written after it.
        cache.TryLoad(svgs[0], 32, 32)?.Dispose();
        using (var pixels = Pixels(32, 32, seed: 99))
        {
            Store(cache, svgs[3], pixels);
        }

        var fresh = Cache();
        // The hit made a recent, leaving b and c the oldest. Dropping b alone would leave three
        // entries, which fit, yet c is expected to go too: a trim goes further below the bound
        // than it strictly must.
        Assert.Equal([true, false, false, true], svgs.Select(svg => HasEntry(fresh, svg)));
        Assert.True(Directory.GetFiles(_folder).Sum(f => new FileInfo(f).Length) <= 14 << 10);

        static bool HasEntry(RasterDiskCache cache, string svg)
        {
            using var loaded = cache.TryLoad(svg, 32, 32);
            return loaded != null;
        }
    }

    [Fact]
    public void An_unwritable_folder_turns_the_cache_off_quietly_with_one_log_line()
    {
        // A file where the folder should be: no directory can be made there, even as root.
        var blocker = Path.Combine(_root, "blocked");
        File.WriteAllText(blocker, "");
        var cache = new RasterDiskCache(Path.Combine(blocker, "pictures"), [_fontA], _log);

        using var pixels = cache.GetOrAdd(Svg, 8, 8, () => Pixels(8, 8));
        Assert.True(cache.Flush(TimeSpan.FromSeconds(10)));
        // A second store after the failure must not add a second log line.
        using (var more = Pixels(8, 8, seed: 3))
        {
            Store(cache, Svg + " ", more);
        }

        Assert.False(IsOn(cache));
        Assert.Null(cache.TryLoad(Svg, 8, 8));
        Assert.Equal(8, pixels.Width);
        Assert.Single(_log.Infos);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_missing_font_turns_the_cache_off_instead_of_failing_the_picture()
    {
        var cache = Cache(font: Path.Combine(_root, "gone.ttf"));

        using var pixels = cache.GetOrAdd(Svg, 4, 4, () => Pixels(4, 4));

        // Asked before the entries are counted, so a probe that was wrongly kept would show up
        // there too.
        Assert.False(IsOn(cache));
        Assert.Single(_log.Infos);
        Assert.Empty(Entries());
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("/dev/zero")]
    [InlineData("oversized")]
    public async Task An_entry_that_is_no_plain_file_or_too_large_is_dropped_and_redrawn_without_waiting_on_it(string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using (var pixels = Pixels(12, 6))
        {
            Store(Cache(), Svg, pixels);
        }

        string entry = Entries().Single();
        // The entry's name is kept so that something else can be put in its place.
        File.Delete(entry);
        switch (kind)
        {
            case "pipe":
                // Opening a pipe to read normally blocks until a writer comes, and none does. The
                // first-frame list gets one as well, so ReadFirstFrameBack is tested against it
                // too.
                System.Diagnostics.Process.Start("mkfifo", [entry])!.WaitForExit();
                System.Diagnostics.Process.Start("mkfifo", [Path.Combine(_folder, "first-frame.txt")])!.WaitForExit();
                break;
            case "/dev/zero":
                // Reading this device never reaches an end.
                File.CreateSymbolicLink(entry, "/dev/zero");
                break;
            case "oversized":
                using (var file = File.Create(entry))
                {
                    // One byte over the limit, set by length alone without writing any data.
                    file.SetLength(RasterDiskCache.MaxEntryBytes + 1);
                }

                break;
        }

        var cache = Cache();
        // Run on the pool and raced against ten seconds, so a blocked read fails the test and does
        // not hang the whole run.
        var loading = Task.Run(() =>
        {
            cache.ReadFirstFrameBack();
            return cache.TryLoad(Svg, 12, 6);
        });
        Assert.True(await Task.WhenAny(loading, Task.Delay(TimeSpan.FromSeconds(10))) == loading, $"an entry that is a {kind} hangs the cache");
        Assert.Null(await loading);
        // File.Exists alone could be false for a link whose target is missing; LinkTarget also
        // catches a link left behind.
        Assert.False(File.Exists(entry) || new FileInfo(entry).LinkTarget != null);
        Assert.True(IsOn(cache));
    }
}
