using System.Diagnostics;

namespace FourDoors.Bench;

/// <summary>
/// Process start to the first title frame presented, against a bare raylib window drawing one frame. Both
/// are published builds started by their own program, so both pay the same host start-up, and both mark the
/// frame they presented on standard error the same way (FOURDOORS_START_MARKS), on the same clock. The game
/// is timed on a first start (its cache and the GL driver's shader cache both empty, as are the bare
/// window's) and on a later one (both warm); the CPU each start took (user and system, all threads) is read
/// from the children's resource usage; and the later start is timed again pinned to one and to two cores.
/// </summary>
internal static class StartupBench
{
    public static void Run(Layout layout, string display, string work, int runs, Report report)
    {
        Console.WriteLine($"cold start: {runs} runs of each, interleaved (after one warm-up run each)");
        var oneFrame = Path.Combine(work, "one-frame.txt");
        // `idle` returns once a frame showing the title, every picture in place, has been presented: the game
        // marks that frame on standard error, which is what is timed (the line `dump` then writes on
        // standard out is kept as a detail).
        File.WriteAllText(oneFrame, "idle\ndump\n");
        var switchThenFrame = Path.Combine(work, "switch-then-frame.txt");
        File.WriteAllText(switchThenFrame, "idle\npress NextScene\nwait 0.016\ndump\n");

        // One save folder for the later starts: only the first run ever creates it, as on a player's
        // machine, and it holds the preferences a player's window leaves at its close (a script's start
        // writes none), which a player's later start reads. A first start has a folder of its own, without them.
        var save = Path.Combine(work, "startup-save");
        Directory.CreateDirectory(save);
        File.WriteAllText(Path.Combine(save, "preferences.json"), "{\n  \"volume\": 70,\n  \"muted\": false,\n  \"fullScreen\": false,\n  \"window\": {\n    \"x\": 0,\n    \"y\": 0,\n    \"width\": 540,\n    \"height\": 960\n  }\n}");
        var firstSave = Path.Combine(work, "startup-save-first");

        // The bench's own cache folders, never the user's. Mesa keeps its shader cache in the same folder
        // (XDG_CACHE_HOME), so a first start's folder goes whole before every run, the bare window's too.
        var emptyCache = Path.Combine(work, "cache-empty");
        var emptyBare = Path.Combine(work, "cache-empty-bare");
        var warmCache = Path.Combine(work, "cache-warm");
        Launch[] programs =
        [
            new Launch("host", layout.Bare, ["--no-window"], null),
            new Launch("bare first", layout.Bare, [], emptyBare),
            new Launch("bare", layout.Bare, [], warmCache),
            new Launch("game first", layout.Game, ["--script", oneFrame, "--save-dir", firstSave], emptyCache),
            new Launch("game later", layout.Game, ["--script", oneFrame, "--save-dir", save], warmCache),
            new Launch("game headless", layout.Game, ["--headless", "--script", oneFrame, "--save-dir", save], warmCache),
            new Launch("game+switch", layout.Game, ["--script", switchThenFrame, "--save-dir", save], warmCache),
        ];

        // The same later starts on one core and on two: the work beside the window then waits for the
        // main thread's core instead of taking another. The highest-numbered cores, for both programs.
        var cores = Environment.ProcessorCount;
        var taskset = FindOnPath("taskset");
        if (taskset != null && cores >= 3)
        {
            foreach (var (n, list) in new[] { (1, $"{cores - 1}"), (2, $"{cores - 2},{cores - 1}") })
            {
                programs = [.. programs, new Launch($"bare {n} core", layout.Bare, [], warmCache, (taskset, list)), new Launch($"game later {n} core", layout.Game, ["--script", oneFrame, "--save-dir", save], warmCache, (taskset, list))];
            }
        }

        var times = programs.ToDictionary(p => p.Name, _ => new List<double>());
        var exits = programs.ToDictionary(p => p.Name, _ => new List<double>());
        var cpu = programs.ToDictionary(p => p.Name, _ => new List<double>());

        // Also what fills the warm cache, with the title and the main scene.
        foreach (var program in programs)
        {
            Time(program, display, emptyCache, emptyBare);
        }

        for (var run = 0; run < runs; run++)
        {
            // A different order each run, so no program always follows the same one.
            for (var k = 0; k < programs.Length; k++)
            {
                var program = programs[(run + k) % programs.Length];
                var (frame, exit, used) = Time(program, display, emptyCache, emptyBare);
                times[program.Name].Add(frame);
                exits[program.Name].Add(exit);
                cpu[program.Name].Add(used);
            }
        }

        double M(string name) => Stats.Median(times[name]);
        double C(string name) => Stats.Median(cpu[name]);
        var (host, bare, bareFirst, first, game, switched, headless) = (M("host"), M("bare"), M("bare first"), M("game first"), M("game later"), M("game+switch"), M("game headless"));
        const string section = "cold_start";
        foreach (var program in programs)
        {
            var key = program.Name.Replace(' ', '_').Replace('+', '_');
            report.Detail(section, $"{key}_ms", times[program.Name]);
            report.Detail(section, $"{key}_cpu_ms", cpu[program.Name]);
        }

        report.Detail(section, "game_later_start_to_exit_ms", exits["game later"]);
        report.Detail(section, "bare_window_to_exit_ms", exits["bare"]);
        report.Detail(section, "median_window_open_frame_close_ms", bare - host, "(bare - host) " + Fmt(bare - host));
        report.Detail(section, "median_later_start_over_bare_ms", game - bare, "(game later - bare) " + Fmt(game - bare));
        report.Detail(section, "median_picture_and_shader_caches_save_ms", first - game, "(game first - game later) " + Fmt(first - game));
        report.Detail(section, "median_game_content_and_logic_ms", headless - host, "(game headless - host) " + Fmt(headless - host));
        report.Detail(section, "median_game_window_and_title_frame_ms", game - headless, "(game later - game headless) " + Fmt(game - headless));
        report.Detail(section, "median_first_main_scene_in_fresh_process_ms", switched - game, "(game+switch - game later) " + Fmt(switched - game));
        report.Detail(section, "median_cpu_ms", programs.ToDictionary(p => p.Name, p => Report.Round(C(p.Name))), string.Join(", ", programs.Select(p => $"{p.Name} {C(p.Name):0}")));
        Breakdown(layout, display, oneFrame, save, warmCache, runs, report);
        report.Add(new Figure(
            "start to first title frame, first start (game's and GL driver's caches empty)",
            first,
            "ms",
            bareFirst,
            "bare window, one frame, caches empty",
            "<= 1.5x",
            first <= 1.5 * bareFirst));
        report.Add(new Figure(
            "start to first title frame, later start (warm caches)",
            game,
            "ms",
            bare,
            "bare window, one frame",
            "<= 1.3x",
            game <= 1.3 * bare));
        report.Add(new Figure(
            "CPU (user + system) of a later start, to its exit after the title frame",
            C("game later"),
            "ms",
            C("bare"),
            "bare window, one frame",
            "<= 1.6x",
            C("game later") <= 1.6 * C("bare")));
        foreach (var (n, goal) in new[] { (1, 1.5), (2, 1.35) })
        {
            if (times.ContainsKey($"game later {n} core"))
            {
                var pinned = M($"game later {n} core");
                var pinnedBare = M($"bare {n} core");
                report.Add(new Figure($"later start to first title frame, pinned to {n} core{(n > 1 ? "s" : "")}", pinned, "ms", pinnedBare, $"bare window on the same {n}", $"<= {goal}x", pinned <= goal * pinnedBare));
            }
        }
    }

