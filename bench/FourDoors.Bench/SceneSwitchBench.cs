using System.Diagnostics;
using FourDoors.Desktop.Startup;
using FourDoors.Desktop.Window;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Engine.Scenes;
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

    /// <param name="fullScreen">Played in full screen on a display of this size (WIDTHxHEIGHT), not in the default window.</param>
    public static void Run(Layout layout, string display, string work, int repeats, Report report, string? fullScreen = null)
    {
        Console.WriteLine($"scene switch: in process, 1 first + {repeats} repeated switches{(fullScreen != null ? $", full screen at {fullScreen}" : "")}");
        Native.SetEnvironment("DISPLAY", display);
        var at = fullScreen != null ? $" at {fullScreen}" : ", 540x960";
        ShipPictures(layout);

        // An empty picture cache: every picture this process shows is drawn here for the first time.
        Native.SetEnvironment("XDG_CACHE_HOME", Path.Combine(work, "switch-cache"));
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
        var runtime = RuntimeFactory.New(content, log, RuntimeFactory.SaveFolder(save, log), host.Sound, new SystemWebOpener());
        host.Attach(runtime);
        runtime.Start("OpeningScene");
        var startMs = Lap(clock);
        host.Game.Frame(0);
        var firstFrameMs = Lap(clock);
        if (fullScreen != null)
        {
            GoFullScreen(host, fullScreen);
        }

        report.Detail(section, "startup_content_load_ms", contentMs);
        report.Detail(section, "startup_window_host_open_ms", openMs);
        report.Detail(section, "startup_runtime_start_ms", startMs);
        report.Detail(section, "startup_first_title_frame_ms", firstFrameMs);

        var redrawn = new List<double>();
        var presented = new List<double>();
        var switches = new List<double>();
        var framesToSwitch = new List<double>();
        var framesToIdle = new List<double>();
        var clipFrames = new List<double>();
        for (var rep = 0; rep <= repeats; rep++)
        {
            if (rep > 0)
            {
                runtime.Restart();
                host.Game.Frame(0);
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
                host.Game.Frame(FrameTime);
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
            // Timed after the first switch: the hall's welcome clip plays over these frames.
            var more = 0;
            while (runtime.IsBusy && more < MaxFrames)
            {
                var frameClock = Stopwatch.StartNew();
                host.Game.Frame(FrameTime);
                if (rep > 0)
                {
                    clipFrames.Add(frameClock.Elapsed.TotalMilliseconds);
                }

                more++;
            }

            framesToIdle.Add(more);
        }

        var frame = Stats.Median(redrawn);

        // The hall as a player turns in it: every frame of eight turn transitions, each one drawn. The
        // first time round, turns also wait for pictures this process has not drawn yet (that cost is the
        // room figures' below); the second time round is what drawing a turn costs, the figure's frames.
        var firstRound = new List<double>();
        var turnFrames = new List<double>();
        var uploaded = new List<bool>();
        var collected = new List<bool>();
        var allocated = new List<double>();
        var pictured = new List<double>();
        var covered = new List<double>();
        for (var round = 0; round < 2; round++)
        {
            for (var turn = 0; turn < 8; turn++)
            {
                Tap(runtime, turn < 4 ? "TurnRight" : "TurnLeft");
                for (var frames = 0; runtime.IsBusy && frames < MaxFrames; frames++)
                {
                    var cachedBefore = CachedBytes(host);
                    var collections = GC.CollectionCount(0);
                    var bytes = GC.GetAllocatedBytesForCurrentThread();
                    clock.Restart();
                    host.Game.Frame(FrameTime);
                    var ms = clock.Elapsed.TotalMilliseconds;
                    if (round == 0)
                    {
                        firstRound.Add(ms);
                        continue;
                    }

                    turnFrames.Add(ms);
                    allocated.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
                    uploaded.Add(CachedBytes(host) != cachedBefore);
                    collected.Add(GC.CollectionCount(0) != collections);
                    var items = runtime.DrawList().Where(i => i.Picture != null && i.Alpha > 0).ToList();
                    pictured.Add(items.Count);
                    covered.Add(items.Sum(i => Math.Max(0, Math.Min(i.Rect.Right, i.Clip.Right) - Math.Max(i.Rect.X, i.Clip.X)) * Math.Max(0, Math.Min(i.Rect.Bottom, i.Clip.Bottom) - Math.Max(i.Rect.Y, i.Clip.Y))) / (1080.0 * 1920));
                }
            }
        }

        report.Detail(section, "turn_first_round_p99_ms", Stats.Percentile(firstRound, 99));
        report.Detail(section, "turn_first_round_slowest_ms", firstRound.Max());

        // Into each room for the first time in this process, from the hall's door as a player opens it.
        foreach (var room in HallDoors(content))
        {
            for (var turn = 0; runtime.Find(room.Door) is not { IsVisible: true }; turn++)
            {
                if (turn == MaxTurns)
                {
                    throw new BenchException($"{room.Name}: {room.Door} not faced after {MaxTurns} turns right");
                }

                Tap(runtime, "TurnRight");
                Settle(host, runtime);
            }

            // How many frames the tap on the closed door takes to show.
            var before = CanvasHash(host);
            Tap(runtime, room.Door);
            var toChange = 0;
            var changed = false;
            while (!changed && toChange < MaxFrames)
            {
                host.Game.Frame(FrameTime);
                toChange++;
                changed = CanvasHash(host) != before;
            }

            Settle(host, runtime);

            // The open door tapped at once: until a frame shows the room with every picture in place.
            clock.Restart();
            Tap(runtime, room.Open);
            var framesIn = 0;
            while (!(ShownBack(runtime, room) != null && host.Game.ShowsCurrentState) && framesIn < MaxFrames)
            {
                host.Game.Frame(FrameTime);
                framesIn++;
            }

            var ms = clock.Elapsed.TotalMilliseconds;
            var back = ShownBack(runtime, room)
                ?? throw new BenchException($"{room.Name}: no back arrow of {room.Part} shown within {MaxFrames} frames of tapping {room.Open}");

            report.Detail(section, $"room_{room.Name.ToLowerInvariant()}_frames_to_first_frame", framesIn);
            report.Detail(section, $"room_{room.Name.ToLowerInvariant()}_door_tap_frames_to_visible_change", toChange);
            report.Add(new Figure($"tap on the open {room.Name} door -> the room's first frame{at}, first time (the user's picture cache empty, the shipped pictures beside the game)", ms, "ms", frame, "one redrawn title frame", "<= 100 ms", ms <= 100));
            report.Add(new Figure($"tap on the {room.Name} door -> visible change", toChange, "frames", null, "", "<= 2 frames", toChange <= 2));
            Settle(host, runtime);
            Tap(runtime, back);
            Settle(host, runtime);
        }

        // The same work without the game: full-canvas textures in a bare raylib program, as many as it takes to
        // cover the canvas as often as a turn's pictures do. Counting pictures instead would give the bare
        // program every small picture at full size, many times the game's pixels, and an easy goal.
        var count = Math.Max(1, (int)Math.Ceiling(Stats.Median(covered)));
        var scale = PictureScale.For(Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight())).Scale;
        var pan = PanBaseline(layout, display, count, Math.Max(300, turnFrames.Count), fullScreen != null, ((int)(1080 * scale), (int)(1920 * scale)));
        var p99 = Stats.Percentile(turnFrames, 99);
        var panP99 = Stats.Percentile(pan, 99);
        var clipP99 = Stats.Percentile(clipFrames, 99);
        report.Detail(section, "turn_frames", turnFrames.Count);
        report.Detail(section, "turn_pictures_per_frame_median", Stats.Median(pictured));
        report.Detail(section, "turn_canvas_area_covered_per_frame_median", Stats.Median(covered), $"{Stats.Median(covered):0.00} canvases");
        report.Detail(section, "pan_baseline_textures", count);
        report.Detail(section, "pan_baseline_median_ms", Stats.Median(pan));
        report.Detail(section, "turn_frame_median_ms", Stats.Median(turnFrames));

        // What the slowest frames did: a frame that changed the texture cache drew or uploaded a picture.
        var slowest = turnFrames.Select((ms, i) => (Ms: ms, Uploaded: uploaded[i], Collected: collected[i])).OrderByDescending(f => f.Ms).Take(5).ToList();
        report.Detail(section, "turn_slowest_frames_ms", slowest.Select(f => f.Ms).ToList());
        report.Detail(section, "turn_slowest_frames_that_changed_the_texture_cache", slowest.Count(f => f.Uploaded));
        report.Detail(section, "turn_frames_that_changed_the_texture_cache", uploaded.Count(u => u));
        report.Detail(section, "turn_slowest_frames_with_a_collection", slowest.Count(f => f.Collected));
        report.Detail(section, "turn_frame_allocated_kb_median", Stats.Median(allocated) / 1024);
        report.Detail(section, "welcome_clip_frames", clipFrames.Count);
        report.Detail(section, "welcome_clip_frame_median_ms", Stats.Median(clipFrames));
        report.Add(new Figure($"frame time while a hall turn plays, p99{at}", p99, "ms", panP99, $"bare raylib, {count} full-canvas textures a frame at that size, p99", "<= 1.5x", p99 <= 1.5 * panP99));
        report.Add(new Figure($"frame time while the hall's welcome clip plays, p99{at}", clipP99, "ms", panP99, $"bare raylib, {count} full-canvas textures a frame, p99", "<= 1.5x", clipP99 <= 1.5 * panP99));

        // Read from the host's private cache, so only reported where it is found: pictures on the GPU,
        // which with llvmpipe is this process's own memory.
        report.Detail(section, "texture_cache_after_switches", TextureCacheState(host));

        // The title once more at a size not yet rasterised: the same raster work as the first title frame,
        // with the code already compiled and the libraries loaded. What is left of the first frame is their cost.
        runtime.Restart();
        host.Game.Frame(0);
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
        report.Detail(section, "first_switch_ms", first);
        report.Detail(section, "repeated_switch_ms", repeated);
        report.Detail(section, "frames_until_main_scene", framesToSwitch);
        report.Detail(section, "frames_after_switch_until_idle", framesToIdle);
        report.Detail(section, "redrawn_title_frame_median_ms", frame);
        report.Detail(section, "redrawn_title_frame_p90_ms", Stats.Percentile(redrawn, 90));
        report.Detail(section, "unchanged_frame_median_ms", Stats.Median(presented));
        report.Add(new Figure("scene switch Start -> first MainScene frame, median", Stats.Median(repeated), "ms", frame, "one redrawn title frame", "-", null));
        report.Add(new Figure("scene switch, p90", Stats.Percentile(repeated, 90), "ms", frame, "one redrawn title frame", "-", null));
        report.Add(new Figure("scene switch, first in the process", first, "ms", frame, "one redrawn title frame", "-", null,
            "pictures not yet rasterised, code not yet compiled: what a player's first Start costs"));
    }

    private const int MaxTurns = 8;

    private sealed record HallDoor(string Name, string Door, string Open, string Part, IReadOnlyList<string> BackArrows);

    /// <summary>
    /// The rooms as the content has them, in the hall's order: each door of the hall (its pair
    /// <c>NameCloseObject</c>, <c>NameOpenObject</c>) whose open door leads into a part of the main scene,
    /// with that part's back arrows. The entry shows the room's own arrow with its overview, so the first
    /// of them shown marks the room's first frame.
    /// </summary>
    private static List<HallDoor> HallDoors(ContentLibrary content)
    {
        var scene = content.LoadScene("MainScene");
        var doors = new List<HallDoor>();
        foreach (var open in scene.Elements.Where(e => e.Name.EndsWith("OpenObject", StringComparison.Ordinal)))
        {
            var name = open.Name[..^"OpenObject".Length];
            if (!scene.ByName.ContainsKey(name + "CloseObject") || open.Tap.OfType<CallAction>().FirstOrDefault() is not { } entry)
            {
                continue;
            }

            var part = scene.Attachments.Single(a => a.Id == entry.Attachment).Source.File;
            var arrows = scene.Elements.Where(e => e.Key == "back" && e.Source.File == part).Select(e => e.Name).ToList();
            doors.Add(new HallDoor(name, name + "CloseObject", open.Name, part, arrows));
        }

        return doors.Count > 0 ? doors : throw new BenchException("the main scene has no door into a room");
    }

    private static string? ShownBack(GameRuntime runtime, HallDoor room) =>
        room.BackArrows.FirstOrDefault(name => runtime.Find(name) is { IsVisible: true });

    private static void Tap(GameRuntime runtime, string name)
    {
        var element = runtime.Find(name) ?? throw new BenchException($"no {name} in {runtime.SceneName}");
        var at = runtime.CentreOf(element);
        runtime.Tap(at.X, at.Y);
    }

    /// <summary>Frames until nothing moves and the window shows it, as a script's `idle`.</summary>
    private static void Settle(WindowHost host, GameRuntime runtime)
    {
        for (var frames = 0; (runtime.IsBusy || !host.Game.ShowsCurrentState) && frames < MaxFrames; frames++)
        {
            host.Game.Frame(FrameTime);
        }
    }

    private static long CachedBytes(WindowHost host)
    {
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var cache = typeof(WindowHost).GetField("_textures", Private)?.GetValue(host);
        return cache?.GetType().GetProperty("CachedBytes")?.GetValue(cache) is long bytes ? bytes : -1;
    }

    /// <summary>A hash of the canvas's pixels as the window shows them now.</summary>
    private static int CanvasHash(WindowHost host)
    {
        // The window keeps no canvas between presents: the shot draws the frame again and reads it back.
        var path = Path.Combine(Path.GetTempPath(), $"fourdoors-bench-canvas-{Environment.ProcessId}.png");
        try
        {
            host.Game.Shot(path);
            var hash = new HashCode();
            hash.AddBytes(File.ReadAllBytes(path));
            return hash.ToHashCode();
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The pictures a player's first start reads instead of drawing, beside this program as beside the game:
    /// the in-process figures then start as a player's first start does, with only the user's cache empty.
    /// </summary>
    private static void ShipPictures(Layout layout)
    {
        // The game looks for them in "pictures" beside its program, which in this process is the bench's.
        var from = Path.Combine(Path.GetDirectoryName(layout.Game)!, "pictures");
        var into = Path.Combine(AppContext.BaseDirectory, "pictures");
        if (Directory.Exists(into))
        {
            Directory.Delete(into, recursive: true);
        }

        Directory.CreateDirectory(into);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(into, Path.GetFileName(file)));
        }
    }

    /// <summary>F11, and frames until the window has the screen's size and shows the title there.</summary>
    private static void GoFullScreen(WindowHost host, string size)
    {
        var parts = size.Split('x');
        var (width, height) = (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        host.ToggleFullScreen();
        var clock = Stopwatch.StartNew();
        while (!(Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height && host.Game.ShowsCurrentState))
        {
            host.Game.Frame(FrameTime);
            Thread.Sleep(5);
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new BenchException($"the window did not go full screen at {size} ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()})");
            }
        }
    }

    /// <summary>Frame times of the bare pan, from a child process of its own: in full screen when the game is, its textures the game's at that size.</summary>
    private static List<double> PanBaseline(Layout layout, string display, int count, int frames, bool fullScreen, (int W, int H) texture)
    {
        string[] args = ["--pan", count.ToString(System.Globalization.CultureInfo.InvariantCulture), frames.ToString(System.Globalization.CultureInfo.InvariantCulture), $"{texture.W}x{texture.H}"];
        using var child = Child.Start(layout.Bare, fullScreen ? [.. args, "--full-screen"] : args, display);
        child.WaitForExit();
        child.EnsureSucceeded();
        var times = child.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => double.Parse(l, System.Globalization.CultureInfo.InvariantCulture)).ToList();

        // The first frames upload and compile: as the game's are excluded by the warm turns before, these are too.
        return times.Count > 10 ? times.Skip(10).ToList() : throw new BenchException($"the pan baseline drew {times.Count} frames\n{child.Stderr}");
    }

    /// <summary>Plays the title at 60 fps until nothing moves and the host has had time to prefetch in the background.</summary>
    private static void SettleTitle(WindowHost host, GameRuntime runtime)
    {
        var clock = Stopwatch.StartNew();
        while (runtime.IsBusy || clock.Elapsed < TimeSpan.FromMilliseconds(500))
        {
            host.Game.Frame(FrameTime);
            Thread.Sleep(16);
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new BenchException("the title is still busy after 30 s");
            }
        }
    }

    /// <summary>Frames of the settled title: redrawn (a change that changes nothing forces the canvas to be drawn again) and unchanged (nothing presented, the events read).</summary>
    private static void MeasureTitleFrames(WindowHost host, GameRuntime runtime, List<double> redrawn, List<double> presented)
    {
        var backdrop = runtime.Find("Backdrop") ?? throw new BenchException("the title has no Backdrop");
        var clock = new Stopwatch();
        for (var i = 0; i < 10; i++)
        {
            backdrop.Hide();
            backdrop.Show();
            clock.Restart();
            host.Game.Frame(FrameTime);
            redrawn.Add(clock.Elapsed.TotalMilliseconds);

            clock.Restart();
            host.Game.Frame(FrameTime);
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
            host.Game.Frame(FrameTime);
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
