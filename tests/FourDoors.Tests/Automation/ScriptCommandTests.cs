using FourDoors.Engine.Automation;
using FourDoors.Engine.Hosting;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Game.Inventory;
using FourDoors.Game.State;
using Cmd = FourDoors.Engine.Automation.ScriptCommand;

namespace FourDoors.Tests.Automation;

/// <summary>Each line is read once into its command, with its values already typed.</summary>
[Collection(nameof(WholeGame.GameStateCollection))]
public sealed class ScriptCommandTests
{
    /// <summary>
    /// Both the set and the expect rows need this field, as the parser resolves the name to the
    /// field itself. Renaming the field breaks the build here, but the names inside the script
    /// texts have to be changed by hand.
    /// </summary>
    private static readonly System.Reflection.FieldInfo RanpOwari = typeof(ItemScript).GetField(nameof(ItemScript.RanpOwari))!;

    // One line of every command; the last test checks that none is missing.
    private static readonly (string Line, Cmd Command)[] Lines =
    [
        ("tap EndObject01", new Cmd.Tap("EndObject01")),
        ("press NextScene", new Cmd.Press(null, "NextScene")),
        ("press StartEndScript.NextScene", new Cmd.Press("StartEndScript", "NextScene")),
        ("key F11", new Cmd.KeyPress("F11")),
        ("key Space down", new Cmd.KeyPress("Space", "down")),
        ("wait 0.25", new Cmd.Wait(0.25)),
        ("idle", new Cmd.Idle()),
        ("dump", new Cmd.Dump()),
        ("restart", new Cmd.Restart()),
        ("shot .shots/a.png", new Cmd.Shot(".shots/a.png")),
        ("store HintMitaNoSave -3", new Cmd.Store("HintMitaNoSave", -3)),
        ("set ItemScript.RanpOwari 1", new Cmd.Set("ItemScript.RanpOwari", RanpOwari, 1)),
        ("expect visible EndObject01", new Cmd.ExpectVisible("EndObject01")),
        ("expect hidden EndObject02", new Cmd.ExpectHidden("EndObject02")),
        ("expect scene OpeningScene", new Cmd.ExpectScene("OpeningScene")),
        ("expect pos ItemTray03 445 35.5", new Cmd.ExpectPos("ItemTray03", 445, 35.5)),
        ("expect store HintMitaNoSave == -3", new Cmd.ExpectStore("HintMitaNoSave", -3)),
        ("expect log two   words  # and a comment", new Cmd.ExpectLog("two words")),
        ("expect presented 0", new Cmd.ExpectPresented(0)),
        ("expect ItemScript.RanpOwari != 2", new Cmd.ExpectField("ItemScript.RanpOwari", RanpOwari, false, 2)),
    ];

    /// <summary>
    /// Rows carry an index rather than the command, because xUnit can serialise a plain number and
    /// so list and run each line as a case of its own.
    /// </summary>
    public static TheoryData<int> LineIndexes() => [.. Enumerable.Range(0, Lines.Length)];

    [Theory]
    [MemberData(nameof(LineIndexes))]
    public void A_line_parses_into_its_command(int index)
    {
        var (text, command) = Lines[index];
        // The blank line in front yields no command but still counts, which is why the number is
        // 2. The two spaces check that indentation is ignored.
        var line = Assert.Single(AutomationScript.Parse($"\n  {text}\n"));
        Assert.Equal(2, line.Number);
        // The two commands are separate objects, so this relies on commands comparing by value.
        Assert.Equal(command, line.Command);
    }

