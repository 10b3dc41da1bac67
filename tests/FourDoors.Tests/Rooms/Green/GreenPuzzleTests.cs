/*
 * Exercises the Green room's locks and clues on GreenScript through a fixture: the five moon
 * panels, the four dials, the turning key, the right keyhole and the clues that are recorded once.
 * Positions live in static fields, each paired with a strip offset of -200 per step, and the tests
 * reach them by built-up names through reflection. The lock targets must be in the fixture's
 * settings before a panel is pressed, which the constructor takes care of. Several tests count
 * flushes to pin down exactly when progress is saved.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;
using FourDoors.Game.Rooms.Green;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Green;

[Collection(nameof(GameStateCollection))]
public class GreenPuzzleTests
{
    private readonly ScriptFixture<GreenScript> _green = new();

    public GreenPuzzleTests() => GreenTargets.AddTo(_green.Services);

    private GreenScript Green => _green.Script;

    /// <summary>
    /// These repeat the green_panel values that GreenTargets puts in the settings, so the two lists
    /// have to change together.
    /// </summary>
    private static readonly int[] PanelTargets = [3, 1, 0, 2, 1];

    [Theory]
    [InlineData(0, 1, -200)]
    [InlineData(2, 3, -600)]
    [InlineData(3, 0, 0)] // wraps to the new moon
    public void A_panel_advances_one_phase_and_wraps(int before, int after, int x)
    {
        // All five panels move the same strip element, so each press must place it for the panel
        // just pressed. Position 2 goes to 3 and the strip to 3 * -200 = -600.
        for (var panel = 1; panel <= 5; panel++)
        {
            SetPanel(panel, before);
            PressPanel(panel);
            Assert.Equal((after, x), Panel(panel));
            Assert.Equal(new UiPoint(x, 0), _green["OkuPanelButton00"].Position);
        }
    }

    [Fact]
    public void A_panel_past_the_last_phase_keeps_its_strip_but_is_still_judged()
    {
        // An offset that no panel position produces, so the check below can tell that the press
        // did not place the strip.
        _green["OkuPanelButton00"].Position = new UiPoint(-999, 0);
        SetPanel(2, 4);
        PressPanel(2);
        Assert.Equal((4, -800), Panel(2));
        Assert.Equal(new UiPoint(-999, 0), _green["OkuPanelButton00"].Position);
    }

    [Fact]
    public void The_press_that_wraps_a_panel_to_its_target_opens_the_lock()
    {
        // Without this flag the right panels do not open the lock, as the next test shows.
        ItemScript.GreenOkuHintMita = 1;
        for (var panel = 1; panel <= 5; panel++)
        {
            // Writing the fields directly judges nothing; the lock is tested only by a press.
            SetPanel(panel, PanelTargets[panel - 1]);
        }

        SetPanel(3, 3); // panel 3's target is the new moon, one press round from the full moon
        PressPanel(3);
        Assert.Equal(1, ItemScript.RanpHintMita02);
        Assert.Equal(1, _green.Store.Flushed["RanpHintMita02Save"]);
        // One flush for the solved lock; the panel positions themselves cause none.
        Assert.Equal(1, _green.Store.FlushCount);
        Assert.Equal(["GreenAnime01", "GreenCaver"], _green.ShownElements);
    }

    [Fact]
    public void Panels_right_before_the_bath_clue_need_a_full_round_of_one_panel_after_it()
    {
        // Brings each panel from 0 to its target by presses, 3 + 1 + 0 + 2 + 1 = 7 in all, while
        // the bath clue is still unseen.
        for (var panel = 1; panel <= 5; panel++)
        {
            for (var i = 0; i < PanelTargets[panel - 1]; i++)
            {
                PressPanel(panel);
            }
        }

        Assert.Equal(0, ItemScript.RanpHintMita02);
        Assert.Empty(_green.ShownElements);
        Assert.Equal(0, _green.Store.FlushCount);

        // Setting the flag opens nothing by itself, because the panels are judged on a press.
        // Panel 4 stands right at 2, and any press moves it off, so it has to go 3, 0, 1 and back
        // to 2; the fourth press opens the lock.
        ItemScript.GreenOkuHintMita = 1;
        for (var i = 0; i < 3; i++)
        {
            PressPanel(4);
            Assert.Equal(0, ItemScript.RanpHintMita02);
        }

        PressPanel(4);
        Assert.Equal(1, ItemScript.RanpHintMita02);
        Assert.True(_green["GreenAnime01"].Shown);
    }

    [Fact]
    public void The_solved_clip_ends_on_the_open_back_wall()
    {
        // Puts up the clip, the panel and the wall behind it, as they lie when the clip ends; the
        // handler must clear these and keep the back button.
        foreach (var name in new[] { "GreenCaver", "GreenAnime01", "Oku01", "OkuPanelImage", "GreenBackButton" })
        {
            _green[name].Show();
        }

        GreenScript.GreenBasho = 21;
        Green.OkuAnimeFalse();
        Assert.Equal(["GreenBackButton", "OkuEndImage"], _green.ShownElements);
        // The code drops from the panel view, 21, to the wall view, 20, so the next step back
        // leaves from the wall.
        Assert.Equal(20, GreenScript.GreenBasho);
    }

    [Theory]
    [InlineData(0, 1, -200)]
    [InlineData(3, 4, -800)]
    [InlineData(4, 0, 0)] // wraps to one dot
    public void A_dial_advances_and_wraps_and_every_dial_places_the_one_strip(int before, int after, int x)
    {
        // The four dials have five positions each, 0 to 4, and share one strip element, so 3 goes
        // to 4 at -800 and 4 wraps to 0.
        foreach (var dial in "NESW")
        {
            var (position, strip) = (typeof(GreenScript).GetField($"{dial}Button")!, typeof(GreenScript).GetField($"{dial}ButtonX")!);
            position.SetValue(null, before);
            strip.SetValue(null, before * -200);
            // The strip starts at an offset that no dial position gives, so even the wrap to 0
            // shows up as a move.
            _green["LeftButton00"].Position = new UiPoint(123, 0);
            typeof(GreenScript).GetMethod($"Left{dial}ButtonClick")!.Invoke(Green, null);
            Assert.Equal((after, x), ((int)position.GetValue(null)!, (int)strip.GetValue(null)!));
            Assert.Equal(new UiPoint(x, 0), _green["LeftButton00"].Position);
        }
    }

    [Fact]
    public void A_dial_past_its_last_position_is_left_alone()
    {
        (GreenScript.SButton, GreenScript.SButtonX) = (5, -1000);
        // Position 5 lies past the last one. Unlike a panel past its end, which is also left where
        // it is, the dial is checked here with a matching offset of 5 * -200 and a strip that must
        // stay at 123.
        _green["LeftButton00"].Position = new UiPoint(123, 0);
        Green.LeftSButtonClick();
        Assert.Equal((5, -1000), (GreenScript.SButton, GreenScript.SButtonX));
        Assert.Equal(new UiPoint(123, 0), _green["LeftButton00"].Position);
    }

    /// <summary>
    /// The first turn writes both the turn and the lasting mark that the key has been turned once;
    /// later turns write only the turn. A key that is turned without that mark is a state the
    /// handler ignores, so picture, flags and save stay as they are.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "GreenLeft05", "GreenLeft06", 1, 1, "TjiKeyMawasuSave TjiKey1KaiMawasitaSave")]
    [InlineData(0, 1, "GreenLeft07", "GreenLeft06", 1, 1, "TjiKeyMawasuSave")]
    [InlineData(1, 1, "GreenLeft06", "GreenLeft07", 0, 1, "TjiKeyMawasuSave")]
    [InlineData(1, 0, "GreenLeft05", "GreenLeft05", 1, 0, "")] // no turn leaves this state
    public void The_key_turns_and_turns_back(int turned, int once, string before, string after, int turnedAfter, int onceAfter, string written)
    {
        (ItemScript.TjiKeyMawasu, ItemScript.TjiKey1KaiMawasita) = (turned, once);
        _green[before].Show();
        Green.TjiMawasuClick();
        Assert.Equal([after], _green.ShownElements);
        Assert.Equal((turnedAfter, onceAfter), (ItemScript.TjiKeyMawasu, ItemScript.TjiKey1KaiMawasita));
        // Both sides are sorted, since the order in which the keys were written is not part of the
        // rule.
        Assert.Equal(written.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal), _green.Store.Flushed.Keys.Order(StringComparer.Ordinal));
        // The first turn writes two keys but flushes once, so both reach the save together.
        Assert.Equal(written == "" ? 0 : 1, _green.Store.FlushCount);
    }

    /// <summary>
    /// Two conditions choose the picture: a shut window is dark whatever the key has done, and an
    /// open one shows the digits only after a turn.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "GreenRight04", 0)]
    [InlineData(0, 1, "GreenRight04", 0)] // turned before the window opened: still dark
    [InlineData(1, 0, "GreenRight01", 0)]
    [InlineData(1, 1, "GreenRight02", 1)]
    public void The_right_keyhole_shows_the_digits_only_through_the_open_window_after_a_turn(int window, int once, string picture, int clue)
    {
        (ItemScript.TjiKeyMadoAku, ItemScript.TjiKey1KaiMawasita) = (window, once);
        Green.RightKeyHoleClick();
        Assert.Equal(new[] { "GreenGrayToClear", picture }, _green.ShownElements);
        Assert.Equal(4, GreenScript.GreenBasho);
        Assert.Equal(clue, ItemScript.KabeHintMita01);
        // The clue value doubles as the expected number of flushes: 1 when the digits were seen,
        // otherwise 0.
        Assert.Equal(clue, _green.Store.FlushCount);

        Green.RightKeyHoleClick(); // seen again: nothing more is written
        Assert.Equal(clue, _green.Store.FlushCount);
    }

    [Fact]
    public void The_first_card_and_the_big_hole_record_their_clues_once()
    {
        Green.RightHintUp01Click();
        Assert.Equal(["GreenGrayToClear", "RightHint01"], _green.ShownElements);
        Assert.Equal(31, GreenScript.GreenBasho);
        Green.LeftBigHoleClick();
        Assert.Equal(10, GreenScript.GreenBasho);
        // Only this element is checked, because the card opened before is still up.
        Assert.True(_green["GreenLeft03"].Shown);
        Assert.Equal((1, 1), (ItemScript.CavinetHintMita, ItemScript.SikakuSankakuHintMita));
        Assert.Equal(1, _green.Store.Flushed["CavinetHintMitaSave"]);
        Assert.Equal(1, _green.Store.Flushed["SikakuSankakuHintMitaSave"]);
        // Each clue is saved as it is seen, one flush apiece; opening the same views again must
        // leave the count at 2.
        Assert.Equal(2, _green.Store.FlushCount);

        Green.RightHintUp01Click();
        Green.LeftBigHoleClick();
        Assert.Equal(2, _green.Store.FlushCount);
    }

    private void PressPanel(int panel) => typeof(GreenScript).GetMethod($"PanelButton0{panel}Click")!.Invoke(Green, null);

    /// <summary>
    /// Keeps position and strip offset in step, as the handlers do, but does not move the strip
    /// element or judge the lock.
    /// </summary>
    private static void SetPanel(int panel, int position)
    {
        typeof(GreenScript).GetField($"OkuPanel0{panel}")!.SetValue(null, position);
        typeof(GreenScript).GetField($"OkuPanel0{panel}X")!.SetValue(null, position * -200);
    }

    /// <summary>
    /// Returns position and strip offset as a pair, so one comparison covers both.
    /// </summary>
    private static (int, int) Panel(int panel) =>
        ((int)typeof(GreenScript).GetField($"OkuPanel0{panel}")!.GetValue(null)!,
         (int)typeof(GreenScript).GetField($"OkuPanel0{panel}X")!.GetValue(null)!);
}
