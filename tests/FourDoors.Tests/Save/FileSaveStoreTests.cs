/*
 * Exercises the save store through its public calls: Open on a folder, Write into memory, Flush to
 * disk, then a second Open or ReadFromDisk to see what really landed. Tests about real files and
 * folders work in a TempFolder, while those that count operations or fill the disk pass a
 * MemorySaveFileSystem to Open. A RecordingLog collects the errors, so a test can tell one report
 * per outage from one per flush. Read answers from memory, which is why a failed flush still
 * leaves the newest value readable while the disk holds an older one.
 */
using System.Text;
using FourDoors.Engine.Save;

namespace FourDoors.Tests.Save;

public sealed class FileSaveStoreTests
{
    [Fact]
    public void Values_survive_a_reopen_and_absent_keys_read_zero()
    {
        using var folder = new TempFolder();
        var log = new RecordingLog();
        FileSaveStore store = FileSaveStore.Open(folder.Path, log);
        Assert.Null(store.Problem);
        Assert.Equal(0, store.Read("RanpOwariSave"));

        store.Write("RanpOwariSave", 3);
        // The two extremes show that the sign and all ten digits survive the trip through text.
        store.Write("Low", int.MinValue);
        store.Write("High", int.MaxValue);
        store.Write("Zero", 0);
        store.Flush();

        // A second store has only the folder to go by, so these values come from disk and not from
        // the first store's memory.
        FileSaveStore reopened = FileSaveStore.Open(folder.Path, new RecordingLog());
        Assert.Null(reopened.Problem);
        Assert.Equal(3, reopened.Read("RanpOwariSave"));
        Assert.Equal(int.MinValue, reopened.Read("Low"));
        Assert.Equal(int.MaxValue, reopened.Read("High"));
        Assert.Equal(0, reopened.Read("Missing"));
        Assert.Equal(SaveAssert.Show(store.Values), SaveAssert.Show(FileSaveStore.ReadFromDisk(folder.Path)));
        Assert.Empty(log.Errors);

        // The keys were written as RanpOwariSave, Low, High, Zero but stand here in sorted order,
        // so the file does not depend on the order of writes. A zero is stored like other values,
        // and the checksum line comes last; its digits are not compared here.
        string text = File.ReadAllText(folder.File("save.dat"), Encoding.ASCII);
        Assert.StartsWith("FourDoors save v1\nHigh=2147483647\nLow=-2147483648\nRanpOwariSave=3\nZero=0\nsha256=", text);
    }

    [Fact]
    public void A_new_folder_is_created_and_an_empty_one_reads_as_empty()
    {
        using var folder = new TempFolder();
        string nested = Path.Combine(folder.Path, "a", "b");
        // Reading a folder that does not exist gives an empty result instead of throwing.
        Assert.Empty(FileSaveStore.ReadFromDisk(nested));

        FileSaveStore store = FileSaveStore.Open(nested, new RecordingLog());
        store.Write("Door", 1);
        store.Flush();

        Assert.Null(store.Problem);
        Assert.Equal(1, FileSaveStore.ReadFromDisk(nested)["Door"]);
    }

    /// <summary>
    /// An equals sign or a line break inside a key would make the key=value lines ambiguous. The
    /// last two keys are letters in Unicode but not in ASCII, so a plain char.IsLetter test would
    /// wrongly let them through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("has space")]
    [InlineData("dash-ed")]
    [InlineData("a=b")]
    [InlineData("line\nbreak")]
    [InlineData("caf\u00e9")]
    [InlineData("\uff21")]
    public void Write_rejects_keys_that_are_not_ascii_letters_and_digits(string key)
    {
        FileSaveStore store = FileSaveStore.Open(MemorySaveFileSystem.Folder, new RecordingLog(), new MemorySaveFileSystem());
        Assert.Throws<ArgumentException>(() => store.Write(key, 1));
        // The refusal comes before the value is kept, so a bad key leaves nothing in memory for a
        // later flush to write.
        Assert.Empty(store.Values);
    }

    [Fact]
    public void A_flush_with_nothing_new_touches_no_file()
    {
        var fs = new MemorySaveFileSystem();
        FileSaveStore store = FileSaveStore.Open(MemorySaveFileSystem.Folder, new RecordingLog(), fs);
        store.Write("A", 1);
        store.Flush();
        int after = fs.Ops.Count;

        store.Flush();
        // Writing the value already held does not count as a change, so the flush after it has
        // nothing to do.
        store.Write("A", 1);
        store.Flush();

        Assert.Equal(after, fs.Ops.Count);
    }

