/*
 * Runs whole scenes from the real content library on an in-memory store and steps time by hand, so
 * no test waits on a clock. Start resets the static script state, builds a runtime and lets the
 * scene settle; Tap and Key then act as the player, and Frame, Run or Idle move the game on before
 * the elements, statics, store and log are checked. The store outlives a restarted runtime within
 * a test, and its flushed contents are what counts as saved. A second class plays a text script
 * through the headless player against a save folder on disk.
 */
using FourDoors.Engine.Automation;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Ads;
using FourDoors.Game.Hall;
using FourDoors.Game.Inventory;
using FourDoors.Game.Menu;
using FourDoors.Game.Rooms.Blue;
using FourDoors.Game.State;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Menu;

/// <summary>The menu, the quit panel and the advert stand-ins in the real scenes, through taps and keys.</summary>
[Collection(nameof(GameStateCollection))]
public class MenuSceneTests
{
    /// <summary>
    /// Read gives the current value, Flushed only what a flush has committed; the tests for
    /// unwanted saving look at Flushed. xUnit builds a new instance of the class for each test, so
    /// no save leaks between them.
    /// </summary>
    private readonly MemorySaveStore _store = new();
    private readonly RecordedWebOpener _web = new();
    private readonly DeveloperLog _log = new(null, null);
    private GameRuntime _runtime = null!;

    /// <summary>
    /// Statics are reset before the runtime exists, so the scene's scripts start from process-start
    /// values. Calling it again replaces the runtime but keeps the store, web opener and log, and
    /// elements found earlier belong to the old runtime.
    /// </summary>
    private GameRuntime Start(string scene = "MainScene", bool adverts = true)
    {
        StaticState.Reset();
        _runtime = new GameRuntime(new RuntimeOptions
        {
            Content = ContentLibrary.Open(),
            Log = _log,
            OpenStore = () => _store,
            Web = _web,
            AdvertStandIns = adverts,
        });
        _runtime.Start(scene);
        // Lets the opening work finish, so a test's first tap meets a settled scene.
        Idle();
        return _runtime;
    }

    /// <summary>
    /// Taps the element's centre through the runtime's own hit test and requires that very element
    /// to answer, so a cover or panel lying over it fails the test. The zero-length frame lets the
    /// game react without moving time on.
    /// </summary>
    private void Tap(string name)
    {
        var centre = _runtime.CentreOf(_runtime.Find(name)!);
        Assert.Equal(name, _runtime.Tap(centre.X, centre.Y)?.Name);
        _runtime.Frame(0);
    }

