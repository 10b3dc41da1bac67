using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Engine.Scenes;
using FourDoors.Game.State;

namespace FourDoors.Tests.WholeGame;

/// <summary>
/// Thousands of seeded random taps on the real game, in bursts during clips and fades and with
/// restarts. After every settled step: nothing threw, no cover is left up, something can be pressed,
/// and the file on disk says what memory says. A failure names its seed and step to replay it.
/// </summary>
[Collection(nameof(GameStateCollection))]
public class MonkeyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_play_never_leaves_the_game_stuck_or_the_save_out_of_step(int seed)
    {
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
        var step = 0;
        try
        {
            runtime.Start("OpeningScene");
            for (step = 0; step < 1500; step++)
            {
                var roll = random.Next(100);
                if (roll < 2)
                {
                    runtime.Restart();
                }
                else if (roll < 60 && runtime.ReachableControls() is { Count: > 0 } controls)
                {
                    var control = controls[random.Next(controls.Count)];
                    var centre = runtime.CentreOf(control);
                    runtime.Tap(centre.X, centre.Y);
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
                    Check(runtime, saveDir);
                }
            }
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"seed {seed}, step {step}, scene {runtime.SceneName}: {e}");
        }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException($"seed {seed}, step {step}, scene {runtime.SceneName}: {e.Message}");
        }
        finally
        {
            Directory.Delete(saveDir, recursive: true);
        }
    }

    private static void Settle(GameRuntime runtime)
    {
        for (var t = 0.0; runtime.IsBusy; t += 1.0 / 60)
        {
            Assert.True(t < 30, "still busy after 30 s: " + string.Join("; ", runtime.PendingWork));
            runtime.Frame(1.0 / 60);
        }
    }

    private static void Check(GameRuntime runtime, string saveDir)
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
    }
}
