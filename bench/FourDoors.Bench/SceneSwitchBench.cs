using System.Diagnostics;
using FourDoors.Desktop.Window;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using Raylib_cs;

namespace FourDoors.Bench;

/// <summary>
/// In this process, with the window host opened as the game's program opens it: Start on the title until
/// the first MainScene frame is drawn, against one redrawn title frame. The first switch also finds every
/// MainScene picture unrasterised and the code not yet compiled, so it is reported on its own. Then the
/// frames of eight turns in the hall, each drawn, against the budget of one frame at 60 Hz.
/// </summary>
internal static class SceneSwitchBench
{
    private const double FrameTime = 1.0 / 60;
    private const int MaxFrames = 600;

    public static void Run(Layout layout, string display, string work, int repeats, Report report)
    {
        Console.WriteLine($"scene switch: in process, 1 first + {repeats} repeated switches");
        Native.SetEnvironment("DISPLAY", display);
        var save = Path.Combine(work, "switch-save");
        const string section = "scene_switch";

        // The program's own start-up order, each step timed: in this process it runs for the first time too.
        var clock = Stopwatch.StartNew();
        var content = ContentLibrary.Open(layout.ContentDir);
        foreach (var scene in content.SceneNames)
        {
            content.LoadScene(scene);
        }

        _ = content.Build;
        var contentMs = Lap(clock);
        using var log = new DeveloperLog(null, Path.Combine(save, "fourdoors.log"));
        using var host = WindowHost.Open(content, log, forAutomation: true);
        var openMs = Lap(clock);
        var runtime = FourDoors.Desktop.Launcher.NewRuntime(content, log, save, host.Sound, host.Web, host.ToggleFullScreen);
        host.Attach(runtime);
        runtime.Start("OpeningScene");
        var startMs = Lap(clock);
        host.Frame(0);
        var firstFrameMs = Lap(clock);
        report.Detail(section, "startup_content_load_ms", contentMs);
        report.Detail(section, "startup_window_host_open_ms", openMs);
        report.Detail(section, "startup_runtime_start_ms", startMs);
        report.Detail(section, "startup_first_title_frame_ms", firstFrameMs);

        var redrawn = new List<double>();
        var presented = new List<double>();
        var switches = new List<double>();
        var framesToSwitch = new List<double>();
        var framesToIdle = new List<double>();
        for (var rep = 0; rep <= repeats; rep++)
        {
            if (rep > 0)
            {
                runtime.Restart();
                host.Frame(0);
            }

            SettleTitle(host, runtime);
            MeasureTitleFrames(host, runtime, redrawn, presented);

            var start = runtime.Find("StartButton") ?? throw new BenchException("the title has no StartButton");
            var centre = runtime.CentreOf(start);
            clock.Restart();
            runtime.Tap(centre.X, centre.Y);
            var frames = 0;
            while (runtime.SceneName != "MainScene" && frames < MaxFrames)
            {
                host.Frame(FrameTime);
                frames++;
            }

            var ms = clock.Elapsed.TotalMilliseconds;
            if (runtime.SceneName != "MainScene")
            {
                throw new BenchException($"Start did not reach MainScene within {MaxFrames} frames (scene {runtime.SceneName})");
            }

            switches.Add(ms);
            framesToSwitch.Add(frames);

            // Not timed: how many more frames of play until nothing is moving in the main scene.
            var more = 0;
            while (runtime.IsBusy && more < MaxFrames)
            {
                host.Frame(FrameTime);
                more++;
            }

            framesToIdle.Add(more);
        }

        // The hall as a player turns in it: every frame of eight turn transitions, each one drawn.
        var turnFrames = new List<double>();
        for (var turn = 0; turn < 8; turn++)
        {
            var button = runtime.Find(turn < 4 ? "TurnRight" : "TurnLeft") ?? throw new BenchException("the hall has no turn buttons");
            var at = runtime.CentreOf(button);
            runtime.Tap(at.X, at.Y);
            for (var frames = 0; runtime.IsBusy && frames < MaxFrames; frames++)
            {
                clock.Restart();
                host.Frame(FrameTime);
                turnFrames.Add(clock.Elapsed.TotalMilliseconds);
            }
        }

        report.Detail(section, "turn_frames", turnFrames.Count);
        report.Add(new Figure("frame time while a hall turn plays, p99", Stats.Percentile(turnFrames, 99), "ms", 1000.0 / 60, "one frame at 60 Hz", "<= 16.7 ms", Stats.Percentile(turnFrames, 99) <= 1000.0 / 60));
        report.Add(new Figure("frame time while a hall turn plays, median", Stats.Median(turnFrames), "ms", 1000.0 / 60, "one frame at 60 Hz", "-", null));

        // Read from the host's private cache, so only reported where it is found: pictures on the GPU,
        // which with llvmpipe is this process's own memory.
        report.Detail(section, "texture_cache_after_switches", TextureCacheState(host));

        // The title once more at a size not yet rasterised: the same raster work as the first title frame,
        // with the code already compiled and the libraries loaded. What is left of the first frame is their cost.
        runtime.Restart();
        host.Frame(0);
        SettleTitle(host, runtime);
        var resized = FramesAtNewSize(host, 600, 1067);
        report.Detail(section, "title_frames_after_resize_to_600x1067_warm_ms", resized);
        report.Detail(section, "managed_heap_committed_mb", GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0);

        // Timed here; the using's second Dispose does nothing.
        clock.Restart();
        host.Dispose();
        report.Detail(section, "shutdown_window_host_dispose_ms", clock.Elapsed.TotalMilliseconds);

        var first = switches[0];
        var repeated = switches.Skip(1).ToList();
        var frame = Stats.Median(redrawn);
        report.Detail(section, "first_switch_ms", first);
        report.Detail(section, "repeated_switch_ms", repeated);
        report.Detail(section, "frames_until_main_scene", framesToSwitch);
        report.Detail(section, "frames_after_switch_until_idle", framesToIdle);
        report.Detail(section, "redrawn_title_frame_median_ms", frame);
        report.Detail(section, "redrawn_title_frame_p90_ms", Stats.Percentile(redrawn, 90));
        report.Detail(section, "presented_unchanged_frame_median_ms", Stats.Median(presented));
        report.Add(new Figure("scene switch Start -> first MainScene frame, median", Stats.Median(repeated), "ms", frame, "one redrawn title frame", "-", null));
        report.Add(new Figure("scene switch, p90", Stats.Percentile(repeated, 90), "ms", frame, "one redrawn title frame", "-", null));
        report.Add(new Figure("scene switch, first in the process", first, "ms", frame, "one redrawn title frame", "-", null,
            "pictures not yet rasterised, code not yet compiled: what a player's first Start costs"));
    }

