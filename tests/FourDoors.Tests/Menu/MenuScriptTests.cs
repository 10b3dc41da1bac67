/*
 * Checks the menu script's handlers without a scene: each test builds a fixture, puts statics and
 * elements into a known state, calls a handler and compares flags, shown elements and the store.
 * Two tables divide the static fields into those the reset restores and those it must leave, and
 * the attributes on the fields are checked against them. Setting statics comes after building the
 * fixture, whose constructor resets them.
 */
using System.Reflection;
using FourDoors.Game.Hall;
using FourDoors.Game.Inventory;
using FourDoors.Game.Menu;
using FourDoors.Game.Platform;
using FourDoors.Game.Rooms.Blue;
using FourDoors.Game.Rooms.Red;
using FourDoors.Game.Rooms.Yellow;
using FourDoors.Game.State;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Menu;

/// <summary>
/// The tests write to static fields shared by the whole process, so the collection keeps them from
/// running alongside others that use the same state.
/// </summary>
[Collection(nameof(GameStateCollection))]
public class MenuScriptTests
{
    // Every field the reset puts back, with a value play could have left in it and the start value: each
    // room's table in its own tests, the hall's and the menu's beside theirs.
    private static readonly IReadOnlyList<ResetField> ResetFields = ResetTable.All;

    // Left alone: the restore replaces the flags and the hint counter; the rest lives for the process.
    private static readonly (Type Class, string Field, object Played)[] KeptFields =
    [
        (typeof(KaitenScript), "GreenLR", 1),
        (typeof(KaitenScript), "RihgtKaisuu", 4),
        (typeof(KaitenScript), "LeftKaisuu", 5),
        (typeof(MenuScript), "HintMitaNo", 6),
        (typeof(ItemScript), "RanpOwari", 1),
        (typeof(ItemScript), "BlueKeyToru", 4),
        (typeof(ItemScript), "OpenFlowerNo", 1),
        (typeof(KaitenScript), "BashoStringAnser", "RBRGYBY"),
        (typeof(BlueScript), "RanpStringAnser", "YYGRRGYRY"),
        (typeof(RedScript), "TateYokoAnser", "DRBMLUAM"),
        (typeof(YellowScript), "KabeNumberAnser", "4937270"),
    ];

    /// <summary>
    /// The null target means a static field. Only public fields are found, and a wrong name throws,
    /// so a renamed field breaks the tables visibly.
    /// </summary>
    private static void Set(Type type, string field, object value) => type.GetField(field)!.SetValue(null, value);

    private static object? Get(Type type, string field) => type.GetField(field)!.GetValue(null);

    [Fact]
    public void The_reset_puts_back_its_fields_and_leaves_the_rest()
    {
        // Built before the loops, because its constructor would undo the played values.
        var menu = new ScriptFixture<MenuScript>();
        foreach (var (type, field, played, _) in ResetFields)
        {
            Set(type, field, played);
        }

        foreach (var (type, field, played) in KeptFields)
        {
            Set(type, field, played);
        }

        // Only statics may change: the flush count below stays 0, so the reset by itself saves
        // nothing.
        menu.Script.NonSave();

        Assert.All(ResetFields, r => Assert.Equal(r.Start, Get(r.Class, r.Field)));
        Assert.All(KeptFields, k => Assert.Equal(k.Played, Get(k.Class, k.Field)));
        Assert.Equal(0, menu.Store.FlushCount);
    }

    [Fact]
    public void Every_field_the_reset_touches_starts_a_process_with_the_value_it_sets()
    {
        // No script is started here, so the values compared are purely those of a new process. It
        // keeps the Start column honest: a reset must give the same state as a restart.
        StaticState.Reset();
        Assert.All(ResetFields, r => Assert.Equal(r.Start, Get(r.Class, r.Field)));
    }