    /// <summary>
    /// Advances in steps of a sixtieth of a second and rounds up to whole frames: 0.01 seconds
    /// still runs one frame.
    /// </summary>
    private void Run(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 1.0 / 60)
        {
            _runtime.Frame(1.0 / 60);
        }
    }

    /// <summary>
    /// Steps until no work is pending. The limit of 60 * 30 = 1800 frames is thirty seconds of game
    /// time; past it the test fails with the list of what is still pending instead of hanging.
    /// </summary>
    private void Idle()
    {
        for (var i = 0; _runtime.IsBusy; i++)
        {
            Assert.True(i < 60 * 30, string.Join("; ", _runtime.PendingWork));
            _runtime.Frame(1.0 / 60);
        }
    }

    /// <summary>
    /// The name must exist in the current scene: an unknown one throws rather than counting as
    /// hidden.
    /// </summary>
    private bool Visible(string name) => _runtime.Find(name)!.IsVisible;

    [Fact]
    public void The_panel_passes_through_its_four_states_and_a_second_tap_while_sliding_is_absorbed()
    {
        Start();
        // Taken while the icon is showing, to tap the same spot once the icon is gone.
        var icon = _runtime.CentreOf(_runtime.Find("MenuIcon")!);

        Tap("MenuIcon");
        Assert.Equal(1, MenuScript.MenuNo);
        Assert.True(Visible("MenuPaneleIN") && Visible("MenuCaver") && !Visible("MenuIcon"));
        // Uses the runtime's tap directly because the helper would demand that the icon itself
        // answer. The cover takes it, so the state stays 1 instead of turning back to 0.
        Assert.Equal("MenuCaver", _runtime.Tap(icon.X, icon.Y)?.Name);
        Assert.Equal(1, MenuScript.MenuNo);

        Idle();
        Assert.True(Visible("MenuPanelePict"));
        Assert.False(Visible("MenuCaver") || Visible("MenuPaneleIN"));

        Tap("MenuCloseControl"); // where the icon was
        Assert.Equal(0, MenuScript.MenuNo);
        Assert.True(Visible("MenuPaneleOUT") && Visible("MenuCaver") && !Visible("MenuPanelePict"));
        Idle();
        Assert.True(Visible("MenuIcon"));
        Assert.False(Visible("MenuCaver") || Visible("MenuPaneleOUT"));
    }

    [Theory]
    [InlineData("OpeningScene")]
    [InlineData("MainScene")]
    [InlineData("EndingScene")]
    public void Escape_opens_the_quit_panel_in_every_scene_and_never_the_erase_one(string scene)
    {
        Start(scene);
        if (scene == "MainScene")
        {
            Tap("MenuIcon"); // even while the panel slides in under its cover
        }

        _runtime.Key(GameKey.Escape);
        _runtime.Frame(0);

        Assert.True(Visible("QuitPanel"));
        if (scene == "MainScene")
        {
            Assert.False(Visible("ErasePanel"));
        }

        // In the main scene the menu slide may still be running, so it is allowed to end before
        // the panel is answered.
        Idle();
        Tap("QuitNoControl");
        Assert.False(Visible("QuitPanel"));
        Assert.False(_runtime.QuitRequested);
    }

    /// <summary>What the back key closes, one layer at a time: each thing the menu opens, then the menu, and only then is quitting asked.</summary>
    [Theory]
    [InlineData(GameKey.Escape)]
    [InlineData(GameKey.Backspace)]
    public void The_back_key_closes_the_topmost_thing_open_and_asks_to_quit_only_when_nothing_is(GameKey key)
    {
        Start();
        Tap("MenuIcon");
        Idle();
        // Reads key from the test case, so the same sequence runs once with Escape and once with
        // Backspace.
        void Back()
        {
            _runtime.Key(key);
            _runtime.Frame(0);
        }

        // Each round starts and ends with the menu open, which is what makes the next opener
        // reachable.
        foreach (var (opener, opened) in new[] { ("HowtoControl", "HowToObject"), ("EraseControl", "ErasePanel"), ("QuitControl", "QuitPanel"), ("HintControl", "ADHintPane") })
        {
            Tap(opener);
            Assert.True(Visible(opened), opened);
            Back();
            Assert.False(Visible(opened), opened);
            Assert.True(Visible("MenuPanelePict"), opened);
            // One press must close one layer only; the same press must not also raise the quit
            // question.
            Assert.False(Visible("QuitPanel"), opened);
        }

        // A hint already bought and still due comes back at once, with its close button over it.
        MenuScript.HintMitaNo = 1;
        Tap("HintControl");
        Tap("HintYesControl");
        Assert.True(Visible("HintImage01") && Visible("HintCloseButton"));
        Back();
        Assert.False(Visible("HintImage01") || Visible("HintCloseButton"));
        Assert.True(Visible("MenuPanelePict"));

        // With the hint gone the menu is the top layer. Its state is 0 at once, but the icon is
        // checked only after the slide out has ended.
        Back();
        Assert.Equal(0, MenuScript.MenuNo);
        Assert.False(Visible("QuitPanel"));
        Idle();
        Assert.True(Visible("MenuIcon"));

        // Nothing open: Escape is the game's back key, Backspace the view's back arrow (the hall has none).
        Back();
        Assert.Equal(key == GameKey.Escape, Visible("QuitPanel"));
        // After Escape this closes the quit panel just raised; after Backspace nothing was open,
        // and nothing may open now.
        Back();
        Assert.False(Visible("QuitPanel"));
        Assert.False(_runtime.QuitRequested);
        Assert.Empty(_store.Flushed);
    }

    /// <summary>
    /// Every panel that offers a Yes, in every scene, has a way back, and the first Tab lands on it: Tab then
    /// Enter closes the panel and confirms nothing.
    /// </summary>
    [Theory]
    [InlineData("OpeningScene")]
    [InlineData("MainScene")]
    [InlineData("EndingScene")]
    public void On_every_confirmation_the_first_Tab_lands_on_the_safe_choice(string scene)
    {
        Start(scene);
        // The panels come from the scene's own data: a control whose tap calls a handler with
        // "Yes" in its name marks its parent as a confirmation. A new confirmation is therefore
        // covered without touching this test, as long as its handler follows that naming.
        var panels = _runtime.Scene!.Elements
            .Where(e => e.Kind == ElementKind.Control && e.Def.Tap.OfType<CallAction>().Any(c => c.Handler.Contains("Yes", StringComparison.Ordinal)))
            .Select(e => e.Parent!.Name)
            .Distinct()
            .ToList();
        // Without this, a scene where the search finds nothing would pass with the loop never
        // entered.
        Assert.NotEmpty(panels);
        foreach (var name in panels)
        {
            // A fresh scene for each panel, so the ring and the panels closed in the last round
            // have no influence. Only names are carried over, since the elements themselves belong
            // to the replaced runtime.
            Start(scene);
            var panel = _runtime.Find(name)!;
            // Shown directly, not through its opener, so the test needs no route to each panel.
            panel.Show();
            _runtime.Key(GameKey.Tab);
            var ring = _runtime.KeyboardRing.Ring;
            // Being marked as a way back is not enough: the control must also sit directly in this
            // panel, not in something behind it.
            Assert.True(ring is { Def.Back: true } && ring.Parent == panel, $"{name}: the first Tab lands on {ring?.Name}");

            _runtime.Key(GameKey.Enter);
            Idle();
            Assert.False(panel.IsVisible, name);
            Assert.False(_runtime.QuitRequested, name);
            Assert.Empty(_store.Flushed);
        }
    }

    [Fact]
    public void A_confirmation_opened_from_the_keyboard_takes_the_ring_to_its_No()
    {
        Start();
        Tap("MenuIcon");
        Idle();
        // Tabs by name rather than a fixed number of times, so adding a menu control does not
        // break the test.
        while (_runtime.KeyboardRing.Ring?.Name != "EraseControl")
        {
            _runtime.Key(GameKey.Tab);
        }

        // The Yes lies where Erase was: the ring must not stay on the spot.
        _runtime.Key(GameKey.Enter);
        Assert.Equal("EraseNoControl", _runtime.KeyboardRing.Ring?.Name);
        _runtime.Key(GameKey.Enter);
        Assert.False(Visible("ErasePanel"));

        // The back key's panel over the menu takes the ring too.
        _runtime.Key(GameKey.Escape);
        _runtime.Key(GameKey.Escape);
        _runtime.Frame(0);
        Idle();
        Assert.True(Visible("QuitPanel"));
        Assert.Equal("QuitNoControl", _runtime.KeyboardRing.Ring?.Name);
        Assert.Empty(_store.Flushed);
    }

    [Fact]
    public void Quitting_through_the_panel_resets_the_play_state_and_keeps_the_save()
    {
        Start();
        _store.Write("RanpOwariSave", 1);
        _store.Flush();
        // A process starts with 1 here, so 3 makes the reset visible, while the flushed flag above
        // must come through untouched.
        KaitenScript.Basho = 3;
        _runtime.Key(GameKey.Escape);
        _runtime.Frame(0);

        Tap("QuitYesControl");

        Assert.True(_runtime.QuitRequested);
        Assert.Equal(1, KaitenScript.Basho);
        Assert.Equal(1, _store.Flushed["RanpOwariSave"]);
    }

    [Fact]
    public void From_the_erase_to_the_title_no_tap_writes_anything()
    {
        Start();
        // Old progress in memory: the T-shaped key fitted, so the next right turn in the hall would save the window opening.
        ItemScript.KabeOwaru = 1;
        ItemScript.TjiKeyTukeru = 1;
        _store.Write("KabeOwaruSave", 1);
        _store.Flush();
        Tap("MenuIcon");
        Idle();
        Tap("EraseControl");
        Assert.True(Visible("ErasePanel"));

        Tap("EraseYesControl");
        // Checked before another frame runs: the erase has already reached the flushed save when
        // the tap returns.
        Assert.Empty(_store.Flushed);
        var frames = 0;
        while (_runtime.SceneName == "MainScene")
        {
            // Nine columns (30 to 990) by sixteen rows (30 to 1830) give 144 taps per frame, over
            // whatever lies there. They go straight to the runtime because many points may hit
            // nothing.
            for (var x = 30; x < 1080; x += 120)
            {
                for (var y = 30; y < 1920; y += 120)
                {
                    _runtime.Tap(x, y);
                }
            }

            _runtime.Frame(1.0 / 60);
            // The scene must change within 119 frames, just under two seconds, or the loop is
            // stopped as a failure.
            Assert.True(++frames < 120, "still in the main scene");
        }

        Assert.Equal("OpeningScene", _runtime.SceneName);
        Assert.Empty(_store.Flushed);
        Assert.Equal(0, _store.Read("KabeOwaruSave"));

        Tap("StartButton");
        Idle();
        Assert.Equal(0, ItemScript.KabeOwaru); // a new game
    }

    [Fact]
    public void Back_to_the_title_keeps_the_save_and_the_next_start_faces_red_in_the_hall()
    {
        Start();
        // Written to the store after the scene has started and not to the static, so the 1 found
        // in BlueKeyToru at the end can only have come from the restore on continuing.
        _store.Write("BlueKeyToruSave", 1);
        _store.Flush();
        Tap("MenuIcon");
        Idle();
        KaitenScript.Basho = 2;
        BlueScript.BlueBasho = 7;

        Tap("HomeControl");
        Idle();
        Assert.Equal("OpeningScene", _runtime.SceneName);
        Tap("ContinueButton");
        Idle();

        Assert.Equal(1, KaitenScript.Basho);
        Assert.Equal(0, BlueScript.BlueBasho);
        Assert.Equal(1, ItemScript.BlueKeyToru);
        Assert.True(Visible("RedCloseObject"));
        Assert.True(Visible("MenuIcon"));
        Assert.Equal(0, MenuScript.MenuNo);
    }

    [Fact]
    public void The_endings_way_back_resets_the_walk_so_the_next_start_faces_red()
    {
        // The values below are set after Start because Start resets the statics.
        Start("EndingScene");
        // Where the final walk left the player: in the Yellow room, the log full.
        KaitenScript.Basho = 3;
        KaitenScript.BashoString = "RBRGYBY";
        Game.Rooms.Yellow.YellowScript.YellowBasho = 1;
        ItemScript.SaigoFlag = 1;

        Tap("TitleButton");
        Idle();
        Assert.Equal("OpeningScene", _runtime.SceneName);
        Tap("StartButton");
        Idle();

        Assert.Equal(1, KaitenScript.Basho);
        Assert.Equal("R", KaitenScript.BashoString);
        Assert.Equal(0, Game.Rooms.Yellow.YellowScript.YellowBasho);
        Assert.Equal(0, ItemScript.SaigoFlag);
        Assert.True(Visible("RedCloseObject"));

        // The Red door answers a tap again.
        Tap("RedCloseObject");
        Assert.True(Visible("RedOpenObject"));
    }

    /// <summary>
    /// Both main scenes run in one runtime, so the counters cover the whole session: leaving for
    /// the title and starting again must not add to them.
    /// </summary>
    [Fact]
    public void A_second_main_scene_start_asks_for_no_second_banner_or_set_up()
    {
        Start();
        Tap("MenuIcon");
        Idle();
        Tap("HomeControl");
        Idle();
        Tap("StartButton");
        Idle();

        Assert.Equal(1, _runtime.Adverts.BannersCreated);
        Assert.Equal(1, _runtime.Adverts.VideoInitialisations);
        // Compares whole log lines, so exactly one line must equal this text; a longer line
        // containing it does not count.
        Assert.Single(_log.Lines, "request");
        Assert.True(_runtime.Adverts.BannerShown);
    }

    [Fact]
    public void A_bought_hint_plays_the_sponsor_card_and_the_banner_comes_back_after_it()
    {
        Start();
        Run(AdvertStandIns.ReadyDelay);
        Tap("MenuIcon");
        Idle();
        Tap("HintControl");
        Tap("HintYesControl");

        Assert.True(_runtime.Adverts.Playing);
        Assert.False(_runtime.Adverts.BannerShown);
        // The card is painted over the scene rather than being one of its elements, so it is
        // looked for in the draw list.
        Assert.Contains(_runtime.DrawList(), d => d.Picture == "ads/sponsor-card.svg");
        // About 33 frames: long enough for the hint to be shown and saved, short enough that the
        // card is still playing.
        Run(0.55);
        Assert.True(Visible("HintImage01"));
        Assert.Equal(1, _store.Flushed["HintMitaNoSave"]);
        Assert.True(_runtime.Adverts.Playing); // the hint is granted under the card

        // Runs on until the card has ended by itself, which is what brings back the banner and
        // logs the full viewing.
        Idle();
        Assert.True(_runtime.Adverts.BannerShown);
        Assert.Contains("The ad was successfully shown.しっかり見た", _log.Lines);
    }

    [Fact]
    public void The_skip_button_ends_the_card_as_skipped_and_the_cards_taps_reach_nothing_else()
    {
        Start();
        Run(AdvertStandIns.ReadyDelay);
        ((MenuScript)_runtime.Scene!.AttachmentById["menu"].Script).ShowRewardedAd();
        var hall = _runtime.CentreOf(_runtime.Find("RedCloseObject")!);
        // The door lies under this point, yet the tap returns no element because the card takes
        // it.
        Assert.Null(_runtime.Tap(hall.X, hall.Y));
        Assert.False(Visible("RedOpenObject"));

        Assert.True(_runtime.Adverts.ButtonAt(_runtime.Adverts.SkipArea.Centre.X, _runtime.Adverts.SkipArea.Centre.Y));
        Assert.False(_runtime.Adverts.ButtonAt(_runtime.Adverts.PlayArea.Centre.X, _runtime.Adverts.PlayArea.Centre.Y)); // the banner is hidden under the card
        // The skip button is not a scene element, so the Tap helper could not find it by name.
        _runtime.Tap(_runtime.Adverts.SkipArea.Centre.X, _runtime.Adverts.SkipArea.Centre.Y);
        _runtime.Frame(0);

        Assert.False(_runtime.Adverts.Playing);
        Assert.Contains("The ad was skipped before reaching the end.", _log.Lines);
        Assert.True(_runtime.Adverts.BannerShown);
    }

    [Fact]
    public void With_the_stand_ins_off_there_is_no_banner_and_a_hint_gets_the_sorry_card()
    {
        Start(adverts: false);
        // Five seconds in which a banner would have had time to appear.
        Run(5);
        Assert.DoesNotContain(_runtime.DrawList(), d => d.Picture == "ads/house-banner.svg");
        Tap("MenuIcon");
        Idle();
        Tap("HintControl");
        Tap("HintYesControl");

        Assert.True(Visible("sorryImage"));
        Assert.True(Visible("HintCloseButton"));
        // The sorry card must not count as a bought hint, so nothing is saved.
        Assert.Empty(_store.Flushed);
        Tap("HintCloseButton");
        Assert.False(Visible("sorryImage"));
    }

    [Fact]
    public void The_banners_play_opens_the_more_games_page_and_the_title_has_no_banner()
    {
        Start();
        // The banner's button belongs to the adverts, not the scene, so it is tapped by its area.
        _runtime.Tap(_runtime.Adverts.PlayArea.Centre.X, _runtime.Adverts.PlayArea.Centre.Y);
        Assert.Equal(["https://store.example.com/store/apps/dev?id=7140000000000000001"], _web.Opened.Select(u => u.AbsoluteUri));

        Tap("MenuIcon");
        Idle();
        Tap("HomeControl");
        Idle();
        Assert.False(_runtime.Adverts.BannerShown);
        Assert.DoesNotContain(_runtime.DrawList(), d => d.Picture == "ads/house-banner.svg");
    }
}

