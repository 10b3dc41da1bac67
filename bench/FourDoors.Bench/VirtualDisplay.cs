using System.Diagnostics;

namespace FourDoors.Bench;

/// <summary>The X display the windows open on: the caller's, or an Xvfb of our own when there is none.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private VirtualDisplay(string name, Process? xvfb)
    {
        Name = name;
        _xvfb = xvfb;
    }

    public string Name { get; }

    public bool Owned => _xvfb != null;

    /// <summary>DISPLAY if set; else a new Xvfb on a free display number; null if there is neither.</summary>
    public static VirtualDisplay? Acquire()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new VirtualDisplay(existing, null);
        }

        if (FindOnPath("Xvfb") is not { } xvfb)
        {
            return null;
        }

        // -displayfd makes Xvfb pick a free display number itself and report it, so two runs cannot race for one.
        var info = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(arg);
        }

        var process = Process.Start(info) ?? throw new BenchException("cannot start Xvfb");
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(process);
            lock (errors)
            {
                throw new BenchException($"Xvfb did not report a display number: {errors}");
            }
        }

        return new VirtualDisplay(":" + line.Result.Trim(), process);
    }

    public void Dispose()
    {
        if (_xvfb != null)
        {
            Stop(_xvfb);
            _xvfb.Dispose();
        }
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill();
        }

        process.WaitForExit(5000);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
