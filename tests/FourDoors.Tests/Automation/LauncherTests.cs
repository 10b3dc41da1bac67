using FourDoors.Desktop;

namespace FourDoors.Tests.Automation;

/// <summary>The program's command line and the automation contract, run headless in-process.</summary>
[Collection(nameof(WholeGame.GameStateCollection))]
public sealed class LauncherTests : IDisposable
{
    private readonly string _saveDir = Directory.CreateTempSubdirectory("fourdoors-save-").FullName;

    public void Dispose() => Directory.Delete(_saveDir, recursive: true);

    [Theory]
    [InlineData(new[] { "--frobnicate" }, "unknown option '--frobnicate'")]
    [InlineData(new[] { "--save-dir" }, "--save-dir needs a value")]
    [InlineData(new[] { "--headless", "--scene", "NoSuchScene" }, "unknown scene 'NoSuchScene'")]
    public void Bad_arguments_exit_2_with_a_clear_message(string[] args, string message)
    {
        var (code, _, err) = Launch(args.Concat(["--save-dir", _saveDir]).ToArray(), "");
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    [Theory]
    [InlineData("tap", "line 1: tap: expected: tap NAME")]
    [InlineData("expect scene MainScene\nfly away", "line 2: fly away: unknown command 'fly'")]
    [InlineData("expect NoScript.Field == 1", "'NoScript.Field' is not Script.Field of a known script")]
    [InlineData("expect log \"unclosed", "a string is not closed")]
    [InlineData("wait soon", "expected: wait SECONDS")]
    public void A_malformed_script_exits_2_before_anything_runs(string script, string message)
    {
        var (code, _, err) = Launch(["--headless", "--script", "-", "--save-dir", _saveDir], script);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    [Fact]
    public void A_script_plays_the_title_into_the_main_scene_and_the_store_reads_back_from_disk()
    {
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
        Assert.True(code == 0, output + err);
    }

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
    public void Without_a_display_the_window_refuses_with_a_hint_at_headless()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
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

    public BrokenContentTests()
    {
        var real = Path.Combine(WholeGame.ScriptTests.RepoRoot(), "content");
        foreach (var file in Directory.GetFiles(real, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(real, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
        Directory.Delete(_saveDir, recursive: true);
    }

    [Theory]
    [InlineData("scenes/OpeningScene.yaml", "EndObject02: EndObject02", "EndObject02: EndObjekt02", "OpeningScene.yaml:{line}: unknown element 'EndObjekt02' for field StartEndScript.EndObject02")]
    [InlineData("scenes/EndingScene.yaml", "clip: wall-opens", "clip: wall-closes", "unknown clip 'wall-closes'")]
    [InlineData("scenes/MainScene/hall.yaml", "tap: hall.LeftButton", "tap: hall.LeftButon", "MainScene/hall.yaml:{line}: unknown handler 'LeftButon' on KaitenScript")]
    [InlineData("scenes/MainScene/inventory.yaml", "elements:", "elements: [", "not valid YAML")]
    [InlineData("sounds/sounds.yaml", "note: 0.07", "note: soon", "sounds.yaml:{line}: sound 'tap' has a bad value")]
    [InlineData("settings/puzzles.yaml", "blue_drawer_target: 3", "blue_drawer_target: three", "'blue_drawer_target' must be a whole number")]
    [InlineData("settings/build.yaml", "https://www.vexhall.example", "http://www.vexhall.example", "must be an https site")]
    public void A_damaged_content_file_is_named_with_its_line(string file, string find, string replace, string message)
    {
        var path = Path.Combine(_content, file);
        var text = File.ReadAllText(path);
        var line = text[..text.IndexOf(find, StringComparison.Ordinal)].Count(c => c == '\n') + 1;
        message = message.Replace("{line}", line.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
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
        Assert.Contains("MainScene/hall.yaml:", err);
        Assert.Contains("unknown picture 'hall/turn-left.svg'", err);

        File.Copy(Path.Combine(_content, "art", "hall", "turn-right.svg"), Path.Combine(_content, "art", "hall", "turn-left.svg"));
        Directory.Delete(Path.Combine(_content, "fonts"), recursive: true);
        (code, err) = Launch();
        Assert.Equal(3, code);
        Assert.Contains("no font in", err);
    }

    private (int Code, string Err) Launch()
    {
        var error = new StringWriter();
        var code = Launcher.Run(["--headless", "--content", _content, "--save-dir", _saveDir], TextReader.Null, TextWriter.Null, error);
        return (code, error.ToString());
    }
}
