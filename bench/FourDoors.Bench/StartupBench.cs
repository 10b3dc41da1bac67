using System.Diagnostics;

namespace FourDoors.Bench;

/// <summary>
/// Process start to the first title frame presented (said on standard out), against a bare raylib window drawing one
/// frame. Both are published builds started by their own program, so both pay the same host start-up. The game is timed twice:
/// with an empty picture cache, as on a player's first start, and with the cache a previous run left.
/// </summary>
internal static class StartupBench
{
    public static void Run(Layout layout, string display, string work, int runs, Report report)
    {
        Console.WriteLine($"cold start: {runs} runs of each, interleaved (after one warm-up run each)");
        var oneFrame = Path.Combine(work, "one-frame.txt");
        // `idle` returns once a frame showing the title, every picture in place, has been presented: the game
        // marks that frame on standard error, which is what is timed (the line `dump` then writes on
        // standard out is kept as a detail). The bare window prints a line after its frame.
        File.WriteAllText(oneFrame, "idle\ndump\n");
        var switchThenFrame = Path.Combine(work, "switch-then-frame.txt");
        File.WriteAllText(switchThenFrame, "idle\npress NextScene\nwait 0.016\ndump\n");

        // One save folder throughout: only the first run ever creates it, as on a player's machine.
        var save = Path.Combine(work, "startup-save");

        // The bench's own cache folders, never the user's: one whose picture cache is emptied before every
        // first start, one kept. Only the game's folder goes: Mesa keeps its shader cache here too, and the
        // bare window finds that warm in the user's folder.
        var emptyCache = Path.Combine(work, "cache-empty");
        var warmCache = Path.Combine(work, "cache-warm");
        (string Name, string File, string[] Args, string? Cache)[] programs =
        [
            ("host", layout.Bare, ["--no-window"], null),
            ("bare", layout.Bare, [], null),
            ("game first", layout.Game, ["--script", oneFrame, "--save-dir", save], emptyCache),
            ("game later", layout.Game, ["--script", oneFrame, "--save-dir", save], warmCache),
            ("game headless", layout.Game, ["--headless", "--script", oneFrame, "--save-dir", save], warmCache),
            ("game+switch", layout.Game, ["--script", switchThenFrame, "--save-dir", save], warmCache),
        ];
        var times = programs.ToDictionary(p => p.Name, _ => new List<double>());
        var exits = programs.ToDictionary(p => p.Name, _ => new List<double>());

        // Also what fills the warm cache, with the title and the main scene.
        foreach (var program in programs)
        {
            Time(program, display, emptyCache);
        }

        for (var run = 0; run < runs; run++)
        {
            // A different order each run, so no program always follows the same one.
            for (var k = 0; k < programs.Length; k++)
            {
                var program = programs[(run + k) % programs.Length];
                var (frame, exit) = Time(program, display, emptyCache);
                times[program.Name].Add(frame);
                exits[program.Name].Add(exit);
            }
        }

        var host = Stats.Median(times["host"]);
        var bare = Stats.Median(times["bare"]);
        var first = Stats.Median(times["game first"]);
        var game = Stats.Median(times["game later"]);
        var switched = Stats.Median(times["game+switch"]);
        var headless = Stats.Median(times["game headless"]);
        const string section = "cold_start";
        report.Detail(section, "game_first_start_to_exit_ms", exits["game first"]);
        report.Detail(section, "game_later_start_to_exit_ms", exits["game later"]);
        report.Detail(section, "bare_window_to_exit_ms", exits["bare"]);
        report.Detail(section, "game_first_start_ms", times["game first"]);
        report.Detail(section, "game_later_start_ms", times["game later"]);
        report.Detail(section, "bare_window_ms", times["bare"]);
        report.Detail(section, "dotnet_host_only_ms", times["host"]);
        report.Detail(section, "game_headless_ms", times["game headless"]);
        report.Detail(section, "game_then_main_scene_ms", times["game+switch"]);
        report.Detail(section, "median_dotnet_host_start_and_exit_ms", host);
        report.Detail(section, "median_window_open_frame_close_ms", bare - host, "(bare - host) " + Fmt(bare - host));
        report.Detail(section, "median_first_start_over_bare_ms", first - bare, "(game first - bare) " + Fmt(first - bare));
        report.Detail(section, "median_later_start_over_bare_ms", game - bare, "(game later - bare) " + Fmt(game - bare));
        report.Detail(section, "median_picture_cache_saves_ms", first - game, "(game first - game later) " + Fmt(first - game));
        report.Detail(section, "median_game_content_and_logic_ms", headless - host, "(game headless - host) " + Fmt(headless - host));
        report.Detail(section, "median_game_window_and_title_frame_ms", game - headless, "(game later - game headless) " + Fmt(game - headless));
        report.Detail(section, "median_first_main_scene_in_fresh_process_ms", switched - game, "(game+switch - game later) " + Fmt(switched - game));
        Breakdown(layout, display, oneFrame, save, warmCache, runs, report);
        report.Add(new Figure(
            "cold start to first title frame, first start (empty picture cache)",
            first,
            "ms",
            bare,
            "bare raylib window, one frame",
            "<= 1.8x",
            first <= 1.8 * bare));
        report.Add(new Figure(
            "cold start to first title frame, later start (warm cache)",
            game,
            "ms",
            bare,
            "bare raylib window, one frame",
            "<= 1.3x",
            game <= 1.3 * bare));
    }

