using System.Diagnostics;

namespace FourDoors.Bench;

/// <summary>CPU the game uses while its window is not in front and a clip stands paused.</summary>
internal static partial class IdleCpuBench
{
    private static void RunUnfocused(Layout layout, string display, string work, int rounds, long tck, Report report)
    {
        var save = Path.Combine(work, "idle-unfocused-save");
        var unfocused = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            // The hall's welcome clip is under way when a second window takes the focus: the clip stays
            // paused, so the game has something playing and must still sleep.
            using var game = Child.Start(layout.Game, ["--save-dir", save, "--scene", "MainScene"], display);
            Thread.Sleep(TimeSpan.FromSeconds(1));
            using var thief = Child.Start(layout.Bare, ["--loop", "30"], display);
            Thread.Sleep(Settle);
            if (game.HasExited)
            {
                throw new BenchException($"{game.Name} exited early with {game.ExitCode}\n{game.Stdout}{game.Stderr}");
            }

            var ticks0 = Proc.CpuTicks(game.Id);
            var clock = Stopwatch.StartNew();
            Thread.Sleep(Window);
            var ticks1 = Proc.CpuTicks(game.Id);
            unfocused.Add((ticks1 - ticks0) * 100.0 / tck / clock.Elapsed.TotalSeconds);
        }

        report.Detail("idle_cpu", "game_unfocused_percent_of_one_core", unfocused);
        var median = Stats.Median(unfocused);
        report.Add(new Figure(
            "idle CPU unfocused, a clip paused, 10 s",
            median,
            "% core",
            null,
            "none: a bare window has no focus to lose",
            "< 2 % of one core",
            median < 2));
    }
}
