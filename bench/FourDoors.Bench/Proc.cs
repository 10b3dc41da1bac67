using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace FourDoors.Bench;

/// <summary>What Linux's /proc says about a process.</summary>
internal static partial class Proc
{
    /// <summary>utime + stime of the whole process (all threads), in clock ticks.</summary>
    public static long CpuTicks(int pid) => CpuTicksOf($"/proc/{pid}/stat").Ticks;

    /// <summary>utime + stime per thread, by thread name.</summary>
    public static Dictionary<int, (string Name, long Ticks)> ThreadTicks(int pid)
    {
        var result = new Dictionary<int, (string, long)>();
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                result[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] = CpuTicksOf(Path.Combine(task, "stat"));
            }
            catch (IOException)
            {
                // The thread ended between the listing and the read.
            }
        }

        return result;
    }

    /// <summary>The kB fields of /proc/PID/status (VmHWM, VmRSS, RssAnon, …).</summary>
    public static Dictionary<string, long> StatusKb(int pid)
    {
        var result = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            var match = KbLine().Match(line);
            if (match.Success)
            {
                result[match.Groups[1].Value] = long.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
            }
        }

        return result;
    }

    /// <summary>Resident kB by what is mapped (a library's file name, or [heap], [anon] …), largest first.</summary>
    public static List<(string Mapping, long Kb)> RssByMapping(int pid)
    {
        var totals = new Dictionary<string, long>(StringComparer.Ordinal);
        var current = "[anon]";
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            var header = MapHeader().Match(line);
            if (header.Success)
            {
                var path = header.Groups[1].Value.Trim();
                current = path.Length == 0 ? "[anon]" : path.StartsWith('/') ? Path.GetFileName(path) : path;
                continue;
            }

            if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                var kb = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                totals[current] = totals.GetValueOrDefault(current) + kb;
            }
        }

        return [.. totals.Select(t => (t.Key, t.Value)).OrderByDescending(t => t.Value)];
    }

    public static long ClockTicksPerSecond()
    {
        var info = new ProcessStartInfo("getconf", "CLK_TCK") { RedirectStandardOutput = true, UseShellExecute = false };
        using var process = Process.Start(info) ?? throw new BenchException("cannot run getconf");
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return long.Parse(text.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>The mount holding <paramref name="path"/> (or its nearest existing ancestor): mount point, type, device.</summary>
    public static (string MountPoint, string Type, string Device) FileSystemOf(string path)
    {
        var full = Path.GetFullPath(path);
        while (!Directory.Exists(full) && Path.GetDirectoryName(full) is { } parent)
        {
            full = parent;
        }

        full = new DirectoryInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
        var best = ("/", "?", "?");
        var bestLength = -1;
        foreach (var line in File.ReadLines("/proc/self/mountinfo"))
        {
            // Fields: id parent major:minor root mount-point options [optional…] - type source super-options
            var halves = line.Split(" - ", 2);
            var left = halves[0].Split(' ');
            var right = halves[1].Split(' ');
            var mount = left[4].Replace("\\040", " ", StringComparison.Ordinal);
            var inside = full == mount || full.StartsWith(mount.TrimEnd('/') + "/", StringComparison.Ordinal);
            if (inside && mount.Length >= bestLength)
            {
                best = (mount, right[0], right[1]);
                bestLength = mount.Length;
            }
        }

        return best;
    }

    private static (string Name, long Ticks) CpuTicksOf(string statPath)
    {
        var text = File.ReadAllText(statPath);

        // The name is in parentheses and may itself hold spaces or parentheses.
        var open = text.IndexOf('(');
        var close = text.LastIndexOf(')');
        var name = text[(open + 1)..close];
        var fields = text[(close + 2)..].Split(' ');

        // fields[0] is field 3 (state); utime and stime are fields 14 and 15.
        return (name, long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"^(\w+):\s+(\d+) kB$")]
    private static partial Regex KbLine();

    [GeneratedRegex(@"^[0-9a-f]+-[0-9a-f]+ \S+ \S+ \S+ \S+\s*(.*)$")]
    private static partial Regex MapHeader();
}
