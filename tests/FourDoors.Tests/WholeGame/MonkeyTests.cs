using System.Globalization;
using FourDoors.Desktop;
using FourDoors.Engine.Automation;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Engine.Scenes;
using FourDoors.Game.State;
using Xunit.Abstractions;

namespace FourDoors.Tests.WholeGame;

/// <summary>
/// A guided monkey on the real game: taps drawn mostly from the controls a player can reach, held
/// items tried on spots, bursts of taps during clips and fades, and restarts into states saved along
/// the whole-game script, so that every room's keys come into play. After every settled step: nothing
/// threw, no cover is left up, something can be pressed, and the file on disk says what memory says.
/// A failure names its seed and step; FOURDOORS_MONKEY_STEPS sets the run's length (20,000 by default).
/// </summary>
[OwnGameEach]
public class MonkeyTests(ITestOutputHelper output)
{
    private static readonly Lazy<IReadOnlyList<Checkpoint>> Checkpoints = new(ReadCheckpoints);

    private static readonly Lazy<List<ScriptLine>> WholeGame = new(() =>
        AutomationScript.Parse(File.ReadAllText(Path.Combine(ScriptTests.RepoRoot(), "tests", "scripts", "play", "whole-game.txt"))));

    /// <summary>A point along the whole-game script: the lines played to reach it and the saved state there.</summary>
    private sealed record Checkpoint(int Lines, Dictionary<string, int> State);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Guided_play_never_leaves_the_game_stuck_or_the_save_out_of_step(int seed)
    {
        var steps = int.TryParse(Environment.GetEnvironmentVariable("FOURDOORS_MONKEY_STEPS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 20_000;
        var checkpoints = Checkpoints.Value;
        StaticState.Reset();
        var saveDir = Directory.CreateTempSubdirectory("fourdoors-monkey-").FullName;
        var log = new DeveloperLog(null, null);
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Content = ContentLibrary.Open(),
            Log = log,
            OpenStore = () => FileSaveStore.Open(saveDir, log),
        });
        var random = new Random(seed);
        var touched = new HashSet<string>(StringComparer.Ordinal);
        var lastDisk = new Dictionary<string, int>(StringComparer.Ordinal);
        var tapped = new Dictionary<string, int>(StringComparer.Ordinal);
        var step = 0;
        var from = seed % checkpoints.Count; // a checkpoint, or after a replay the script line reached
        try
        {
            runtime.Start("OpeningScene");
            lastDisk = StartFrom(runtime, checkpoints[from], replay: false, saveDir);
            for (step = 0; step < steps; step++)
            {
                var roll = random.Next(1000);
                var controls = runtime.ReachableControls();
                if (roll < 2)
                {
                    // Half the time a saved checkpoint; else any line of the script, so also midway
                    // through a lock, a press or two from its answer.
                    var replay = random.Next(2) == 0;
                    from = replay ? random.Next(WholeGame.Value.Count + 1) : random.Next(checkpoints.Count);
                    lastDisk = replay ? ReplayTo(runtime, from, saveDir) : StartFrom(runtime, checkpoints[from], replay: false, saveDir);
                }
                else if (roll < 200 && HeldItemButtons(runtime) is { Count: > 0 } held)
                {
                    // Select a held item, then try it on something in the view.
                    Tap(runtime, held[random.Next(held.Count)]);
                    runtime.Frame(0);
                    var spots = runtime.ReachableControls().Where(c => !c.Name.StartsWith("ItemButton", StringComparison.Ordinal)).ToList();
                    if (spots.Count > 0)
                    {
                        Tap(runtime, Pick(spots, tapped, random));
                    }
                }
                else if (roll < 850 && controls.Count > 0)
                {
                    Tap(runtime, Pick(controls, tapped, random));
                }
                else
                {
                    // A tap anywhere, also on covers and during clips.
                    runtime.Tap(random.Next(1080), random.Next(1920));
                }

                runtime.Frame(random.Next(3) == 0 ? 0 : 1.0 / 60 * random.Next(1, 20));
                if (runtime.SceneName == "EndingScene" || random.Next(4) == 0)
                {
                    Settle(runtime);
                    var disk = Check(runtime, saveDir);
                    foreach (var key in SaveKeys.All.Select(k => k.Key).Where(k => disk.GetValueOrDefault(k) != lastDisk.GetValueOrDefault(k)))
                    {
                        touched.Add(key);
                    }

                    lastDisk = disk;
                }
            }
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"seed {seed}, step {step}, checkpoint {from}, scene {runtime.SceneName} (replay: dotnet test --filter \"DisplayName~Guided_play&DisplayName~seed: {seed}\"): {e}");
        }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException($"seed {seed}, step {step}, checkpoint {from}, scene {runtime.SceneName} (replay: dotnet test --filter \"DisplayName~Guided_play&DisplayName~seed: {seed}\"): {e.Message}");
        }
        finally
        {
            Directory.Delete(saveDir, recursive: true);
        }

        // A monkey that never changes the save is not playing: stuck on the title, or its taps lost.
        Assert.True(steps < 5000 || touched.Count > 0, $"seed {seed}: {steps} steps changed no saved key");
        output.WriteLine($"seed {seed}: {steps} steps from {checkpoints.Count} checkpoints; {touched.Count} of {SaveKeys.All.Count()} keys changed: {string.Join(", ", touched.Order(StringComparer.Ordinal))}");
    }

    [Fact]
    public void The_checkpoints_reach_along_the_whole_game_script()
    {
        var checkpoints = Checkpoints.Value;
        Assert.All(checkpoints[0].State.Values, v => Assert.Equal(0, v));
        Assert.True(checkpoints.Count > 10, $"only {checkpoints.Count} checkpoints");
        Assert.True(checkpoints[^1].State.Count(kv => kv.Value != 0) > 8, "the last checkpoint has almost nothing set");
    }

    /// <summary>The game state, as its save keys, after each line of the whole-game script that changed it.</summary>
    private static List<Checkpoint> ReadCheckpoints()
    {
        StaticState.Reset();
        var saveDir = Directory.CreateTempSubdirectory("fourdoors-checkpoints-").FullName;
        try
        {
            var log = new DeveloperLog(null, null);
            var runtime = new GameRuntime(new RuntimeOptions { Content = ContentLibrary.Open(), Log = log, OpenStore = () => FileSaveStore.Open(saveDir, log) });
            runtime.Start("OpeningScene");
            var runner = new AutomationRunner(runtime, new HeadlessHost(runtime), () => FileSaveStore.ReadFromDisk(saveDir), TextWriter.Null);
            var script = WholeGame.Value;
            var result = new List<Checkpoint> { new(0, State()) };
            for (var i = 0; i < script.Count; i++)
            {
                Assert.True(runner.Run([script[i]]) == 0, $"whole-game.txt line {script[i].Number} failed: {script[i].Text}");
                var now = State();
                if (!now.SequenceEqual(result[^1].State))
                {
                    result.Add(new(i + 1, now));
                }
            }

            return result;
        }
        finally
        {
            StaticState.Reset();
            Directory.Delete(saveDir, recursive: true);
        }

        // Memory, not the file: the script's `set` lines stand for rooms not built yet, and carry over too.
        static Dictionary<string, int> State() =>
            SaveKeys.All.ToDictionary(k => k.Key, k => k.Get() is 2 or 3 ? 1 : k.Get(), StringComparer.Ordinal);
    }

    /// <summary>
    /// Either puts a checkpoint in the save file and restarts, as a player coming back to that game, or
    /// plays the whole-game script up to it from a fresh save, which leaves the monkey in that very view
    /// with the unsaved state too (dials half turned, a lock's letters half typed).
    /// </summary>
    private static Dictionary<string, int> StartFrom(GameRuntime runtime, Checkpoint checkpoint, bool replay, string saveDir)
    {
        if (replay)
        {
            return ReplayTo(runtime, checkpoint.Lines, saveDir);
        }

        runtime.Store.EraseAll();
        foreach (var (key, value) in checkpoint.State)
        {
            runtime.Store.Write(key, value);
        }

        runtime.Store.Flush();
        runtime.Restart();
        return new Dictionary<string, int>(checkpoint.State, StringComparer.Ordinal);
    }

    private static Dictionary<string, int> ReplayTo(GameRuntime runtime, int lines, string saveDir)
    {
        runtime.Store.EraseAll();
        runtime.Restart();
        var runner = new AutomationRunner(runtime, new HeadlessHost(runtime), () => FileSaveStore.ReadFromDisk(saveDir), TextWriter.Null);
        Assert.True(runner.Run(WholeGame.Value.Take(lines).ToList()) == 0, $"whole-game.txt did not replay through its first {lines} lines");
        return FileSaveStore.ReadFromDisk(saveDir).ToDictionary(StringComparer.Ordinal);
    }

    private static List<Element> HeldItemButtons(GameRuntime runtime) =>
        runtime.ReachableControls()
            .Where(c => c.Name.StartsWith("ItemButton", StringComparison.Ordinal)
                && runtime.Find("ItemBox" + c.Name["ItemButton".Length..]) is { Position.X: <= 0 })
            .ToList();

    // Controls tapped less often so far are likelier: the monkey wanders into views it has not seen
    // instead of turning in the hall.
    private static Element Pick(IReadOnlyList<Element> controls, Dictionary<string, int> tapped, Random random)
    {
        var weights = controls.Select(c => 1.0 / (1 + tapped.GetValueOrDefault(c.Name))).ToArray();
        var x = random.NextDouble() * weights.Sum();
        var i = 0;
        for (; i < controls.Count - 1 && x >= weights[i]; i++)
        {
            x -= weights[i];
        }

        tapped[controls[i].Name] = tapped.GetValueOrDefault(controls[i].Name) + 1;
        return controls[i];
    }

    private static void Tap(GameRuntime runtime, Element control)
    {
        var centre = runtime.CentreOf(control);
        runtime.Tap(centre.X, centre.Y);
    }

    private static void Settle(GameRuntime runtime)
    {
        for (var t = 0.0; runtime.IsBusy; t += 1.0 / 60)
        {
            Assert.True(t < 30, "still busy after 30 s: " + string.Join("; ", runtime.PendingWork));
            runtime.Frame(1.0 / 60);
        }
    }

    private static Dictionary<string, int> Check(GameRuntime runtime, string saveDir)
    {
        var covers = runtime.Scene!.Elements.Where(e => e.Kind == ElementKind.Cover && e.IsVisible).Select(e => e.Name).ToList();
        Assert.True(covers.Count == 0, "a cover is still up with nothing playing: " + string.Join(", ", covers));
        Assert.NotEmpty(runtime.ReachableControls());

        runtime.Store.Flush();
        var disk = FileSaveStore.ReadFromDisk(saveDir);
        foreach (var key in SaveKeys.All)
        {
            Assert.Equal(runtime.Store.Read(key.Key), disk.GetValueOrDefault(key.Key));
        }

        return disk.ToDictionary(StringComparer.Ordinal);
    }
}
