namespace FourDoors.Bench;

/// <summary>Peak resident memory (VmHWM) of the game through the title, the hall, each room and back, against a bare window.</summary>
internal static class MemoryBench
{
    /// <summary>The title, the hall, into each room and out again, and back to the title.</summary>
    public const string RoomsAndBack = """
        idle
        press NextScene
        idle
        tap RedCloseObject
        tap RedOpenObject
        idle
        expect visible redRoom01
        tap redBackButton
        idle
        press RightButton
        idle
        tap BlueCloseObject
        tap BlueOpenObject
        idle
        expect visible blueRoom01
        tap blueBackButton
        idle
        press RightButton
        idle
        tap YellowCloseObject
        tap YellowOpenObject
        idle
        expect visible YellowRoom01
        tap YellowBackButton
        idle
        press RightButton
        idle
        tap GreenCloseObject
        tap GreenOpenObject
        idle
        expect visible GreenInLeft01
        tap GreenBackButton
        idle
        restart
        idle

        """;

    public static void Run(Layout layout, string display, string work, int runs, Report report)
    {
        Console.WriteLine($"peak memory: {runs} runs of each");

        // `dump` writes the first line on standard out: the sign that the play is over and the long wait has
        // begun. A wait passes as fast as frames run, headless and in a window that has nothing new to
        // show: many of them keep the game alive while it is measured (one lasts about 1.5 s in the window).
        var script = Path.Combine(work, "memory.txt");
        File.WriteAllText(script, RoomsAndBack + "wait 2\ndump\n" + string.Concat(Enumerable.Repeat("wait 600\n", 4000)));
        var headlessScript = script;
        // A fresh save each play, so every one walks the same way from the hall's first door.
        var plays = 0;
        string Save() => Path.Combine(work, $"memory-save-{plays++}");

        // Pictures come from the disk cache on every start but the first: both are measured, each
        // with a cache folder of the bench's own, so the user's cache does not colour the figures.
        var warmCache = Path.Combine(work, "memory-cache-warm");
        var emptyCache = Path.Combine(work, "memory-cache-empty");
        Dictionary<string, string> Env(string cache, string? key = null, string? value = null)
        {
            var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache };
            if (key != null)
            {
                env[key] = value!;
            }

            return env;
        }

        using (PlayToTheEnd(layout.Game, ["--script", script, "--save-dir", Save()], display, Env(warmCache)))
        {
            // Unmeasured: fills the warm cache.
        }

        var gameFirst = new List<double>();
        var game = new List<double>();
        var headless = new List<double>();
        var noDoubleMapping = new List<double>();
        var oneArena = new List<double>();
        List<(string Mapping, long Kb)> oneArenaMaps = [];
        var bare = new List<double>();
        Dictionary<string, long> lastStatus = [];
        List<(string Mapping, long Kb)> lastMaps = [];
        List<(string Mapping, long Kb)> bareMaps = [];
        for (var run = 0; run < runs; run++)
        {
            using (var child = PlayToTheEnd(layout.Game, ["--script", script, "--save-dir", Save()], display, Env(warmCache)))
            {
                lastStatus = Proc.StatusKb(child.Id);
                lastMaps = Proc.RssByMapping(child.Id);
                game.Add(lastStatus["VmHWM"] / 1024.0);
            }

            var pictures = Path.Combine(emptyCache, "FourDoors");
            if (Directory.Exists(pictures))
            {
                Directory.Delete(pictures, recursive: true);
            }

            using (var child = PlayToTheEnd(layout.Game, ["--script", script, "--save-dir", Save()], display, Env(emptyCache)))
            {
                gameFirst.Add(Proc.StatusKb(child.Id)["VmHWM"] / 1024.0);
            }

            // Two suspects tried in the first rounds only: the runtime mapping JIT code twice (write xor
            // execute), and glibc's per-thread arenas, which hide native allocations among [anon] mappings.
            if (run < 1)
            {
                using (var child = PlayToTheEnd(layout.Game, ["--script", script, "--save-dir", Save()], display, Env(warmCache, "DOTNET_EnableWriteXorExecute", "0")))
                {
                    noDoubleMapping.Add(Proc.StatusKb(child.Id)["VmHWM"] / 1024.0);
                }

                using (var child = PlayToTheEnd(layout.Game, ["--script", script, "--save-dir", Save()], display, Env(warmCache, "MALLOC_ARENA_MAX", "1")))
                {
                    oneArena.Add(Proc.StatusKb(child.Id)["VmHWM"] / 1024.0);
                    oneArenaMaps = Proc.RssByMapping(child.Id);
                }
            }

            // The same play with no window, GL or pictures: what the runtime, content and game logic hold.
            using (var child = PlayToTheEnd(layout.Game, ["--headless", "--script", headlessScript, "--save-dir", Save()], display, Env(warmCache)))
            {
                headless.Add(Proc.StatusKb(child.Id)["VmHWM"] / 1024.0);
            }

            using (var child = Child.Start(layout.Bare, ["--loop", "600"], display))
            {
                Thread.Sleep(2000);
                if (child.HasExited)
                {
                    throw new BenchException($"{child.Name} exited early\n{child.Stderr}");
                }

                bare.Add(Proc.StatusKb(child.Id)["VmHWM"] / 1024.0);
                bareMaps = Proc.RssByMapping(child.Id);
            }
        }