    /// <summary>A program the bench starts: with its own cache folder (null: the user's), and pinned to cores with taskset if given.</summary>
    internal sealed record Launch(string Name, string File, string[] Args, string? Cache, (string Taskset, string Cores)? Pinned = null);

    /// <summary>
    /// Where a later start's time goes: the moments the game marks on standard error when asked
    /// (FOURDOORS_START_MARKS), each a median over the runs, in milliseconds from the process's start on
    /// the same monotonic clock. The window opens on the main thread while a worker reads the rest.
    /// </summary>
    private static void Breakdown(Layout layout, string display, string script, string save, string cache, int runs, Report report)
    {
        var marks = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        var cpuAt = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        for (var run = 0; run < runs; run++)
        {
            var environment = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache, ["FOURDOORS_START_MARKS"] = "1" };
            using var child = Child.Start(layout.Game, ["--script", script, "--save-dir", save], display, environment, marker: "{");
            child.WaitForExit();
            child.EnsureSucceeded();
            var started = child.StartedAt * 1000.0 / Stopwatch.Frequency;
            foreach (var line in child.Stderr.Split('\n'))
            {
                if (Mark(line) is { } mark)
                {
                    Add(marks, mark.Name, mark.At - started);
                    if (mark.Cpu is { } cpu)
                    {
                        Add(cpuAt, mark.Name, cpu);
                    }
                }
            }

            if (child.MarkedMs is { } said)
            {
                Add(marks, "first-line-said", said);
            }
        }

