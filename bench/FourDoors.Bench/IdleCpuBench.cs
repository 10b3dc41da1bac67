using System.Diagnostics;
using System.Text.RegularExpressions;

namespace FourDoors.Bench;

/// <summary>CPU the game uses sitting on its title, against a bare raylib window looping at 60 fps.</summary>
internal static partial class IdleCpuBench
{
    // Past the start and the hall's welcome clip (2.4 s of play, drawn at 60 fps on every core a
    // software renderer has), so that what is measured is the idle game; at 3 s a slow run still drew it.
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(10);

    public static void Run(Layout layout, string display, string work, int rounds, Report report)
    {
        var tck = Proc.ClockTicksPerSecond();
        Console.WriteLine($"idle CPU: {rounds} rounds of {Settle.TotalSeconds:0} s settle + {Window.TotalSeconds:0} s measured, game and bare alternately (CLK_TCK {tck})");
        var save = Path.Combine(work, "idle-save");

        // A cache of the bench's own, filled first with the title's and the hall's pictures, so every measured run is a later start.
        var cache = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(work, "idle-cache") };
        var fill = Path.Combine(work, "idle-fill.txt");
        File.WriteAllText(fill, "idle\npress NextScene\nidle\n");
        using (var filler = Child.Start(layout.Game, ["--script", fill, "--save-dir", save], display, cache))
        {
            filler.WaitForExit();
            filler.EnsureSucceeded();
        }

        var game = new List<double>();
        var hall = new List<double>();
        var startup = new List<double>();
        var bare = new List<double>();
        var threads = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        for (var round = 0; round < rounds; round++)
        {
            var gameFirst = round % 2 == 0;
            for (var k = 0; k < 2; k++)
            {
                if ((k == 0) == gameFirst)
                {
                    var (percent, before, byThread) = Measure(layout.Game, ["--save-dir", save], display, tck, cache);
                    game.Add(percent);
                    startup.Add(before);
                    foreach (var (name, share) in byThread)
                    {
                        (threads.TryGetValue(name, out var list) ? list : threads[name] = []).Add(share);
                    }
                }
                else
                {
                    bare.Add(Measure(layout.Bare, ["--loop", "600"], display, tck).Percent);
                    hall.Add(Measure(layout.Game, ["--save-dir", save, "--scene", "MainScene"], display, tck, cache).Percent);
                }
            }
        }

        const string section = "idle_cpu";
        report.Detail(section, "clk_tck", tck);
        RunUnfocused(layout, display, work, rounds, tck, report);
        report.Detail(section, "game_percent_of_one_core", game);
        report.Detail(section, "game_cpu_seconds_before_measuring", startup, "(it did start) " + string.Join(", ", startup.Select(s => $"{s:0.00} s")));
        report.Detail(section, "game_hall_percent_of_one_core", hall);
        report.Detail(section, "bare_60fps_percent_of_one_core", bare);
        var top = threads
            .Select(t => (Name: t.Key, Median: Stats.Median(t.Value.Concat(Enumerable.Repeat(0.0, rounds - t.Value.Count)))))
            .Where(t => t.Median > 0)
            .OrderByDescending(t => t.Median)
            .Take(6)
            .ToDictionary(t => t.Name, t => Report.Round(t.Median));
        report.Detail(section, "game_threads_median_percent", top, top.Count == 0 ? "(no thread used a tick)" : string.Join(", ", top.Select(t => $"{t.Key} {t.Value:0.00}")));
        // A clock tick is 1/CLK_TCK s: "0" is no tick used in the whole window.
        var median = Stats.Median(game);
        var inHall = Stats.Median(hall);
        report.Add(new Figure("idle CPU on the title, focused, 10 s", median, "% core", Stats.Median(bare), "bare raylib window at 60 fps", "0", median == 0));
        report.Add(new Figure("idle CPU in the hall, focused, 10 s", inHall, "% core", Stats.Median(bare), "bare raylib window at 60 fps", "0", inHall == 0,
            "a room was not measured: the game opens on the title or the hall, and reaching a room takes taps a script would give, whose frames never idle"));
    }

    /// <summary>Percent of one core over the window, CPU seconds used before it, and the share of each kind of thread.</summary>
    private static (double Percent, double Before, Dictionary<string, double> Threads) Measure(string file, string[] args, string display, long tck, Dictionary<string, string>? environment = null)
    {
        using var child = Child.Start(file, args, display, environment);
        Thread.Sleep(Settle);
        if (child.HasExited)
        {
            throw new BenchException($"{child.Name} exited early with {child.ExitCode}\n{child.Stdout}{child.Stderr}");
        }

        var threads0 = Proc.ThreadTicks(child.Id);
        var ticks0 = Proc.CpuTicks(child.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(Window);
        var ticks1 = Proc.CpuTicks(child.Id);
        var seconds = clock.Elapsed.TotalSeconds;
        var threads1 = Proc.ThreadTicks(child.Id);
        child.Kill();

        var percent = (ticks1 - ticks0) * 100.0 / tck / seconds;
        var byKind = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var (id, (name, ticks)) in threads1)
        {
            var used = ticks - (threads0.TryGetValue(id, out var before) ? before.Ticks : 0);
            var kind = Numbered().Replace(name, "N");
            byKind[kind] = byKind.GetValueOrDefault(kind) + (used * 100.0 / tck / seconds);
        }

        return (percent, (double)ticks0 / tck, byKind);
    }

    // llvmpipe-0 … llvmpipe-14 are one kind of thread.
    [GeneratedRegex(@"\d+")]
    private static partial Regex Numbered();
}
