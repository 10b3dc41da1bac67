/*
 * Starts the game through GameProcess.Run with one input spoiled at a time, be it the script, a
 * copied content folder or the saved preferences, and checks exit code, output and peak memory.
 * Scripts are refused with 2 and content with 3, both through AssertRefused, while spoiled
 * preferences must still let the game finish with 0. Two tests differ: one looks at how control
 * characters are printed, the other calls the launcher's error report inside the test process.
 * What the tests write lies under _root, where the save folder and the content copy are made
 * before the game starts.
 */
using System.Diagnostics;
using System.Text;
using FourDoors.Engine.Files;

namespace FourDoors.Tests.Automation;

/// <summary>
/// The real program, in a process of its own, given files that are too large, endless, nested without
/// end or no files at all: each is refused with its exit code and a message naming the file, within a
/// bounded memory, and nothing hangs.
/// </summary>
public sealed class BadInputTests : IDisposable
{
    // A refused start peaks near 30 MB (a sound one near 55): this leaves room for a busy machine, and is
    // far below what reading any of these inputs whole would take.
    private const long PeakKbBound = 150_000;

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every case has a folder of its own
    /// and none sees the pipes, links or saves of another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("fourdoors-badinput-").FullName;

    /// <summary>
    /// A recursive delete removes a symbolic link itself and does not follow it, so the links to
    /// /dev/zero go without their target being touched.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Reading this creates the folder when it is absent and returns the same path when it is
    /// there, so a test may read it repeatedly.
    /// </summary>
    private string SaveDir => Directory.CreateDirectory(Path.Combine(_root, "save")).FullName;

    /// <summary>
    /// A pipe without a writer blocks whoever opens it for reading, so a game that opened one
    /// before checking its kind would hang until GameProcess kills it.
    /// </summary>
    private static void MakePipe(string path)
    {
        // mkfifo refuses a path that exists, as the copied content files do; File.Delete does
        // nothing when the file is absent, but the folder must be there.
        File.Delete(path);
        Process.Start("mkfifo", [path])!.WaitForExit();
    }

    private static void AssertRefused(GameProcess.Result run, int code, string message)
    {
        // The timeout comes first: a killed process also has an exit code, and comparing that
        // would hide that the run hung.
        Assert.False(run.TimedOut, run.ToString());
        Assert.True(run.Code == code, run.ToString());
        Assert.Contains(message, run.Err, StringComparison.Ordinal);
        // .NET starts each stack frame with three spaces and "at", so finding that text would mean
        // a stack trace reached the player.
        Assert.DoesNotContain("   at ", run.Err, StringComparison.Ordinal);
        // PeakKb is null where /usr/bin/time could not measure the run; the bound is then passed
        // over and the other checks still count.
        Assert.True(run.PeakKb is null or < PeakKbBound, run.ToString());
    }

