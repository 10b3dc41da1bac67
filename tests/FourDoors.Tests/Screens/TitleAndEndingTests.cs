/*
 * Drives the title and ending scenes without a window: a test starts a scene by name, taps
 * controls at their drawn centres, advances time by hand and then reads visibility, scene name and
 * recorded calls. The shared runtime writes to a recorded web opener, a recorded sound player and
 * a memory store, which the tests inspect afterwards. Scripts also keep static state, so the
 * constructor resets it before building the runtime. Start must come before any lookup or tap, and
 * scene changes show only after a frame.
 */
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Game.Hall;
using FourDoors.Game.Inventory;
using FourDoors.Game.State;

namespace FourDoors.Tests.Screens;

/// <summary>The real title and ending scenes, driven through taps on their real controls.</summary>
[Collection(nameof(WholeGame.GameStateCollection))]
public class TitleAndEndingTests
{
    private readonly RecordedWebOpener _web = new();
    private readonly RecordedSound _sound = new();
    /// <summary>
    /// The runtime gets this same instance, so a test can fill the save before Start and read what
    /// was flushed afterwards.
    /// </summary>
    private readonly MemorySaveStore _store = new();
    private readonly GameRuntime _runtime;

    public TitleAndEndingTests()
    {
        // xUnit builds a new instance for each test case, but statics outlive it; without this,
        // one case's progress would leak into the next.
        StaticState.Reset();
        _runtime = new GameRuntime(new RuntimeOptions
        {
            Content = ContentLibrary.Open(),
            Log = new DeveloperLog(null, null),
            OpenStore = () => _store,
            Web = _web,
            Sound = _sound,
        });
    }

    [Fact]
    public void Every_scene_of_the_game_loads()
    {
        var content = ContentLibrary.Open();
        // The comparison is by order too, so the names must come back alphabetically; a scene
        // added to the content has to be added here.
        Assert.Equal(["EndingScene", "MainScene", "OpeningScene"], content.SceneNames);
        foreach (var scene in content.SceneNames)
        {
            Assert.Equal(scene, content.LoadScene(scene).Name);
        }
    }

    [Fact]
    public void The_doors_swap_to_ajar_and_start_leads_to_the_main_scene()
    {
        _runtime.Start("OpeningScene");
        Assert.True(_runtime.Find("EndObject01")!.IsVisible);
        Assert.False(_runtime.Find("EndObject02")!.IsVisible);

        Tap("EndObject01");
        Assert.False(_runtime.Find("EndObject01")!.IsVisible);
        Assert.True(_runtime.Find("EndObject02")!.IsVisible);
        Assert.Equal("door", _sound.Played[^1]);

        Tap("StartButton");
        // The tap only requests the change: the title is still current until the next frame, and a
        // frame of zero length is enough to make the switch.
        Assert.Equal("OpeningScene", _runtime.SceneName);
        _runtime.Frame(0);
        Assert.Equal("MainScene", _runtime.SceneName);
        Assert.True(_runtime.Find("InventoryBar")!.IsVisible);
    }

    [Theory]
    [InlineData("MoreButton", "https://store.example.com/store/apps/dev?id=7140000000000000001")]
    [InlineData("PrivacyButton", "https://www.vexhall.example/vexhall/privacy-policy")]
    public void The_title_opens_each_web_page_from_the_build_settings(string button, string address)
    {
        _runtime.Start("OpeningScene");
        Tap(button);
        Assert.Equal([address], _web.Opened.Select(u => u.AbsoluteUri));
    }

    [Fact]
    public void The_ending_opens_the_wall_then_offers_the_way_back_to_the_title()
    {
        _runtime.Start("EndingScene");
        Assert.Empty(_runtime.ReachableControls());
        Run(1.9);
        // The bounds exclude 0 and -540, so a wall that has not started or has already gone the
        // full 540 units fails.
        Assert.InRange(_runtime.Find("WallLeft")!.Position.X, -539, -1); // half-way apart
        Run(2.5);
        Assert.False(_runtime.Find("EndObject01")!.IsVisible);
        Assert.True(_runtime.Find("EndObject02")!.IsVisible);
        Assert.Equal(["door", "whoosh", "chime"], _sound.Played);
        Assert.False(_runtime.IsBusy);
        // Order counts here, and RateButton is missing because the shipped settings give no page
        // for it.
        Assert.Equal(["TitleButton", "PlayAgainButton", "MoreButton"], _runtime.ReachableControls().Select(e => e.Name));

        Tap("MoreButton");
        Assert.Equal("https://store.example.com/store/apps/dev?id=7140000000000000001", _web.Opened.Single().AbsoluteUri);
        Tap("TitleButton");
        Run(0.6); // the screen darkens on the way
        Assert.Equal("OpeningScene", _runtime.SceneName);
    }