        const string section = "peak_memory";
        report.Detail(section, "game_vmhwm_mb", game);
        report.Detail(section, "game_first_start_vmhwm_mb", gameFirst);
        report.Detail(section, "game_headless_vmhwm_mb", headless);
        report.Detail(section, "game_without_write_xor_execute_vmhwm_mb", noDoubleMapping);
        report.Detail(section, "bare_vmhwm_mb", bare);
        var parts = new[] { "VmRSS", "RssAnon", "RssFile", "RssShmem" }
            .Where(lastStatus.ContainsKey)
            .ToDictionary(k => k, k => Report.Round(lastStatus[k] / 1024.0));
        report.Detail(section, "game_now_mb", parts, string.Join(", ", parts.Select(p => $"{p.Key} {p.Value:0.0}")));
        report.Detail(section, "game_largest_mappings_mb", Top(lastMaps), Show(Top(lastMaps)));
        report.Detail(section, "game_one_malloc_arena_vmhwm_mb", oneArena);
        report.Detail(section, "game_one_malloc_arena_largest_mappings_mb", Top(oneArenaMaps), Show(Top(oneArenaMaps)));
        report.Detail(section, "bare_largest_mappings_mb", Top(bareMaps), Show(Top(bareMaps)));
        var median = Stats.Median(game);
        var first = Stats.Median(gameFirst);
        report.Add(new Figure("peak memory (VmHWM), title -> hall -> each room -> back, first start (empty picture cache)", first, "MB", Stats.Median(bare), "bare raylib window", "< 160 MB", first < 160));
        report.Add(new Figure("peak memory (VmHWM), title -> hall -> each room -> back, later start (warm cache)", median, "MB", Stats.Median(bare), "bare raylib window", "< 160 MB", median < 160));
    }

    /// <summary>
    /// The whole game (tests/scripts/play/whole-game.txt) on a first start, at the default window's 540x960
    /// and in full screen on each tall screen: peak memory against the bare window at the same size.
    /// </summary>
    public static void RunWholeGame(Layout layout, string display, string work, Report report)
    {
        var steps = File.ReadAllText(Path.Combine(layout.Root, "tests", "scripts", "play", "whole-game.txt"));
        var end = "wait 2\ndump\n" + string.Concat(Enumerable.Repeat("wait 600\n", 4000));
        var window = Path.Combine(work, "whole-game.txt");
        File.WriteAllText(window, steps + "\n" + end);
        var fullScreen = Path.Combine(work, "whole-game-full-screen.txt");
        File.WriteAllText(fullScreen, "key F11\nidle\n" + steps + "\n" + end);
        (string Size, double GoalMb)[] sizes = [("540x960", 200), ("1080x1920", 260), ("2160x3840", 400)];
        foreach (var (size, goal) in sizes)
        {
            var own = size == "540x960" ? null : VirtualDisplay.Start(size) ?? throw new BenchException("no Xvfb on PATH for the whole game's memory");
            try
            {
                var on = own?.Name ?? display;
                Console.WriteLine($"whole game at {size} on {on}, first start");
                var cache = Path.Combine(work, $"whole-game-cache-{size}");
                var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache };
                var clock = System.Diagnostics.Stopwatch.StartNew();
                double peak;
                using (var child = PlayToTheEnd(layout.Game, ["--script", own == null ? window : fullScreen, "--save-dir", Path.Combine(work, $"whole-game-save-{size}")], on, env, TimeSpan.FromMinutes(40)))
                {
                    peak = Proc.StatusKb(child.Id)["VmHWM"] / 1024.0;
                }

                report.Detail("whole_game_memory", $"play_{size}_s", Report.Round(clock.Elapsed.TotalSeconds));
                double bare;
                using (var child = Child.Start(layout.Bare, own == null ? ["--loop", "600"] : ["--loop", "600", "--full-screen"], on, new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(work, $"whole-game-bare-{size}") }))
                {
                    Thread.Sleep(3000);
                    bare = child.HasExited ? throw new BenchException($"{child.Name} exited early\n{child.Stderr}") : Proc.StatusKb(child.Id)["VmHWM"] / 1024.0;
                }

                report.Add(new Figure($"peak memory (VmHWM), the whole game at {size}{(own == null ? "" : " full screen")}, first start", peak, "MB", bare, "bare window at that size", $"<= {goal} MB", peak <= goal));
            }
            finally
            {
                own?.Dispose();
            }
        }
    }

    /// <summary>Starts the game on the script and returns once it has reached the long wait at its end.</summary>
    private static Child PlayToTheEnd(string file, string[] args, string display, Dictionary<string, string>? environment = null, TimeSpan? patience = null)
    {
        var child = Child.Start(file, args, display, environment);
        var signalled = Task.WhenAny(child.FirstLine, Task.Delay(patience ?? TimeSpan.FromSeconds(120))).Result == child.FirstLine;

        // A moment into the wait, in case anything was still being released or uploaded.
        Thread.Sleep(signalled ? 1000 : 0);
        if (!signalled || child.HasExited)
        {
            child.Dispose();
            throw new BenchException($"the memory script did not reach its end ({string.Join(' ', args)})\n{child.Stdout}{child.Stderr}");
        }

        return child;
    }

    private static Dictionary<string, double> Top(List<(string Mapping, long Kb)> maps) =>
        maps.Take(8).ToDictionary(m => m.Mapping, m => Report.Round(m.Kb / 1024.0));

    private static string Show(Dictionary<string, double> top) => string.Join(", ", top.Select(t => $"{t.Key} {t.Value:0.0}"));
}