    /// <summary>
    /// The first value is a real device path when it starts with a slash, otherwise a label that
    /// the switch turns into an input. The file made is called "script", which is the name two of
    /// the messages expect.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "/dev/zero is a device, not a plain file")]
    [InlineData("/dev/urandom", "/dev/urandom is a device, not a plain file")]
    [InlineData("pipe", "script is a pipe, not a plain file")]
    [InlineData("5 MB of comments", "script is larger than 1 MB, the most the game reads of such a file")]
    [InlineData("200 MB on standard input", "the script on standard input is larger than 1 MB")]
    public void A_script_that_is_no_plain_file_or_past_its_limit_exits_2(string script, string message)
    {
        // Device files and mkfifo are relied on here, so on other systems the case returns early
        // and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string path = script.StartsWith('/') ? script : Path.Combine(_root, "script");
        Action<Stream>? fed = null;
        switch (script)
        {
            case "pipe":
                MakePipe(path);
                break;
            case "5 MB of comments":
                // The line is 38 bytes long, so 5,242,880 / 38 gives 137,970 whole lines, just
                // under 5 MB and well past the 1 MB limit.
                File.WriteAllText(path, string.Concat(Enumerable.Repeat("# a comment, and another, and another\n", (5 << 20) / 38)));
                break;
            case "200 MB on standard input":
                // Writes 204,800 lines of 1,024 bytes, 200 MB in all, reusing one buffer so the
                // test itself stays small. Once the game stops reading, a write fails with an
                // IOException, which GameProcess.Run catches.
                fed = input =>
                {
                    byte[] line = Encoding.ASCII.GetBytes(new string('#', 1023) + "\n");
                    for (int i = 0; i < 200 << 10; i++)
                    {
                        input.Write(line);
                    }
                };
                path = "-";
                break;
        }

        GameProcess.Result run = GameProcess.Run(["--headless", "--script", path, "--save-dir", SaveDir], feed: fed);
        AssertRefused(run, 2, message);
        Assert.Contains("cannot read the script", run.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void Control_characters_of_a_script_line_are_shown_escaped()
    {
        GameProcess.Result run = GameProcess.Run(["--headless", "--script", "-", "--save-dir", SaveDir], "idle\u001b[2J\u009b\n");
        AssertRefused(run, 2, @"line 1: idle\x1b[2J\x9b: unknown command 'idle\x1b[2J\x9b'");
        Assert.DoesNotContain('\u001b', run.Err);
        Assert.DoesNotContain('\u009b', run.Err);

        // This line is a known command whose expectation fails, so the run ends with 1 and reports
        // on standard output, a different path from the parse error above.
        run = GameProcess.Run(["--headless", "--script", "-", "--save-dir", SaveDir], "expect scene \"Main\u001b[2JScene\"\n");
        Assert.True(run.Code == 1, run.ToString());
        Assert.Contains(@"line 1: expect scene ""Main\x1b[2JScene""", run.Out, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', run.Out);
    }

    /// <summary>
    /// The result is balanced, so depth alone is at fault: "[", "]" and 3 give "[[[]]]".
    /// </summary>
    private static string Nested(string open, string close, int depth) =>
        string.Concat(Enumerable.Repeat(open, depth)) + string.Concat(Enumerable.Repeat(close, depth));

    private static string Svg(string body, string size = "width=\"100\" height=\"100\"") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" {size}>{body}</svg>";

    // A part of the main scene, large in one way: its own text, that of a valid part after the header.
    private static string Part(string tail) => "part: MainScene\n" + tail;

    /// <summary>
    /// Each row is a content file, its damage and a part of the expected message. Damage is a label
    /// the test acts on, or else the new text. Rows aimed at another limit stay below 1 MB, or the
    /// size check would answer first: 30,000 "&lt;rect/&gt;" take 210,000 bytes but pass 20,000
    /// elements. In the row of repeated uses, "a" holds 10 shapes and each of six further groups
    /// uses the one before ten times, so "g" stands for 10,000,000 shapes in a tiny file.
    /// </summary>
    public static TheoryData<string, string, string> BrokenContent => new()
    {
        // Scenes and their parts.
        { "scenes/MainScene/hall.yaml", Part("elements: " + Nested("[", "]", 100_000)), "MainScene/hall.yaml:" },
        { "scenes/MainScene/hall.yaml", Part("elements: " + Nested("[", "]", 100)), "nested more than 64 deep, the most a content file may be" },
        { "scenes/MainScene/hall.yaml", Part("elements:\n" + string.Concat(Enumerable.Range(0, 50_000).Select(i => $"- {{name: e{i}}}\n"))), "the most a content file may hold" },
        { "scenes/MainScene/hall.yaml", Part(string.Concat(Enumerable.Repeat("# a comment that goes on and on and on and on and on\n", 400_000))), "hall.yaml is larger than 1 MB" },
        { "scenes/MainScene/hall.yaml", Part("elements:\n- name: \"" + new string('x', 10 << 20) + "\"\n"), "hall.yaml is larger than 1 MB" },
        { "scenes/MainScene/hall.yaml", Part("elements:\n" + string.Concat(Enumerable.Range(0, 3_000).Select(i => new string(' ', 2 * i) + $"- name: n{i}\n" + new string(' ', (2 * i) + 2) + "kind: group\n" + new string(' ', (2 * i) + 2) + "children:\n"))), "hall.yaml is larger than 1 MB" },
        { "scenes/MainScene/hall.yaml", "pipe", "hall.yaml is a pipe, not a plain file" },
        { "scenes/OpeningScene.yaml", "pipe", "OpeningScene.yaml is a pipe, not a plain file" },
        { "scenes/OpeningScene.yaml", "/dev/zero", "OpeningScene.yaml is a device, not a plain file" },
        { "scenes/MainScene/hall.yaml", Part("a: &a [x, x, x, x, x, x, x, x]\nb: [*a, *a, *a, *a, *a, *a, *a, *a]\n"), "an alias (*name); content files spell every value out" },

        // Settings.
        { "settings/build.yaml", "advert_stand_ins: maybe", "'advert_stand_ins' must be on or off, not 'maybe'" },
        { "settings/rooms/blue.yaml", "pipe", "settings/rooms/blue.yaml: cannot be read" },

        // Fonts.
        { "fonts/Quicksand-Bold.ttf", "200 MB", "Quicksand-Bold.ttf is larger than 4 MB" },
        { "fonts/Quicksand-Bold.ttf", "pipe", "Quicksand-Bold.ttf is a pipe, not a plain file" },
        { "fonts/Quicksand-Bold.ttf", "/dev/zero", "Quicksand-Bold.ttf is a device, not a plain file" },

        // Pictures.
        { "art/hall/turn-left.svg", "pipe", "turn-left.svg is a pipe, not a plain file" },
        { "art/hall/turn-left.svg", "/dev/zero", "turn-left.svg is a device, not a plain file" },
        { "art/hall/turn-left.svg", Svg($"<path d=\"M0 0{string.Concat(Enumerable.Repeat(" L1 1", 11 << 18))}\"/>"), "turn-left.svg is larger than 1 MB" },
        { "art/hall/turn-left.svg", Svg($"<image width=\"10\" height=\"10\" href=\"data:image/png;base64,{new string('A', 30 << 20)}\"/>"), "turn-left.svg is larger than 1 MB" },
        { "art/hall/turn-left.svg", Svg(string.Concat(Enumerable.Repeat("<rect width=\"1\" height=\"1\"/>", 300_000))), "turn-left.svg is larger than 1 MB" },
        { "art/hall/turn-left.svg", Svg(string.Concat(Enumerable.Repeat("<rect/>", 30_000))), "more than 20000 elements, the most a picture may have" },
        { "art/hall/turn-left.svg", Svg(Nested("<g>", "</g>", 10_000)), "elements nested more than 64 deep" },
        { "art/hall/turn-left.svg", Svg(Nested("<g>", "</g>", 50_000)), "elements nested more than 64 deep" },
        { "art/hall/turn-left.svg", Svg("<g id=\"a\"><rect/><rect/><rect/><rect/><rect/><rect/><rect/><rect/><rect/><rect/></g>" + string.Concat(Enumerable.Range(0, 6).Select(i => $"<g id=\"{(char)('b' + i)}\">" + string.Concat(Enumerable.Repeat($"<use href=\"#{(char)('a' + i)}\"/>", 10)) + "</g>"))), "once its references (use, url(#...)) are followed" },
        { "art/hall/turn-left.svg", Svg("<g id=\"a\"><use href=\"#b\"/></g><g id=\"b\"><use xlink:href=\"#a\"/></g>"), "refers to itself, so it would be drawn without end" },
        { "art/hall/turn-left.svg", Svg("<pattern id=\"p\" width=\"10\" height=\"10\"><rect width=\"10\" height=\"10\" fill=\"url(#p)\"/></pattern><rect width=\"100\" height=\"100\" fill=\"url(#p)\"/>"), "the part 'p' refers to itself" },
        { "art/hall/turn-left.svg", Svg("<rect/>", "width=\"1e9\" height=\"1e9\""), "the picture is 1e9 x 1e9; a picture's width and height are more than 0 and at most 4096" },
        { "art/hall/turn-left.svg", Svg("<rect/>", "width=\"-100\" height=\"100\""), "the picture is -100 x 100" },
        { "art/hall/turn-left.svg", Svg("<rect/>", "width=\"NaN\" height=\"100\""), "the picture is NaN x 100" },
        { "art/hall/turn-left.svg", Svg("<filter id=\"f\"><feGaussianBlur stdDeviation=\"100000\"/></filter><rect width=\"10\" height=\"10\" filter=\"url(#f)\"/>"), "a blur of '100000'; a picture's blur is 0 to 200" },
        { "art/hall/turn-left.svg", Svg("<rect width=\"1e30\" height=\"10\"/>"), "<rect> has width '1e30'" },
        { "art/hall/turn-left.svg", Svg("<image width=\"10\" height=\"10\" href=\"data:image/png;base64,iVBORw0KGgoAAAANSUhEUgAAdTAAAHUwCAYAAAA=\"/>"), "an embedded image of 30000 x 30000 pixels" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Content_past_its_limits_or_no_plain_file_exits_3_naming_it(string file, string damage, string message)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The damage is done to a copy, so the repository's own content stays whole for other
        // tests.
        string content = CopyContent();
        string path = Path.Combine(content, file);
        switch (damage)
        {
            case "pipe":
                MakePipe(path);
                break;
            case "/dev/zero":
                // The copied file must go first, as a link cannot be created over an existing
                // path.
                File.Delete(path);
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "200 MB":
                // OpenWrite does not truncate, so the real font's bytes stay at the front and only
                // the length is wrong.
                using (var font = File.OpenWrite(path))
                {
                    // Sparse: no disk is spent on it.
                    font.SetLength(200 << 20);
                }

                break;
            default:
                if (file.EndsWith("build.yaml", StringComparison.Ordinal))
                {
                    // Swaps one setting and keeps the rest of the file valid. It relies on the
                    // real file holding "advert_stand_ins: on"; without that text nothing changes
                    // and the case fails, since the game is not refused.
                    File.WriteAllText(path, File.ReadAllText(path).Replace("advert_stand_ins: on", damage, StringComparison.Ordinal));
                }
                else
                {
                    File.WriteAllText(path, damage);
                }

                break;
        }

        GameProcess.Result run = GameProcess.Run(["--headless", "--content", content, "--save-dir", SaveDir], "");
        AssertRefused(run, 3, message);
        Assert.Contains("the game's content is broken", run.Err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("16 MB")]
    [InlineData("/dev/zero")]
    [InlineData("pipe")]
    [InlineData("deeply nested")]
    public void Preferences_that_are_no_plain_file_or_past_their_limit_are_set_aside_and_the_defaults_used(string damage)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Unlike a broken script or content, damaged preferences must not stop the game: it moves
        // them aside, plays the script and exits with 0.
        string save = SaveDir;
        string path = Path.Combine(save, "preferences.json");
        switch (damage)
        {
            case "pipe":
                MakePipe(path);
                break;
            case "/dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "16 MB":
                // The JSON is well formed and the padding is 16,777,216 spaces, so size is the
                // only thing wrong with it.
                File.WriteAllText(path, "{\"volume\": 50, \"pad\": \"" + new string(' ', 16 << 20) + "\"}");
                break;
            case "deeply nested":
                // At roughly 100 kB this is small, so it tests depth rather than length.
                File.WriteAllText(path, "{\"volume\": " + Nested("[", "]", 50_000) + "}");
                break;
        }

        GameProcess.Result run = GameProcess.Run(["--headless", "--script", "-", "--save-dir", save], "key M\n");
        Assert.True(run.Code == 0 && !run.TimedOut, run.ToString());
        Assert.True(run.PeakKb is null or < PeakKbBound, run.ToString());
        Assert.Contains($"The preferences {path} were damaged", run.Err, StringComparison.Ordinal);
        Assert.Single(Directory.GetFileSystemEntries(save, "preferences.json.damaged-*"));
        // Muting with the M key makes the game save, so this shows a fresh, readable file at the
        // old path. It is read only after the checks above, because reading a leftover pipe or
        // /dev/zero would not end.
        Assert.Contains("\"muted\": true", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_the_game_does_not_expect_puts_its_stack_in_the_log_alone()
    {
        string logPath = Path.Combine(SaveDir, "fourdoors.log");
        var console = new StringWriter();
        var error = new StringWriter();
        int code;
        // The block closes the log before the file is read back below.
        using (var log = new FourDoors.Engine.Runtime.DeveloperLog(console, logPath))
        {
            try
            {
                // The exception is really thrown because one that is merely constructed has no
                // stack trace, and the last check looks for one in the log.
                throw new InvalidOperationException("a handler met a state it never expected");
            }
            catch (InvalidOperationException e)
            {
                code = FourDoors.Desktop.Startup.Launcher.Report(e, log, error, null);
            }
        }

        Assert.Equal(5, code);
        Assert.Contains("InvalidOperationException: a handler met a state it never expected", console.ToString(), StringComparison.Ordinal);
        // Both writers are joined, so a stack frame in either the console or the error text fails
        // the test.
        Assert.DoesNotContain("   at ", console.ToString() + error, StringComparison.Ordinal);
        Assert.Contains($"The log is {logPath}.", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("   at ", File.ReadAllText(logPath), StringComparison.Ordinal);
    }

    /// <summary>
    /// May be called once per test, since File.Copy throws when the target exists.
    /// </summary>
    private string CopyContent()
    {
        string real = Path.Combine(WholeGame.ScriptTests.RepoRoot(), "content");
        string copy = Path.Combine(_root, "content");
        foreach (string file in Directory.GetFiles(real, "*", SearchOption.AllDirectories))
        {
            // The path relative to the real folder keeps the tree, so art/hall/turn-left.svg lands
            // at the same place below the copy and the rows can name files that way.
            string target = Path.Combine(copy, Path.GetRelativePath(real, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return copy;
    }
}
