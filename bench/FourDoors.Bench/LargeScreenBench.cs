using System.Globalization;
using System.Text.Json;

namespace FourDoors.Bench;

/// <summary>
/// The in-process room entries and hall turns again in full screen on tall screens, each in a child of
/// this program on an Xvfb of that size: raylib opens one window a process, and on one display.
/// </summary>
internal static class LargeScreenBench
{
    public const string ChildFlag = "--screen-child";

    private static readonly string[] Sizes = ["1080x1920", "2160x3840"];

    // Of the child's figures, the ones the default window's run does not already give.
    private static readonly string[] Kept = ["door -> the room's first frame", "while a hall turn plays"];

    public static void Run(Layout layout, string work, int repeats, Report report)
    {
        foreach (var size in Sizes)
        {
            using var display = VirtualDisplay.Start(size) ?? throw new BenchException("no Xvfb on PATH for the large-screen figures");
            var output = Path.Combine(work, $"screen-{size}.json");
            var own = Path.Combine(work, $"screen-{size}");
            Directory.CreateDirectory(own);
            using var child = Child.Start(
                Environment.ProcessPath ?? throw new BenchException("cannot tell this program's path"),
                [ChildFlag, size, output, own, layout.Root, layout.Configuration, layout.Game, layout.Bare, layout.ContentDir, repeats.ToString(CultureInfo.InvariantCulture)],
                display.Name);
            if (!child.WaitForExit(TimeSpan.FromMinutes(20)))
            {
                child.Kill();
                throw new BenchException($"the full-screen run at {size} did not end within 20 minutes\n{child.Stdout}{child.Stderr}");
            }

            child.EnsureSucceeded();
            Console.Write(child.Stdout);
            using var document = JsonDocument.Parse(File.ReadAllText(output));
            foreach (var figure in document.RootElement.GetProperty("figures").EnumerateArray())
            {
                var name = figure.GetProperty("figure").GetString()!;
                if (!Kept.Any(k => name.Contains(k, StringComparison.Ordinal)))
                {
                    continue;
                }

                report.Add(new Figure(
                    name,
                    figure.GetProperty("value").GetDouble(),
                    figure.GetProperty("unit").GetString()!,
                    figure.GetProperty("baseline").ValueKind == JsonValueKind.Number ? figure.GetProperty("baseline").GetDouble() : null,
                    figure.GetProperty("baseline_what").GetString()!,
                    figure.GetProperty("goal").GetString()!,
                    figure.GetProperty("met").ValueKind == JsonValueKind.Null ? null : figure.GetProperty("met").GetBoolean()));
            }
        }
    }

    /// <summary>The child's side: the in-process figures in full screen at the size given, written as JSON.</summary>
    public static int RunChild(string[] args)
    {
        if (args is not [ChildFlag, var size, var output, var work, var root, var configuration, var game, var bare, var content, var repeats])
        {
            Console.Error.WriteLine($"usage: {ChildFlag} SIZE OUTPUT WORK ROOT CONFIGURATION GAME BARE CONTENT REPEATS");
            return 2;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new BenchException("no DISPLAY for the full-screen run");
        var report = new Report();
        SceneSwitchBench.Run(new Layout(root, configuration, game, bare, content), display, work, int.Parse(repeats, CultureInfo.InvariantCulture), report, size);
        report.WriteJson(output);
        return 0;
    }
}
