using System.Globalization;
using System.Text;
using FourDoors.Engine.Save;
using Microsoft.Win32.SafeHandles;

namespace FourDoors.Engine.Files;

/// <summary>A file refused before it was read: not a plain file, or larger than its limit.</summary>
public sealed class FileRefusedException(string message) : IOException(message);

/// <summary>
/// How the game reads every file it is given: only a plain file, checked on the opened handle (so the
/// name cannot be swapped between the check and the read), opened without waiting on a pipe, and read
/// no further than a stated limit. A pipe, a device or a folder is refused at once, and so is a file
/// past its limit, with a message naming the file and the limit.
/// </summary>
public static class BoundedFile
{
    /// <summary>The whole file, at most <paramref name="limit"/> bytes. With <paramref name="noFollow"/>
    /// a symbolic link is refused too; else one is followed to what it names.</summary>
    public static byte[] ReadAllBytes(string path, long limit, bool noFollow = false)
    {
        using SafeFileHandle handle = OpenChecked(path, limit, noFollow, out long length);

        // The size seen on the handle, read into an array of that size; a file that grows meanwhile is
        // read on, to its limit and one byte more.
        var data = new byte[Math.Min(length, limit)];
        int total = ReadInto(handle, data, 0);
        if (total < data.Length)
        {
            return data[..total];
        }

        Span<byte> probe = stackalloc byte[1];
        if (RandomAccess.Read(handle, probe, total) == 0)
        {
            return data;
        }

        while (total == data.Length && total <= limit)
        {
            Array.Resize(ref data, (int)Math.Min(limit + 1, Math.Max(4096, (long)data.Length * 2)));
            total = ReadInto(handle, data, total);
        }

        return total > limit ? throw TooLarge(path, limit) : data[..total];
    }

    private static int ReadInto(SafeFileHandle handle, byte[] data, int from)
    {
        int total = from;
        for (int n; total < data.Length && (n = RandomAccess.Read(handle, data.AsSpan(total), total)) > 0;)
        {
            total += n;
        }

        return total;
    }

    public static string ReadAllText(string path, long limit) => Encoding.UTF8.GetString(Strip(ReadAllBytes(path, limit)));

    /// <summary>A stream over the checked file; reading past <paramref name="limit"/> fails with the same message.</summary>
    public static Stream OpenRead(string path, long limit) => OpenRead(path, limit, out _);

    /// <param name="length">The size the opened file had.</param>
    public static Stream OpenRead(string path, long limit, out long length)
    {
        SafeFileHandle handle = OpenChecked(path, limit, noFollow: false, out length);
        return new CappedStream(new FileStream(handle, FileAccess.Read, 1), limit, path);
    }

    /// <summary>Text from a stream that is not a file (standard input), to the same kind of limit.</summary>
    public static string ReadAllText(TextReader reader, long limit, string name)
    {
        var buffer = new char[81920];
        var text = new StringBuilder();
        for (int n; (n = reader.Read(buffer, 0, buffer.Length)) > 0;)
        {
            text.Append(buffer, 0, n);
            if (text.Length > limit)
            {
                throw TooLarge(name, limit);
            }
        }

        return text.ToString();
    }

    /// <summary>Says a limit the way README does: "4 MB", "300 kB", "100 bytes".</summary>
    public static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{(bytes >> 20).ToString(CultureInfo.InvariantCulture)} MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{(bytes >> 10).ToString(CultureInfo.InvariantCulture)} kB"
        : $"{bytes.ToString(CultureInfo.InvariantCulture)} bytes";

    internal static FileRefusedException TooLarge(string path, long limit) =>
        new($"{path} is larger than {Size(limit)}, the most the game reads of such a file");

    private static byte[] Strip(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    private static SafeFileHandle OpenChecked(string path, long limit, bool noFollow, out long length)
    {
        if (OperatingSystem.IsWindows())
        {
            // No pipes or devices by name there; a folder or a link is what can stand in a file's place.
            var info = new FileInfo(path);
            if (info.Attributes.HasFlag(FileAttributes.Directory) || (noFollow && info.LinkTarget != null))
            {
                throw new FileRefusedException($"{path} is not a plain file");
            }

            SafeFileHandle opened = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            length = RandomAccess.GetLength(opened);
            return length > limit ? Refuse(opened, TooLarge(path, limit)) : opened;
        }

        SafeFileHandle? handle = Libc.OpenRead(path, noFollow, out int errno);
        if (handle is null)
        {
            throw errno switch
            {
                Libc.ENOENT => new FileNotFoundException($"{path} does not exist", path),
                13 or 1 => new UnauthorizedAccessException($"{path} may not be read (permission denied)"),
                _ when errno == Libc.ELOOP => new FileRefusedException(noFollow
                    ? $"{path} is a symbolic link, which is not followed there"
                    : $"{path} is a loop of symbolic links"),
                _ => new IOException($"cannot open {path} (errno {errno})", errno),
            };
        }

        Libc.FileStat stat;
        try
        {
            stat = Libc.Stat(handle);
        }
        catch
        {
            handle.Dispose();
            throw;
        }

        length = stat.Size;
        return !stat.IsRegular ? Refuse(handle, new FileRefusedException($"{path} is {stat.Kind}, not a plain file"))
            : stat.Size > limit ? Refuse(handle, TooLarge(path, limit))
            : handle;
    }

    private static SafeFileHandle Refuse(SafeFileHandle handle, Exception e)
    {
        handle.Dispose();
        throw e;
    }

    /// <summary>A read-only stream that fails once more than its limit has been read.</summary>
    private sealed class CappedStream(Stream inner, long limit, string path) : Stream
    {
        private long _read;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => _read;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = inner.Read(buffer);
            _read += n;
            return _read > limit ? throw TooLarge(path, limit) : n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
