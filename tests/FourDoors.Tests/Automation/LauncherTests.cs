/*
 * Runs the launcher inside the test process, with string readers and writers for the console, and
 * checks exit codes, messages and the files left behind. LauncherTests sends arguments and
 * automation scripts through its Launch helper; where a test needs an odd store or window, it
 * builds the runtime and runner itself. Exit 0 means success, 1 a script line that failed, 2 bad
 * arguments or a malformed script, and 3 a refusal to start. BrokenContentTests damages a private
 * copy of the repository's content and expects the message to name the place. LauncherTests
 * belongs to the game-state collection because static game state and environment variables are
 * shared by the whole process.
 */
using FourDoors.Desktop;
using FourDoors.Desktop.Startup;
using FourDoors.Engine.Automation;
using FourDoors.Engine.Hosting;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Game.State;

namespace FourDoors.Tests.Automation;

/// <summary>The program's command line and the automation contract, run headless in-process.</summary>
[Collection(nameof(WholeGame.GameStateCollection))]
public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with an
    /// empty save folder of its own.
    /// </summary>
    private readonly string _saveDir = Directory.CreateTempSubdirectory("fourdoors-save-").FullName;

    public void Dispose() => Directory.Delete(_saveDir, recursive: true);

    [Theory]
    [InlineData(new[] { "--frobnicate" }, "unknown option '--frobnicate'")]
    [InlineData(new[] { "--save-dir" }, "--save-dir needs a value")]
    [InlineData(new[] { "--headless", "--scene", "NoSuchScene" }, "unknown scene 'NoSuchScene'")]
    [InlineData(new[] { "--headless", "--save-dir", "" }, "--save-dir needs a value, not an empty one")]
    [InlineData(new[] { "--headless", "--script", " " }, "--script needs a value, not an empty one")]
    public void Bad_arguments_exit_2_with_a_clear_message(string[] args, string message)
    {
        // The temp folder goes at the end, so a launch that got past the bad argument would still
        // write there. It also shapes the second case: the arguments become --save-dir --save-dir
        // PATH, so that case passes only if an option name is refused as a value. In the fourth
        // case the good folder at the end must not make up for the empty one before it.
        var (code, _, err) = Launch(args.Concat(["--save-dir", _saveDir]).ToArray(), "");
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    [Fact]
    public void Version_prints_the_build_s_version_and_commit_and_starts_nothing()
    {
        // The other options would start a headless game, so this also checks that --version wins
        // over them.
        var (code, output, _) = Launch(["--version", "--headless", "--save-dir", _saveDir], "");
        Assert.Equal(0, code);
        // The pre-release suffix and the commit in brackets may both be absent. Carriage returns
        // are removed first because the pattern allows just a line feed at the end, while Windows
        // ends a line with both.
        Assert.Matches(@"^Four Doors \d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?( \([0-9a-f]{7,12}\))?\n?$", output.Replace("\r", "", StringComparison.Ordinal));
        // Any file here, a save or a log, would mean that the program had begun to start.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_saveDir));
    }

    /// <summary>
    /// Each of these is refused by the parser alone, number ranges and field types included:
    /// 99999999999 does not fit an Int32, and 1e300 is a valid number but lies outside 0 to 600.
    /// </summary>
    [Theory]
    [InlineData("tap", "line 1: tap: expected: tap NAME")]
    [InlineData("expect scene MainScene\nfly away", "line 2: fly away: unknown command 'fly'")]
    [InlineData("expect NoScript.Field == 1", "'NoScript.Field' is not Script.Field of a known script")]
    [InlineData("expect log \"unclosed", "a string is not closed")]
    [InlineData("wait soon", "expected: wait SECONDS")]
    [InlineData("wait 1e300", "expected: wait SECONDS (0 to 600)")]
    [InlineData("store bad-key 1", "the key of ASCII letters and digits only")]
    [InlineData("store RanpOwariSave 99999999999", "expected: store KEY VALUE")]
    [InlineData("set ItemScript.RanpOwari 99999999999", "'99999999999' is too large for a Int32 field")]
    [InlineData("expect ItemScript.RanpOwari == 99999999999", "'99999999999' is too large for a Int32 field")]
    [InlineData("set ItemScript.RanpOwari \"one\"", "a string given for a Int32 field")]
    [InlineData("expect store RanpOwariSave == 99999999999", "expected: expect store KEY == VALUE")]
    public void A_malformed_script_exits_2_before_anything_runs(string script, string message)
    {
        var (code, _, err) = Launch(["--headless", "--script", "-", "--save-dir", _saveDir], script);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    [Fact]
    public void A_script_plays_the_title_into_the_main_scene_and_the_store_reads_back_from_disk()
    {
        // The lines build on one another, so their order matters. The tap swaps EndObject01 for
        // EndObject02, the press asks for the next scene, and idle lets the change finish before
        // MainScene is expected. A key with no stored value reads as 0. After restart the title is
        // back in its first state, with EndObject01 shown again. The raw string drops the
        // indentation up to its closing quotes, so each command begins its line.
        var (code, output, err) = Launch(["--headless", "--script", "-", "--save-dir", _saveDir], """
            expect scene OpeningScene  # comments are allowed
            tap EndObject01
            expect hidden EndObject01
            expect visible EndObject02
            press StartEndScript.NextScene
            idle
            expect scene MainScene
            expect pos ItemTray03 445 35
            store HintMitaNoSave 3
            expect store HintMitaNoSave == 3
            expect store SomethingNeverWritten == 0
            restart
            expect scene OpeningScene
            expect visible EndObject01
            """);
        // The program's output is the assertion's message, so a failure shows which script line
        // went wrong and not just the exit code.
        Assert.True(code == 0, output + err);
    }

    /// <summary>
    /// These scripts are well formed, so they get exit 1 rather than 2: whether an element, a bound
    /// handler or a stored value is there can be told only by running the game. Such failures are
    /// reported on standard output, whereas the parser's refusals go to standard error.
    /// </summary>
    [Theory]
    [InlineData("expect scene MainScene", "line 1: expect scene MainScene", "found: scene OpeningScene")]
    [InlineData("expect scene OpeningScene\ntap Nowhere", "line 2: tap Nowhere", "no element 'Nowhere' in scene OpeningScene")]
    [InlineData("tap EndObject02", "line 1: tap EndObject02", "EndObject02 is not shown")]
    [InlineData("press PrivacyButton\npress RensClick", "line 2: press RensClick", "no control is bound to RensClick")]
    [InlineData("expect store Anything == 1", "line 1", "Anything == 0 on disk")]
    [InlineData("shot title.png", "line 1", "shot needs the real window")]
    public void A_failing_line_exits_1_naming_the_line_and_what_was_found(string script, string line, string found)
    {
        var (code, output, _) = Launch(["--headless", "--script", "-", "--save-dir", _saveDir], script);
        Assert.Equal(1, code);
        Assert.Contains(line, output);
        Assert.Contains(found, output);
    }

    [Fact]
    public void Every_window_script_is_well_formed()
    {
        // They run only under a display, so a line the parser now refuses would go unseen in dotnet test.
        var folder = Path.Combine(WholeGame.ScriptTests.RepoRoot(), "tests", "scripts");
        foreach (var file in Directory.GetFiles(folder, "*.txt", SearchOption.AllDirectories))
        {
            // The exception is caught rather than left to escape, because the parser sees only
            // text and cannot say which file it came from. The assertion below adds the path.
            var error = Record.Exception(() => AutomationScript.Parse(File.ReadAllText(file)));
            Assert.True(error == null, $"{Path.GetRelativePath(folder, file)}: {error?.Message}");
        }
    }

    [Fact]
    public void Dump_and_expect_store_say_so_when_the_save_file_cannot_be_read()
    {
        // The game's scripts keep state in static fields, so a runtime started without this reset
        // could begin with what an earlier test in the same process left behind.
        StaticState.Reset();
        var log = new DeveloperLog(null, null);
        var runtime = new GameRuntime(new RuntimeOptions { Content = ContentLibrary.Open(), Log = log, OpenStore = () => new MemorySaveStore() });
        runtime.Start("OpeningScene");
        var output = new StringWriter();
        // The third argument is how the runner reads the saved values back. Here it throws as an
        // unreadable file would, while the game's own store stays in memory and works, so the
        // problem can come only from the reading back.
        var runner = new AutomationRunner(runtime, new HeadlessHost(runtime), () => throw new UnauthorizedAccessException("Access to the path is denied."), output);

        // Dump reports the problem inside its JSON and lets the script go on; the exit code of 1
        // comes from the expect line, which has no value to compare. Both messages in one output
        // show that both lines ran.
        Assert.Equal(1, runner.Run(AutomationScript.Parse("dump\nexpect store RanpOwariSave == 0\n")));
        Assert.Contains("\"storeProblem\":\"Access to the path is denied.\"", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("found: the save file cannot be read: Access to the path is denied.", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Idle_runs_frames_until_the_host_shows_the_current_state_even_when_nothing_moves()
    {
        StaticState.Reset();
        var runtime = new GameRuntime(new RuntimeOptions { Content = ContentLibrary.Open(), Log = new DeveloperLog(null, null), OpenStore = () => new MemorySaveStore() });
        runtime.Start("OpeningScene");
        // With 3 here the window reports Settled only after its third Prepare, although the game
        // itself has nothing left to move.
        var host = new LaggingWindow(framesToShow: 3);

        // Idle has to ask the window as well as the game. Prepare raises Frames to 1, then 2, then
        // 3, at which point Settled turns true and idle ends.
        Assert.Equal(0, new AutomationRunner(runtime, new GameHost(runtime, presenter: host), () => new Dictionary<string, int>(), TextWriter.Null).Run(AutomationScript.Parse("idle\n")));
        // An exact count catches both mistakes: stopping as soon as the game is at rest, and
        // running frames after the window has caught up.
        Assert.Equal(3, host.Frames);
    }

    /// <summary>A window whose pictures land a few frames after they are asked for.</summary>
    private sealed class LaggingWindow(int framesToShow) : Presenter
    {
        public int Frames { get; private set; }

        public bool Draws => true;

        /// <summary>
        /// Derived from the count, so it turns true during the last Prepare that is needed and
        /// stays true from then on.
        /// </summary>
        public bool Settled => Frames >= framesToShow;

        public CanvasChange Prepare(GameRuntime runtime, bool sceneChanged)
        {
            // The count rises here because Prepare is the call that reaches the window for a frame
            // even when there is no change to show.
            Frames++;
            return CanvasChange.None;
        }

        public bool? Show(string? exportTo) => true;
    }

    [Fact]
    public void An_error_the_game_does_not_expect_is_logged_with_its_stack_and_said_with_the_log_path()
    {
        var logPath = Path.Combine(_saveDir, Launcher.LogName);
        var error = new StringWriter();
        int code;
        // The log is closed at the end of this block, before the file is read, so its lines are on
        // disk and the file is no longer held open.
        using (var log = new DeveloperLog(null, logPath))
        {
            // The exception is really thrown and caught, because one that was only constructed
            // carries no stack trace for the log to record.
            Exception thrown;
            try
            {
                throw new InvalidOperationException("a handler met a state it never expected");
            }
            catch (InvalidOperationException e)
            {
                thrown = e;
            }

            code = Launcher.Report(thrown, log, error, null);
        }

        Assert.Equal(Launcher.Stopped, code);
        // The message for the player has the exception's text and the log's path, but the type and
        // the stack go to the log alone, which the assertions below check.
        Assert.Contains($"Four Doors stopped on an error it did not expect: a handler met a state it never expected.\nThe log is {logPath}.", error.ToString(), StringComparison.Ordinal);
        var written = File.ReadAllText(logPath);
        Assert.Contains("[error] the game stopped on an unexpected error: System.InvalidOperationException", written, StringComparison.Ordinal);
        // The method's own name can reach the log only through a stack frame, so finding it proves
        // that the stack was written.
        Assert.Contains(nameof(An_error_the_game_does_not_expect_is_logged_with_its_stack_and_said_with_the_log_path), written, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_window_refuses_with_a_hint_at_headless()
    {
        // The old values are read before anything is changed, so the finally block can put them
        // back. Either may be null, and setting null again leaves that variable unset.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // These two variables tell of a display on Linux only. Elsewhere the test returns early
        // and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            // Setting a variable to null removes it. Both have to go, since either one alone
            // announces a display.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            // Without --headless the launcher goes for a window, which is the path under test.
            var (code, _, err) = Launch(["--save-dir", _saveDir], "");
            Assert.Equal(3, code);
            Assert.Contains("--headless", err);
            Assert.DoesNotContain("   at ", err); // a message, not a stack trace
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    /// <summary>
    /// Keeps the two outputs apart, so that a test can tell a script's report from a refusal. An
    /// exception that escapes Launcher.Run fails the test instead of turning into an exit code.
    /// </summary>
    private static (int Code, string Out, string Err) Launch(string[] args, string stdin)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Launcher.Run(args, new StringReader(stdin), output, error);
        return (code, output.ToString(), error.ToString());
    }
}

/// <summary>Broken content stops the game before it starts, with the file, the line and the name.</summary>
public sealed class BrokenContentTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("fourdoors-broken-").FullName;
    private readonly string _saveDir = Directory.CreateTempSubdirectory("fourdoors-save-").FullName;

    /// <summary>
    /// Copies the whole content folder before each case, so the damage stays out of the working
    /// tree and no case sees what another one broke.
    /// </summary>
    public BrokenContentTests()
    {
        var real = Path.Combine(WholeGame.ScriptTests.RepoRoot(), "content");
        foreach (var file in Directory.GetFiles(real, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(real, file));
            // The relative path keeps the folder structure that the content is looked up by.
            // Creating a folder that already exists does nothing, so this can run for each file.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
        Directory.Delete(_saveDir, recursive: true);
    }

    /// <summary>
    /// Each row swaps one piece of text and gives the message expected. {line} stands for the line
    /// where that text is found, and {line+1} serves rows that add a bad line beneath it. Two rows
    /// hold fixed numbers, blue.yaml:4 and OpeningScene.yaml:5, so moving those lines in the
    /// content means changing the rows too. A missing setting has no line, so its message names the
    /// file or just the setting.
    /// </summary>
    [Theory]
    [InlineData("scenes/OpeningScene.yaml", "EndObject02: EndObject02", "EndObject02: EndObjekt02", "OpeningScene.yaml:{line}: unknown element 'EndObjekt02' for field StartEndScript.EndObject02")]
    [InlineData("scenes/EndingScene.yaml", "clip: wall-opens", "clip: wall-closes", "unknown clip 'wall-closes'")]
    [InlineData("scenes/MainScene/hall.yaml", "tap: hall.LeftButton", "tap: hall.LeftButon", "MainScene/hall.yaml:{line}: unknown handler 'LeftButon' on KaitenScript")]
    [InlineData("scenes/MainScene/inventory.yaml", "elements:", "elements: [", "not valid YAML")]
    [InlineData("sounds/sounds.yaml", "note: 0.07", "note: soon", "sounds.yaml:{line}: sound 'tap' has a bad value")]
    [InlineData("settings/rooms/blue.yaml", "blue_drawer_target: 3", "blue_drawer_target: three", "'blue_drawer_target' must be a whole number")]
    [InlineData("settings/build.yaml", "https://www.vexhall.example", "http://www.vexhall.example", "must be an https site")]
    [InlineData("settings/build.yaml", "game_page:", "game_page: http://vexhall.itch.io/four-doors", "'game_page' is 'http://vexhall.itch.io/four-doors', but it must be an https address")]
    [InlineData("settings/rooms/blue.yaml", "blue_dial_n: 4", "blue_dial_n: 9", "settings/rooms/blue.yaml:{line}: 'blue_dial_n' is 9, but it is a symbol of the Blue dial's eight: 0 to 7")]
    [InlineData("settings/rooms/blue.yaml", "blue_drawer_target: 3", "blue_drawer_target: 8", "settings/rooms/blue.yaml:{line}: 'blue_drawer_target' is 8")]
    [InlineData("settings/rooms/green.yaml", "green_dial_w: 1", "", "missing setting green_dial_w")]
    [InlineData("settings/rooms/blue.yaml", "blue_dial_n: 4", "blue_dial_n: 4\nblue_dail_x: 1", "settings/rooms/blue.yaml:{line+1}: unknown setting 'blue_dail_x'")]
    [InlineData("settings/rooms/blue.yaml", "blue_dial_n: 4", "blue_dial_n: [4]", "settings/rooms/blue.yaml:{line}: 'blue_dial_n' needs a plain value")]
    [InlineData("settings/rooms/blue.yaml", "blue_dial_n: 4", "[blue_dial_n]: 4", "settings/rooms/blue.yaml:{line}: a setting's name must be a plain word")]
    [InlineData("settings/rooms/green.yaml", "green_dial_w: 1", "green_dial_w: 1\nblue_dial_n: 4", "settings/rooms/green.yaml:{line+1}: 'blue_dial_n' is given here and at settings/rooms/blue.yaml:4")]
    [InlineData("settings/build.yaml", "package_id:", "[package_id]:", "build.yaml:{line}: a setting's name must be a plain word")]
    [InlineData("settings/build.yaml", "first_scene: OpeningScene", "first_scene: ../OpeningScene", "build.yaml:{line}: 'first_scene' is '../OpeningScene', which is not a scene")]
    [InlineData("settings/build.yaml", "first_scene: OpeningScene\n", "", "build.yaml: missing setting 'first_scene'")]
    [InlineData("settings/adverts.yaml", "card: ads/sponsor-card.svg", "card: ads/sponsor-cart.svg", "adverts.yaml:{line}: 'card' is 'ads/sponsor-cart.svg', which is not a picture under art/")]
    [InlineData("settings/adverts.yaml", "card_skip_area: 740 60 300 140", "card_skip_area: 740 60 300", "adverts.yaml:{line}: 'card_skip_area' is an area, \"x y width height\", not '740 60 300'")]
    [InlineData("scenes/MainScene/inventory.yaml", "key: \"3\"", "key: \"0\"", "MainScene/inventory.yaml:{line}: 'key' is back or a digit 1 to 9, not '0'")]
    [InlineData("scenes/MainScene/overlays.yaml", "colour: \"#000000\"", "colour: sunshine", "MainScene/overlays.yaml:{line}: 'colour' is a colour")]
    [InlineData("scenes/OpeningScene.yaml", "background: \"#fff6e6\"", "background: \"#fff6e\"", "OpeningScene.yaml:{line}: 'background' is a colour")]
    [InlineData("scenes/OpeningScene.yaml", "      EndObject03: Backdrop\n", "", "OpeningScene.yaml:5: title (StartEndScript) leaves field EndObject03 unbound")]
    public void A_damaged_content_file_is_named_with_its_line(string file, string find, string replace, string message)
    {
        var path = Path.Combine(_content, file);
        var text = File.ReadAllText(path);
        var line = text[..text.IndexOf(find, StringComparison.Ordinal)].Count(c => c == '\n') + 1;
        message = message.Replace("{line+1}", (line + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{line}", line.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // Each occurrence is replaced, while the line above counts to the first one, so the text
        // in a row should be specific enough to match where it is meant to.
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        var (code, err) = Launch();
        Assert.Equal(3, code);
        Assert.Contains(message, err);
    }

    [Fact]
    public void A_missing_picture_or_font_is_named()
    {
        File.Delete(Path.Combine(_content, "art", "hall", "turn-left.svg"));
        var (code, err) = Launch();
        Assert.Equal(3, code);
        // The message points at the scene file that uses the picture, since a missing file has no
        // line of its own.
        Assert.Contains("MainScene/hall.yaml:", err);
        Assert.Contains("unknown picture 'hall/turn-left.svg'", err);

        // Another picture fills the gap first, so that the second launch has only the missing
        // fonts to complain about.
        File.Copy(Path.Combine(_content, "art", "hall", "turn-right.svg"), Path.Combine(_content, "art", "hall", "turn-left.svg"));
        Directory.Delete(Path.Combine(_content, "fonts"), recursive: true);
        (code, err) = Launch();
        Assert.Equal(3, code);
        Assert.Contains("no font in", err);
    }

    [Theory]
    [InlineData("", "art/hall/turn-left.svg:0: not a readable SVG picture: Root element is missing")]
    [InlineData("\u0001\u0002\u0000PNG", "art/hall/turn-left.svg:1: not a readable SVG picture")]
    [InlineData("<?xml version=\"1.0\"?>\n<!DOCTYPE svg [<!ENTITY x \"xx\">]>\n<svg width=\"10\" height=\"10\"/>", "not a readable SVG picture: For security reasons DTD is prohibited")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"10\" height=\"10\">\n<image xlink:href=\"/etc/passwd\"/></svg>", "art/hall/turn-left.svg:2: the picture refers to '/etc/passwd'")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">\n<image href=\"../../scenes/OpeningScene.yaml\"/></svg>", "the picture refers to '../../scenes/OpeningScene.yaml'")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">\n<rect fill=\"url(https://example.com/p.svg#g)\"/></svg>", "the picture refers to 'https://example.com/p.svg#g'")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><style>\n@import url(http://example.com/a.css);</style></svg>", "art/hall/turn-left.svg:1: a style that imports another file")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><image href=\"data:image/svg+xml;base64,AAAA\"/></svg>", "the picture refers to 'data:image/svg+xml;base64,AAAA'")]
    public void A_picture_that_is_no_plain_svg_or_refers_outside_itself_is_refused(string svg, string message)
    {
        // The hall scene uses this picture, so the launch has to read it.
        File.WriteAllText(Path.Combine(_content, "art", "hall", "turn-left.svg"), svg);
        var (code, err) = Launch();
        Assert.Equal(3, code);
        Assert.Contains(message, err);
        Assert.DoesNotContain("   at ", err);
    }

    [Theory]
    [InlineData("settings/rooms/blue.yaml", "settings/rooms/blue.yaml: cannot be read")]
    [InlineData("settings/build.yaml", "build.yaml: cannot be read")]
    [InlineData("sounds/sounds.yaml", "sounds.yaml: cannot be read")]
    [InlineData("art/hall/turn-left.svg", "art/hall/turn-left.svg: cannot be read")]
    [InlineData("fonts/Quicksand-Bold.ttf", "Quicksand-Bold.ttf: not a font the game can draw with")]
    public void A_content_file_that_cannot_be_read_is_named(string file, string message)
    {
        var path = Path.Combine(_content, file);
        // The file has to go first, because a folder cannot be created under a name that a file
        // already has.
        File.Delete(path);
        if (file.EndsWith(".ttf", StringComparison.Ordinal))
        {
            // This file opens and reads without trouble, so the font row tests content that is no
            // font rather than a failed read.
            File.WriteAllText(path, "not a font at all");
        }
        else
        {
            // Running as root, permissions stop nothing; a folder cannot be read as a file by anyone.
            Directory.CreateDirectory(path);
        }

        var (code, err) = Launch();
        Assert.Equal(3, code);
        Assert.Contains(message, err);
        Assert.DoesNotContain("   at ", err);
    }

    private (int Code, string Err) Launch()
    {
        var error = new StringWriter();
        // Headless matters here: a missing display also gives exit 3, so a windowed launch could
        // return the expected code for the wrong reason.
        var code = Launcher.Run(["--headless", "--content", _content, "--save-dir", _saveDir], TextReader.Null, TextWriter.Null, error);
        return (code, error.ToString());
    }
}
