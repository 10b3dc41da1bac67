/*
 * Measures how long a save store's flush takes and adds the p99 and p50 figures to the report,
 * with the details needed to judge them. Run prepares a locked store holding every key, then takes
 * the size of the file it wrote for the payload shared by the baseline and the replica. The three
 * arms append to their own sample lists, one sample per round each, so equal positions belong to
 * the same round. Warm-up runs through the same lists, which must be emptied before the measured
 * rounds begin.
 */
using FourDoors.Engine;
using System.Diagnostics;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Game.State;

namespace FourDoors.Bench;

/// <summary>
/// One changed value then <see cref="FileSaveStore.Flush"/>, against writing and fsyncing a file of the
/// save file's size in the same folder. A third arm redoes the flush's disk steps one by one, timing each,
/// to show where the difference goes.
/// </summary>
internal static class SaveFlushBench
{
    public static void Run(string work, int rounds, Report report)
    {
        var folder = Path.Combine(work, "flush");
        Directory.CreateDirectory(folder);
        var fs = Proc.FileSystemOf(folder);
        // Used only to report whether the measured disk is the one real saves land on; without a
        // user data folder the bench folder stands in.
        var defaultFolder = UserFolders.ForThisUser().Data ?? folder;
        var defaultFs = Proc.FileSystemOf(defaultFolder);
        Console.WriteLine($"save flush: {rounds} rounds in {folder} ({fs.Type} on {fs.Device}, mounted at {fs.MountPoint})");

        using var log = new DeveloperLog(null, null);

        // As the game holds it: each flush first makes sure the folder's lock is still its own.
        using var held = SaveFolderLock.TryTake(folder) ?? throw new BenchException($"another process holds {folder}");
        var store = FileSaveStore.Open(folder, log, rules: new SaveRules { Accepts = SaveKeys.Accepts, Lock = held });
        var keys = SaveKeys.All.Select(k => k.Key).ToArray();
        // Every key gets a value so the file has its full set of entries before it is measured,
        // and starting from 0 lets TimeFlush alternate between 0 and 1.
        foreach (var key in keys)
        {
            store.Write(key, 0);
        }

        // Must come before the length is read below, since the payload takes its size from the
        // file this writes.
        store.Flush();
        if (store.Problem is { } problem)
        {
            throw new BenchException($"the save store cannot write: {problem}");
        }

        var size = new FileInfo(Path.Combine(folder, FileSaveStore.MainName)).Length;
        var payload = new byte[size];
        // Random bytes hardly compress, so a compressing file system cannot make the baseline
        // cheaper by shrinking them.
        Random.Shared.NextBytes(payload);
        var plain = Path.Combine(folder, "baseline.bin");
        var replica = new Replica(folder, payload);

        // Its count is read before each sample is added, so it doubles as the round number that
        // picks the key.
        var flush = new List<double>();
        var baseline = new List<double>();
        Action[] arms =
        [
            () => flush.Add(TimeFlush(store, keys, flush.Count)),
            () => baseline.Add(TimeWriteAndFsync(plain, payload)),
            replica.Round,
        ];

        // Warm-up rounds, then rounds whose arm order rotates so no arm always follows the same one.
        for (var r = 0; r < 20; r++)
        {
            Array.ForEach(arms, arm => arm());
        }

        // Only the samples go; the files stay, so the replica already has a main file to rename in
        // its first measured round.
        flush.Clear();
        baseline.Clear();
        replica.Clear();
        for (var r = 0; r < rounds; r++)
        {
            // With three arms, round 0 runs 0, 1, 2, round 1 runs 1, 2, 0 and round 2 runs 2, 0,
            // 1.
            for (var k = 0; k < arms.Length; k++)
            {
                arms[(r + k) % arms.Length]();
            }
        }

        const string section = "save_flush";
        report.Detail(section, "folder", folder);
        report.Detail(section, "file_system", $"{fs.Type} ({fs.Device} at {fs.MountPoint})");
        report.Detail(section, "default_save_folder", defaultFolder);
        report.Detail(section, "default_save_file_system", $"{defaultFs.Type} ({defaultFs.Device} at {defaultFs.MountPoint})");
        // The tuples are equal only if mount point, type and device all match.
        report.Detail(section, "same_file_system_as_default", fs == defaultFs);
        report.Detail(section, "keys", keys.Length);
        report.Detail(section, "save_file_bytes", size);
        report.Detail(section, "rounds", rounds);
        report.Detail(section, "flush_p90_ms", Stats.Percentile(flush, 90));
        report.Detail(section, "flush_max_ms", flush.Max());
        report.Detail(section, "baseline_p90_ms", Stats.Percentile(baseline, 90));
        report.Detail(section, "baseline_max_ms", baseline.Max());
        foreach (var (step, times) in replica.Steps)
        {
            report.Detail(section, $"step_{step}_p50_p99_ms", new[] { Report.Round(Stats.Median(times)), Report.Round(Stats.Percentile(times, 99)) });
        }

        // The same ratio in five consecutive blocks: how far one run's p99 can be trusted.
        var block = rounds / 5;
        // With 1000 rounds a block is 200 samples, so i = 2 covers samples 400 to 599 of both
        // lists; a remainder from the division by five is left out.
        var blockRatios = Enumerable.Range(0, 5)
            .Select(i => Stats.Percentile(flush.Skip(i * block).Take(block), 99) / Stats.Percentile(baseline.Skip(i * block).Take(block), 99))
            .Select(Report.Round)
            .ToList();
        report.Detail(section, "p99_ratio_in_five_blocks", blockRatios);

        var p99 = Stats.Percentile(flush, 99);
        var p50 = Stats.Median(flush);
        // Passes up to exactly twice the baseline: a 3 ms baseline p99 allows a 6 ms flush p99.
        report.Add(new Figure("save flush p99", p99, "ms", Stats.Percentile(baseline, 99), "write + fsync, same size", "<= 2x", p99 <= 2 * Stats.Percentile(baseline, 99)));
        report.Add(new Figure("save flush p50", p50, "ms", Stats.Median(baseline), "write + fsync, same size", "-", null));
    }

