/*
 * Measures, for one virtual display per screen size, how long the game and the bare window take to
 * settle in full screen, and whether the game then stays still. Run writes two scripts, sends the
 * four programs through Time once unrecorded and then in interleaved rounds, and reports medians
 * as ratios of game to bare window. Time empties a program's cache if it is one of the two that
 * must start empty, runs the child to its exit and reads its frame marks. A last child per size
 * plays the idle script on the warmed cache.
 */
using System.Text.RegularExpressions;

namespace FourDoors.Bench;

/// <summary>
/// Full screen on tall screens, each an Xvfb of its own size: start, F11, and the title settled at that
/// size (its last frame presented), against the bare window going full screen and drawing one frame, each
/// with every cache empty (a first start) and warm (a later one); then the frames the game presents over
/// ten seconds of nothing once it has settled there.
/// </summary>
internal static partial class FullScreenBench
{
    /// <summary>
    /// The goals are multiples of the bare window's median, not seconds: with 2.0 and a bare median
    /// of 500 ms, the game passes up to 1000 ms.
    /// </summary>
    public static readonly (string Size, double FirstGoal, double LaterGoal)[] Screens = [("1080x1920", 2.0, 1.4), ("2160x3840", 2.5, 1.6)];

    public static void Run(Layout layout, string work, int runs, Report report)
    {
        var settle = Path.Combine(work, "full-screen.txt");
        File.WriteAllText(settle, "key F11\nidle\n");
        var idle = Path.Combine(work, "full-screen-idle.txt");
        // The expectation turns any frame presented during the wait into a failed exit, which is
        // read back below.
        File.WriteAllText(idle, "key F11\nidle\nwait 10\nexpect presented 0\n");
        var save = Path.Combine(work, "full-screen-save");
        foreach (var (size, firstGoal, laterGoal) in Screens)
        {
            using var display = VirtualDisplay.Start(size) ?? throw new BenchException("no Xvfb on PATH for the full-screen figures");
            Console.WriteLine($"full screen at {size} on {display.Name}: {runs} runs of each, interleaved");
            var emptyCache = Path.Combine(work, $"fs-{size}-empty");
            var emptyBare = Path.Combine(work, $"fs-{size}-empty-bare");
            var warmCache = Path.Combine(work, $"fs-{size}-warm");
            // The two first starts have a cache folder each, so emptying one leaves the other
            // alone; the two later starts share the warm one.
            StartupBench.Launch[] programs =
            [
                new("bare first", layout.Bare, ["--full-screen"], emptyBare),
                new("bare", layout.Bare, ["--full-screen"], warmCache),
                new("game first", layout.Game, ["--script", settle, "--save-dir", save], emptyCache),
                new("game later", layout.Game, ["--script", settle, "--save-dir", save], warmCache),
            ];
            var times = programs.ToDictionary(p => p.Name, _ => new List<double>());
            var cpu = programs.ToDictionary(p => p.Name, _ => new List<double>());
            foreach (var program in programs)
            {
                // The result is dropped: this pass fills the warm cache, without which the first
                // recorded later start would be a cold one.
                Time(program, display.Name, emptyCache, emptyBare);
            }

            for (var run = 0; run < runs; run++)
            {
                for (var k = 0; k < programs.Length; k++)
                {
                    // Each run starts one program further on: run 0 goes 0, 1, 2, 3 and run 1 goes
                    // 1, 2, 3, 0, so no program keeps the same place.
                    var program = programs[(run + k) % programs.Length];
                    var (settled, used) = Time(program, display.Name, emptyCache, emptyBare);
                    times[program.Name].Add(settled);
                    cpu[program.Name].Add(used);
                }
            }

            var section = $"full_screen_{size}";
            foreach (var program in programs)
            {
                report.Detail(section, $"{program.Name.Replace(' ', '_')}_ms", times[program.Name]);
                report.Detail(section, $"{program.Name.Replace(' ', '_')}_cpu_ms", cpu[program.Name]);
            }

            double M(string name) => Stats.Median(times[name]);
            double C(string name) => Stats.Median(cpu[name]);
            report.Add(new Figure($"full screen at {size}, first start to the settled title (CPU {C("game first"):0} ms against {C("bare first"):0})", M("game first"), "ms", M("bare first"), "bare window full screen, caches empty", $"<= {firstGoal}x", M("game first") <= firstGoal * M("bare first")));
            report.Add(new Figure($"full screen at {size}, later start to the settled title (CPU {C("game later"):0} ms against {C("bare"):0})", M("game later"), "ms", M("bare"), "bare window full screen", $"<= {laterGoal}x", M("game later") <= laterGoal * M("bare")));

            // The script says how many frames the ten seconds presented when there were any.
            using var child = Child.Start(layout.Game, ["--script", idle, "--save-dir", save], display.Name, new Dictionary<string, string> { ["XDG_CACHE_HOME"] = warmCache });
            child.WaitForExit();
            // Exit code 0 means no frame was presented. Otherwise the count comes from the
            // script's message, giving a missed goal; a failure without that message stops the
            // bench.
            var frames = child.ExitCode == 0 ? 0 : FramesSaid().Match(child.Stdout) is { Success: true } said ? int.Parse(said.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : throw new BenchException($"the idle script failed\n{child.Stdout}{child.Stderr}");
            report.Add(new Figure($"frames presented over 10 s idle, full screen at {size}", frames, "frames", null, "-", "0", frames == 0));
        }
    }

    /// <summary>Milliseconds to the last frame presented before the exit, and the CPU the child used.</summary>
    private static (double Settled, double Cpu) Time(StartupBench.Launch program, string display, string emptyCache, string emptyBare)
    {
        foreach (var empty in new[] { emptyCache, emptyBare })
        {
            // The warm cache matches neither path and so survives; the existence check covers the
            // first pass, before any folder is there.
            if (program.Cache == empty && Directory.Exists(empty))
            {
                Directory.Delete(empty, recursive: true);
            }
        }

        var environment = new Dictionary<string, string> { ["FOURDOORS_START_MARKS"] = "1", ["XDG_CACHE_HOME"] = program.Cache! };
        var before = Native.ChildrenCpuMs();
        using var child = Child.Start(program.File, program.Args, display, environment);
        child.WaitForExit();
        // Taken after the exit, so the difference from the earlier reading covers the child's
        // whole run.
        var cpu = Native.ChildrenCpuMs() - before;
        child.EnsureSucceeded();
        var marks = StartupBench.PresentedAll(child);
        // The last mark is the settled frame, since both programs exit once they have drawn it.
        return marks.Count > 0 ? (marks[^1], cpu) : throw new BenchException($"{child.Name} marked no frame\n{child.Stderr}");
    }

    [GeneratedRegex(@"found: (\d+) frame\(s\) presented")]
    private static partial Regex FramesSaid();
}