    /// <summary>
    /// Each mutable static must carry exactly one of the two attributes. The filter keeps fields
    /// where both answers are equal, meaning both present or both missing, and that list must be
    /// empty.
    /// </summary>
    [Fact]
    public void Each_static_says_how_long_it_lasts_and_the_resets_read_exactly_the_tables()
    {
        static string Named(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";
        static IEnumerable<string> Lasting(Until until) => StaticState.MutableStatics()
            .Where(f => f.GetCustomAttribute<LastsAttribute>()?.Until == until).Select(Named).Order(StringComparer.Ordinal);

        // A static that says neither would be missed by every reset but a new process's.
        Assert.Empty(StaticState.MutableStatics()
            .Where(f => f.IsDefined(typeof(LastsAttribute)) == f.IsDefined(typeof(SavedAttribute))).Select(Named));

        // Both sides are sorted names, so a field missing from the tables fails just as one
        // missing its attribute does.
        Assert.Equal(ResetFields.Select(r => $"{r.Class.Name}.{r.Field}").Order(StringComparer.Ordinal), Lasting(Until.MenuReset));
        Assert.Equal(["KaitenScript.LeftKaisuu", "KaitenScript.RihgtKaisuu"], Lasting(Until.FreshGame));
        // A field without the attribute gives null, which also passes: it only must not be
        // declared as lasting until the menu reset.
        Assert.All(KeptFields, k => Assert.NotEqual(Until.MenuReset, k.Class.GetField(k.Field)!.GetCustomAttribute<LastsAttribute>()?.Until));
    }

    /// <summary>
    /// Handlers are named with nameof, so renaming one breaks the build rather than the lookup by
    /// reflection.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Exits() => new()
    {
        // handler, store emptied, play state reset, quits
        { nameof(MenuScript.HomeButton), false, true, false },
        { nameof(MenuScript.HomeButton02), true, true, false },
        { nameof(MenuScript.ClearPaneYesButton), true, true, false },
        { nameof(MenuScript.QPanelYesButton), false, true, true },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Each_way_out_of_the_menu_resets_and_erases_as_it_should(string handler, bool erases, bool resets, bool quits)
    {
        // Filled before the fixture is built, so the script starts with saved progress already
        // there.
        var store = new MemorySaveStore();
        store.Write("RanpOwariSave", 1);
        store.Write("HintMitaNoSave", 3);
        store.Flush();
        var menu = new ScriptFixture<MenuScript>(store);
        // Memory is given its own values, so the checks can tell a cleared store from cleared
        // statics.
        ItemScript.RanpOwari = 1;
        KaitenScript.Basho = 4;
        KaitenScript.RihgtKaisuu = 4;
        ItemScript.SaigoFlag = 1;

        typeof(MenuScript).GetMethod(handler)!.Invoke(menu.Script, null);

        Assert.Equal(erases ? 0 : 1, store.Read("RanpOwariSave"));
        // An erased key is absent from the flushed data and counts as 0; otherwise the 3 saved
        // above must still be there.
        Assert.Equal(erases ? 0 : 3, store.Flushed.GetValueOrDefault("HintMitaNoSave"));
        Assert.Equal(resets ? 1 : 4, KaitenScript.Basho);
        Assert.Equal(4, KaitenScript.RihgtKaisuu); // the turns go on counting past a reset and an erase
        Assert.Equal(0, ItemScript.SaigoFlag);
        Assert.Equal(1, ItemScript.RanpOwari); // memory waits for the next restore
        Assert.Equal(quits, menu.Services.QuitCalled);
        // HomeButton and HomeButton02 both show this element; the other two handlers must leave it
        // hidden.
        Assert.Equal(handler.StartsWith("HomeButton", StringComparison.Ordinal), menu["MenuObject01"].Shown);
        Assert.Equal(handler == nameof(MenuScript.ClearPaneYesButton), menu["QuitGrayToClear"].Shown);
        Assert.Empty(menu.Services.ScenesLoaded); // the scene's element leads to the title
    }

    [Fact]
    public void The_erase_confirmation_closes_itself_and_the_hall_can_erase_without_a_reset()
    {
        var menu = new ScriptFixture<MenuScript>();
        menu.Script.PanelOpen();
        menu.Script.ClearPaneYesButton();
        Assert.False(menu["QuitObject01"].Shown);

        var store = new MemorySaveStore();
        // Left unflushed, so the single flush counted below comes from the game's code and not
        // from the test.
        store.Write("KabeOwaruSave", 1);
        var hall = new ScriptFixture<KaitenScript>(store);
        // Staying at 3 shows that the play state was not reset along with the save.
        KaitenScript.Basho = 3;
        hall.Script.Cut02();
        Assert.Equal(0, store.Read("KabeOwaruSave"));
        Assert.Equal(1, store.FlushCount);
        Assert.Equal(3, KaitenScript.Basho);
    }

    /// <summary>
    /// State 0 opens and becomes 1, state 1 closes and becomes 0, and state 2 is ignored. Icon and
    /// panel picture are both shown beforehand, so each case also proves what gets hidden: opening
    /// removes the icon, closing removes the picture, and state 2 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "MenuCaver", "MenuPaneleIN" }, 1)]
    [InlineData(1, new[] { "MenuCaver", "MenuIcon", "MenuPaneleOUT" }, 0)]
    [InlineData(2, new[] { "MenuIcon", "MenuPanelePict" }, 2)]
    public void The_menu_button_opens_or_closes_by_the_menu_state(int before, string[] shownAfter, int after)
    {
        var menu = new ScriptFixture<MenuScript>();
        menu["MenuIcon"].Show();
        menu["MenuPanelePict"].Show();
        MenuScript.MenuNo = before;

        menu.Script.MenuButtonClick();

        // Opening leaves the panel picture as it was: the slide-in's end shows it.
        var expected = before == 0 ? shownAfter.Append("MenuPanelePict") : shownAfter;
        Assert.Equal(expected.Order(StringComparer.Ordinal), menu.ShownElements);
        Assert.Equal(after, MenuScript.MenuNo);
    }

    /// <summary>
    /// No animation runs in a fixture, so the handlers for the end of each slide are called by
    /// hand. The first click opens from state 0 and the second closes from state 1; after each end
    /// handler one element remains, so the cover and the sliding panel must be gone.
    /// </summary>
    [Fact]
    public void The_slide_ends_leave_the_panel_open_or_the_icon_back()
    {
        var menu = new ScriptFixture<MenuScript>();
        menu.Script.MenuButtonClick();
        menu.Script.MenuAniFalseIN();
        Assert.Equal(["MenuPanelePict"], menu.ShownElements);

        menu.Script.MenuButtonClick();
        menu.Script.MenuAniFalseOut();
        Assert.Equal(["MenuIcon"], menu.ShownElements);
        Assert.Equal(0, MenuScript.MenuNo);
    }
}
