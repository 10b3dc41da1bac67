using System.Diagnostics;
using System.Globalization;
using FourDoors.Desktop.Window;
using FourDoors.Engine.Save;
using FourDoors.Engine.Scenes;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Desktop;

/// <summary>
/// Clicks whose press and release reach the game in one event poll, sent through a real X server to
/// the real window. Each click is made while the game is stopped (SIGSTOP), so both edges are waiting
/// together when it wakes: exactly what a touchpad's tap gives a game that polls once a frame.
/// Runs only with FOURDOORS_WINDOW_TESTS=1 (CI sets it under xvfb-run), since it moves the pointer
/// of whatever display it is given; it needs xdotool.
/// </summary>
[Collection(nameof(GameStateCollection))]
public sealed class QuickClickWindowTests
{
    // Start, a turn, the Blue door, the blue key, then the menu's Quit: a lost click anywhere leaves
    // the key untaken or the game running.
    private static readonly string[] Walk =
    [
        "press NextScene", "press RightButton", "tap BlueCloseObject", "tap BlueOpenObject",
        "press Cavinet00Click", "press CavinetUnderUpClick", "press CavinetMidUraClick01", "press CavinetMidUraClick02",
        "press BlueKeyClick", "tap MenuIcon", "tap QuitControl", "tap QuitYesControl",
    ];

    [Fact]
    public void Clicks_pressed_and_released_within_one_frame_all_count_in_the_window()
    {
        if (Environment.GetEnvironmentVariable("FOURDOORS_WINDOW_TESTS") != "1")
        {
            return;
        }

        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "FOURDOORS_WINDOW_TESTS=1 needs an X server in DISPLAY");
        var targets = TargetsOf(Walk);
        var saveDir = Directory.CreateTempSubdirectory("fourdoors-quickclick-").FullName;
        using var game = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "FourDoors.dll"), "--save-dir", saveDir },
            WorkingDirectory = ScriptTests.RepoRoot(),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var said = new System.Text.StringBuilder();
        game.OutputDataReceived += (_, e) => Said(said, e.Data);
        game.ErrorDataReceived += (_, e) => Said(said, e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var window = WindowOf(game, said);
            var (width, height) = SizeOf(window);
            var box = Letterbox.Fit(width, height);

            // The title's first frame, and the main scene's after Start, take a moment on a software renderer.
            Thread.Sleep(3000);
            foreach (var (step, at) in targets)
            {
                Assert.False(game.HasExited, $"the game stopped before '{step}'");
                var x = (int)MathF.Round(box.OffsetX + (at.X * box.ScaleX));
                var y = (int)MathF.Round(box.OffsetY + (at.Y * box.ScaleY));
                Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(200);
                Signal(game, "STOP");
                try
                {
                    Xdotool("mousedown", "1", "mouseup", "1");
                }
                finally
                {
                    Signal(game, "CONT");
                }

                Thread.Sleep(step.Contains("NextScene", StringComparison.Ordinal) ? 3000 : 1500);
            }

            Assert.True(game.WaitForExit(15_000), $"the game did not quit: a click was lost on the way ({string.Join(", ", Walk)})\n{said}");
            Assert.Equal(0, game.ExitCode);
            Assert.Equal(1, FileSaveStore.ReadFromDisk(saveDir).GetValueOrDefault("BlueKeyToruSave"));
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
                game.WaitForExit();
            }

            Directory.Delete(saveDir, recursive: true);
        }
    }

    /// <summary>Where each step taps on the canvas, found by playing the walk on the headless host.</summary>
    private static List<(string Step, Vec At)> TargetsOf(IEnumerable<string> steps)
    {
        var play = new HeadlessPlay();
        var runtime = play.Runtime;
        var targets = new List<(string, Vec)>();
        foreach (var step in steps)
        {
            var words = step.Split(' ');
            var control = words[0] == "tap"
                ? runtime.Find(words[1])
                : runtime.ReachableControls().FirstOrDefault(e => e.Def.Tap.OfType<CallAction>().Any(c => c.Handler == words[1]));
            Assert.True(control != null, $"nothing to tap for '{step}'");
            var at = runtime.CentreOf(control);
            targets.Add((step, at));
            runtime.Tap(at.X, at.Y);
            HeadlessPlay.Settle(runtime);
        }

        return targets;
    }

    private static void Said(System.Text.StringBuilder said, string? line)
    {
        if (line != null)
        {
            lock (said)
            {
                said.AppendLine(line);
            }
        }
    }

    private static string WindowOf(Process game, System.Text.StringBuilder said)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            Assert.False(game.HasExited, "the game stopped before its window opened: " + said);
            var (code, output) = Run("xdotool", "search", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture));
            if (code == 0 && output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() is { } window)
            {
                return window.Trim();
            }

            Thread.Sleep(200);
        }

        throw new Xunit.Sdk.XunitException("the game's window did not appear within 60 s");
    }

    private static (int Width, int Height) SizeOf(string window)
    {
        var (_, output) = Run("xdotool", "getwindowgeometry", "--shell", window);
        var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1].Trim());
        return (int.Parse(values["WIDTH"], CultureInfo.InvariantCulture), int.Parse(values["HEIGHT"], CultureInfo.InvariantCulture));
    }

    private static void Xdotool(params string[] args)
    {
        var (code, output) = Run("xdotool", args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed: {output}");
    }

    private static void Signal(Process game, string signal)
    {
        var (code, output) = Run("kill", $"-{signal}", game.Id.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, $"kill -{signal} failed: {output}");
    }

    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }
}