        var ordered = marks.Select(m => (Name: m.Key, Ms: Stats.Median(m.Value))).OrderBy(m => m.Ms).ToList();
        report.Detail("cold_start", "later_start_marks_ms", ordered.ToDictionary(m => m.Name, m => Math.Round(m.Ms, 1)), string.Join(", ", ordered.Select(m => $"{m.Name} {m.Ms:0.0}")));

        // The process's CPU (every thread) at each mark: what a step cost, where its wall time may hide it.
        var used = ordered.Where(m => cpuAt.ContainsKey(m.Name)).Select(m => (m.Name, Ms: Stats.Median(cpuAt[m.Name]))).ToList();
        report.Detail("cold_start", "later_start_marks_cpu_ms", used.ToDictionary(m => m.Name, m => Math.Round(m.Ms, 1)), string.Join(", ", used.Select(m => $"{m.Name} {m.Ms:0.0}")));

        static void Add(Dictionary<string, List<double>> into, string name, double ms)
        {
            if (!into.TryGetValue(name, out var list))
            {
                into[name] = list = [];
            }

            list.Add(ms);
        }
    }

    /// <summary>Milliseconds to the first frame presented (to the line said, or the exit, where there is no
    /// frame), to the exit, and the CPU the child used.</summary>
    private static (double Frame, double Exit, double Cpu) Time(Launch program, string display, string emptyCache, string emptyBare)
    {
        foreach (var empty in new[] { emptyCache, emptyBare })
        {
            if (program.Cache == empty && Directory.Exists(empty))
            {
                Directory.Delete(empty, recursive: true);
            }
        }

        var environment = new Dictionary<string, string> { ["FOURDOORS_START_MARKS"] = "1" };
        if (program.Cache is { } cache)
        {
            environment["XDG_CACHE_HOME"] = cache;
        }

        var (file, args) = program.Pinned is { } pinned ? (pinned.Taskset, (string[])["-c", pinned.Cores, program.File, .. program.Args]) : (program.File, program.Args);
        var cpuBefore = Native.ChildrenCpuMs();
        var clock = Stopwatch.StartNew();
        using var child = Child.Start(file, args, display, environment, marker: "{");
        child.WaitForExit();
        clock.Stop();
        var cpu = Native.ChildrenCpuMs() - cpuBefore;
        child.EnsureSucceeded();
        var exit = clock.Elapsed.TotalMilliseconds;
        return (Presented(child) ?? child.MarkedMs ?? exit, exit, cpu);
    }

    /// <summary>Each frame the child marked as presented, in milliseconds from its start.</summary>
    public static List<double> PresentedAll(Child child)
    {
        var marks = new List<double>();
        foreach (var line in child.Stderr.Split('\n'))
        {
            if (Mark(line) is { Name: "presented" } mark)
            {
                marks.Add(mark.At - (child.StartedAt * 1000.0 / Stopwatch.Frequency));
            }
        }

        return marks;
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    /// <summary>Milliseconds from the start to the game's mark of its first presented frame, if it made one.</summary>
    private static double? Presented(Child child)
    {
        foreach (var line in child.Stderr.Split('\n'))
        {
            if (Mark(line) is { Name: "presented" } mark)
            {
                return mark.At - (child.StartedAt * 1000.0 / Stopwatch.Frequency);
            }
        }

        return null;
    }

    /// <summary>A line "start-mark NAME T [CPU]": the moment on the monotonic clock and, where said, the
    /// process's CPU so far, both in milliseconds.</summary>
    private static (string Name, double At, double? Cpu)? Mark(string line)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        return line.Split(' ') switch
        {
            ["start-mark", var name, var at] when double.TryParse(at, culture, out var ms) => (name, ms, null),
            ["start-mark", var name, var at, var cpu] when double.TryParse(at, culture, out var ms) => (name, ms, double.TryParse(cpu, culture, out var used) ? used : null),
            _ => null,
        };
    }

    private static string Fmt(double ms) => $"{ms:0.0} ms";
}
