/*
 * Tests which language the game starts in and what changes it afterwards. One test turns
 * environment variables into wanted languages and matches them to the tables; the rest start a
 * real runtime, or read the preferences file directly. Each test has its own temporary folder, so
 * what one start writes to the preferences is what a second start in the same test reads. Starting
 * resets the game's static state, so the class belongs to a shared collection, whose tests xunit
 * does not run in parallel with one another.
 */
using FourDoors.Engine.Automation;
using FourDoors.Engine.Comfort;
using FourDoors.Engine.Content;
using FourDoors.Engine.Languages;
using FourDoors.Engine.Runtime;
using FourDoors.Game.State;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Languages;

/// <summary>The language from the system on a first start, the menu's choice after it, kept and applied at once.</summary>
[Collection(nameof(GameStateCollection))]
public class LanguageChoiceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fourdoors-language-").FullName;
    private readonly DeveloperLog _log = new(null, null);

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        _log.Dispose();
        GC.SuppressFinalize(this);
    }

    private string PreferencesPath => Path.Combine(_folder, Preferences.FileName);

    /// <summary>
    /// Stands for one launch of the game on a system that wants these languages. The static state
    /// is reset before the runtime is built, and the save store is a new one in memory, while the
    /// preferences file keeps its path and so carries over from an earlier launch in the same test.
    /// </summary>
    private GameRuntime Start(params string[] system)
    {
        StaticState.Reset();
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Content = ContentLibrary.Open(),
            Log = _log,
            OpenStore = () => new MemorySaveStore(),
            PreferencesPath = PreferencesPath,
            SystemLanguages = () => system,
        });
        runtime.Start("MainScene");
        return runtime;
    }

    /// <summary>
    /// Runs frames until the runtime is idle, then taps the middle of the named element. The wait
    /// ends after 1800 frames, 30 seconds of game time, so a runtime that stays busy cannot hang
    /// the test. Checking the name that answered catches another element taking the tap.
    /// </summary>
    private static void Tap(GameRuntime runtime, string name)
    {
        for (var i = 0; runtime.IsBusy && i < 60 * 30; i++)
        {
            runtime.Frame(1.0 / 60);
        }

        var centre = runtime.CentreOf(runtime.Find(name)!);
        Assert.Equal(name, runtime.Tap(centre.X, centre.Y)?.Name);
        // A frame of no length gives the runtime a turn after the tap without moving game time on.
        runtime.Frame(0);
    }

    [Theory]
    [InlineData("LANG=ja_JP.UTF-8", "ja")]
    [InlineData("LANG=ja_JP.UTF-8 LC_ALL=C", "en")] // LC_ALL wins, and the C locale is English
    [InlineData("LANG=en_GB.UTF-8 LC_MESSAGES=ja_JP.eucJP", "ja")]
    [InlineData("LANG=C.UTF-8", "en")]
    [InlineData("LANG=ja_JP.UTF-8 LANGUAGE=C", "ja")] // a LANGUAGE list of nothing known leaves the locale's
    [InlineData("LANG=en_US.UTF-8 LANGUAGE=fr:ja", "ja")] // the first of LANGUAGE's list there is a table for
    [InlineData("LANG=de_DE.UTF-8", "en")] // no table for it
    [InlineData("LANG=ja LANGUAGE=ja_JP:en", "ja")]
    [InlineData("", "en")]
    public void The_system_s_language_is_read_as_gettext_reads_it_and_matched_to_the_tables(string environment, string chosen)
    {
        // Each variable is split at its first '=' only. The empty row makes an empty dictionary,
        // so looking up a variable gives null, as for one that is not set.
        var variables = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        var wanted = SystemLanguage.FromEnvironment(variables.GetValueOrDefault);
        Assert.Equal(chosen, SystemLanguage.Choose(wanted, ContentLibrary.Open().Words.Languages));
    }

    [Fact]
    public void A_first_start_plays_the_system_s_language_and_the_menu_s_choice_is_kept_over_it()
    {
        var runtime = Start("ja");
        Assert.Equal("ja", runtime.Content.Words.Language);
        // The system's language is played but not written down: the file still holds no choice
        // until the player makes one.
        Assert.Null(Preferences.Load(PreferencesPath, _log).Language);

        Tap(runtime, "MenuIcon");
        Tap(runtime, "LanguageControl");
        Assert.Equal("en", runtime.Content.Words.Language);
        Assert.Equal("en", Preferences.Load(PreferencesPath, _log).Language);

        // A later start, on a system still in Japanese, plays what the player chose.
        Assert.Equal("en", Start("ja").Content.Words.Language);
    }

    [Theory]
    [InlineData("{\"language\": \"../../etc/passwd\"}")]
    [InlineData("{\"language\": \"xx\"}")]
    public void A_language_in_the_preferences_the_game_has_no_table_for_plays_the_system_s(string file)
    {
        File.WriteAllText(PreferencesPath, file);
        var runtime = Start("ja");
        Assert.Equal(file.Contains("xx") ? "en" : "ja", runtime.Content.Words.Language);
    }

    [Theory]
    [InlineData("{\"language\": \"ja\"}", "ja")]
    [InlineData("{\"language\": \"../../etc/passwd\"}", null)]
    [InlineData("{\"language\": ", null)]
    [InlineData(null, null)]
    public void A_copy_that_will_not_start_reads_the_language_and_leaves_the_preferences_as_they_are(string? file, string? language)
    {
        if (file != null)
        {
            File.WriteAllText(PreferencesPath, file);
        }

        // A missing file, JSON cut off halfway and a language shaped like a path all come back as
        // null, not as an exception.
        Assert.Equal(language, Preferences.PeekLanguage(PreferencesPath));
        // Listing the folder shows that peeking creates no file where there was none, and leaves
        // nothing extra beside a broken one.
        Assert.Equal(file != null ? [PreferencesPath] : [], Directory.GetFiles(_folder));
    }

    [Fact]
    public void After_a_change_the_pictures_with_words_are_drawn_under_new_names_and_the_others_as_they_were()
    {
        var runtime = Start("en");
        var english = runtime.LaidOutPictures().Select(p => p.Picture).ToList();
        runtime.Content.Words.Use("ja");
        var japanese = runtime.LaidOutPictures().Select(p => p.Picture).ToList();

        // Zip stops at the shorter list, so without equal counts a picture lost or gained at the
        // end would go unnoticed.
        Assert.Equal(english.Count, japanese.Count);
        var changed = english.Zip(japanese).Where(p => p.First != p.Second).ToList();
        // Assert.All passes on an empty list, so this named picture proves that something did
        // change.
        Assert.Contains(changed, p => p.First == "menu/panel.svg" && p.Second == "menu/panel.svg?ja");
        Assert.All(changed, p => Assert.Equal(p.First + "?ja", p.Second));
        Assert.Contains("hall/backdrop.svg", japanese);
        Assert.Contains("メニュー", runtime.Content.OpenPicture("menu/panel.svg?ja"));
        // The bare name still gives English although Japanese is in use by now: the language comes
        // from the name asked for, not from the current choice.
        Assert.Contains(">Menu<", runtime.Content.OpenPicture("menu/panel.svg"));
    }
}
