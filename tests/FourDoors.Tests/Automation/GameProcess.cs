using System.Diagnostics;
using System.Globalization;

namespace FourDoors.Tests.Automation;

/// <summary>The real program in a process of its own, headless: its exit code, what it said, and its
/// peak resident memory where /usr/bin/time can measure it.</summary>
internal static class GameProcess
{
    public sealed record Result(int Code, string Out, string Err, long? PeakKb, bool TimedOut)
    {
        public override string ToString() =>
            $"exit {Code}{(TimedOut ? " (killed: it hung)" : "")}, peak {PeakKb?.ToString(CultureInfo.InvariantCulture) ?? "?"} kB\nstdout: {Out}\nstderr: {Err}";
    }

    private const string Time = "/usr/bin/time";

    /// <param name="prefix">A command the program runs under (setpriv...), before the .NET host.</param>
    public static Result Run(IEnumerable<string> args, string? stdin = null, Action<Stream>? feed = null, IReadOnlyList<string>? prefix = null, TimeSpan? timeout = null)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "FourDoors.dll");
        string peakFile = Path.Combine(Path.GetTempPath(), $"fourdoors-peak-{Guid.NewGuid():N}");
        bool measured = OperatingSystem.IsLinux() && File.Exists(Time);
        var command = new List<string>();
        if (measured)
        {
            command.AddRange([Time, "-f", "%M", "-o", peakFile]);
        }

        command.AddRange(prefix ?? []);
        command.AddRange([Save.CrashChildTests.DotnetHost(), dll]);
        command.AddRange(args);

        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in command.Skip(1))
        {
            info.ArgumentList.Add(a);
        }

        // Headless and on its own: no display, and the picture cache and logs in a folder of its own.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        using Process process = Process.Start(info)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Task feeding = Task.Run(() =>
        {
            try
            {
                if (feed != null)
                {
                    feed(process.StandardInput.BaseStream);
                }
                else if (stdin != null)
                {
                    process.StandardInput.Write(stdin);
                }

                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // The program stopped reading: it refused the input, which is what some tests want.
            }
        });

        bool timedOut = !process.WaitForExit(timeout ?? TimeSpan.FromSeconds(60));
        if (timedOut)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        feeding.Wait(TimeSpan.FromSeconds(10));
        long? peak = null;
        if (measured && File.Exists(peakFile))
        {
            string said = File.ReadAllText(peakFile).Trim().Split('\n')[^1];
            peak = long.TryParse(said, NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb : null;
            File.Delete(peakFile);
        }

        // FOURDOORS_PEAK_LOG=FILE collects every run's peak, for the figures README gives beside the limits.
        if (Environment.GetEnvironmentVariable("FOURDOORS_PEAK_LOG") is { Length: > 0 } peaks)
        {
            var said = errors.Result.Split('\n').FirstOrDefault(l => l.StartsWith("FourDoors:", StringComparison.Ordinal)) ?? "";
            File.AppendAllText(peaks, $"{peak} kB\texit {process.ExitCode}\t{said[..Math.Min(said.Length, 160)]}\n");
        }

        return new Result(process.ExitCode, output.Result, errors.Result, peak, timedOut);
    }
}
