using System.Diagnostics;

namespace FourDoors.Desktop.Startup;

/// <summary>
/// Moments along a start, said on standard error as "start-mark NAME T CPU" when FOURDOORS_START_MARKS is 1:
/// T on the monotonic clock and CPU the process's user and system time so far, over every thread, both in
/// milliseconds. How the bench tells where a start's time goes, and its CPU: a step that only waits shows
/// wall time and no CPU, work beside the window shows CPU the wall time hides.
/// </summary>
internal static class StartMarks
{
    private static readonly bool On = Environment.GetEnvironmentVariable("FOURDOORS_START_MARKS") == "1";

    public static void Mark(string name)
    {
        if (On)
        {
            // Read before the console's first use, which takes milliseconds to set up.
            var at = Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
            var cpu = Environment.CpuUsage.TotalTime.TotalMilliseconds;
            Console.Error.WriteLine($"start-mark {name} {at:0.00} {cpu:0.0}");
        }
    }
}
