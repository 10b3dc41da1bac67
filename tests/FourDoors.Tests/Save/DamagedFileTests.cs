/*
 * Damages saves in many ways and checks that opening the store sets the bad file aside under a
 * save.damaged- name, reports it, and goes on from save.bak or, with no usable backup, from
 * nothing. Damaged supplies the byte arrays for the first theory, which runs them against
 * MemorySaveFileSystem; the last test repeats the rename in a real folder. Saved and Older hold
 * different values, so the values read back tell which file they came from. ReadFromDisk acts as
 * the outside check: it throws on a damaged save.dat, where Open recovers.
 */
using System.Text;
using FourDoors.Engine.Save;

namespace FourDoors.Tests.Save;

public sealed class DamagedFileTests
{
    private static readonly Dictionary<string, int> Saved = new() { ["RanpOwariSave"] = 3, ["DoorTwo"] = 1, ["Z9"] = -12 };
    private static readonly Dictionary<string, int> Older = new() { ["RanpOwariSave"] = 2 };
    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below Saved, which it
    /// encodes.
    /// </summary>
    private static readonly byte[] Good = SaveFile.Encode(Saved);

    /// <summary>
    /// Yields the damaged copies one at a time. An unknown family yields none, which the count
    /// check at the end of the theory turns into a failure.
    /// </summary>
    private static IEnumerable<byte[]> Damaged(string family)
    {
        switch (family)
        {
            case "truncated":
                // Runs from 0, an empty file, to one byte short of the whole, so the loss of the
                // last byte alone must also be noticed.
                for (int length = 0; length < Good.Length; length++)
                {
                    yield return Good[..length];
                }

                break;
            case "bit flipped":
                for (int bit = 0; bit < Good.Length * 8; bit++)
                {
                    // Good is shared by the tests here, so the flip goes into a copy. Bit 13, for
                    // example, is byte 1 with mask 1 << 5, or 0x20.
                    byte[] copy = Good.ToArray();
                    copy[bit / 8] ^= (byte)(1 << (bit % 8));
                    yield return copy;
                }

                break;
            case "appended":
                // The last tail is a second whole save: two good saves end to end must still count
                // as damage.
                foreach (string tail in new[] { "\n", "x", "\0", "RanpOwariSave=9\n", Encoding.ASCII.GetString(Good) })
                {
                    yield return [.. Good, .. Encoding.ASCII.GetBytes(tail)];
                }

                break;
            case "garbage":
                // The fixed seed gives the same junk on each run, so a failing case number can be
                // run again.
                var random = new Random(1234);
                foreach (int length in new[] { 1, 7, 80, 200, 4096 })
                {
                    byte[] junk = new byte[length];
                    random.NextBytes(junk);
                    yield return junk;
                }

                // A right first line and a well-formed entry, but no sha256 line after them.
                yield return Encoding.ASCII.GetBytes("FourDoors save v1\nRanpOwariSave=3\n");
                yield return Encoding.ASCII.GetBytes(new string(' ', 100) + "\n");
                break;
        }
    }

    [Theory]
    [InlineData("truncated", true)]
    [InlineData("truncated", false)]
    [InlineData("bit flipped", true)]
    [InlineData("bit flipped", false)]
    [InlineData("appended", true)]
    [InlineData("appended", false)]
    [InlineData("garbage", true)]
    [InlineData("garbage", false)]
    public void A_damaged_file_is_detected_kept_reported_and_replaced_by_the_backup(string family, bool withBackup)
    {
        int count = 0;
        foreach (byte[] damaged in Damaged(family))
        {
            string what = $"{family} case {count} ({damaged.Length} bytes)";
            var files = new Dictionary<string, byte[]> { [MemorySaveFileSystem.PathOf("save.dat")] = damaged };
            if (withBackup)
            {
                files[MemorySaveFileSystem.PathOf("save.bak")] = SaveFile.Encode(Older);
            }

            var fs = new MemorySaveFileSystem(files);
            // Has to come before Open, which moves save.dat away. The key check after it shows
            // that reading alone neither renames nor removes a file.
            Assert.Throws<InvalidDataException>(() => FileSaveStore.ReadFromDisk(MemorySaveFileSystem.Folder, fs));
            Assert.Equal(files.Keys.Order(), fs.Files.Keys.Order());

            var log = new RecordingLog();
            FileSaveStore store = FileSaveStore.Open(MemorySaveFileSystem.Folder, log, fs);

            Assert.True(store.Problem is not null && store.Problem.Contains("save.damaged-", StringComparison.Ordinal), $"{what}: {store.Problem}");
            Assert.True(log.Errors.Count == 1, $"{what}: {log.Errors.Count} errors logged");
            // Found by prefix because the rest of the name is made when the file is set aside. The
            // bytes must match exactly, so what was damaged can still be examined.
            KeyValuePair<string, byte[]> kept = Assert.Single(fs.Files, f => Path.GetFileName(f.Key).StartsWith("save.damaged-", StringComparison.Ordinal));
            Assert.Equal(damaged, kept.Value);
            Assert.False(fs.FileExists(MemorySaveFileSystem.PathOf("save.dat")), what);
            Assert.Equal(SaveAssert.Show(withBackup ? Older : []), SaveAssert.Show(store.Values));
            count++;
        }

        Assert.True(count > 0);
    }

