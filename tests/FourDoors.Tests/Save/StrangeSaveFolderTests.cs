/*
 * Opens save folders in states that normal play would not leave and checks that the store, the
 * folder lock and the developer log neither lose a whole save nor touch a file elsewhere. Tests of
 * recovery and of rules lay out files in a MemorySaveFileSystem and inspect what remains; tests of
 * links, pipes, permissions and deletion need a real folder and return early on systems that lack
 * what they use. Some pass GameRules to Open, which makes a well-formed file count as damaged when
 * it holds a value the game does not save. UnreadableFileSystem wraps the memory one to refuse
 * reads and nothing else.
 */
using System.Diagnostics;
using FourDoors.Desktop;
using FourDoors.Desktop.Startup;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Game.State;
using FourDoors.Tests.Automation;

namespace FourDoors.Tests.Save;

/// <summary>What a save folder can hold besides the game's own files: links, a newer temp file beside a
/// damaged save, values the game never writes, a file it may not read, and a folder deleted under it.</summary>
[Collection(nameof(WholeGame.GameStateCollection))]
public sealed class StrangeSaveFolderTests
{
    /// <summary>
    /// Without these rules Open accepts other keys too, which is why tests that use a key such as A
    /// leave them out.
    /// </summary>
    private static readonly SaveRules GameRules = new() { Accepts = SaveKeys.Accepts };

    private static byte[] Encoded(string key, int value) => SaveFile.Encode(new Dictionary<string, int> { [key] = value });

    [Fact]
    public void A_save_reached_through_a_link_loads_and_a_loop_or_dangling_link_is_set_aside()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        using var elsewhere = new TempFolder();
        File.WriteAllBytes(elsewhere.File("synced.dat"), Encoded("RanpOwariSave", 1));
        // The link leads into another folder, as when a player keeps the save in a synced place,
        // and Open must read through it.
        File.CreateSymbolicLink(folder.File("save.dat"), elsewhere.File("synced.dat"));
        FileSaveStore store = FileSaveStore.Open(folder.Path, new RecordingLog());
        Assert.Null(store.Problem);
        Assert.Equal(1, store.Read("RanpOwariSave"));