    /// <summary>
    /// The panel prefix builds the control names, so "NewGame" leads to NewGamePanel,
    /// NewGameNoControl and NewGameYesControl.
    /// </summary>
    [Theory]
    [InlineData("OpeningScene", "NewGameButton", "NewGame")]
    [InlineData("EndingScene", "PlayAgainButton", "PlayAgain")]
    public void A_fresh_game_erases_nothing_without_yes_and_everything_with_it(string scene, string button, string panel)
    {
        foreach (var saved in SaveKeys.All)
        {
            _store.Write(saved.Key, 3);
        }

        // The later checks read the flushed values, so the 3s must be there first; otherwise the
        // empty save expected after Yes would prove nothing.
        _store.Flush();
        // Set after the constructor's reset, so the 0 expected at the end must come from something
        // that runs later.
        KaitenScript.RihgtKaisuu = 5;
        _runtime.Start(scene);
        // Long enough for the ending's opening animation, during which none of its controls can be
        // reached; the title simply waits too.
        Run(4.5);

        Tap(button);
        Assert.True(_runtime.Find(panel + "Panel")!.IsVisible);
        Tap(panel + "NoControl");
        Assert.False(_runtime.Find(panel + "Panel")!.IsVisible);
        Assert.All(SaveKeys.All, saved => Assert.Equal(3, _store.Flushed[saved.Key]));
        Assert.Equal(scene, _runtime.SceneName);

        Tap(button);
        Tap(panel + "YesControl");
        // No frame has run since the tap, so the erasing belongs to Yes itself and not to the
        // scene change that follows.
        Assert.Empty(_store.Flushed);
        Run(0.7); // the grey takes every tap on the way
        Assert.Equal("MainScene", _runtime.SceneName);
        Assert.All(SaveKeys.All, saved => Assert.Equal(0, saved.Get()));
        Assert.Equal((1, "R", 0, 0), (KaitenScript.Basho, KaitenScript.BashoString, KaitenScript.RihgtKaisuu, KaitenScript.LeftKaisuu));
        Assert.Equal(0, ItemScript.SaigoFlag);
        Assert.True(_runtime.Find("RedCloseObject")!.IsVisible);
    }

    /// <summary>Rate opens the game's own page; the shipped build sets none, and then there is no Rate to press.</summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("https://vexhall.itch.io/four-doors", "https://vexhall.itch.io/four-doors")]
    public void Rate_is_offered_only_where_the_build_gives_the_game_s_page(string page, string? opened)
    {
        // Works on a temporary copy, since the test rewrites a settings file and must leave the
        // repository's content alone.
        var real = Path.Combine(WholeGame.ScriptTests.RepoRoot(), "content");
        var copy = Directory.CreateTempSubdirectory("fourdoors-page-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(real, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(copy, Path.GetRelativePath(real, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }

            var build = Path.Combine(copy, "settings", "build.yaml");
            // Matches only a key with nothing between its colon and the line feed; if the settings
            // ever hold a value there, the text stays unchanged and the address case fails.
            File.WriteAllText(build, File.ReadAllText(build).Replace("game_page:\n", $"game_page: {page}\n", StringComparison.Ordinal));
            foreach (var scene in new[] { "OpeningScene", "EndingScene" })
            {
                // A new recorder for each scene keeps the list of opened pages to this scene's
                // single tap.
                var web = new RecordedWebOpener();
                var runtime = new GameRuntime(new RuntimeOptions
                {
                    Content = ContentLibrary.Open(copy),
                    Log = new DeveloperLog(null, null),
                    OpenStore = () => new MemorySaveStore(),
                    Web = web,
                });
                runtime.Start(scene);
                runtime.Frame(4); // the ending's buttons appear after its animation
                var rate = runtime.Find("RateButton")!;
                Assert.Equal(opened != null, rate.IsVisible);
                Assert.Equal(opened != null, runtime.ReachableControls().Contains(rate));
                if (opened != null)
                {
                    var centre = runtime.CentreOf(rate);
                    runtime.Tap(centre.X, centre.Y);
                    Assert.Equal([opened], web.Opened.Select(u => u.AbsoluteUri));
                }
            }
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Goes through the runtime's own hit test: if a cover or another control takes the tap at that
    /// point, the returned name differs and the test fails here.
    /// </summary>
    private void Tap(string name)
    {
        var centre = _runtime.CentreOf(_runtime.Find(name)!);
        Assert.Equal(name, _runtime.Tap(centre.X, centre.Y)?.Name);
    }

    /// <summary>
    /// Steps simulated time at 60 frames a second, so Run(0.6) is about 36 frames with no real
    /// waiting; a part frame is rounded up to a whole one.
    /// </summary>
    private void Run(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 1.0 / 60)
        {
            _runtime.Frame(1.0 / 60);
        }
    }
}
