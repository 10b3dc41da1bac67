/*
 * Puts BoundedFile in front of real files in a temporary folder and checks what it reads and what
 * it refuses. The theory builds one kind of entry at a fixed path, reads it with a limit of 100
 * bytes on another task, and compares either the length or the exact refusal message. The second
 * test covers the two other ways in: an opened stream that also reports its length, and a text
 * reader that has a label instead of a path.
 */
using System.Diagnostics;
using FourDoors.Engine.Files;

namespace FourDoors.Tests.Engine;

/// <summary>The one way every file is read: plain files only, checked on the open handle, to a limit.</summary>
public sealed class BoundedFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each row starts with an empty folder and the
    /// same file names can be used again.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("fourdoors-bounded-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // What stands at the name, and whether it reads or what refuses it.
    [Theory]
    [InlineData("plain at its limit", "read")]
    [InlineData("plain past its limit", "is larger than 100 bytes, the most the game reads of such a file")]
    [InlineData("link to a plain file", "read")]
    [InlineData("link not followed", "is a symbolic link, which is not followed there")]
    [InlineData("link loop", "is a loop of symbolic links")]
    [InlineData("pipe", "is a pipe, not a plain file")]
    [InlineData("/dev/zero", "is a device, not a plain file")]
    [InlineData("folder", "is a folder, not a plain file")]
    [InlineData("nothing", "does not exist")]
    public async Task Only_a_plain_file_within_its_limit_is_read(string what, string outcome)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string path = Path.Combine(_root, "file");
        string plain = Path.Combine(_root, "plain");
        // Exactly 100 bytes, equal to the limit passed below, so a copy of it shows that the limit
        // itself is still allowed; the 101-byte row shows the first size refused.
        File.WriteAllBytes(plain, new byte[100]);
        switch (what)
        {
            case "plain at its limit":
                File.Copy(plain, path);
                break;
            case "plain past its limit":
                File.WriteAllBytes(path, new byte[101]);
                break;
            // Both rows build the same link; only the noFollow argument below differs, and it
            // alone turns a read into a refusal.
            case "link to a plain file" or "link not followed":
                File.CreateSymbolicLink(path, plain);
                break;
            case "link loop":
                File.CreateSymbolicLink(path, path);
                break;
            case "pipe":
                Process.Start("mkfifo", [path])!.WaitForExit();
                break;
            case "/dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
        }

        // Opening a pipe that has no writer can block, and /dev/zero never ends, so the read runs
        // on its own task against a ten-second timer. Record.Exception also catches a failed
        // length check, which then surfaces at Assert.Null.
        var reading = Task.Run(() => Record.Exception(() => Assert.Equal(100, BoundedFile.ReadAllBytes(path, 100, noFollow: what == "link not followed").Length)));
        Assert.True(await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(10))) == reading, $"reading a {what} hangs");
        Exception? refused = await reading;
        if (outcome == "read")
        {
            Assert.Null(refused);
        }
        else
        {
            Assert.IsAssignableFrom<IOException>(refused);
            Assert.Equal($"{path} {outcome}", refused!.Message);
        }
    }

    [Fact]
    public void A_stream_is_cut_at_its_limit_and_standard_input_too()
    {
        string path = Path.Combine(_root, "file");
        File.WriteAllText(path, "abc");
        using (var stream = BoundedFile.OpenRead(path, 3, out long length))
        {
            Assert.Equal(3, length);
            Assert.Equal("abc", new StreamReader(stream).ReadToEnd());
        }

        // The limit is inclusive here too: two characters pass a limit of 2, three are refused,
        // and the label "input" takes the place of the path in the message.
        Assert.Equal("ab", BoundedFile.ReadAllText(new StringReader("ab"), 2, "input"));
        var e = Assert.Throws<FileRefusedException>(() => BoundedFile.ReadAllText(new StringReader("abc"), 2, "input"));
        Assert.Equal("input is larger than 2 bytes, the most the game reads of such a file", e.Message);
    }
}
