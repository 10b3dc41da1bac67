/*
 * Plays the Red room's lever lock by pressing its buttons through the script's handlers, then
 * checks which button the open flower offers on the table and that the carpet's lamp clue is saved
 * once. Enter and Press turn letters into handler calls. Results are read from the static fields
 * of RedScript and ItemScript and from what the fixture records: shown elements, sounds, store
 * flushes and scheduled calls. The tests count on those static fields starting at zero and the
 * letter buffer starting empty, and set only what must differ. The state is shared, so the class
 * joins GameStateCollection, whose tests xUnit does not run in parallel.
 */
using FourDoors.Game.Hall;
using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;
using FourDoors.Game.Rooms.Red;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Red;

[Collection(nameof(GameStateCollection))]
public class RedPuzzleTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each case records into its own
    /// fixture.
    /// </summary>
    private readonly ScriptFixture<RedScript> _red = new();

    private RedScript Red => _red.Script;

    /// <summary>
    /// Each lever has three stops 120 units apart: TateLever moves along x, YokoLever along y.
    /// </summary>
    [Theory]
    [InlineData('U', -240, 0, "TateLever")]
    [InlineData('A', -120, 0, "TateLever")]
    [InlineData('D', 0, 0, "TateLever")]
    [InlineData('L', 0, 240, "YokoLever")]
    [InlineData('B', 0, 120, "YokoLever")]
    [InlineData('R', 0, 0, "YokoLever")]
    public void A_lever_button_appends_its_letter_clicks_and_moves_its_lever(char letter, float x, float y, string lever)
    {
        // Both levers start at their middle stops. U must therefore move TateLever from -120 to
        // -240, while A and B must leave their lever where it is.
        _red["TateLever"].Position = new UiPoint(-120, 0);
        _red["YokoLever"].Position = new UiPoint(0, 120);
        Press(letter);
        Assert.Equal(letter.ToString(), RedScript.TateYoko);
        Assert.Equal(new UiPoint(x, y), _red[lever].Position);
        Assert.Equal([0], _red.Sounds.Played);
        // While the lock is shut, a lever press brings no element into view.
        Assert.Empty(_red.ShownElements);
    }

    [Fact]
    public void Only_the_round_button_judges_and_only_the_last_eight_letters_count()
    {
        // Without both clue flags even the right ending is ignored, and the test would fail for
        // another reason.
        CluesSeen();
        Enter("UUDRBMLUA"); // everything but the final round button; a wrong M inside is just a letter
        Assert.Equal(0, ItemScript.SofaOwaru);
        // The inner M was pressed with only six letters in the buffer, UUDRBM, so judging must
        // also cope with fewer than eight.
        Enter("M"); // the tail is DRBMLUAM
        Assert.Equal(1, ItemScript.SofaOwaru);
        // Success does not trim or clear the buffer: all ten letters are still there.
        Assert.Equal("UUDRBMLUAM", RedScript.TateYoko);
        Assert.Equal(new UiPoint(-120, 0), _red["TateLever"].Position);
        // L, the last YokoLever letter, had left the lever at 240, so the winning press must bring
        // it back to the middle.
        Assert.Equal(new UiPoint(0, 120), _red["YokoLever"].Position);
    }

    [Fact]
    public void Success_uses_up_the_monocular_saves_and_opens_the_compartment_a_second_later()
    {
        CluesSeen();
        // A held monocular is 1. The lock turns it into UsedUp, which the store receives as 4.
        ItemScript.TanganToru02 = 1;
        _red["RedItemBox03"].Position = new UiPoint(0, 220);
        Enter("DRBMLUAM");
        Assert.Equal(ItemTable.UsedUp, ItemScript.TanganToru02);
        Assert.Equal(new UiPoint(110, 0), _red["RedItemBox03"].Position);
        Assert.Equal(new Dictionary<string, int> { ["SofaOwaruSave"] = 1, ["TanganToru02Save"] = 4 }, _red.Store.Flushed);
        // Both values go out in a single flush, so the solved lock and the spent monocular are
        // saved together.
        Assert.Equal(1, _red.Store.FlushCount);
        Assert.Equal(["RedCaver"], _red.ShownElements);
        // The opening is scheduled by method name, so renaming SideOpenClick means changing this
        // string too. Until it runs, only RedCaver is up.
        Assert.Equal([(Red as GameScript, "SideOpenClick", 1f)], _red.Services.Scheduled);

        // The fixture only records the scheduled call, so the test makes it by hand. RedCaver must
        // be gone afterwards.
        Red.SideOpenClick();
        Assert.Equal(["CupButton", "IsuYokoOpen03"], _red.ShownElements);
    }

    [Fact]
    public void The_right_sequence_before_both_sofa_clues_does_nothing_and_works_once_they_are_seen()
    {
        // One clue of the two is not enough: the letters still enter the buffer, but the closing M
        // changes nothing.
        ItemScript.SofaNoHintMita01 = 1;
        Enter("DRBMLUAM");
        Assert.Equal(0, ItemScript.SofaOwaru);
        Assert.Equal(0, _red.Store.FlushCount);

        ItemScript.SofaNoHintMita02 = 1;
        Enter("M"); // the buffer's tail is now RBMLUAMM
        Assert.Equal(0, ItemScript.SofaOwaru);
        // The refused attempt does not spoil a later one. The buffer now holds 17 letters, and its
        // last eight are the answer again.
        Enter("DRBMLUAM");
        Assert.Equal(1, ItemScript.SofaOwaru);
    }

    [Fact]
    public void Leaving_the_panel_empties_the_buffer()
    {
        CluesSeen();
        Enter("DRBML");
        // 4 is the lever panel's view code; RedBack empties the buffer only when leaving from it.
        RedScript.RedBasho = 4;
        Red.RedBack();
        // DRBML and UAM joined make the full answer, so a buffer that survived RedBack would open
        // the lock here.
        Enter("UAM");
        Assert.Equal(0, ItemScript.SofaOwaru);
    }

    [Theory]
    [InlineData(0, "CupButton IsuYokoOpen03")]
    [InlineData(1, "IsuYokoOpen03")]
    public void Once_open_the_reopened_panel_looks_closed_until_any_button_shows_the_compartment(int cup, string shown)
    {
        // The lock is marked open directly, without entering the sequence, as when the player
        // returns to a panel solved earlier.
        ItemScript.SofaOwaru = 1;
        ItemScript.Cup01Toru = cup;
        _red["IsuYoko02"].Show();
        // The open compartment and its cup start on screen, so backing out and returning has
        // something to hide.
        _red["IsuYokoOpen03"].Show();
        _red["CupButton"].Show();
        RedScript.RedBasho = 4;
        Red.RedBack();
        Red.SideClick02();
        // Shut again, the cup out of sight; only the unlatched door says the lock is open.
        Assert.Equal(Names("IsuYoko01Ajar IsuYoko02 IsuYoko02Ajar RedBlaunToClear"), _red.ShownElements);

        foreach (var press in new Action[] { Red.TateButtonClick01, Red.TateButtonClick02, Red.TateButtonClick03, Red.YokoButtonClick01, Red.YokoButtonClick02, Red.YokoButtonClick03, Red.MaruButtonClick })
        {
            // Clearing the screen before each press means that every one of the seven buttons must
            // show the compartment by itself.
            _red.HideAll();
            // From the -240 stop, a press of A or D that still worked the lever, or a return to
            // the middle, would show as a move.
            _red["TateLever"].Position = new UiPoint(-240, 0);
            press();
            Assert.Equal(Names(shown), _red.ShownElements);
            Assert.Equal(new UiPoint(-240, 0), _red["TateLever"].Position);
        }

        // RedBack emptied the buffer, and presses on an open lock add no letters to it.
        Assert.Equal("", RedScript.TateYoko);
        // An open lock answers with clip 1, where a lever press on the shut lock plays clip 0.
        Assert.Equal(Enumerable.Repeat(1, 7), _red.Sounds.Played);
        // The compartment appears at once; the one-second opening belongs only to the solving
        // press.
        Assert.Empty(_red.Services.Scheduled);
    }

    // C, W, F, O; what the table close-up shows besides Teble01 (no button: the counters stay 0, the white one is taken)
    [Theory]
    [InlineData(1, 0, 0, 1, "CupOnly")]
    [InlineData(0, 1, 0, 0, "CupAndWater")]
    [InlineData(1, 0, 1, 0, "CupAndFlower")]
    [InlineData(0, 1, 1, 0, "CupAndWaterAndFlower")]
    [InlineData(0, 1, 1, 1, "OpenFlower")]
    [InlineData(0, 1, 1, 2, "OpenFlower")]
    [InlineData(0, 0, 0, 0, "")]
    [InlineData(1, 1, 0, 0, "")]
    public void The_table_close_up_shows_what_stands_on_it(int c, int w, int f, int o, string contents)
    {
        (ItemScript.CupOnlySet, ItemScript.CupWaterSet, ItemScript.FlowerSet, ItemScript.OpenFlowerNo) = (c, w, f, o);
        ItemScript.WhiteButtonToru = 1;
        Red.TebleClick01();
        Assert.Equal(Names("RedGrayToClear Teble01 " + contents), _red.ShownElements);
        Assert.Equal(21, RedScript.RedBasho);
        // Looking at the table saves only when the white button is seen there, which
        // WhiteButtonToru = 1 rules out.
        Assert.Equal(0, _red.Store.FlushCount);
    }

    // O, WhiteButtonToru, WhiteBlokenButtonToru, PinkButtonToru, right turns, left turns; the button the open flower holds
    [Theory]
    [InlineData(1, 0, 0, 0, 0, 0, "WhiteButton")]
    [InlineData(1, 0, 0, 0, 4, 3, "WhiteButton")] // short one way
    [InlineData(1, 4, 4, 0, 3, 9, "WhiteButton")] // grown again once used, the turns still short
    [InlineData(1, 4, 4, 0, 4, 4, "PinkButton")] // the broken piece back and four turns each way
    [InlineData(1, 0, 0, 0, 4, 4, "PinkButton")] // never taken the white one: the turns alone
    [InlineData(1, 4, 4, 1, 2, 2, "")] // the pink one taken: the white one is not offered again
    [InlineData(1, 4, 4, 4, 9, 9, "")]
    [InlineData(1, 1, 0, 0, 0, 0, "")] // the white one in hand
    [InlineData(2, 0, 0, 0, 0, 0, "")] // open after the white one was taken
    public void The_open_flower_holds_the_white_or_the_pink_button_by_the_turns_on_the_table_and_in_its_close_up(int o, int white, int broken, int pink, int right, int left, string button)
    {
        (ItemScript.CupWaterSet, ItemScript.FlowerSet, ItemScript.OpenFlowerNo) = (1, 1, o);
        (ItemScript.WhiteButtonToru, ItemScript.WhiteBlokenButtonToru, ItemScript.PinkButtonToru) = (white, broken, pink);
        (KaitenScript.RihgtKaisuu, KaitenScript.LeftKaisuu) = (right, left);

        // Each direction has to reach four by itself: 3 right and 9 left make 12 turns, yet the
        // white button still shows.
        Red.TebleClick01();

        Assert.Equal(Names("OpenFlower RedGrayToClear Teble01 " + button), _red.ShownElements);
        Assert.Equal(21, RedScript.RedBasho);
        Assert.Equal(button == "WhiteButton" ? 1 : 0, ItemScript.SiroiButtonMita);
        // Seeing the white button is saved at once; the pink one or an empty flower writes
        // nothing.
        Assert.Equal(button == "WhiteButton" ? new Dictionary<string, int> { ["SiroiButtonMitaSave"] = 1 } : [], _red.Store.Flushed);

        // The close-up draws the same button, or none.
        Red.FlowerUpOpenClick();
        Assert.Equal(button == "WhiteButton", _red["FlowerUp01White"].Shown);
        Assert.Equal(button == "PinkButton", _red["FlowerUp01Pink"].Shown);
    }

    [Fact]
    public void A_white_button_looked_at_and_left_gives_way_to_the_pink_one_after_the_turns()
    {
        (ItemScript.CupWaterSet, ItemScript.FlowerSet, ItemScript.OpenFlowerNo) = (1, 1, 1);
        Red.TebleClick01();
        Assert.True(_red["WhiteButton"].Shown);
        // The first look leaves this flag set, and the second look must not let it hold the white
        // button in place.
        Assert.Equal(1, ItemScript.SiroiButtonMita);

        _red.HideAll();
        (KaitenScript.RihgtKaisuu, KaitenScript.LeftKaisuu) = (4, 4);
        Red.TebleClick01();
        Assert.True(_red["PinkButton"].Shown);
    }

    [Fact]
    public void A_white_button_grown_again_and_looked_at_gives_way_to_the_pink_one_after_the_turns()
    {
        (ItemScript.CupWaterSet, ItemScript.FlowerSet, ItemScript.OpenFlowerNo) = (1, 1, 1);
        (ItemScript.WhiteButtonToru, ItemScript.WhiteBlokenButtonToru) = (4, 4); // used, its broken piece back in the flower
        (KaitenScript.RihgtKaisuu, KaitenScript.LeftKaisuu) = (4, 1);
        Red.TebleClick01();
        Assert.True(_red["WhiteButton"].Shown);
        Assert.Equal(1, ItemScript.SiroiButtonMita);

        _red.HideAll();
        // Only the left count changes between the two looks, from 1 to 4, so the swap rests on
        // that count alone.
        KaitenScript.LeftKaisuu = 4;
        Red.TebleClick01();
        Assert.True(_red["PinkButton"].Shown);
        Assert.False(_red["WhiteButton"].Shown);
    }

    [Fact]
    public void The_carpet_underside_records_the_lamp_clue_the_first_time_only()
    {
        Red.JyutanClick04();
        Assert.Equal(1, ItemScript.RanpHintMita01);
        Assert.Equal(new Dictionary<string, int> { ["RanpHintMita01Save"] = 1 }, _red.Store.Flushed);
        // The second look finds the flag already set, so it opens the view again without another
        // flush.
        Red.JyutanClick04();
        Assert.Equal(1, _red.Store.FlushCount);
        Assert.Equal(8, RedScript.RedBasho);
    }

    /// <summary>
    /// Sets both flags that the lock checks before it accepts the answer.
    /// </summary>
    private static void CluesSeen() => (ItemScript.SofaNoHintMita01, ItemScript.SofaNoHintMita02) = (1, 1);

    /// <summary>
    /// Presses one button per letter, in order, so the lock judges at every M with the letters
    /// entered so far.
    /// </summary>
    private void Enter(string letters)
    {
        foreach (var letter in letters)
        {
            Press(letter);
        }
    }

    /// <summary>
    /// Maps a letter to the button that appends it. An unknown letter throws, so a mistyped
    /// sequence fails the test instead of being skipped.
    /// </summary>
    private void Press(char letter)
    {
        Action press = letter switch
        {
            'U' => Red.TateButtonClick01,
            'A' => Red.TateButtonClick02,
            'D' => Red.TateButtonClick03,
            'L' => Red.YokoButtonClick01,
            'B' => Red.YokoButtonClick02,
            'R' => Red.YokoButtonClick03,
            'M' => Red.MaruButtonClick,
            _ => throw new ArgumentOutOfRangeException(nameof(letter)),
        };
        press();
    }

    /// <summary>
    /// Assert.Equal compares sequences in order, so expected names are sorted ordinally to match
    /// ShownElements. Empty parts are dropped, so a row with no contents adds no blank name.
    /// </summary>
    private static IEnumerable<string> Names(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal);
}