    [Fact]
    public void Every_command_is_parsed_and_run()
    {
        // Reflection collects each public command type nested in ScriptCommand, so adding a
        // command without a row in Lines fails this test.
        var kinds = typeof(Cmd).GetNestedTypes().Where(t => t.IsSubclassOf(typeof(Cmd))).ToHashSet();
        Assert.Equal(kinds, Lines.Select(l => l.Command.GetType()).ToHashSet());

        // Run headless, no line may reach the runner's "no case" arm; a failed check is fine here.
        StaticState.Reset();
        var runtime = new GameRuntime(new RuntimeOptions { Content = ContentLibrary.Open(), Log = new DeveloperLog(null, null), OpenStore = () => new MemorySaveStore() });
        runtime.Start("OpeningScene");
        var runner = new AutomationRunner(runtime, new HeadlessHost(runtime), () => new Dictionary<string, int>(), TextWriter.Null);
        try
        {
            foreach (var (text, _) in Lines)
            {
                // Each line is a script of its own, so one that fails, such as shot without a
                // window, does not keep the rest from running. The exit code is ignored; only an
                // exception fails the test.
                runner.Run(AutomationScript.Parse(text));
            }
        }
        finally
        {
            StaticState.Reset();
        }
    }

    /// <summary>
    /// A wait of 0.05 seconds at 60 frames a second is 3 frames. The count covers just the line
    /// before: dump runs no frames, so it is 0 again after it, and a first line has nothing before
    /// it.
    /// </summary>
    [Theory]
    [InlineData("wait 0.05\nexpect presented 3", 0)]
    [InlineData("wait 0.05\nexpect presented 2", 1)]
    [InlineData("wait 0.05\ndump\nexpect presented 0", 0)]
    [InlineData("expect presented 0", 0)]
    public void Expect_presented_counts_the_frames_of_the_line_before(string script, int exit)
    {
        StaticState.Reset();
        try
        {
            var runtime = new GameRuntime(new RuntimeOptions { Content = ContentLibrary.Open(), Log = new DeveloperLog(null, null), OpenStore = () => new MemorySaveStore() });
            runtime.Start("OpeningScene");
            var output = new StringWriter();
            Assert.Equal(exit, new AutomationRunner(runtime, new GameHost(runtime, presenter: new PresentingWindow()), () => new Dictionary<string, int>(), output).Run(AutomationScript.Parse(script)));
            // The count found is printed only when the expectation fails, so the text must be
            // there for exit 1 and absent for exit 0.
            Assert.Equal(exit == 1, output.ToString().Contains("3 frame(s) presented by the line before", StringComparison.Ordinal));
        }
        finally
        {
            StaticState.Reset();
        }
    }

    /// <summary>A window that presents every frame it runs.</summary>
    private sealed class PresentingWindow : Presenter
    {
        public bool Draws => true;

        /// <summary>
        /// Reporting the canvas as lost at each frame calls for a new picture even on a still
        /// title, where nothing would otherwise need presenting.
        /// </summary>
        public CanvasChange Prepare(GameRuntime runtime, bool sceneChanged) => CanvasChange.Lost;

        public bool? Show(string? exportTo) => true;
    }

    [Fact]
    public void The_hosts_own_keys_go_to_the_host_and_the_others_to_the_game()
    {
        StaticState.Reset();
        var runtime = new GameRuntime(new RuntimeOptions { Content = ContentLibrary.Open(), Log = new DeveloperLog(null, null), OpenStore = () => new MemorySaveStore() });
        runtime.Start("OpeningScene");
        var host = new KeyTakingWindow();
        try
        {
            Assert.Equal(0, new AutomationRunner(runtime, new GameHost(runtime, host), () => new Dictionary<string, int>(), TextWriter.Null).Run(AutomationScript.Parse("key F11\nkey F12\nkey M\n")));
            // The window is offered all three keys, in script order, including the one it does not
            // take.
            Assert.Equal([GameKey.F11, GameKey.F12, GameKey.M], host.Offered);
            // M was declined by the window, and the mute shows that it then reached the game.
            Assert.True(runtime.Comfort.Preferences.Muted);
        }
        finally
        {
            StaticState.Reset();
        }
    }

    private sealed class KeyTakingWindow : HostWindow
    {
        public List<GameKey> Offered { get; } = [];

        public bool TakeKey(GameKey key)
        {
            Offered.Add(key);
            // True means that the window has used the key up; false lets it go on to the game.
            return key is GameKey.F11 or GameKey.F12;
        }
    }
}
