/*
 * Exercises the comfort settings on the real game, from key presses and menu taps through to the
 * sound level, the on-screen text and the preferences file. Each test has its own temp folder, and
 * Start builds a runtime whose save store and preferences both live there, so calling Start twice
 * in a test acts as closing the game and opening it again. The log and the sound are shared by the
 * runtimes of one test, which lets the assertions read what reached them. Time passes only through
 * explicit calls to Frame, so fades, clips and scheduled calls run without real waiting.
 */
using FourDoors.Engine.Comfort;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Game.State;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Comfort;

/// <summary>Volume and mute, the preferences file, and the window going out of focus, on the real game.</summary>
[Collection(nameof(GameStateCollection))]
public sealed class ComfortTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fourdoors-comfort-").FullName;
    /// <summary>
    /// Has no file to write to; the tests read its lines from memory.
    /// </summary>
    private readonly DeveloperLog _log = new(null, null);
    private readonly SilentSound _sound = new();

    private string PreferencesPath => Path.Combine(_folder, Preferences.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Resets the static state and builds a new runtime over the same folder, so what a second call
    /// knows of the first comes from disk. The save store and the preferences path must both point
    /// into that folder for this to hold.
    /// </summary>
    private GameRuntime Start(string scene = "MainScene")
    {
        StaticState.Reset();
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Content = ContentLibrary.Open(),
            Log = _log,
            OpenStore = () => FileSaveStore.Open(_folder, _log),
            Sound = _sound,
            PreferencesPath = PreferencesPath,
        });
        runtime.Start(scene);
        return runtime;
    }

    private static readonly Dictionary<char, GameKey> Keys = new()
    {
        ['-'] = GameKey.Minus,
        ['='] = GameKey.Equal,
        ['['] = GameKey.LeftBracket,
        [']'] = GameKey.RightBracket,
        ['M'] = GameKey.M,
    };

    /// <summary>
    /// The volume starts at 70 and moves by 10. So "[[[=" gives 70 - 30 + 10 = 50, and six steps up
    /// would reach 130 but stop at 100. With "M==" the volume climbs to 90 while the level sent to
    /// the sound stays 0.
    /// </summary>
    [Theory]
    [InlineData("", 70, false, 0.7)]
    [InlineData("=", 80, false, 0.8)]
    [InlineData("]]]]]]", 100, false, 1.0)] // stops at the top
    [InlineData("--------", 0, false, 0.0)] // and at the bottom
    [InlineData("[[[=", 50, false, 0.5)]
    [InlineData("M", 70, true, 0.0)]
    [InlineData("M==", 90, true, 0.0)] // mute wins over the volume, which still moves
    [InlineData("M=M", 80, false, 0.8)]
    public void Volume_keys_move_in_steps_within_the_limits_and_mute_silences_whatever_the_volume(string keys, int volume, bool muted, double level)
    {
        var runtime = Start();
        foreach (var key in keys)
        {
            runtime.Key(Keys[key]);
        }

        Assert.Equal((volume, muted), (runtime.Comfort.Preferences.Volume, runtime.Comfort.Preferences.Muted));
        // The level is the volume as a fraction of one, compared to three decimals because it is a
        // floating-point number.
        Assert.Equal(level, _sound.Level, 3);
        Assert.Equal(muted, _sound.Muted);

        // Kept for the next run, which starts as this one left off.
        var next = Start("OpeningScene");
        // Nothing was saved by hand, so equal values show that the key presses themselves wrote
        // the file.
        Assert.Equal((volume, muted), (next.Comfort.Preferences.Volume, next.Comfort.Preferences.Muted));
        Assert.Equal(level, _sound.Level, 3);
    }

    [Fact]
    public void A_change_of_volume_is_shown_for_a_moment_and_the_menu_says_it_too()
    {
        var runtime = Start();
        runtime.Key(GameKey.Minus);
        Assert.Equal("Volume 60 %", runtime.Overlay.Text);
        // The message must reach the list of things to draw, not just the overlay's text property.
        Assert.Contains(runtime.DrawList(), d => d.Picture?.StartsWith("drawn:", StringComparison.Ordinal) == true);
        runtime.Key(GameKey.M);
        Assert.Equal("Muted", runtime.Overlay.Text);
        Assert.True(runtime.NeedsFrames);

        // The volume keys still answer while muted, saying why nothing is heard.
        runtime.Key(GameKey.Equal);
        Assert.Equal("Muted\nVolume 70 % once M unmutes", runtime.Overlay.Text);

        // Runs a tenth of a second beyond the overlay's time, so that rounding in the sum of frame
        // lengths cannot leave it showing.
        for (var t = 0.0; t < ComfortOverlay.Seconds + 0.1; t += 1.0 / 60)
        {
            runtime.Frame(1.0 / 60);
        }

        Assert.Null(runtime.Overlay.Text);
        // With the message gone nothing is left to animate, so the runtime stops asking for
        // frames. The menu's own text, checked next, does not expire.
        Assert.False(runtime.NeedsFrames);
        Assert.Equal("Muted", runtime.Find("MenuVolumeText")!.Text);
    }

    [Fact]
    public void The_menu_buttons_change_the_volume_as_the_keys_do()
    {
        var runtime = Start();
        // The scene has to come to rest before the tap, and again after it, so that the menu is
        // fully open when its buttons are looked up.
        Settle(runtime);
        var icon = runtime.CentreOf(runtime.Find("MenuIcon")!);
        runtime.Tap(icon.X, icon.Y);
        Settle(runtime);
        // From 70 the four taps give 60, 50, 60 and 50.
        foreach (var name in new[] { "VolumeDownControl", "VolumeDownControl", "VolumeUpControl", "VolumeDownControl" })
        {
            var centre = runtime.CentreOf(runtime.Find(name)!);
            // Tap returns the element that was hit. Checking its name catches another element
            // lying over the button, which the final volume alone would not explain.
            Assert.Equal(name, runtime.Tap(centre.X, centre.Y)?.Name);
            // A frame of no length gives the game a turn between taps without moving its clock.
            runtime.Frame(0);
        }

        Assert.Equal(50, runtime.Comfort.Preferences.Volume);
        Assert.Equal("Volume 50 %", runtime.Find("MenuVolumeText")!.Text);
    }

    /// <summary>
    /// Covers a cut-off object, a value of the wrong type, valid JSON that is not an object, plain
    /// garbage and an empty file.
    /// </summary>
    public static TheoryData<string> DamagedFiles() => new()
    {
        "{\"volume\": 40",
        "{\"volume\": \"loud\"}",
        "null",
        "[1, 2, 3]",
        "\u0000\u0001garbage\u00ff",
        "",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_preferences_file_is_set_aside_with_one_log_line_and_the_save_is_untouched(string damaged)
    {
        var first = Start();
        // A flushed value puts a real save in the folder, so there is something to compare
        // afterwards.
        first.Store.Write("RanpOwariSave", 1);
        first.Store.Flush();
        // Taken before the damaged preferences are written, so it holds the save's files alone.
        var saveFiles = Directory.GetFiles(_folder).ToDictionary(f => f, File.ReadAllBytes);
        File.WriteAllText(PreferencesPath, damaged);
        // The log is shared with the first runtime, so its earlier lines have to be skipped when
        // counting.
        var linesBefore = _log.Lines.Count;

        var runtime = Start();

        Assert.Equal(new Preferences(), runtime.Comfort.Preferences);
        Assert.Single(_log.Lines.Skip(linesBefore), l => l.Contains("preferences", StringComparison.Ordinal));
        Assert.False(File.Exists(PreferencesPath));
        var aside = Assert.Single(Directory.GetFiles(_folder, Preferences.FileName + ".damaged-*"));
        // The damaged text is kept word for word, so whatever the player had in it can still be
        // recovered by hand.
        Assert.Equal(damaged, File.ReadAllText(aside));
        foreach (var (file, bytes) in saveFiles)
        {
            Assert.Equal(bytes, File.ReadAllBytes(file));
        }

        Assert.Equal(1, runtime.Store.Read("RanpOwariSave"));

        // The defaults are written afresh at the next change, beside the damaged copy.
        runtime.Key(GameKey.Equal);
        // The defaults start at 70, so one step up gives 80, and loading it back proves that the
        // new file is sound.
        Assert.Equal(80, Preferences.Load(PreferencesPath, _log).Volume);
    }

    /// <summary>
    /// A whole number outside 0 to 100 is moved to the nearer end, so 250 becomes 100 and -5
    /// becomes 0. Unknown names are skipped along with whatever is nested in them, and null is
    /// accepted for the window and the language. The file stays where it is.
    /// </summary>
    [Theory]
    [InlineData("{\"volume\": 250}", 100)]
    [InlineData("{\"volume\": -5, \"muted\": true}", 0)]
    [InlineData("{\"volume\": 30, \"somethingNew\": 1}", 30)]
    [InlineData("{\"volume\": 30, \"somethingNew\": {\"a\": [1, {\"b\": null}]}, \"muted\": false}", 30)]
    [InlineData("{\"window\": null, \"language\": null, \"volume\": 20}", 20)]
    public void Values_out_of_range_are_brought_into_it_not_thrown_away(string text, int volume)
    {
        File.WriteAllText(PreferencesPath, text);
        Assert.Equal(volume, Preferences.Load(PreferencesPath, _log).Volume);
        Assert.True(File.Exists(PreferencesPath));
    }

    // Each refused by the framework's serializer, which wrote and read the file before.
    [Theory]
    [InlineData("{\"muted\": null}")]
    [InlineData("{\"volume\": 1.5}")]
    [InlineData("{\"volume\": 99999999999}")]
    [InlineData("{\"window\": 3}")]
    [InlineData("{\"window\": {\"x\": \"left\"}}")]
    [InlineData("{\"language\": 5}")]
    [InlineData("{\"volume\": 30,}")]
    [InlineData("{\"volume\": 30} // kept")]
    [InlineData("{} {}")]
    public void A_file_of_the_wrong_shape_is_set_aside(string text)
    {
        // Compare 99999999999 with the 250 that is merely limited: a number too large for an Int32
        // counts as the wrong shape. The same goes for a trailing comma, a comment or a second
        // value after the first.
        File.WriteAllText(PreferencesPath, text);
        Assert.Equal(new Preferences(), Preferences.Load(PreferencesPath, _log));
        Assert.False(File.Exists(PreferencesPath));
        // The file has been moved away by now, so this also shows that peeking at a missing file
        // gives null instead of throwing.
        Assert.Null(Preferences.PeekLanguage(PreferencesPath));
    }

    [Fact]
    public void The_file_is_written_and_read_as_earlier_versions_wrote_it()
    {
        // The exact text matters: two-space indents, this order of names, the platform's line ends
        // and no line end after the last brace. A change to any of them fails the comparison
        // below.
        var text = "{\n  \"volume\": 40,\n  \"muted\": true,\n  \"fullScreen\": false,\n  \"window\": {\n    \"x\": 10,\n    \"y\": -20,\n    \"width\": 540,\n    \"height\": 960\n  },\n  \"language\": \"ja\"\n}".Replace("\n", Environment.NewLine, StringComparison.Ordinal);
        var preferences = new Preferences { Volume = 40, Muted = true, Window = new WindowPlace(10, -20, 540, 960), Language = "ja" };
        File.WriteAllText(PreferencesPath, text);
        Assert.Equal(preferences, Preferences.Load(PreferencesPath, _log));
        Assert.Equal("ja", Preferences.PeekLanguage(PreferencesPath));

        File.Delete(PreferencesPath);
        preferences.Save(PreferencesPath, _log);
        Assert.Equal(text, File.ReadAllText(PreferencesPath));
        (preferences with { Window = null, Language = null }).Save(PreferencesPath, _log);
        // A window or language that is null is left out altogether, not written as null.
        Assert.Equal("{\n  \"volume\": 40,\n  \"muted\": true,\n  \"fullScreen\": false\n}".Replace("\n", Environment.NewLine, StringComparison.Ordinal), File.ReadAllText(PreferencesPath));
    }

    [Fact]
    public void The_window_is_remembered_and_a_place_no_screen_has_is_dropped()
    {
        var runtime = Start();
        // The file is read straight afterwards, so remembering the window has to save it at once.
        runtime.Comfort.RememberWindow(fullScreen: true, new WindowPlace(100, 80, 600, 1000));
        Assert.Equal(new Preferences { FullScreen = true, Window = new WindowPlace(100, 80, 600, 1000) }, Preferences.Load(PreferencesPath, _log));

        // Unlike the volume, an impossible size is not brought into range; the whole place is
        // dropped.
        File.WriteAllText(PreferencesPath, "{\"window\": {\"x\": 0, \"y\": 0, \"width\": 99999, \"height\": 5}}");
        Assert.Null(Preferences.Load(PreferencesPath, _log).Window);
    }

    [Fact]
    public void Out_of_focus_a_clip_stands_still_the_sound_fades_and_both_come_back()
    {
        var runtime = Start();
        var turn = runtime.CentreOf(runtime.Find("TurnRight")!);
        Settle(runtime);
        runtime.Tap(turn.X, turn.Y);
        // Ten frames are a sixth of a second, which leaves the turn's clip partly played.
        for (var i = 0; i < 10; i++)
        {
            runtime.Frame(1.0 / 60);
        }

        // The lists are copied so that the later comparisons are made with this moment and not
        // with the live state.
        var playing = runtime.PendingWork.ToList();
        Assert.Contains(playing, p => p.StartsWith("clip", StringComparison.Ordinal));
        var now = runtime.Clock.Now;
        var frame = runtime.DrawList().ToList();

        runtime.Comfort.SetFocused(false);
        // Ten seconds' worth of frames, far more than the turn needs, so a clip that still ran
        // would have finished.
        for (var i = 0; i < 600; i++)
        {
            runtime.Frame(1.0 / 60);
        }

        Assert.Equal(playing, runtime.PendingWork.ToList());
        Assert.Equal(now, runtime.Clock.Now);
        Assert.Equal(frame, runtime.DrawList().ToList());
        Assert.Equal(0, _sound.Level);
        Assert.False(runtime.NeedsFrames); // nothing left to draw: the window may sleep

        runtime.Comfort.SetFocused(true);
        Settle(runtime);

        // The sound comes back over its own time, which may outlast the turn.
        for (var i = 0; runtime.NeedsFrames && i < 600; i++)
        {
            runtime.Frame(1.0 / 60);
        }

        Assert.Equal(0.7, _sound.Level, 3);
        // The interrupted turn was carried through after the focus came back, neither lost nor
        // restarted from another state.
        Assert.Equal(2, Game.Hall.KaitenScript.Basho);
    }

    [Fact]
    public void The_sponsor_card_and_scheduled_calls_wait_for_the_window_too()
    {
        var runtime = Start();
        // The call is due after half a second. The 120 frames out of focus make 2 seconds and must
        // leave it pending; the 40 frames in focus make about 0.67 seconds, enough for it to run.
        runtime.Scheduler.Add(0.5, () => runtime.Overlay.Show("ran"), "probe");
        runtime.Comfort.SetFocused(false);
        for (var i = 0; i < 120; i++)
        {
            runtime.Frame(1.0 / 60);
        }

        Assert.Equal(1, runtime.Scheduler.Pending);
        runtime.Comfort.SetFocused(true);
        for (var i = 0; i < 40; i++)
        {
            runtime.Frame(1.0 / 60);
        }

        Assert.Equal(0, runtime.Scheduler.Pending);
    }

    [Theory]
    [InlineData(false, "Screenshot saved\nFourDoors 2026-12-23 20-05-09.png")]
    [InlineData(true, "The screenshot could not be saved")]
    public void F12_says_on_screen_where_the_screenshot_went_or_that_it_failed(bool fails, string said)
    {
        StaticState.Reset();
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Content = ContentLibrary.Open(),
            Log = _log,
            OpenStore = () => FileSaveStore.Open(_folder, _log),
        });
        runtime.Start("MainScene");
        // The function passed in takes the place of saving the picture: it returns the path or
        // throws. On success the screen shows the file name alone and the log has the full path;
        // on failure the reason goes to the log and the player gets a plain sentence.
        Screenshots.Take(runtime, () => fails ? throw new IOException("disk full") : "/pics/FourDoors/FourDoors 2026-12-23 20-05-09.png");
        Assert.Equal(said, runtime.Overlay.Text);
        Assert.Contains(_log.Lines, l => l.Contains(fails ? "disk full" : "/pics/FourDoors/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs frames until the game has no work left. The limit of 60 * 30 frames, 30 seconds of game
    /// time, turns work that does not end into a failure listing what is pending, instead of a test
    /// that hangs.
    /// </summary>
    private static void Settle(GameRuntime runtime)
    {
        for (var i = 0; runtime.IsBusy; i++)
        {
            Assert.True(i < 60 * 30, string.Join("; ", runtime.PendingWork));
            runtime.Frame(1.0 / 60);
        }
    }
}