        foreach (string kind in new[] { "loop", "dangling" })
        {
            using var broken = new TempFolder();
            // The loop points at itself and the dangling link at a name that is never created, so
            // neither leads to any bytes.
            File.CreateSymbolicLink(broken.File("save.dat"), kind == "loop" ? broken.File("save.dat") : broken.File("gone"));
            File.WriteAllBytes(broken.File("save.bak"), Encoded("RanpOwariSave", 1));
            store = FileSaveStore.Open(broken.Path, new RecordingLog());
            // A link that leads nowhere is not taken for a missing save: it is set aside and
            // reported, and the backup supplies the value.
            Assert.StartsWith("Your saved game was damaged, so it was kept as save.damaged-", store.Problem);
            Assert.Equal(1, store.Read("RanpOwariSave"));
        }
    }

    [Theory]
    [InlineData("damaged", false)]
    [InlineData("damaged", true)]
    [InlineData("whole", false)]
    [InlineData("whole", true)]
    [InlineData("missing", true)]
    public void A_finished_temp_file_is_the_newest_state_and_nothing_whole_is_deleted(string main, bool backup)
    {
        string dat = MemorySaveFileSystem.PathOf("save.dat");
        string bak = MemorySaveFileSystem.PathOf("save.bak");
        // The temp file alone holds RanpOwariSave=1, while a whole save.dat or save.bak is empty
        // here. Reading 1 therefore proves that the temp file was chosen.
        var files = new Dictionary<string, byte[]> { [MemorySaveFileSystem.PathOf("save.tmp")] = Encoded("RanpOwariSave", 1) };
        if (main != "missing")
        {
            // The damaged form has the right first line and then stops in the middle of a key,
            // with no checksum.
            files[dat] = main == "whole" ? SaveFile.Encode(new Dictionary<string, int>()) : [.. "FourDoors save v1\nRanp"u8];
        }

        if (backup)
        {
            files[bak] = SaveFile.Encode(new Dictionary<string, int>());
        }

        var fs = new MemorySaveFileSystem(files);
        FileSaveStore store = FileSaveStore.Open(MemorySaveFileSystem.Folder, new RecordingLog(), fs, GameRules);

        Assert.Equal(1, store.Read("RanpOwariSave"));
        // The store must also have put the state on disk under its proper name, not just loaded it
        // into memory.
        Assert.Equal(1, FileSaveStore.ReadFromDisk(MemorySaveFileSystem.Folder, fs)["RanpOwariSave"]);
        Assert.False(fs.Files.ContainsKey(MemorySaveFileSystem.PathOf("save.tmp")));
        // A damaged save.dat goes aside under a new name and never over save.bak. With no backup
        // before there is none afterwards, and an existing one is kept. The player is told of the
        // damage even though the newest state was found.
        if (main == "damaged")
        {
            Assert.Contains("kept as save.damaged-", store.Problem, StringComparison.Ordinal);
            Assert.Contains("play goes on from the last save made", store.Problem, StringComparison.Ordinal);
            Assert.Single(fs.Files.Keys, k => k.Contains("save.damaged-", StringComparison.Ordinal));
        }
        else
        {
            Assert.Null(store.Problem);
        }

        // The save.dat the cut flush would have made the backup is the backup now.
        Assert.Equal(main == "whole" || backup, fs.Files.ContainsKey(bak));
    }

    [Fact]
    public void A_finished_temp_file_of_an_erase_finishes_the_erase()
    {
        // An empty temp file beside saves that hold values is what an erase leaves when it is cut
        // short after writing.
        var fs = new MemorySaveFileSystem(new Dictionary<string, byte[]>
        {
            [MemorySaveFileSystem.PathOf("save.tmp")] = SaveFile.Encode(new Dictionary<string, int>()),
            [MemorySaveFileSystem.PathOf("save.dat")] = Encoded("RanpOwariSave", 1),
            [MemorySaveFileSystem.PathOf("save.bak")] = Encoded("RanpOwariSave", 1),
        });
        FileSaveStore store = FileSaveStore.Open(MemorySaveFileSystem.Folder, new RecordingLog(), fs);

        Assert.Empty(store.Values);
        // Finishing the erase removes the backup as well. In the test above a whole save.dat
        // became the backup; doing that here would keep the erased progress on disk.
        Assert.Equal([MemorySaveFileSystem.PathOf("save.dat")], fs.Files.Keys);
    }

    /// <summary>
    /// These files carry a correct checksum, so only the rules can reject them. Some values are out
    /// of range, such as 18 where 17 is the highest accepted, and the last two keys are refused
    /// even with the value 1.
    /// </summary>
    [Theory]
    [InlineData("BlueKeyToruSave=2147483647")]
    [InlineData("HintMitaNoSave=-1")]
    [InlineData("HintMitaNoSave=18")]
    [InlineData("FlashLightToruSave=4")]
    [InlineData("WhiteBlokenButtonKowaretaSave=2")]
    [InlineData("RanpOwariSave=2")]
    [InlineData("SaigoFlagSave=1")]
    [InlineData("NoSuchFlagSave=1")]
    public void A_value_the_game_never_saves_marks_the_file_damaged_and_the_backup_is_used(string line)
    {
        // Gives the key and the number of the bad line. When the key is BlueKeyToruSave itself,
        // the indexer in the initializer below replaces the 1 instead of failing on a duplicate.
        string[] parts = line.Split('=');
        var fs = new MemorySaveFileSystem(new Dictionary<string, byte[]>
        {
            [MemorySaveFileSystem.PathOf("save.dat")] = SaveFile.Encode(new Dictionary<string, int> { ["BlueKeyToruSave"] = 1, [parts[0]] = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) }),
            [MemorySaveFileSystem.PathOf("save.bak")] = Encoded("BlueKeyToruSave", 1),
        });
        var log = new RecordingLog();
        FileSaveStore store = FileSaveStore.Open(MemorySaveFileSystem.Folder, log, fs, GameRules);

        // The message names the file without its folder, so the folder's length and one separator
        // are cut from the full path before comparing.
        Assert.Equal("Your saved game was damaged, so it was kept as " + fs.Files.Keys.Single(k => k.Contains("damaged", StringComparison.Ordinal))[(MemorySaveFileSystem.Folder.Length + 1)..] + " and play goes on from the backup.", store.Problem);
        // The log names the exact entry that was refused; the player's message says only that the
        // save was damaged.
        Assert.Contains($"it holds {line}, which the game never saves", log.Errors.Single(), StringComparison.Ordinal);
        // One bad entry discards the whole file: nothing from it is merged with the backup, so the
        // refused key is absent here.
        Assert.Equal(SaveAssert.Show(new Dictionary<string, int> { ["BlueKeyToruSave"] = 1 }), SaveAssert.Show(store.Values));
    }

    [Fact]
    public void Every_value_the_game_saves_is_in_range()
    {
        foreach (SavedValue flag in SaveKeys.All)
        {
            Assert.True(SaveKeys.Accepts(flag.Key, 0), flag.Key);
            Assert.True(SaveKeys.Accepts(flag.Key, 1), flag.Key);
        }

        Assert.True(SaveKeys.Accepts("BlueKeyToruSave", 4));
        Assert.True(SaveKeys.Accepts("OpenFlowerNoSave", 2));
        // Accepted values need not form an unbroken range: for this key 0, 1 and 4 pass, while the
        // test above shows 2 refused.
        Assert.True(SaveKeys.Accepts("WhiteBlokenButtonKowaretaSave", 4));
        Assert.True(SaveKeys.Accepts("HintMitaNoSave", 17));
    }

    [Fact]
    public void A_save_the_game_may_not_read_stops_the_start_and_nothing_is_touched()
    {
        var fs = new MemorySaveFileSystem(new Dictionary<string, byte[]> { [MemorySaveFileSystem.PathOf("save.dat")] = Encoded("RanpOwariSave", 1) });
        var denied = new UnreadableFileSystem(fs);
        // A file that exists but may not be read could be a whole save, so Open throws instead of
        // setting it aside or starting a new game.
        var e = Assert.Throws<SaveUnreadableException>(() => FileSaveStore.Open(MemorySaveFileSystem.Folder, new RecordingLog(), denied));
        Assert.Equal(MemorySaveFileSystem.PathOf("save.dat"), e.FilePath);
        Assert.Contains("permission denied", e.Message, StringComparison.Ordinal);
        // The wrapper passes its other calls on to fs, so a write, rename or delete would have
        // been recorded here.
        Assert.Empty(fs.Ops);
    }

    [Fact]
    public void The_real_program_given_a_save_it_may_not_read_exits_3_naming_it()
    {
        // Root reads anything; without these two capabilities it reads by the file's mode, as a player does.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/setpriv"))
        {
            return;
        }

        using var folder = new TempFolder();
        string save = folder.File("save.dat");
        File.WriteAllBytes(save, Encoded("RanpOwariSave", 1));
        // With no permission bits set, even the owner may not read the file.
        File.SetUnixFileMode(save, UnixFileMode.None);
        // Taking both capabilities out of the inheritable and bounding sets keeps the started
        // program from regaining them, so the file's mode counts even when the tests run as root.
        string[] asPlayer = ["/usr/bin/setpriv", "--inh-caps=-dac_override,-dac_read_search", "--bounding-set=-dac_override,-dac_read_search"];
        // The script would set the value to 0, so finding 1 at the end shows that no save was
        // made.
        GameProcess.Result run = GameProcess.Run(["--headless", "--script", "-", "--save-dir", folder.Path], "store RanpOwariSave 0\n", prefix: asPlayer);

        Assert.True(run.Code == 3, run.ToString());
        Assert.Contains($"the saved game {save} may not be read by this user (permission denied)", run.Err, StringComparison.Ordinal);
        // The lock and the log are there because they are made before the save is opened. There is
        // no temp file, backup or set-aside copy, so the store changed nothing.
        Assert.Equal(["fourdoors.lock", "fourdoors.log", "save.dat"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
        // The test itself has to be allowed to read the file before it can check the value.
        File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(1, FileSaveStore.ReadFromDisk(folder.Path)["RanpOwariSave"]);
    }

    [Fact]
    public void A_deleted_folder_stays_locked_and_its_holder_makes_it_and_locks_it_again_before_writing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var parent = new TempFolder();
        string folder = Path.Combine(parent.Path, "saves");
        using SaveFolderLock? held = SaveFolderLock.TryTake(folder);
        Assert.NotNull(held);
        // The store is given the lock through its rules, so that it can take it anew when the
        // folder has to be made again.
        FileSaveStore store = FileSaveStore.Open(folder, new RecordingLog(), rules: new SaveRules { Lock = held });
        store.Write("A", 1);
        store.Flush();

        Directory.Delete(folder, recursive: true);
        // Deleting the folder took the lock file with it, yet a second holder is still refused:
        // the lock also holds the folder's path, not just the file.
        Assert.Null(SaveFolderLock.TryTake(folder));
        var error = new StringWriter();
        int code = Launcher.Run(["--headless", "--script", "-", "--save-dir", folder], new StringReader("store HintMitaNoSave 3\n"), TextWriter.Null, error);
        Assert.True(code == Launcher.AlreadyRunning, $"exit {code}: {error}");
        Assert.Contains($"already running with the save folder {folder}", error.ToString(), StringComparison.Ordinal);

        // This flush makes the folder again and writes the state from memory. Both files were
        // deleted, so the 2 on disk can come only from the running store.
        store.Write("A", 2);
        store.Flush();
        Assert.Null(store.Problem);
        Assert.Equal(SaveAssert.Show(new Dictionary<string, int> { ["A"] = 2 }), SaveAssert.Show(FileSaveStore.ReadFromDisk(folder)));

        // The new lock file is held: a copy reaching the folder by another path is refused by it.
        string other = Path.Combine(parent.Path, "other");
        // The link gives the same folder a different path, so the hold on the path does not cover
        // it and only the lock file inside can refuse.
        File.CreateSymbolicLink(other, folder);
        Assert.Null(SaveFolderLock.TryTake(other));
    }

    [Theory]
    [InlineData("dangling link")]
    [InlineData("link to a file")]
    [InlineData("pipe")]
    public async Task The_lock_and_the_log_follow_no_link_and_wait_on_no_pipe(string kind)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        foreach (string name in new[] { SaveFolderLock.FileName, Launcher.LogName })
        {
            using var folder = new TempFolder();
            using var elsewhere = new TempFolder();
            string path = folder.File(name);
            // The target lies in a folder of its own, so a link that was followed would show as a
            // new or changed file there.
            string target = elsewhere.File("target");
            switch (kind)
            {
                case "dangling link":
                    File.CreateSymbolicLink(path, target);
                    break;
                case "link to a file":
                    File.WriteAllText(target, "kept");
                    File.CreateSymbolicLink(path, target);
                    break;
                case "pipe":
                    Process.Start("mkfifo", [path])!.WaitForExit();
                    break;
            }

            // Opening a pipe can block, so the work runs as a task with a time limit. Each branch
            // hands back its refusal as an exception, or null if the file was taken, so one check
            // below serves for the lock and the log alike.
            var opening = Task.Run(() =>
            {
                // Outside Linux TryTake itself throws when the lock file is refused; on Linux it
                // returns a lock that carries the trouble in FileProblem.
                if (name == SaveFolderLock.FileName && !OperatingSystem.IsLinux())
                {
                    return Record.Exception(() => SaveFolderLock.TryTake(folder.Path)?.Dispose());
                }

                if (name == SaveFolderLock.FileName)
                {
                    // The file is refused; the path is held all the same, so a second copy is still kept out.
                    using SaveFolderLock? held = SaveFolderLock.TryTake(folder.Path);
                    Assert.Null(SaveFolderLock.TryTake(folder.Path));
                    return held?.FileProblem is { } problem ? new IOException(problem) : null;
                }

                var errors = new StringWriter();
                // The log does not throw when its path is refused: it writes the reason to the
                // writer it was given, and that text is turned into an exception here.
                new DeveloperLog(errors, path).Dispose();
                return errors.ToString().Length > 0 ? new IOException(errors.ToString()) : null;
            });
            Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))) == opening, $"{name} as a {kind} hangs");
            Exception? refused = await opening;
            Assert.True(refused is IOException, $"{name} as a {kind}: {refused?.ToString() ?? "taken"}");
            // The dangling link must not have created its target, and the linked file must still
            // be the only one there.
            Assert.Equal(kind == "link to a file" ? ["target"] : [], Directory.GetFiles(elsewhere.Path).Select(Path.GetFileName));
            if (kind == "link to a file")
            {
                Assert.Equal("kept", File.ReadAllText(target));
            }
        }
    }

    /// <summary>A folder whose save file the process may not read, as a mode of 000 gives one.</summary>
    private sealed class UnreadableFileSystem(MemorySaveFileSystem inner) : ISaveFileSystem
    {
        public void CreateFolder(string path) => inner.CreateFolder(path);

        public bool FileExists(string path) => inner.FileExists(path);

        /// <summary>
        /// Only reading fails, while FileExists still says that the file is there. That is the
        /// difference between a save that may not be read and no save at all.
        /// </summary>
        public byte[] ReadFile(string path) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");

        public void WriteFile(string path, byte[] data) => inner.WriteFile(path, data);

        public void FlushFile(string path) => inner.FlushFile(path);

        public void Rename(string from, string to, bool replace) => inner.Rename(from, to, replace);

        public void Delete(string path) => inner.Delete(path);

        public void FlushFolder(string path) => inner.FlushFolder(path);
    }
}