    [Fact]
    public void After_damage_saving_goes_on_and_the_player_still_hears_of_it()
    {
        // The ten bytes left of save.dat cannot decode, so the store starts from the backup's 2.
        // Writing 4 then gives the flush a change to save.
        var fs = new MemorySaveFileSystem(new Dictionary<string, byte[]>
        {
            [MemorySaveFileSystem.PathOf("save.dat")] = Good[..10],
            [MemorySaveFileSystem.PathOf("save.bak")] = SaveFile.Encode(Older),
        });
        FileSaveStore store = FileSaveStore.Open(MemorySaveFileSystem.Folder, new RecordingLog(), fs);
        store.Write("RanpOwariSave", 4);
        store.Flush();

        Assert.Equal(4, FileSaveStore.ReadFromDisk(MemorySaveFileSystem.Folder, fs)["RanpOwariSave"]);
        // Looks for the damaged bytes by content, whatever name they now have: the later flush
        // must not have removed them.
        Assert.Contains(fs.Files.Values, bytes => bytes.AsSpan().SequenceEqual(Good.AsSpan(..10)));
        // A flush that works does not clear a report of damage, unlike a report that saving
        // failed.
        Assert.NotNull(store.Problem);
    }

    [Fact]
    public void When_the_backup_is_damaged_too_both_are_kept_and_play_starts_afresh()
    {
        var fs = new MemorySaveFileSystem(new Dictionary<string, byte[]>
        {
            [MemorySaveFileSystem.PathOf("save.dat")] = Good[..^3],
            [MemorySaveFileSystem.PathOf("save.bak")] = [0, 0, 0],
        });
        FileSaveStore store = FileSaveStore.Open(MemorySaveFileSystem.Folder, new RecordingLog(), fs);

        Assert.Empty(store.Values);
        Assert.Contains("backup were damaged", store.Problem, StringComparison.Ordinal);
        Assert.Contains("afresh", store.Problem, StringComparison.Ordinal);
        // Matches names made from save.dat and from save.bak alike, so 2 means both were set
        // aside.
        Assert.Equal(2, fs.Files.Count(f => f.Key.Contains(".damaged-", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_is_never_written_over()
    {
        var fs = new MemorySaveFileSystem(new Dictionary<string, byte[]>
        {
            [MemorySaveFileSystem.PathOf("save.dat")] = Good[..^1],
            [MemorySaveFileSystem.PathOf("save.bak")] = SaveFile.Encode(Older),
        })
        { RenameFailure = new UnauthorizedAccessException("read-only folder") };
        var log = new RecordingLog();
        FileSaveStore store = FileSaveStore.Open(MemorySaveFileSystem.Folder, log, fs);
        // Tries both ways of changing the disk, a flush and an erase. With the rename refused,
        // either would destroy the only copy of the damaged save.
        store.Write("RanpOwariSave", 5);
        store.Flush();
        store.EraseAll();

        Assert.Equal(Good[..^1], fs.Files[MemorySaveFileSystem.PathOf("save.dat")]);
        Assert.Contains("not being saved", store.Problem, StringComparison.Ordinal);
        // Open, Flush and EraseAll all ran against the same trouble, yet one error is logged
        // between them.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void On_disk_a_damaged_file_is_renamed_under_a_fresh_dated_name_each_time()
    {
        using var folder = new TempFolder();
        FileSaveStore first = FileSaveStore.Open(folder.Path, new RecordingLog());
        // Two flushes are needed to get a backup: the second moves the save holding 1 to save.bak
        // and leaves 2 in save.dat.
        first.Write("RanpOwariSave", 1);
        first.Flush();
        first.Write("RanpOwariSave", 2);
        first.Flush();

        var kept = new List<byte[]>();
        for (int round = 0; round < 2; round++)
        {
            // Cuts five bytes off the end and adds four others, so both the length and the ending
            // are wrong.
            byte[] damaged = [.. File.ReadAllBytes(folder.File("save.dat"))[..^5], .. "junk"u8];
            File.WriteAllBytes(folder.File("save.dat"), damaged);
            kept.Add(damaged);
            FileSaveStore store = FileSaveStore.Open(folder.Path, new RecordingLog());

            // Reads 1 in both rounds, so the flush that ends the first round must leave the backup
            // as it was.
            Assert.Equal(1, store.Read("RanpOwariSave"));
            // The optional number at the end allows for two rounds within the same second, whose
            // dated names would otherwise clash.
            Assert.Matches(@"^Your saved game was damaged, so it was kept as save\.damaged-\d{8}-\d{6}(-\d+)?\.dat and play goes on from the backup\.$", store.Problem);
            store.Write("RanpOwariSave", 2);
            store.Flush();
        }

        string[] damagedFiles = Directory.GetFiles(folder.Path, "save.damaged-*.dat");
        Assert.Equal(2, damagedFiles.Length);
        // Directory order is not fixed, so both sides are compared as sorted hex strings.
        Assert.Equal(
            kept.Select(Convert.ToHexString).Order(),
            damagedFiles.Select(f => Convert.ToHexString(File.ReadAllBytes(f))).Order());
    }
}
