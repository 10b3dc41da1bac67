/*
 * Plays the three yellow puzzles through their button handlers: the faucet (CockString), the drain
 * (HaisuikouString) and the wall keypad (KabeNumber). Each handler adds a letter or digit to its
 * static string, and the last seven are compared with the answer. The faucet and the drain judge
 * when the animation of a press ends, so Turn and Press call that end handler themselves, while
 * the keypad judges on its 0 key. Solving the faucet lets the drain open. The tests check flags,
 * shown elements and the number of store flushes.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;
using FourDoors.Game.Rooms.Yellow;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Yellow;

/// <summary>
/// The strings and item flags are static, so the class shares a collection with the other state
/// tests and does not run beside them.
/// </summary>
[Collection(nameof(GameStateCollection))]
public class YellowPuzzleTests
{
    private readonly ScriptFixture<YellowScript> _yellow = new();

    private YellowScript Yellow => _yellow.Script;

    // A press and the end of its animation, as the scene plays them.
    private void Turn(char letter)
    {
        (letter == 'L' ? (Action)Yellow.CockLeftClick : Yellow.CockRightClick)();
        Assert.False(_yellow["CockImage"].Shown); // hidden while the turn plays
        // This also proves that a sequence opens no earlier than its last turn: the opening
        // animation would still be shown at the next call and fail here.
        Assert.False(_yellow["YellowAnime02"].Shown); // judged only when the turn ends
        Yellow.CockAnimeFalse();
    }

    private void Press(char direction)
    {
        switch (direction)
        {
            case 'N': Yellow.NButtonClick(); break;
            case 'E': Yellow.EButtonClick(); break;
            case 'S': Yellow.SButtonClick(); break;
            default: Yellow.WButtonClick(); break;
        }

        Assert.False(_yellow["YellowAnime02"].Shown); // judged only when the press ends

        // Judging happens in this call, so leaving it out would add letters without ever opening
        // the drain.
        Yellow.HaisuikouAnimeFalse();
    }

    private void Type(string digits)
    {
        foreach (var digit in digits)
        {
            // The digit completes the method name, so '4' calls KabeButtonClick04. The lookup is
            // by string: renaming a key handler still compiles, and the tests fail at run time.
            typeof(YellowScript).GetMethod($"KabeButtonClick0{digit}")!.Invoke(Yellow, null);
        }
    }

    [Theory]
    [InlineData("RLLLRLR", 1, 0, 1)] // the seventh turn opens it
    [InlineData("LLRLLLRLR", 1, 0, 1)] // only the last seven count
    [InlineData("RLLLRL", 1, 0, 0)] // too short
    [InlineData("RLLLRLL", 1, 0, 0)] // one turn wrong
    [InlineData("RLLLRLR", 0, 0, 0)] // the Green room's clue not seen
    [InlineData("RLLLRLR", 1, 1, 1)] // already run: only the turns play
    public void The_faucet_judges_at_the_end_of_every_turn(string turns, int clue, int ranBefore, int ranAfter)
    {
        // The turns count when the clue has been seen and the water has not yet run; either flag
        // alone can stop the opening.
        ItemScript.SikakuSankakuHintMita = clue;
        ItemScript.ShawrOwaru = ranBefore;
        var opened = false;
        // In "LLRLLLRLR" the seventh turn leaves "LLRLLLR", which is wrong. The ninth leaves
        // "RLLLRLR" as the last seven, and that opens it.
        foreach (var letter in turns)
        {
            Turn(letter);
            Assert.True(_yellow["CockImage"].Shown);
            opened |= _yellow["YellowAnime02"].Shown;
            if (!_yellow["YellowAnime02"].Shown)
            {
                Assert.False(_yellow["YellowCaver"].Shown);
            }
        }

        Assert.Equal(turns, YellowScript.CockString); // never cut short
        Assert.Equal(ranAfter, ItemScript.ShawrOwaru);
        // A faucet that had already run keeps its flag at 1 but must not open again, so the
        // expected opening depends on the flag before as well as after.
        Assert.Equal(ranAfter == 1 && ranBefore == 0, opened);
        Assert.Equal(opened ? 1 : 0, _yellow.Store.FlushCount);
        if (opened)
        {
            Assert.Equal(1, _yellow.Store.Flushed["ShawrOwaruSave"]);
            Assert.True(_yellow["YellowCaver"].Shown);
            Yellow.ShawerAnimeFalse();
            Assert.False(_yellow["YellowCaver"].Shown);
        }
    }

    [Fact]
    public void The_faucet_opens_only_when_the_right_turns_are_made_again_after_the_clue_is_seen()
    {
        // These turns are right but come before the clue is seen, so they open nothing.
        foreach (var letter in "RLLLRLR")
        {
            Turn(letter);
        }

        ItemScript.SikakuSankakuHintMita = 1;
        // Empties CockString, so the six turns below are too few and the seventh decides. Setting
        // the flag alone does not open the faucet; the judging waits for the end of a turn.
        Yellow.ShawerUpClick02(); // looking up at the shower starts the turns again
        Yellow.YellowBackButtonClick();
        foreach (var letter in "RLLLRL")
        {
            Turn(letter);
            Assert.Equal(0, ItemScript.ShawrOwaru);
        }

        Turn('R');
        Assert.Equal(1, ItemScript.ShawrOwaru);
    }

    [Theory]
    [InlineData("WNWESSE", 1, true)]
    [InlineData("NNWNWESSE", 1, true)]
    [InlineData("WNWESS", 1, false)]
    [InlineData("WNWESSN", 1, false)]
    [InlineData("WNWESSE", 0, false)] // the water has not run
    public void The_drain_judges_at_the_end_of_every_press_and_opens_only_after_the_water(string presses, int water, bool opens)
    {
        ItemScript.ShawrOwaru = water;
        var opened = false;
        foreach (var direction in presses)
        {
            Press(direction);
            opened |= _yellow["YellowAnime02"].Shown;
        }

        Assert.Equal(presses, YellowScript.HaisuikouString);
        Assert.Equal(opens, opened);
        // Here the drain has just started to open. The flag and its save come from
        // MemoDeruAnimeFalse, which this test does not call.
        Assert.Equal(0, ItemScript.HaisuikouOwaru); // written only when the opening ends
        Assert.Equal(0, _yellow.Store.FlushCount);
        Assert.Equal(opens, _yellow["YellowCaver"].Shown);
    }

    [Fact]
    public void Once_open_the_drain_loses_its_buttons_and_shows_the_memo_until_it_is_taken()
    {
        ItemScript.ShawrOwaru = 1;
        // Opening the view through its handler sets the view code, which the back button needs
        // later to close this view and empty the string.
        Yellow.HaisuikouUpClick02();
        foreach (var direction in "WNWESSE")
        {
            Press(direction);
        }

        Yellow.MemoDeruAnimeFalse();
        Assert.Equal(1, ItemScript.HaisuikouOwaru);
        Assert.Equal(1, _yellow.Store.Flushed["HaisuikouOwaruSave"]);
        Assert.False(_yellow["HaisuikouUp02"].Shown); // the direction buttons go with it
        Assert.True(_yellow["HaisuikouUp03"].Shown);
        Assert.False(_yellow["YellowCaver"].Shown);

        // With the memo taken, the same view comes back as HaisuikouUp04 instead of HaisuikouUp03.
        ItemScript.Memo01Toru = 1;
        Yellow.YellowBackButtonClick();
        Assert.Equal("", YellowScript.HaisuikouString);
        Yellow.HaisuikouUpClick02();
        // The filter leaves out the fade elements that are shown along with the view.
        Assert.Equal(["HaisuikouUp04"], _yellow.ShownElements.Where(e => e.StartsWith("Haisuikou", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_keypad_takes_the_memo_in_any_state_and_uses_it_up(int memo)
    {
        // States 1 to 4 are accepted alike, even 4, the used-up state. Just 0, never taken, is
        // refused, as the next theory shows.
        ItemScript.Memo01Toru = memo;
        ItemScript.KabeHintMita01 = 1;
        // The lens is set to used up beforehand, so the keypad has no lens to move and
        // YellowItemBox02 must stay put.
        ItemScript.RensToru = 4;
        _yellow["KabeUp01"].Show();
        Type("4937270");

        Assert.Equal(1, ItemScript.KabeOwaru);
        Assert.Equal(4, ItemScript.Memo01Toru);
        Assert.Equal(new UiPoint(110, 0), _yellow["YellowItemBox01"].Position);
        Assert.Equal(1, _yellow.Store.Flushed["KabeOwaruSave"]);
        Assert.Equal(4, _yellow.Store.Flushed["Memo01ToruSave"]);
        // The wall flag and the memo state are written together in one flush, so a save cannot
        // hold one without the other.
        Assert.Equal(1, _yellow.Store.FlushCount);
        Assert.Equal(["YellowAnime01", "YellowCaver"], _yellow.ShownElements);
        Assert.Equal(default, _yellow["YellowItemBox02"].Position); // the lens had left the memo

        // The turned wall's close-up appears when the animation ends. The old close-up was already
        // hidden when it started.
        Yellow.KabeKaitenAnimeFalse();
        Assert.Equal(["KabeUp02"], _yellow.ShownElements);
    }

    [Theory]
    [InlineData("4937270", 0, 1)] // the memo not taken
    [InlineData("4937270", 1, 0)] // the Green room's wall clue not seen
    [InlineData("493727", 1, 1)] // no 0 pressed: not judged
    [InlineData("4937271", 1, 1)] // only the 0 key judges
    [InlineData("4937200", 1, 1)]
    public void The_keypad_stays_shut_without_sign(string digits, int memo, int clue)
    {
        ItemScript.Memo01Toru = memo;
        ItemScript.KabeHintMita01 = clue;
        _yellow["KabeUp01"].Show();
        // With "4937200" the first 0 judges six digits and the second judges "4937200"; both fail.
        // A failure shows no animation and keeps the digits.
        Type(digits);
        Assert.Equal(0, ItemScript.KabeOwaru);
        Assert.Equal(["KabeUp01"], _yellow.ShownElements);
        Assert.Equal(digits, YellowScript.KabeNumber);
        Assert.Equal(0, _yellow.Store.FlushCount);
    }

    [Fact]
    public void Only_the_last_seven_digits_count_and_leaving_the_wall_starts_them_again()
    {
        ItemScript.Memo01Toru = 1;
        ItemScript.KabeHintMita01 = 1;
        Type("1234937");
        Yellow.YellowBackButtonClick(); // from nowhere: nothing
        YellowScript.YellowBasho = 31;
        // View code 31 is the wall, and leaving it empties KabeNumber. Had the digits stayed,
        // "270" would have completed "1234937270", whose last seven are the answer.
        Yellow.YellowBackButtonClick();
        Type("270");
        Assert.Equal(0, ItemScript.KabeOwaru);
        // The string becomes "270994937270", which ends in "4937270", so the wrong digits before
        // it do no harm.
        Type("994937270");
        Assert.Equal(1, ItemScript.KabeOwaru);
    }

    [Fact]
    public void A_lens_still_in_the_memo_drops_out_when_the_keypad_uses_the_memo_up()
    {
        ItemScript.Memo01Toru = 1;
        ItemScript.KabeHintMita01 = 1;
        Type("4937270");

        // The lens goes from not taken to held as a side effect of using up the memo, so the
        // player cannot lose it with the memo.
        Assert.Equal(1, ItemScript.RensToru);
        Assert.Equal(1, _yellow.Store.Flushed["RensToruSave"]);
        Assert.Equal(new UiPoint(0, 110), _yellow["YellowItemBox02"].Position);
        Assert.Equal(1, _yellow.Store.FlushCount); // in the keypad's one flush
    }
}
