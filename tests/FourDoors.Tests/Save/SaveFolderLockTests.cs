/*
 * Checks that a save folder has one holder at a time, first with two SaveFolderLock handles in
 * this process and then between processes. The second test starts a child that counts and flushes,
 * tries to launch the game on the same folder, kills the child and launches again. Launch runs the
 * Launcher inside the test process, with the script as its input and its exit code and output
 * handed back.
 */
using System.Diagnostics;
using FourDoors.Desktop;
using FourDoors.Desktop.Startup;
using FourDoors.Engine.Save;

namespace FourDoors.Tests.Save;

/// <summary>One game per save folder: a second holder is refused, and a dead one never blocks.</summary>
[Collection(nameof(WholeGame.GameStateCollection))]
public sealed class SaveFolderLockTests
{
    [Fact]
    public void A_second_holder_is_refused_until_the_first_lets_go()
    {
        using var folder = new TempFolder();
        using (SaveFolderLock? first = SaveFolderLock.TryTake(folder.Path))
        {
            Assert.NotNull(first);
            // A refused TryTake returns null and does not throw or wait, even when the holder is
            // in the same process.
            Assert.Null(SaveFolderLock.TryTake(folder.Path));
        }

        using SaveFolderLock? again = SaveFolderLock.TryTake(folder.Path);
        Assert.NotNull(again);
    }

    [Fact]
    public async Task A_second_game_on_a_running_ones_folder_refuses_and_one_started_after_a_kill_runs_at_once()
    {
        using var folder = new TempFolder();
        using Process child = CrashChildTests.Start(CrashChildTests.FindChild(), folder.Path);
        // Reading starts at once, so the child cannot block on a full error pipe. The task ends
        // only when the child closes the stream, which is why the messages below await it only
        // after the child has exited.
        Task<string> childErrors = child.StandardError.ReadToEndAsync();

        // Running, and so holding the folder, once it has flushed its first number.
        string? first = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(first == "1", $"the child said {first}: {(child.HasExited ? await childErrors : "")}");

        var (code, output, errors) = Launch(folder.Path, "store StolenKey 1\n");
        Assert.True(code == Launcher.AlreadyRunning, $"exit {code}: {output} {errors}");
        Assert.Contains($"already running with the save folder {folder.Path}", errors, StringComparison.Ordinal);
        Assert.False(child.HasExited, "the running copy stopped: " + (child.HasExited ? await childErrors : ""));

        // Kill gives the child no chance to release the lock itself, so the next launch depends on
        // the system having let go of it.
        child.Kill(entireProcessTree: true);
        await child.WaitForExitAsync();

        // The refused copy wrote nothing; the killed one's counting is whole.
        IReadOnlyDictionary<string, int> left = FileSaveStore.ReadFromDisk(folder.Path);
        Assert.False(left.ContainsKey("StolenKey"));
        int counter = left["Counter"];
        // Each flushed state has Filler k equal to Counter minus k: with a Counter of 70, Filler0
        // is 70 and Filler59 is 11. A file mixed from two states would break the pattern.
        Assert.All(Enumerable.Range(0, 60), k => Assert.Equal(counter - k, left[$"Filler{k}"]));

        var watch = Stopwatch.StartNew();
        (code, output, errors) = Launch(folder.Path, "store HintMitaNoSave 3\nexpect store HintMitaNoSave == 3\n");
        Assert.True(code == 0, $"exit {code} after the kill: {output} {errors}");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"took {watch.Elapsed} to start after the kill");

        // The child's keys are none the game saves: its file is kept aside whole, not played from.
        Assert.Equal(counter, Directory.GetFiles(folder.Path, "*.damaged-*").Max(aside => SaveFile.Decode(File.ReadAllBytes(aside))["Counter"]));
    }

    private static (int Code, string Out, string Err) Launch(string saveDir, string script)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Launcher.Run(["--headless", "--script", "-", "--save-dir", saveDir], new StringReader(script), output, error);
        return (code, output.ToString(), error.ToString());
    }
}
