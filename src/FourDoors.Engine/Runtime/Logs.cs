using FourDoors.Engine.Save;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Runtime;

/// <summary>
/// The developer log: standard error and a file, both optional; recent lines kept for automation.
/// The file is never opened through a symbolic link, and once it passes <see cref="MaxFileBytes"/>
/// it becomes <c>NAME.1</c> (replacing the one before) and a new file is started.
/// </summary>
public sealed class DeveloperLog : DevLog, IDisposable
{
    public const long DefaultMaxFileBytes = 1 << 20;

    private const int MaxKept = 2000;

    private readonly TextWriter? _console;
    private readonly string? _path;
    private StreamWriter? _file;
    private long _fileBytes;

    public DeveloperLog(TextWriter? console, string? filePath, long maxFileBytes = DefaultMaxFileBytes)
    {
        _console = console;
        _path = filePath;
        MaxFileBytes = maxFileBytes;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                Open();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The game runs on without a log file; the console still gets every line.
                _console?.WriteLine($"[warn] cannot write the log file {filePath}: {e.Message}");
            }
        }
    }

    public long MaxFileBytes { get; }

    /// <summary>The file written to, or null when there is none.</summary>
    public string? FilePath => _file != null ? _path : null;

    public List<string> Lines { get; } = [];

    public void Info(string message) => Write("info", message);

    public void Error(string message) => Write("error", message);

    /// <summary>An error whose details (a stack) go to the file alone, where there is one: standard error
    /// gets <paramref name="message"/>, the file and automation <paramref name="detailed"/>.</summary>
    public void Error(string message, string detailed) => Write("error", detailed, _file != null ? message : null);

    private void Write(string level, string message, string? onConsole = null)
    {
        lock (Lines)
        {
            Lines.Add(message);
            if (Lines.Count > MaxKept * 2)
            {
                // A long session keeps only its recent lines in memory.
                Lines.RemoveRange(0, Lines.Count - MaxKept);
            }

            var stamp = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] ";
            var line = stamp + message;
            _console?.WriteLine(onConsole != null ? stamp + onConsole : line);
            if (_file == null)
            {
                return;
            }

            try
            {
                if (_fileBytes > 0 && _fileBytes + line.Length + 1 > MaxFileBytes)
                {
                    _file.Dispose();
                    _file = null;
                    Open(full: true);
                }

                _file!.WriteLine(line);
                _fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file?.Dispose();
                _file = null;
            }
        }
    }

    // Opens the file to append, first moving a full one aside.
    private void Open(bool full = false)
    {
        var path = _path!;
        var stream = OpenNoFollow(path);
        if (full || stream.Length >= MaxFileBytes)
        {
            stream.Dispose();
            File.Move(path, path + ".1", overwrite: true);
            stream = OpenNoFollow(path);
        }

        stream.Seek(0, SeekOrigin.End);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream) { AutoFlush = true };
    }

    private static FileStream OpenNoFollow(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (File.Exists(path) && new FileInfo(path).LinkTarget != null)
            {
                throw new IOException($"{path} is a link; the log is not written through one");
            }

            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }

        for (var attempt = 0; ; attempt++)
        {
            if (Libc.OpenAppendNoFollow(path, out var errno) is { } handle)
            {
                var stat = Libc.Stat(handle);
                if (!stat.IsRegular)
                {
                    handle.Dispose();
                    throw new IOException($"{path} is {stat.Kind}, not a plain file; the log is written only to one");
                }

                return new FileStream(handle, FileAccess.Write, 1);
            }

            if (errno == Libc.ENOENT && attempt == 0)
            {
                // O_CREAT | O_EXCL, which never follows a link either; a file made meanwhile is opened on the next turn.
                try
                {
                    new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite).Dispose();
                }
                catch (IOException) when (File.Exists(path))
                {
                }

                continue;
            }

            // A pipe with no reader says ENXIO to a non-blocking open.
            throw new IOException(errno == Libc.ELOOP ? $"{path} is a symbolic link; the log is not written through one"
                : errno == 6 ? $"{path} is a pipe, not a plain file; the log is written only to one"
                : $"cannot open {path} (errno {errno})");
        }
    }

    public void Dispose() => _file?.Dispose();
}
