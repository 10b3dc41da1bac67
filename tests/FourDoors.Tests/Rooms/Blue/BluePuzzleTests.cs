/*
 * Checks the Blue room's puzzles by calling its click and animation-end handlers on a fixture,
 * without a running scene. Progress lives in static fields: ItemScript holds the flags for clues
 * and finds, while BlueScript holds the current view, the lamp buffer, the dials and the drawer
 * count. A test sets the flags it needs, presses through helpers such as Press, Dial and
 * OpenDrawer, then reads the flags, the flushed save and the shown elements. No clock runs, so
 * each animation's end has to be called by the test, after the click that starts it.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;
using FourDoors.Game.Rooms.Blue;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Blue;

[Collection(nameof(GameStateCollection))]
public class BluePuzzleTests
{
    private readonly ScriptFixture<BlueScript> _blue = new();

    private BlueScript Blue => _blue.Script;

    [Fact]
    public void The_lamp_opens_on_the_press_that_completes_the_answer_and_never_before()
    {
        CluesSeen();
        // These are the first eight letters of the nine-letter answer, so each press must leave
        // the lamp shut and the room uncovered.
        foreach (var letter in "YYGRRGYR")
        {
            Press(letter);
            Assert.Equal(0, ItemScript.RanpOwari);
            Assert.False(_blue["BlueCaver"].Shown);
        }

        Press('Y');
        Assert.Equal(1, ItemScript.RanpOwari);
        Assert.Equal(1, _blue.Store.Flushed["RanpOwariSave"]);
        Assert.True(_blue["BlueAnime02"].Shown);
        Assert.True(_blue["BlueCaver"].Shown);

        // Shown by hand so that the swap to RanpUP02 at the animation's end can be seen.
        _blue["RanpUP01"].Show();
        Blue.RanpOwariAnimeFalse();
        Assert.Equal(["BlueAnime02", "RanpUP02"], _blue.ShownElements);
    }

    [Fact]
    public void Only_the_last_nine_presses_count()
    {
        CluesSeen();
        // The nine presses read RYYGRRGYR, which is the right length but wrong. One more Y makes
        // the last nine YYGRRGYRY, and the lamp opens.
        foreach (var letter in "R" + "YYGRRGYR")
        {
            Press(letter);
        }

        Assert.Equal(0, ItemScript.RanpOwari);
        Press('Y');
        Assert.Equal(1, ItemScript.RanpOwari);
        // Older letters are not dropped: the buffer keeps all ten, and only its end is compared.
        Assert.Equal("RYYGRRGYRY", BlueScript.RanpString);
    }

    [Fact]
    public void The_right_sequence_without_a_clue_does_nothing_and_must_be_entered_again_after_it()
    {
        // Only the first of the two clues is seen, so even the full answer must be refused.
        ItemScript.RanpHintMita01 = 1;
        foreach (var letter in "YYGRRGYRY")
        {
            Press(letter);
        }

        Assert.Equal(0, ItemScript.RanpOwari);
        Assert.Equal(0, _blue.Store.FlushCount);

        BlueScript.BlueBasho = 4;
        Blue.BlueBack(); // leaving the lamp empties the buffer
        ItemScript.RanpHintMita02 = 1;
        // This stray Y stays in front of the next nine letters. The buffer then holds YYYGRRGYRY,
        // whose last nine still match.
        Press('Y');
        Assert.Equal(0, ItemScript.RanpOwari);
        foreach (var letter in "YYGRRGYRY")
        {
            Press(letter);
        }

        Assert.Equal(1, ItemScript.RanpOwari);
    }

    /// <summary>
    /// Each dial has eight symbols, numbered 0 to 7 and 85 units apart, so symbol 7 sits at 7 * -85
    /// = -595 and the next press returns to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, -85)]
    [InlineData(6, 7, -595)]
    [InlineData(7, 0, 0)] // wraps to the first symbol
    [InlineData(8, 8, -680)] // a counter no press produces is left alone
    public void A_dial_advances_one_symbol_and_wraps(int before, int after, int x)
    {
        foreach (var (press, dial) in new (Action Press, string Dial)[] { (Blue.NButtonClcik, "N"), (Blue.EButtonClcik, "E"), (Blue.SButtonClcik, "S"), (Blue.WButtonClcik, "W") })
        {
            var counter = typeof(BlueScript).GetField($"{dial}ButtonNo")!;
            var position = typeof(BlueScript).GetField($"{dial}ButtonX")!;
            counter.SetValue(null, before);
            position.SetValue(null, before * -85);
            // A dial's place is held three times: as a counter, as a stored X and as the element's
            // position. All three must start in agreement, since the test checks each of them
            // after the press.
            _blue[$"{dial}Button"].Position = new UiPoint(before * -85, 0);
            press();
            Assert.Equal(after, counter.GetValue(null));
            Assert.Equal(x, position.GetValue(null));
            Assert.Equal(new UiPoint(x, 0), _blue[$"{dial}Button"].Position);
        }
    }

    [Fact]
    public void The_judge_wants_the_key_the_targets_and_the_clue_and_opens_the_door()
    {
        // The key is fitted and the dials are set to 4, 6, 1 and 5, so the unseen clue is the only
        // thing keeping the door shut.
        ItemScript.BlueKeyTukeru = 1;
        Dial(Blue.NButtonClcik, 4);
        Dial(Blue.EButtonClcik, 6);
        Dial(Blue.SButtonClcik, 1);
        Dial(Blue.WButtonClcik, 5);
        Blue.KeyHanteiClcick();
        Assert.Equal(0, ItemScript.CavinetUnderOwari);
        Assert.Empty(_blue.ShownElements);

        ItemScript.CavinetHintMita = 1; // the dials untouched, the clue now seen
        Blue.KeyHanteiClcick();
        Assert.Equal(1, ItemScript.CavinetUnderOwari);
        Assert.Equal(1, _blue.Store.Flushed["CavinetUnderOwariSave"]);
        Assert.Equal(["BlueAnime01", "BlueCaver"], _blue.ShownElements);

        // Shown by hand so that its replacement by SitaTobira03 can be checked.
        _blue["SitaTobira02"].Show();
        Blue.OpenAnimeFalse();
        Assert.Equal(["SitaTobira03", "TjiButton"], _blue.ShownElements);
        Assert.Equal(5, BlueScript.BlueBasho);
    }

    [Fact]
    public void The_judge_keeps_the_door_shut_while_the_blue_key_is_only_held()
    {
        ItemScript.CavinetHintMita = 1;
        ItemScript.BlueKeyToru = 2; // in hand, not in the keyhole
        Dial(Blue.NButtonClcik, 4);
        Dial(Blue.EButtonClcik, 6);
        Dial(Blue.SButtonClcik, 1);
        Dial(Blue.WButtonClcik, 5);
        Blue.KeyHanteiClcick();
        Assert.Equal(0, ItemScript.CavinetUnderOwari);
        Assert.Empty(_blue.ShownElements);
        Assert.Equal(0, _blue.Store.FlushCount);

        ItemScript.BlueKeyTukeru = 1; // fitted: the same dials now open it
        Blue.KeyHanteiClcick();
        Assert.Equal(1, ItemScript.CavinetUnderOwari);
    }

    [Fact]
    public void One_dial_off_keeps_the_door_shut()
    {
        ItemScript.BlueKeyTukeru = 1;
        ItemScript.CavinetHintMita = 1;
        Dial(Blue.NButtonClcik, 4);
        Dial(Blue.EButtonClcik, 6);
        Dial(Blue.SButtonClcik, 1);
        // The other three dials and both flags are right; this one stops at 4 where 5 is wanted.
        Dial(Blue.WButtonClcik, 4);
        Blue.KeyHanteiClcick();
        Assert.Equal(0, ItemScript.CavinetUnderOwari);
    }

    /// <summary>
    /// The bulb appears on the opening that follows exactly three rounds of opening and closing.
    /// After four rounds it stays hidden, and the player must go back to view 3, which restarts the
    /// count.
    /// </summary>
    [Fact]
    public void The_drawer_counts_only_after_the_bulb_is_seen_and_one_opening_too_many_needs_a_fresh_start()
    {
        OpenDrawer(3);
        Assert.Equal(0, BlueScript.HikidasiOpenCloseNo);

        // Opens the drawer once more, because OpenDrawer leaves it closed and the back can only be
        // reached from inside.
        Blue.CavinetMidOpenInClick();
        Blue.CavinetMidOkuClick(); // the back of the drawer: the bulb is seen
        Assert.Equal(1, ItemScript.BulebNoHintMita);
        Assert.Equal(1, _blue.Store.Flushed["BulebNoHintMitaSave"]);
        Assert.Equal(42, BlueScript.BlueBasho);
        Blue.CavinetMidOkuAnimeFalse();
        Blue.BlueBack(); // 42 to 41
        Blue.BlueBack(); // 41 to 3, the count starts again
        Assert.Equal(3, BlueScript.BlueBasho);

        OpenDrawer(4);
        Blue.CavinetMidOpenInClick();
        Assert.False(_blue["BubleToruButton"].Shown);
        Blue.BlueBack();
        OpenDrawer(3);
        Blue.CavinetMidOpenInClick();
        Assert.True(_blue["BubleToruButton"].Shown);

        // Seeing the clue has already flushed the store, so the later check compares with this
        // count instead of 0.
        var flushes = _blue.Store.FlushCount;
        Blue.CavinetMidOkuClick(); // at the target the back cannot be opened
        Assert.Equal(41, BlueScript.BlueBasho);
        Assert.Equal(flushes, _blue.Store.FlushCount);
    }

    [Fact]
    public void With_the_bulb_taken_the_drawer_shows_no_bulb_and_its_back_stays_shut()
    {
        ItemScript.BulebNoHintMita = 1;
        ItemScript.BulebToru = 1;
        // Brings the count to the point where the bulb would show, so only the taken flag can
        // explain its absence.
        OpenDrawer(3);
        Blue.CavinetMidOpenInClick();
        Blue.CavinetMidOkuClick();
        Assert.False(_blue["BubleToruButton"].Shown);
        Assert.False(_blue["HikidasiOku01"].Shown);
        Assert.Equal(41, BlueScript.BlueBasho);
    }

    [Theory]
    [InlineData(0, "HanaButton HanaFukuramiImage MakuraUp02 MakuraUp03")]
    [InlineData(1, "MakuraUp02 MakuraUp03")]
    public void Under_the_pillow_and_sheet_lies_the_flower_until_it_is_taken(int flower, string shown)
    {
        ItemScript.FlowerToru = flower;
        Blue.MakuraMotiageClick();
        Blue.SeetsAgeClick();
        Assert.Equal(shown.Split(' '), _blue.ShownElements);
    }

    [Fact]
    public void Lying_down_and_getting_up_swap_the_views_under_the_cover()
    {
        // Shown first so that the list after lying down proves it was hidden.
        _blue["blueBackButton"].Show();
        Blue.NekorubiClick();
        Assert.Equal(["BlueCaver", "BlueGrayToClear", "NekorobiAni01"], _blue.ShownElements);
        Blue.NekorobiAnimeFalse();
        Assert.Equal(["BlueGrayToClear", "MiageImage"], _blue.ShownElements);
        Assert.Equal(0, BlueScript.BlueBasho);

        _blue.HideAll();
        ItemScript.RanpOwari = 1;
        _blue["MiageImage"].Show();
        Blue.OkiagaruClick();
        Assert.Equal(["BlueCaver", "NekorobiAni02", "blueBackButton"], _blue.ShownElements);
        Blue.OkiagaruAniFalse();
        Assert.Equal(["BlueGrayToClear", "NekorobiAni02", "blueBackButton"], _blue.ShownElements);
    }

    /// <summary>
    /// With 2 the monocular is in hand: the animation starts and the view stays 10. With 1 the view
    /// changes to 31 and the image of the unreadable drawing is shown.
    /// </summary>
    [Theory]
    [InlineData(2, "BlueAnime01 BlueCaver", 10)]
    [InlineData(1, "BlueGrayToClear MiageMirarenaiImage blueBackButton", 31)] // held, not in hand
    public void The_far_drawing_needs_the_monocular_in_hand(int monocular, string shown, int code)
    {
        ItemScript.TanganToru02 = monocular;
        BlueScript.BlueBasho = 10;
        Blue.HintMirarenaiClick();
        // Ordinal order puts capitals before small letters, so blueBackButton comes last, as in
        // the fixture's list.
        Assert.Equal(shown.Split(' ').Order(StringComparer.Ordinal), _blue.ShownElements);
        Assert.Equal(code, BlueScript.BlueBasho);
    }

    private static void CluesSeen()
    {
        ItemScript.RanpHintMita01 = 1;
        ItemScript.RanpHintMita02 = 1;
    }

    /// <summary>
    /// Makes one complete press: the click must raise the cover, and RanpFalse then ends the press.
    /// After an ordinary press the cover is gone again, but after the one that opens the lamp it
    /// stays up. Any letter other than R or Y presses green.
    /// </summary>
    private void Press(char letter)
    {
        (letter switch { 'R' => (Action)Blue.RanpRedClick, 'Y' => Blue.RanpYellowClick, _ => Blue.RanpGreenClick })();
        Assert.True(_blue["BlueCaver"].Shown);
        Blue.RanpFalse();
    }

    /// <summary>
    /// Each round ends with the drawer closed, so a test that wants to look inside must open it
    /// once more.
    /// </summary>
    private void OpenDrawer(int times)
    {
        for (var i = 0; i < times; i++)
        {
            Blue.CavinetMidOpenClick();
            Blue.CavinetMidCloseClick();
        }
    }

    /// <summary>
    /// A dial starts at 0, so up to seven presses leave it on the symbol with that number.
    /// </summary>
    private static void Dial(Action press, int times)
    {
        for (var i = 0; i < times; i++)
        {
            press();
        }
    }
}