    /// <summary>Plays the title at 60 fps until nothing moves and the host has had time to prefetch in the background.</summary>
    private static void SettleTitle(WindowHost host, GameRuntime runtime)
    {
        var clock = Stopwatch.StartNew();
        while (runtime.IsBusy || clock.Elapsed < TimeSpan.FromMilliseconds(500))
        {
            host.Frame(FrameTime);
            Thread.Sleep(16);
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new BenchException("the title is still busy after 30 s");
            }
        }
    }

    /// <summary>Frames of the settled title: redrawn (a change that changes nothing forces the canvas to be drawn again) and merely presented.</summary>
    private static void MeasureTitleFrames(WindowHost host, GameRuntime runtime, List<double> redrawn, List<double> presented)
    {
        var backdrop = runtime.Find("Backdrop") ?? throw new BenchException("the title has no Backdrop");
        var clock = new Stopwatch();
        for (var i = 0; i < 10; i++)
        {
            backdrop.Hide();
            backdrop.Show();
            clock.Restart();
            host.Frame(FrameTime);
            redrawn.Add(clock.Elapsed.TotalMilliseconds);

            clock.Restart();
            host.Frame(FrameTime);
            presented.Add(clock.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>Resizes the window and times the first frames drawn at the new size: the first shows
    /// stretched stand-ins, a later one rasterises every picture at the new size.</summary>
    private static List<double> FramesAtNewSize(WindowHost host, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        var times = new List<double>();
        for (var i = 0; i < 120 && times.Count < 4; i++)
        {
            // The host reads the size at the start of a frame.
            var resized = Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height;
            var clock = Stopwatch.StartNew();
            host.Frame(FrameTime);
            if (resized)
            {
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            else
            {
                Thread.Sleep(5);
            }
        }

        return times.Count > 0 ? times : throw new BenchException($"the window did not take the size {width}x{height}");
    }

    private static string TextureCacheState(WindowHost host)
    {
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var cache = typeof(WindowHost).GetField("_textures", Private)?.GetValue(host);
        object? Read(string property) => cache?.GetType().GetProperty(property)?.GetValue(cache);
        if (Read("CachedBytes") is not long bytes)
        {
            return "not found";
        }

        var count = Read("Count") is int n ? $"{n} textures, " : "";
        var budget = Read("BudgetBytes") is long b ? $" (budget {b / 1048576.0:0.0} MB)" : "";
        return $"{count}{bytes / 1048576.0:0.0} MB{budget}";
    }

    private static double Lap(Stopwatch clock)
    {
        var ms = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        return ms;
    }
}
