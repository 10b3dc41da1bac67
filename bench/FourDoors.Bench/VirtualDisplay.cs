using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace FourDoors.Bench;

/// <summary>The X display the windows open on: the caller's, or an Xvfb of our own when there is none.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    // Well above the numbers xvfb-run -a (99 up) and desktops (0 up) take, so other sessions' servers are not in the way.
    private const int FirstNumber = 140;

    private readonly Process? _xvfb;
    private readonly StringBuilder _errors = new();

    private VirtualDisplay(string name, Process? xvfb)
    {
        Name = name;
        _xvfb = xvfb;
    }

    public string Name { get; }

    public bool Owned => _xvfb != null;

    /// <summary>DISPLAY if set; else a new Xvfb, started with -noreset: a plain X server resets when its last
    /// client goes, and the next window to open would wait for the reset, a cost no player's desktop has.
    /// So: DISPLAY if set; else a new Xvfb on a free display number; null if there is neither.</summary>
    public static VirtualDisplay? Acquire()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new VirtualDisplay(existing, null);
        }

        return Start("1280x1024");
    }

    /// <summary>A new Xvfb whose one screen is <paramref name="size"/> (WIDTHxHEIGHT), or null without Xvfb on PATH.</summary>
    public static VirtualDisplay? Start(string size)
    {
        if (FindOnPath("Xvfb") is not { } xvfb)
        {
            return null;
        }

        for (var number = FirstNumber; number < FirstNumber + 60; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { ":" + number.ToString(CultureInfo.InvariantCulture), "-screen", "0", size + "x24", "-nolisten", "tcp", "-noreset" })
            {
                info.ArgumentList.Add(arg);
            }

            var process = Process.Start(info) ?? throw new BenchException("cannot start Xvfb");
            var display = new VirtualDisplay(":" + number.ToString(CultureInfo.InvariantCulture), process);
            process.ErrorDataReceived += (_, e) => display.Said(e.Data);
            process.OutputDataReceived += (_, e) => display.Said(e.Data);
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();

            // Ready once its socket is there; gone at once if another server took the number first.
            var clock = Stopwatch.StartNew();
            while (!process.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
            }

            if (!process.HasExited && File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                return display;
            }

            display.Dispose();
        }

        throw new BenchException($"no free display number from :{FirstNumber} for Xvfb");
    }

    /// <summary>Throws, with what Xvfb said, if our server is gone: every window figure after that would fail.</summary>
    public void EnsureAlive()
    {
        if (_xvfb is { HasExited: true })
        {
            lock (_errors)
            {
                throw new BenchException($"Xvfb on {Name} exited with {_xvfb.ExitCode}: {_errors}");
            }
        }
    }

    public void Dispose()
    {
        if (_xvfb != null)
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
            }

            _xvfb.WaitForExit(5000);
            _xvfb.Dispose();
        }
    }

    private void Said(string? line)
    {
        if (line != null)
        {
            lock (_errors)
            {
                _errors.AppendLine(line);
            }
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
