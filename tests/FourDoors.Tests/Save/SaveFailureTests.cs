/*
 * Puts the save store in front of failing disks and odd folders, and checks what it recovers, what
 * it refuses and what it tells the player. Tests on real folders lay out the remains of a cut
 * flush or put a pipe, a device or a folder where a file belongs. Others set an exception on a
 * MemorySaveFileSystem, which raises it from the matching call until the property is set back to
 * null. The last test runs a GameRuntime over such a file system and follows the store's message
 * into the scene, resetting StaticState before and after because that state outlives the runtime.
 */
using System.Diagnostics;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Game.State;

namespace FourDoors.Tests.Save;

/// <summary>What the store does with a folder that misbehaves, and how the player hears of it in play.</summary>
[Collection(nameof(WholeGame.GameStateCollection))]
public sealed class SaveFailureTests
{
    [Fact]
    public void A_finished_temp_file_left_between_the_two_renames_is_used_as_the_newest_state()
    {
        using var folder = new TempFolder();
        FileSaveStore store = FileSaveStore.Open(folder.Path, new RecordingLog());
        store.Write("A", 1);
        store.Flush();
        store.Write("A", 2);
        store.Flush();

        // The next flush wrote and synced save.tmp, renamed save.dat to save.bak, and stopped.
        File.WriteAllBytes(folder.File("save.tmp"), SaveFile.Encode(new Dictionary<string, int> { ["A"] = 3 }));
        // The folder now holds 3 in save.tmp, 2 in save.bak and no save.dat. The overwrite
        // replaces the backup of 1 that the second flush had left.
        File.Move(folder.File("save.dat"), folder.File("save.bak"), overwrite: true);
        var log = new RecordingLog();
        FileSaveStore reopened = FileSaveStore.Open(folder.Path, log);

        Assert.Equal(3, reopened.Read("A"));
        Assert.Null(reopened.Problem);
        Assert.Empty(log.Errors);
        Assert.False(File.Exists(folder.File("save.tmp")));
        Assert.Equal(3, FileSaveStore.ReadFromDisk(folder.Path)["A"]);
        // Recovery finishes the cut flush: the temp file becomes save.dat, and the backup stays
        // the state just before it.
        Assert.Equal(2, SaveFile.Decode(File.ReadAllBytes(folder.File("save.bak")))["A"]);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("device")]
    public async Task A_save_path_that_is_no_plain_file_is_refused_as_damaged_without_being_read(string kind)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        string path = folder.File("save.dat");
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "pipe":
                // The pipe is made by the system's mkfifo command, and the wait makes sure it
                // exists before Open looks at the folder.
                Process.Start("mkfifo", [path])!.WaitForExit();
                break;
            case "device":
                // This device yields bytes without end, so reading it to the end would never
                // finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        // A pipe opened for reading waits for a writer: the start would hang.
        var open = Task.Run(() => FileSaveStore.Open(folder.Path, new RecordingLog()));
        // The race against a ten-second delay turns a hang into a failed assertion instead of a
        // stuck test run.
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, $"opening beside a {kind} hangs");
        FileSaveStore store = await open;

        Assert.StartsWith("Your saved game was damaged, so it was kept as save.damaged-", store.Problem);
        Assert.Empty(store.Values);
        // Setting aside is a rename, so the odd entry still exists under its new name, and the
        // real file system refuses to read it there as well. GetFileSystemEntries is used because
        // the entry may be a folder, which GetFiles would not list.
        Assert.Throws<InvalidDataException>(() => RealSaveFileSystem.Instance.ReadFile(Directory.GetFileSystemEntries(folder.Path, "save.damaged-*").Single()));
        // With the odd entry moved away the name save.dat is free again, so saving works as in a
        // new folder.
        store.Write("A", 1);
        store.Flush();
        Assert.Equal(1, FileSaveStore.ReadFromDisk(folder.Path)["A"]);
    }

    [Fact]
    public async Task A_pipe_put_where_the_temp_file_goes_does_not_hang_a_flush()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        FileSaveStore store = FileSaveStore.Open(folder.Path, new RecordingLog());
        // The pipe is made after Open, so the clean-up of leftovers at opening cannot have removed
        // it and the flush has to deal with it.
        Process.Start("mkfifo", [folder.File("save.tmp")])!.WaitForExit();
        store.Write("A", 1);
        var flush = Task.Run(store.Flush);
        Assert.True(await Task.WhenAny(flush, Task.Delay(TimeSpan.FromSeconds(10))) == flush, "the flush waits on the pipe");
        Assert.Null(store.Problem);
        Assert.Equal(1, FileSaveStore.ReadFromDisk(folder.Path)["A"]);
    }

    [Fact]
    public void A_folder_that_cannot_be_searched_is_not_a_new_game_and_is_never_written()
    {
        var fs = new MemorySaveFileSystem(new Dictionary<string, byte[]>
        {
            [MemorySaveFileSystem.PathOf("save.dat")] = SaveFile.Encode(new Dictionary<string, int> { ["A"] = 7 }),
        })
        {
            ExistsFailure = new UnauthorizedAccessException("Permission denied"),
            RenameFailure = new UnauthorizedAccessException("Permission denied"),
        };

        // The game may not look: it does not start over what may be there.
        Assert.Throws<SaveUnreadableException>(() => FileSaveStore.Open(MemorySaveFileSystem.Folder, new RecordingLog(), fs));
        // The refusal came before any recorded operation, so the save holding 7 was not touched.
        Assert.Empty(fs.Ops);
        fs.ExistsFailure = null;
        fs.RenameFailure = null;

        // A folder that cannot even be reached may hold a save too: it stays untouched when it opens up.
        fs.CreateFailure = new UnauthorizedAccessException("Permission denied");
        // Here Open returns a store and does not throw: when the folder cannot be made or reached,
        // play goes on in memory.
        FileSaveStore store = FileSaveStore.Open(MemorySaveFileSystem.Folder, new RecordingLog(), fs);
        Assert.Equal("Progress is not being saved: the game is not allowed to write there. It is kept in memory while the game runs.", store.NotSaving);
        fs.CreateFailure = null;
        // Unlike a full disk, this state does not end when the folder opens up. The store never
        // saw what the folder held, so writing 2 would overwrite the 7 it knows nothing about.
        store.Write("A", 2);
        store.Flush();
        Assert.Equal(7, FileSaveStore.ReadFromDisk(MemorySaveFileSystem.Folder, fs)["A"]);
    }

    [Fact]
    public void Only_the_disk_failures_the_store_means_to_survive_are_caught()
    {
        var fs = new MemorySaveFileSystem();
        FileSaveStore store = FileSaveStore.Open(MemorySaveFileSystem.Folder, new RecordingLog(), fs);
        store.Write("A", 1);
        fs.WriteFailure = new InvalidOperationException("a bug, not a disk");

        // An exception that is no disk failure passes straight through Flush and leaves Problem
        // unset, so a programming error is not shown to the player as a saving trouble.
        Assert.Throws<InvalidOperationException>(store.Flush);
        Assert.Null(store.Problem);
    }

    [Fact]
    public void A_folder_sync_that_fails_reports_its_own_errno()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        // A plain file given where a folder is expected makes the sync fail with a known error
        // number, without needing a broken disk.
        File.WriteAllText(folder.File("plain"), "");
        var error = Assert.Throws<IOException>(() => RealSaveFileSystem.Instance.FlushFolder(folder.File("plain")));
        Assert.EndsWith("(errno 20)", error.Message, StringComparison.Ordinal); // ENOTDIR
    }

    /// <summary>
    /// The first two numbers have wording of their own: the exception says only "x", so the words
    /// must come from the number. The third has none and falls back on the system's message, with
    /// its final full stop removed so that it fits inside a sentence.
    /// </summary>
    [Theory]
    [InlineData(28, "the disk is full")]
    [InlineData(30, "the disk is read-only")]
    [InlineData(5, "Input/output error")]
    public void A_failed_write_is_told_in_words(int errno, string words) =>
        Assert.Equal(words, FileSaveStore.InWords(new IOException(errno == 5 ? "Input/output error." : "x", errno)));

    [Fact]
    public void The_main_scene_shows_a_failed_save_until_a_flush_works_again()
    {
        StaticState.Reset();
        var fs = new MemorySaveFileSystem();
        var log = new DeveloperLog(null, null);
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Content = ContentLibrary.Open(),
            Log = log,
            OpenStore = () => FileSaveStore.Open(MemorySaveFileSystem.Folder, log, fs),
        });
        runtime.Start("MainScene");
        // The notice is brought up to date by a frame, so each change in the store is followed by
        // one before the notice is checked.
        runtime.Frame(0);
        var notice = runtime.Find("SaveFailedNotice")!;
        Assert.Null(notice.Text);
        Assert.False(notice.IsVisible);

        // The failure is set only after the start, so the store opened normally and the first
        // flush in play is what fails.
        fs.WriteFailure = new IOException("No space left on device", 28);
        runtime.Store.Write("RanpOwariSave", 1);
        runtime.Store.Flush();
        runtime.Frame(0);
        Assert.Equal("Progress is not being saved: the disk is full. It is kept in memory while the game runs.", notice.Text);
        Assert.True(notice.IsVisible);
        // Text and visibility alone would not prove that the player sees it, so the draw list must
        // hold a text picture at the notice's place, 20 by 20.
        Assert.Contains(runtime.DrawList(), d => d.Rect.X == 20 && d.Rect.Y == 20 && d.Picture is { } p && p.StartsWith("text:", StringComparison.Ordinal));
        Assert.Equal(1, runtime.Store.Read("RanpOwariSave"));

        fs.WriteFailure = null;
        // This repeats the value already in memory; the second key is the new one. The check on
        // disk below shows that the value from the failed flush landed too.
        runtime.Store.Write("RanpOwariSave", 1);
        runtime.Store.Write("BulebTuketaSave", 1);
        runtime.Store.Flush();
        runtime.Frame(0);
        Assert.Null(notice.Text);
        Assert.False(notice.IsVisible);
        Assert.Equal(1, FileSaveStore.ReadFromDisk(MemorySaveFileSystem.Folder, fs)["RanpOwariSave"]);
        StaticState.Reset();
    }
}
