using System.Runtime.InteropServices;
using FourDoors.Bench;

// Four Doors' figures: cold start, scene switch, idle CPU, peak memory, save flush latency, each with a
// baseline measured in the same run. Medians throughout: these machines are noisy.
//   --quick          fewer repetitions, for trying the bench itself out
//   --only A,B       only these: startup, fullscreen, switch, idle, memory, wholegame, flush, sceneload
//                    (wholegame, the whole game's peak memory at three sizes, takes the better part of an hour
//                    of CPU and runs only when named)
if (args is [SceneLoadBench.ChildFlag, var contentDir, var rounds])
{
    return SceneLoadBench.LoadInChild(contentDir, int.Parse(rounds, System.Globalization.CultureInfo.InvariantCulture));
}

if (args.FirstOrDefault() == LargeScreenBench.ChildFlag)
{
    return LargeScreenBench.RunChild(args);
}

var quick = args.Contains("--quick");
var only = args.SkipWhile(a => a != "--only").Skip(1).FirstOrDefault()?.Split(',').ToHashSet(StringComparer.Ordinal);
bool Wanted(string name) => only == null ? name != "wholegame" : only.Contains(name);

var work = Path.Combine(Path.GetTempPath(), $"fourdoors-bench-{Environment.ProcessId}");
Directory.CreateDirectory(work);
var layout = Layout.Find(work);
var report = new Report();
report.Machine["os"] = RuntimeInformation.OSDescription;
report.Machine["dotnet"] = RuntimeInformation.FrameworkDescription;
report.Machine["cores"] = Environment.ProcessorCount;
report.Machine["cpu"] = CpuModel();
report.Machine["runtime_identifier"] = RuntimeInformation.RuntimeIdentifier;
report.Machine["configuration"] = layout.Configuration;
report.Machine["commit"] = Commit(layout.Root);
report.Machine["date"] = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", System.Globalization.CultureInfo.InvariantCulture);
report.Machine["load_at_start"] = LoadAverage();
if (layout.Configuration != "Release")
{
    Console.WriteLine($"warning: a {layout.Configuration} build; figures are meant for -c Release");
}

VirtualDisplay? display = null;
Console.CancelKeyPress += (_, _) =>
{
    Child.KillAll();
    display?.Dispose();
    Directory.Delete(work, recursive: true);
};

try
{
    var windows = new[] { "startup", "fullscreen", "switch", "idle", "memory", "wholegame" }.Any(Wanted);
    display = windows ? VirtualDisplay.Acquire() : null;
    if (windows && display == null)
    {
        Console.WriteLine("no DISPLAY and no Xvfb on PATH: the window figures are skipped");
    }

    if (display != null)
    {
        report.Machine["display"] = display.Owned ? $"{display.Name} (Xvfb started by the bench, 1280x1024x24)" : $"{display.Name} (given)";
        Console.WriteLine($"display {report.Machine["display"]}");
        if (Wanted("startup"))
        {
            // A start lasts a tenth of a second and the machine's load moves it by several milliseconds:
            // fifteen interleaved runs keep the median steady to about a percent.
            StartupBench.Run(layout, display.Name, work, quick ? 3 : 15, report);
        }

        if (Wanted("fullscreen"))
        {
            FullScreenBench.Run(layout, work, quick ? 1 : 3, report);
        }

        if (Wanted("idle"))
        {
            IdleCpuBench.Run(layout, display.Name, work, quick ? 1 : 5, report);
        }

        if (Wanted("memory"))
        {
            MemoryBench.Run(layout, display.Name, work, quick ? 2 : 5, report);
        }

        if (Wanted("wholegame"))
        {
            MemoryBench.RunWholeGame(layout, display.Name, work, report);
        }

        // Last of the window figures: this process keeps raylib loaded once it has opened a window.
        if (Wanted("switch"))
        {
            SceneSwitchBench.Run(layout, display.Name, work, quick ? 5 : 15, report);
            LargeScreenBench.Run(layout, work, quick ? 2 : 5, report);
        }
    }

    if (Wanted("sceneload"))
    {
        SceneLoadBench.Run(layout, quick ? 3 : 9, quick ? 10 : 30, report);
    }

    if (Wanted("flush"))
    {
        SaveFlushBench.Run(work, quick ? 100 : 1000, report);
    }
}
catch (BenchException)
{
    // A child that could not open its window is most often a display that went away: say so if it did.
    display?.EnsureAlive();
    throw;
}
finally
{
    Child.KillAll();
    display?.Dispose();
    Directory.Delete(work, recursive: true);
}

report.Machine["load_at_end"] = LoadAverage();
var json = Path.Combine(layout.Root, "bench", "results", "latest.json");
report.WriteJson(json);
Console.WriteLine();
Console.Write(report.Table());
Console.WriteLine($"(also in {Path.GetRelativePath(Directory.GetCurrentDirectory(), json)})");
return 0;

// The machine is shared: how busy it was, as the 1, 5 and 15 minute load averages.
static string LoadAverage() =>
    File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

static string CpuModel() =>
    File.Exists("/proc/cpuinfo")
        ? File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? "unknown"
        : "unknown";

// Read-only: which commit the work tree sat on (it may hold uncommitted edits too).
static string Commit(string root)
{
    try
    {
        var info = new System.Diagnostics.ProcessStartInfo("git", ["-C", root, "rev-parse", "--short", "HEAD"]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var git = System.Diagnostics.Process.Start(info)!;
        var text = git.StandardOutput.ReadToEnd().Trim();
        git.WaitForExit();
        return git.ExitCode == 0 ? text : "unknown";
    }
    catch (System.ComponentModel.Win32Exception)
    {
        return "unknown";
    }
}