    private static double TimeFlush(FileSaveStore store, string[] keys, int round)
    {
        var key = keys[round % keys.Length];

        // 0 and 1 in turn: a real change every time, and the file keeps its size.
        store.Write(key, 1 - store.Read(key));
        // Started after the write, so only the flush is timed.
        var clock = Stopwatch.StartNew();
        store.Flush();
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// The time covers creating or truncating the file and closing it, because the clock is read
    /// after the stream is disposed.
    /// </summary>
    private static double TimeWriteAndFsync(string path, byte[] payload)
    {
        var clock = Stopwatch.StartNew();
        using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(payload);
            stream.Flush(flushToDisk: true);
        }

        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>The flush's disk steps in its order, in files of its own, each step timed.</summary>
    private sealed class Replica(string folder, byte[] payload)
    {
        private readonly string _tmp = Path.Combine(folder, "replica.tmp");
        private readonly string _main = Path.Combine(folder, "replica.dat");
        private readonly string _backup = Path.Combine(folder, "replica.bak");

        /// <summary>
        /// Step looks its name up here, so a name passed in Round without an entry throws.
        /// </summary>
        public Dictionary<string, List<double>> Steps { get; } = new(StringComparer.Ordinal)
        {
            ["write_tmp"] = [],
            ["fsync_tmp"] = [],
            ["rename_main_to_bak"] = [],
            ["rename_tmp_to_main"] = [],
            ["fsync_folder"] = [],
        };

        /// <summary>
        /// The order matters: the data is synced before the renames give it the main name, and the
        /// folder is synced last so that the renames themselves reach the disk.
        /// </summary>
        public void Round()
        {
            Step("write_tmp", () =>
            {
                using var stream = new FileStream(_tmp, FileMode.Create, FileAccess.Write, FileShare.None);
                stream.Write(payload);
            });
            Step("fsync_tmp", () =>
            {
                // A new handle, as the writing one is already closed; fsync works on the file,
                // whichever handle wrote the data. Open keeps the contents, where Create would
                // truncate them.
                using var stream = new FileStream(_tmp, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                stream.Flush(flushToDisk: true);
            });
            Step("rename_main_to_bak", () =>
            {
                // False only in the first warm-up round, before any main file exists.
                if (File.Exists(_main))
                {
                    File.Move(_main, _backup, overwrite: true);
                }
            });
            Step("rename_tmp_to_main", () => File.Move(_tmp, _main, overwrite: true));
            Step("fsync_folder", () => Native.FsyncFolder(folder));
        }

        public void Clear()
        {
            foreach (var list in Steps.Values)
            {
                list.Clear();
            }
        }

        private void Step(string name, Action action)
        {
            var clock = Stopwatch.StartNew();
            action();
            Steps[name].Add(clock.Elapsed.TotalMilliseconds);
        }
    }
}