/// <summary>
/// Plays a three-line text script that quits on its second line, then tries one more command. It
/// shares the collection of the other scene tests because xUnit does not run classes of one
/// collection in parallel, and they all change the same static state.
/// </summary>
[Collection(nameof(GameStateCollection))]
public class QuitInScriptsTests
{
    [Theory]
    [InlineData("expect store BlueKeyToruSave == 0", 0)]
    [InlineData("expect scene OpeningScene", 1)]
    public void After_the_game_quits_a_script_may_only_check_the_save_on_disk(string after, int exit)
    {
        // A real folder, because the check after quitting reads the save from disk.
        var saveDir = Directory.CreateTempSubdirectory("fourdoors-quit-").FullName;
        try
        {
            var output = new StringWriter();
            var script = AutomationScript.Parse($"key Escape\ntap QuitYesControl\n{after}\n");
            var code = Automation.HeadlessPlay.Run(ContentLibrary.Open(), new DeveloperLog(null, null), saveDir, "OpeningScene", script, output);
            // The player's output serves as the failure message, since the exit code alone does
            // not say which line went wrong.
            Assert.True(exit == code, output.ToString());
            if (exit == 1)
            {
                Assert.Contains("the game quit at line 2", output.ToString(), StringComparison.Ordinal);
            }
        }
        finally
        {
            // Runs when an assertion fails too, so no temporary folder stays behind.
            Directory.Delete(saveDir, recursive: true);
        }
    }
}
