using System.Diagnostics;
using System.Text;

namespace FourDoors.Bench;

/// <summary>A child process whose output is collected, not shown; killed by its own id if the bench stops early.</summary>
internal sealed class Child : IDisposable
{
    private static readonly List<Child> Live = [];

    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly TaskCompletionSource _firstLine = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Stopwatch _clock = new();
    private string? _marker;
    private double? _markedMs;

    private Child(Process process)
    {
        _process = process;
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public string Name { get; private init; } = "";

    /// <summary>The monotonic clock (<see cref="Stopwatch.GetTimestamp"/>) just before the process was started.</summary>
    public long StartedAt { get; private set; }

    /// <summary>Completes at the first line the child writes to standard out.</summary>
    public Task FirstLine => _firstLine.Task;

    public string Stdout
    {
        get
        {
            lock (_stdout)
            {
                return _stdout.ToString();
            }
        }
    }

    public string Stderr
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToString();
            }
        }
    }

    /// <summary>Milliseconds from the start to the first line on standard out that began with the marker, if one did.</summary>
    public double? MarkedMs
    {
        get
        {
            lock (_stdout)
            {
                return _markedMs;
            }
        }
    }

    /// <param name="marker">A line on standard out beginning with this is timed: see <see cref="MarkedMs"/>.</param>
    public static Child Start(string file, IEnumerable<string> args, string? display, IReadOnlyDictionary<string, string>? environment = null, string? marker = null)
    {
        var info = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
        };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        if (display != null)
        {
            info.Environment["DISPLAY"] = display;
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        var process = new Process { StartInfo = info };
        var child = new Child(process) { Name = $"{file} {string.Join(' ', info.ArgumentList)}" };
        child._marker = marker;
        process.OutputDataReceived += (_, e) => child.Append(child._stdout, e.Data, stdout: true);
        process.ErrorDataReceived += (_, e) => child.Append(child._stderr, e.Data, stdout: false);
        child._clock.Start();
        child.StartedAt = Stopwatch.GetTimestamp();
        process.Start();
        lock (Live)
        {
            Live.Add(child);
        }

        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Kills every child still running, each by its own id.</summary>
    public static void KillAll()
    {
        Child[] children;
        lock (Live)
        {
            children = [.. Live];
        }

        foreach (var child in children)
        {
            child.Kill();
        }
    }

    public void WaitForExit() => _process.WaitForExit();

    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    public void Kill()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
            }

            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Never started or already reaped: nothing to end.
        }
    }

    /// <summary>Throws with what the child said if it did not exit with 0.</summary>
    public void EnsureSucceeded()
    {
        if (_process.ExitCode != 0)
        {
            throw new BenchException($"{Name} exited with {_process.ExitCode}\n{Stdout}{Stderr}");
        }
    }

    public void Dispose()
    {
        Kill();
        lock (Live)
        {
            Live.Remove(this);
        }

        _process.Dispose();
    }

    private void Append(StringBuilder into, string? line, bool stdout)
    {
        if (line == null)
        {
            return;
        }

        lock (into)
        {
            into.AppendLine(line);
            if (stdout && _markedMs == null && _marker != null && line.StartsWith(_marker, StringComparison.Ordinal))
            {
                _markedMs = _clock.Elapsed.TotalMilliseconds;
            }
        }

        if (stdout)
        {
            _firstLine.TrySetResult();
        }
    }
}

internal sealed class BenchException(string message) : Exception(message);