    /// <summary>
    /// Where a later start's time goes: the moments the game marks on standard error when asked
    /// (FOURDOORS_START_MARKS), each a median over the runs, in milliseconds from the process's start on
    /// the same monotonic clock. The window opens on the main thread while a worker reads the rest.
    /// </summary>
    private static void Breakdown(Layout layout, string display, string script, string save, string cache, int runs, Report report)
    {
        var marks = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        for (var run = 0; run < runs; run++)
        {
            var environment = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache, ["FOURDOORS_START_MARKS"] = "1" };
            using var child = Child.Start(layout.Game, ["--script", script, "--save-dir", save], display, environment, marker: "{");
            child.WaitForExit();
            child.EnsureSucceeded();
            var started = child.StartedAt * 1000.0 / Stopwatch.Frequency;
            foreach (var line in child.Stderr.Split('\n'))
            {
                if (line.Split(' ') is ["start-mark", var name, var at] && double.TryParse(at, System.Globalization.CultureInfo.InvariantCulture, out var ms))
                {
                    Add(name, ms - started);
                }
            }

            if (child.MarkedMs is { } said)
            {
                Add("first-line-said", said);
            }
        }

        var ordered = marks.Select(m => (Name: m.Key, Ms: Stats.Median(m.Value))).OrderBy(m => m.Ms).ToList();
        report.Detail("cold_start", "later_start_marks_ms", ordered.ToDictionary(m => m.Name, m => Math.Round(m.Ms, 1)), string.Join(", ", ordered.Select(m => $"{m.Name} {m.Ms:0.0}")));

        void Add(string name, double ms)
        {
            if (!marks.TryGetValue(name, out var list))
            {
                marks[name] = list = [];
            }

            list.Add(ms);
        }
    }

    /// <summary>Milliseconds to the line said after the first frame (to the exit where there is none) and to the exit.</summary>
    private static (double Frame, double Exit) Time((string Name, string File, string[] Args, string? Cache) program, string display, string emptyCache)
    {
        var pictures = Path.Combine(emptyCache, "FourDoors");
        if (program.Cache == emptyCache && Directory.Exists(pictures))
        {
            Directory.Delete(pictures, recursive: true);
        }

        // The game says when its first frame went to the screen, as the bare window prints a line after
        // its own; the line the script then dumps would add the dump's own work to the figure.
        var environment = program.Cache is { } cache ? new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache, ["FOURDOORS_START_MARKS"] = "1" } : null;
        var clock = Stopwatch.StartNew();
        using var child = Child.Start(program.File, program.Args, display, environment, marker: "{");
        child.WaitForExit();
        clock.Stop();
        child.EnsureSucceeded();
        var exit = clock.Elapsed.TotalMilliseconds;
        var frame = program.Name is "game first" or "game later" ? Presented(child) : null;
        return (frame ?? child.MarkedMs ?? exit, exit);
    }

    /// <summary>Milliseconds from the start to the game's mark of its first presented frame, if it made one.</summary>
    private static double? Presented(Child child)
    {
        foreach (var line in child.Stderr.Split('\n'))
        {
            if (line.Split(' ') is ["start-mark", "presented", var at] && double.TryParse(at, System.Globalization.CultureInfo.InvariantCulture, out var ms))
            {
                return ms - (child.StartedAt * 1000.0 / Stopwatch.Frequency);
            }
        }

        return null;
    }

    private static string Fmt(double ms) => $"{ms:0.0} ms";
}