    [Fact]
    public void EraseAll_leaves_an_empty_save_and_no_backup_after_a_reopen()
    {
        using var folder = new TempFolder();
        FileSaveStore store = FileSaveStore.Open(folder.Path, new RecordingLog());
        store.Write("A", 1);
        store.Flush();
        // The second flush turns the first save.dat into save.bak. Without it there would be no
        // backup, and the check after the erase would prove nothing.
        store.Write("A", 2);
        store.Flush();
        Assert.True(File.Exists(folder.File("save.bak")));

        // EraseAll reaches the disk by itself; no Flush follows it. The backup must go too, or a
        // later fallback could bring the erased progress back.
        store.EraseAll();

        Assert.Equal(0, store.Read("A"));
        Assert.False(File.Exists(folder.File("save.bak")));
        Assert.Empty(FileSaveStore.Open(folder.Path, new RecordingLog()).Values);
        Assert.Empty(FileSaveStore.ReadFromDisk(folder.Path));
    }

    [Fact]
    public void A_leftover_temp_file_is_removed_and_an_interrupted_save_falls_back_to_the_backup()
    {
        using var folder = new TempFolder();
        FileSaveStore store = FileSaveStore.Open(folder.Path, new RecordingLog());
        store.Write("A", 1);
        store.Flush();

        // As a crash between the flush's two renames leaves it.
        File.Move(folder.File("save.dat"), folder.File("save.bak"));
        // Three stray bytes are no finished save, so Open has to delete this file and not load it.
        File.WriteAllBytes(folder.File("save.tmp"), [1, 2, 3]);
        var log = new RecordingLog();
        FileSaveStore reopened = FileSaveStore.Open(folder.Path, log);

        Assert.Equal(1, reopened.Read("A"));
        // With save.dat merely absent, using the backup is normal recovery: the player is told
        // nothing and no error is logged.
        Assert.Null(reopened.Problem);
        Assert.Empty(log.Errors);
        Assert.False(File.Exists(folder.File("save.tmp")));
        Assert.Equal(1, FileSaveStore.ReadFromDisk(folder.Path)["A"]);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_keeps_play_in_memory_and_is_reported_once()
    {
        // Runs as root, so permissions stop nothing; a file where a parent folder should be does.
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("blocker"), "");
        var log = new RecordingLog();
        FileSaveStore store = FileSaveStore.Open(Path.Combine(folder.File("blocker"), "saves"), log);

        store.Write("RanpOwariSave", 4);
        store.Flush();
        // A changed value gives the second flush real work, so the single log entry is not just
        // the result of a flush that had nothing to write.
        store.Write("RanpOwariSave", 5);
        store.Flush();
        store.Flush();

        Assert.Equal(5, store.Read("RanpOwariSave"));
        Assert.StartsWith("Progress is not being saved: ", store.Problem);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_full_disk_is_reported_once_per_outage_and_cleared_when_saving_works_again()
    {
        var fs = new MemorySaveFileSystem();
        var log = new RecordingLog();
        FileSaveStore store = FileSaveStore.Open(MemorySaveFileSystem.Folder, log, fs);
        Assert.Null(store.Problem);

        fs.DiskFull = true;
        // Three flushes fail in a row with the values 1, 2 and 3. Memory ends at 3, and the log
        // gets one entry for the whole outage.
        for (int i = 1; i <= 3; i++)
        {
            store.Write("A", i);
            store.Flush();
        }

        Assert.Equal(3, store.Read("A"));
        Assert.StartsWith("Progress is not being saved: ", store.Problem);
        Assert.Contains("No space left on device", store.Problem, StringComparison.Ordinal);
        Assert.Single(log.Errors);

        fs.DiskFull = false;
        // No Write precedes this flush: what failed to land is still pending, so flushing again is
        // enough to save it and clear Problem.
        store.Flush();
        Assert.Null(store.Problem);
        Assert.Equal(3, FileSaveStore.ReadFromDisk(MemorySaveFileSystem.Folder, fs)["A"]);

        // The 10 lands and ends the first outage for good. The flush of 4 then opens a second one,
        // and the failing erase belongs to it, so the log holds two entries and the disk still
        // holds 10.
        store.Write("A", 10);
        store.Flush();
        fs.DiskFull = true;
        store.Write("A", 4);
        store.Flush();
        store.EraseAll();
        Assert.Equal(2, log.Errors.Count);
        Assert.Equal(10, FileSaveStore.ReadFromDisk(MemorySaveFileSystem.Folder, fs)["A"]);

        // The erase that failed still takes the backup with it once it lands.
        fs.DiskFull = false;
        store.Flush();
        Assert.Empty(FileSaveStore.ReadFromDisk(MemorySaveFileSystem.Folder, fs));
        Assert.False(fs.FileExists(MemorySaveFileSystem.PathOf("save.bak")));
    }
}
