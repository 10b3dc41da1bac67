using System.Diagnostics;

namespace FourDoors.Desktop.Startup;

/// <summary>
/// Moments along a start, said on standard error as "start-mark NAME T" (T on the monotonic clock, in
/// milliseconds) when FOURDOORS_START_MARKS is 1: how the bench tells where a start's time goes.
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
            Console.Error.WriteLine($"start-mark {name} {at:0.00}");
        }
    }
}
