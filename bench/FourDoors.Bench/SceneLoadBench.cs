using System.Diagnostics;
using System.Globalization;
using FourDoors.Engine.Content;
using FourDoors.Engine.Scenes;

namespace FourDoors.Bench;

/// <summary>
/// The scene loader alone: every scene file read, checked and wired, with the pictures' sizes already
/// known, so what is timed is the loader's own work. The first load in a fresh process (code not yet
/// compiled, nothing of the loader cached) is timed in child processes of the bench; repeated loads in
/// one process after it.
/// </summary>
internal static class SceneLoadBench
{
    public const string ChildFlag = "--scene-load-child";

    public static void Run(Layout layout, int starts, int rounds, Report report)
    {
        Console.WriteLine($"scene load: {starts} fresh processes, {rounds} repeated loads each");
        const string section = "scene_load";
        var first = new List<double>();
        var repeated = new List<double>();
        var self = Environment.ProcessPath ?? throw new BenchException("the bench cannot find its own program");
        for (var i = 0; i < starts; i++)
        {
            using var child = Child.Start(self, [ChildFlag, layout.ContentDir, rounds.ToString(CultureInfo.InvariantCulture)], null);
            child.WaitForExit();
            child.EnsureSucceeded();
            var lines = child.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
            first.Add(lines[0]);
            repeated.Add(Stats.Median(lines.Skip(1).ToList()));
        }

        report.Detail(section, "first_load_all_scenes_ms", first);
        report.Detail(section, "repeated_load_all_scenes_median_ms", repeated);
        report.Add(new Figure("every scene loaded, first in a process, median", Stats.Median(first), "ms", null, "", "-", null));
        report.Add(new Figure("every scene loaded again, median", Stats.Median(repeated), "ms", null, "", "-", null));
    }

    /// <summary>In the child: the first load, then the repeats, one line of milliseconds each.</summary>
    public static int LoadInChild(string contentDir, int rounds)
    {
        var content = ContentLibrary.Open(contentDir);
        var art = Path.Combine(contentDir, "art");
        foreach (var svg in Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories))
        {
            content.PictureSize(Path.GetRelativePath(art, svg).Replace('\\', '/'));
        }

        var files = content.SceneNames.Select(n => Path.Combine(contentDir, "scenes", n + ".yaml")).ToList();
        _ = content.Sounds;
        _ = content.ContentSettings;
        _ = content.FindScript("");
        _ = ((SceneCatalog)content).HasWebPage("");
        for (var round = 0; round <= rounds; round++)
        {
            var clock = Stopwatch.StartNew();
            foreach (var file in files)
            {
                new SceneLoader(content).LoadFile(file);
            }

            Console.WriteLine(clock.Elapsed.TotalMilliseconds.ToString(CultureInfo.InvariantCulture));
        }

        return 0;
    }
}
