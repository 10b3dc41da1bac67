/*
 * Runs a saving child process for thirty rounds on one folder, kills it at a random moment in
 * each, and reopens the folder with FileSaveStore. The numbers the child printed tell which
 * flushes were finished, and the reopened counter must agree with them. That counter is the
 * starting point of the next round, so the rounds build on each other. FindChild and DotnetHost
 * supply the two paths Start needs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using FourDoors.Engine.Save;
using Xunit.Abstractions;

namespace FourDoors.Tests.Save;

/// <summary>Kills a real process that is saving in a loop, at random moments, and reopens its folder.</summary>
public sealed class CrashChildTests(ITestOutputHelper output)
{
    private const string ChildDll = "FourDoors.SaveCrashChild.dll";

    [Fact]
    public async Task A_process_killed_while_saving_leaves_a_state_it_flushed()
    {
        // A missing or unreadable variable gives a random seed. A repeated seed repeats the
        // delays, but not the exact point the child has reached when it is killed.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("FOURDOORS_SAVE_CRASH_SEED"), out int s) ? s : Random.Shared.Next();
        output.WriteLine($"seed {seed} (set FOURDOORS_SAVE_CRASH_SEED to repeat)");
        var random = new Random(seed);
        string child = FindChild();
        using var folder = new TempFolder();
        int onDisk = 0;
        int midRun = 0;
        int unreported = 0;

        for (int round = 0; round < 30; round++)
        {
            string where = $"seed {seed}, round {round}";
            var outText = new StringBuilder();
            // Set by the reader task at the first complete line, which shows that the child has
            // got as far as its loop.
            using var firstLine = new ManualResetEventSlim();
            using Process process = Start(child, folder.Path);
            // Read alongside standard output, because a child that fills an unread pipe would
            // block.
            Task<string> errText = process.StandardError.ReadToEndAsync();
            // Reading by character keeps a line the kill cuts short. Only this task touches
            // outText until it has been awaited.
            Task reader = Task.Run(() =>
            {
                int c;
                while ((c = process.StandardOutput.Read()) >= 0)
                {
                    outText.Append((char)c);

                    if (c == '\n')
                    {
                        firstLine.Set();
                    }
                }
            });

            // Every fifth round is killed on a timer, so some kills land in start-up or in Open.
            bool timed = round % 5 == 0;
            if (timed)
            {
                // From 0 to 149 milliseconds after the start, whether or not anything has been
                // printed.
                await Task.Delay(random.Next(0, 150));
            }
            else if (firstLine.Wait(TimeSpan.FromSeconds(15)))
            {
                // Less than 25 milliseconds after the first line. If that line does not come
                // within 15 seconds, the child is killed all the same and the check on firstLine
                // reports it.
                SpinFor(TimeSpan.FromMicroseconds(random.Next(0, 25_000)));
            }

            // Has to be asked before the kill; afterwards a child that crashed by itself would
            // look the same as one killed here.
            bool killed = !process.HasExited;
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            // Output written before the kill may still be in the pipe, so the reader must reach
            // its end before outText is used.
            await reader;
            string errors = await errText;
            Assert.True(killed, $"{where}: the child stopped by itself: {errors}");
            Assert.True(timed || firstLine.IsSet, $"{where}: the child printed nothing: {errors}");

            // A line cut off by the kill is not a report.
            string printed = outText.ToString();
            // "41\n42\n4" keeps 41 and 42. With no line end at all, LastIndexOf gives -1, the
            // range is empty and there are no reports.
            int[] reported = printed[..(printed.LastIndexOf('\n') + 1)]
                .Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(line => int.Parse(line, CultureInfo.InvariantCulture))
                .ToArray();
            // The child must carry on from the state found last time: after 40, two reports have
            // to be 41 and 42. No reports at all pass too.
            Assert.Equal(Enumerable.Range(onDisk + 1, reported.Length), reported);
            int last = reported.Length > 0 ? reported[^1] : onDisk;
            midRun += reported.Length > 0 ? 1 : 0;

            var log = new RecordingLog();
            FileSaveStore store = FileSaveStore.Open(folder.Path, log);
            int counter = store.Read("Counter");

            // "last" was flushed before it was printed; "last + 1" may have been flushed and not yet
            // printed. The next flush after that had not started.
            Assert.True(counter == last || counter == last + 1, $"{where}: reopened at {counter}, last reported {last}");
            Assert.True(store.Problem is null && log.Errors.Count == 0, $"{where}: {store.Problem} {string.Join("; ", log.Errors)}");
            for (int k = 0; k < 60; k++)
            {
                // Each filler is tied to the counter, so at 100 Filler7 must be 93; a mixture of
                // two saves would break this. At 0 nothing has been saved yet and there is nothing
                // to compare.
                Assert.True(counter == 0 || store.Read($"Filler{k}") == counter - k, $"{where}: Filler{k} is from another state than Counter {counter}");
            }

            Assert.Empty(Directory.GetFiles(folder.Path, "*damaged*"));
            unreported += counter == last + 1 ? 1 : 0;
            // Takes the reopened value, not the last printed one, so a flush that was never
            // reported still counts in the next round.
            onDisk = counter;
        }

        output.WriteLine($"{midRun} rounds killed mid-run, {unreported} between a flush and its print; final count {onDisk}");
    }

    /// <summary>
    /// The arguments go in as a list, so a path with blanks needs no quoting. The caller disposes
    /// of the process.
    /// </summary>
    internal static Process Start(string childDll, string folder)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(childDll);
        info.ArgumentList.Add(folder);
        return Process.Start(info) ?? throw new InvalidOperationException("the child did not start");
    }

    /// <summary>
    /// Spins because a timed delay is too coarse for microseconds. At 10,000,000 ticks a second, 25
    /// milliseconds are 250,000 ticks.
    /// </summary>
    private static void SpinFor(TimeSpan time)
    {
        long until = Stopwatch.GetTimestamp() + (long)(time.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            Thread.SpinWait(10);
        }
    }

    /// <summary>
    /// Returns the first candidate that exists. The build folders are named after this test's own
    /// configuration and framework, so a child built for another one is not picked up.
    /// </summary>
    internal static string FindChild()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string[] candidates =
        [
            Path.Combine(here.FullName, ChildDll),

            // tests/FourDoors.Tests/bin/<config>/<tfm> beside tests/FourDoors.SaveCrashChild/bin/<config>/<tfm>
            Path.Combine(here.FullName, "..", "..", "..", "..", "FourDoors.SaveCrashChild", "bin", here.Parent!.Name, here.Name, ChildDll),

            // artifacts/bin/FourDoors.Tests/<pivot> beside artifacts/bin/FourDoors.SaveCrashChild/<pivot>
            Path.Combine(here.FullName, "..", "..", "FourDoors.SaveCrashChild", here.Name, ChildDll),
        ];
        return candidates.Select(Path.GetFullPath).FirstOrDefault(File.Exists)
            ?? throw new FileNotFoundException($"{ChildDll} was not built; looked in: {string.Join(", ", candidates.Select(Path.GetFullPath))}");
    }

    /// <summary>
    /// Tries the host named by the environment, then the one belonging to the running runtime, and
    /// last leaves "dotnet" to the search path. An unset variable is null, for which File.Exists
    /// returns false.
    /// </summary>
    internal static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (File.Exists(host))
        {
            return host;
        }

        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/, the host in <root>.
        string root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        string beside = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(beside) ? beside : "dotnet";
    }
}
