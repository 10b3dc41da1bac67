using FourDoors.Game.Platform;

namespace FourDoors.Engine.Runtime;

/// <summary>The developer log: standard error and a file beside the save, both optional; recent lines kept for automation.</summary>
public sealed class DeveloperLog : DevLog, IDisposable
{
    private readonly TextWriter? _console;
    private StreamWriter? _file;

    public DeveloperLog(TextWriter? console, string? filePath)
    {
        _console = console;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The game runs on without a log file; the console still gets every line.
                _console?.WriteLine($"[warn] cannot write the log file {filePath}: {e.Message}");
            }
        }
    }

    private const int MaxKept = 2000;

    public List<string> Lines { get; } = [];

    public void Info(string message) => Write("info", message);

    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        lock (Lines)
        {
            Lines.Add(message);
            if (Lines.Count > MaxKept * 2)
            {
                // A long session keeps only its recent lines in memory; the file keeps them all.
                Lines.RemoveRange(0, Lines.Count - MaxKept);
            }

            var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] {message}";
            _console?.WriteLine(line);
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
                _file = null;
            }
        }
    }

    public void Dispose() => _file?.Dispose();
}
