/*
 * Presses the hall's buttons through a ScriptFixture and checks which elements are shown and which
 * static fields change. KaitenScript.Basho holds the door faced: 1 Red, 2 Blue, 3 Yellow, 4 Green.
 * A right turn goes up that ring and a left turn down it, wrapping between 4 and 1. The place, the
 * walk log, the counters and the ItemScript flags are static, so the tests build the fixture
 * first, set the fields they need afterwards, and count on starting values for the rest.
 */
using FourDoors.Game.Hall;
using FourDoors.Game.Inventory;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Hall;

[Collection(nameof(GameStateCollection))]
public class KaitenScriptTests
{
    [Theory]
    [InlineData(1, "RedToBlueObject", "Red", 2, "B", 0)]
    [InlineData(2, "BlueToYellowObject", "Blue", 3, "Y", 0)]
    [InlineData(3, "YellowToGreenObject", "Yellow", 4, "G", 0)]
    [InlineData(4, "GreenToRedObject", "Green", 1, "R", 1)] // GreenLR keeps the side of the last arrival
    public void A_right_turn_follows_the_ring(int from, string transition, string door, int to, string letter, int greenLrBefore)
    {
        var hall = Turned(from, greenLrBefore, h => h.RightButton());

        Assert.True(hall[transition].Shown);
        // Whichever picture of the door left behind was showing, closed or open, neither may
        // remain during the turn.
        Assert.False(hall[door + "CloseObject"].Shown);
        Assert.False(hall[door + "OpenObject"].Shown);
        // The cover goes up with the turn and stays until KaitenCaverFalse is called at its end.
        Assert.True(hall["CaverObject"].Shown);
        Assert.Equal(to, KaitenScript.Basho);
        // The log starts as "R" and gains the letter of the door arrived at, not the one left: a
        // right turn from 2 to 3 gives "RY".
        Assert.Equal("R" + letter, KaitenScript.BashoString);
        Assert.Equal(from == 3 ? 0 : greenLrBefore, KaitenScript.GreenLR);
    }

    /// <summary>
    /// GreenLR changes in the first row alone, where a left turn from Red arrives at Green and sets
    /// it to 1. The other rows arrive elsewhere and keep the value they began with.
    /// </summary>
    [Theory]
    [InlineData(1, "RedToGreenObject", "Red", 4, "G", 0, 1)]
    [InlineData(2, "BlueToRedObject", "Blue", 1, "R", 1, 1)]
    [InlineData(3, "YellowToBlueObject", "Yellow", 2, "B", 0, 0)]
    [InlineData(4, "GreenToYellowObject", "Green", 3, "Y", 1, 1)]
    public void A_left_turn_runs_the_ring_the_other_way(int from, string transition, string door, int to, string letter, int greenLrBefore, int greenLrAfter)
    {
        var hall = Turned(from, greenLrBefore, h => h.LeftButton());

        Assert.True(hall[transition].Shown);
        Assert.False(hall[door + "CloseObject"].Shown);
        Assert.False(hall[door + "OpenObject"].Shown);
        Assert.True(hall["CaverObject"].Shown);
        Assert.Equal(to, KaitenScript.Basho);
        Assert.Equal("R" + letter, KaitenScript.BashoString);
        Assert.Equal(greenLrAfter, KaitenScript.GreenLR);
    }

    [Fact]
    public void The_walk_log_stays_R_until_the_pocket_is_open_then_grows_without_limit()
    {
        var hall = new ScriptFixture<KaitenScript>();
        // Each pair of turns ends at the door it began from, so the place is unchanged and twenty
        // turns go by without a letter being logged.
        for (var i = 0; i < 10; i++)
        {
            hall.Script.RightButton();
            hall.Script.LeftButton();
        }

        Assert.Equal("R", KaitenScript.BashoString);

        ItemScript.PoketOpen = 1;
        for (var i = 0; i < 100; i++)
        {
            hall.Script.RightButton();
        }

        // The starting "R" plus one letter for each of the 100 turns makes 101.
        Assert.Equal(101, KaitenScript.BashoString.Length);
        Assert.StartsWith("RBYGRBYGR", KaitenScript.BashoString);
        // 100 is a multiple of 4, so the walk ends at the door where it started.
        Assert.Equal(1, KaitenScript.Basho);
    }

    [Fact]
    public void The_first_right_turn_after_the_key_is_fitted_opens_the_window_once()
    {
        var hall = new ScriptFixture<KaitenScript>();
        hall.Script.RightButton();
        hall.Script.LeftButton();
        // Plain turns do not save, so a flush counted later can be put down to the window.
        Assert.Equal(0, hall.Store.FlushCount);

        ItemScript.TjiKeyTukeru = 1;
        hall.Script.LeftButton(); // left turns never open it
        Assert.Equal(0, ItemScript.TjiKeyMadoAku);
        hall.Script.RightButton();
        Assert.Equal(1, ItemScript.TjiKeyMadoAku);
        // The opening is saved at once, under the flag's name with "Save" added.
        Assert.Equal(1, hall.Store.Flushed["TjiKeyMadoAkuSave"]);
        hall.Script.RightButton();
        hall.Script.RightButton();
        // TjiKeyMadoAku is already 1, so two more right turns neither open the window nor save
        // again.
        Assert.Equal(1, hall.Store.FlushCount);
    }

    [Fact]
    public void Both_counters_count_every_press_while_the_flower_is_open()
    {
        var hall = new ScriptFixture<KaitenScript>();
        hall.Script.RightButton();
        hall.Script.LeftButton();
        Assert.Equal((0, 0), (KaitenScript.RihgtKaisuu, KaitenScript.LeftKaisuu));

        // Counting depends on OpenFlowerNo being exactly 1: the presses before this line left both
        // counters at 0.
        ItemScript.OpenFlowerNo = 1;
        for (var i = 0; i < 4; i++)
        {
            hall.Script.RightButton();
        }

        for (var i = 0; i < 6; i++)
        {
            hall.Script.LeftButton();
        }

        Assert.Equal((4, 6), (KaitenScript.RihgtKaisuu, KaitenScript.LeftKaisuu));
        // At 2 the counting stops, but the counts reached so far are kept, not cleared.
        ItemScript.OpenFlowerNo = 2;
        hall.Script.RightButton();
        Assert.Equal((4, 6), (KaitenScript.RihgtKaisuu, KaitenScript.LeftKaisuu));
    }

    [Theory]
    [InlineData(1, "RedCloseObject", false)]
    [InlineData(2, "BlueCloseObject", false)]
    [InlineData(3, "YellowCloseObject", false)]
    [InlineData(4, "GreenCloseObject", true)] // the Green door keeps its closed picture under the open one
    public void Doors_open_and_close_by_the_door_faced(int basho, string closed, bool closedStaysShown)
    {
        var hall = new ScriptFixture<KaitenScript>();
        KaitenScript.Basho = basho;
        // A new fixture shows nothing, so the closed door is put up by hand. Otherwise opening
        // would have nothing to hide.
        hall[closed].Show();
        var open = closed.Replace("Close", "Open", StringComparison.Ordinal);

        hall.Script.DoorsOpen();
        Assert.True(hall[open].Shown);
        Assert.Equal(closedStaysShown, hall[closed].Shown);

        // Closing works alike for all four doors: the closed picture shows and the open one goes,
        // even for Green, whose closed picture had stayed up.
        hall.Script.DoorsClose();
        Assert.True(hall[closed].Shown);
        Assert.False(hall[open].Shown);
    }

    [Fact]
    public void The_end_of_a_turn_lifts_the_cover_and_the_blackout_hides_itself()
    {
        var hall = new ScriptFixture<KaitenScript>();
        hall["Anime01Object"].Show();
        hall["Anten01"].Show();
        hall.Script.RightButton();
        // The end of the turn also swaps pictures: Anime01Object goes and CloseObject comes,
        // together with the lifting of the cover.
        hall.Script.KaitenCaverFalse();
        Assert.False(hall["CaverObject"].Shown);
        Assert.False(hall["Anime01Object"].Shown);
        Assert.True(hall["CloseObject"].Shown);
        hall.Script.Anten01False();
        Assert.False(hall["Anten01"].Shown);
    }

    [Fact]
    public void Cut01_sets_the_open_flower_table_in_memory_only_and_Cut02_erases_the_store()
    {
        var hall = new ScriptFixture<KaitenScript>();
        // One key is flushed beforehand, so the test can tell a store left alone (still one flush,
        // still this key) from one that was erased.
        hall.Store.Write("RanpOwariSave", 1);
        hall.Store.Flush();
        ItemScript.CupOnlySet = 1;

        // Cut01 writes all four fields whatever they held: CupOnlySet falls from 1 to 0 and the
        // other three become 1.
        hall.Script.Cut01();
        Assert.Equal((0, 1, 1, 1), (ItemScript.CupOnlySet, ItemScript.CupWaterSet, ItemScript.FlowerSet, ItemScript.OpenFlowerNo));
        Assert.Equal(1, hall.Store.FlushCount);
        Assert.Equal(["RanpOwariSave"], hall.Store.Flushed.Keys);

        hall.Script.Cut02();
        Assert.Empty(hall.Store.Flushed);
        // A key that has been erased reads as 0, the same as one that was never written.
        Assert.Equal(0, hall.Store.Read("RanpOwariSave"));
        Assert.Equal(1, ItemScript.OpenFlowerNo); // memory keeps its flags
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_place_off_the_ring_turns_nowhere_and_leaves_the_hall_uncovered(int basho)
    {
        var hall = new ScriptFixture<KaitenScript>();
        // The flags are set so that a turn at a real door would log a letter, count the press and
        // open the window. That none of it happens is then due to the place, not to a missing
        // flag.
        KaitenScript.Basho = basho;
        (ItemScript.PoketOpen, ItemScript.OpenFlowerNo, ItemScript.TjiKeyTukeru) = (1, 1, 1);

        hall.Script.RightButton();
        hall.Script.LeftButton();
        hall.Script.DoorsOpen();
        hall.Script.DoorsClose();

        // The cover counts too: raised by a turn that goes nowhere, it would have no end of turn
        // to lift it.
        Assert.Empty(hall.ShownElements);
        Assert.Equal(basho, KaitenScript.Basho);
        Assert.Equal(("R", 0, 0), (KaitenScript.BashoString, KaitenScript.RihgtKaisuu, KaitenScript.LeftKaisuu));
        Assert.Equal((0, 0), (ItemScript.TjiKeyMadoAku, hall.Store.FlushCount));
    }

    // What an opened door shows of its room follows the room's flags, and the Green door the side faced.
    [Theory]
    [InlineData(2, "", "BluePeekLampOff")]
    [InlineData(2, "RanpOwari CavinetUnderOwari", "BluePeekDoorAjar BluePeekLampOn")]
    [InlineData(2, "BlueKeyTukeru FlowerToru", "BluePeekDoorKey BluePeekLampOff BluePeekPillowAside")]
    [InlineData(2, "CavinetUnderOwari BlueKeyTukeru", "BluePeekDoorAjar BluePeekLampOff")]
    [InlineData(3, "", "YellowPeekRoom01")]
    [InlineData(3, "PoketOpen", "YellowPeekDark")]
    [InlineData(3, "HaisuikouOwaru", "YellowPeekDrainOpen YellowPeekRoom01")]
    [InlineData(1, "", "RedPeekParachute RedPeekRoom01")]
    [InlineData(1, "ParashotDeta ParashotToru", "RedPeekRoom02")]
    [InlineData(4, "GreenLR", "GreenPeekWindow01 GreenPeekWindowWall")]
    [InlineData(4, "", "GreenPeekHoleWall GreenPeekWindow01")] // the window wall's own variant waits, hidden with its wall
    [InlineData(4, "CockToru", "GreenPeekHoleHandleTaken GreenPeekHoleWall GreenPeekWindow01")]
    [InlineData(4, "TjiKeyTukeru RanpHintMita02", "GreenPeekHoleKeyEnd GreenPeekHoleMarks GreenPeekHoleWall GreenPeekWindow02 GreenPeekWindowMarks")]
    public void An_open_door_shows_its_room_as_it_stands(int basho, string flags, string peeks)
    {
        var hall = new ScriptFixture<KaitenScript>();
        KaitenScript.Basho = basho;
        // An empty flag list yields no entries here, so those rows show the room in its starting
        // state.
        foreach (var flag in flags.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Most flags are fields of ItemScript. GreenLR is not found there, so the second
            // lookup takes it from KaitenScript. A name found in neither fails at SetValue.
            var field = typeof(ItemScript).GetField(flag) ?? typeof(KaitenScript).GetField(flag)!;
            field.SetValue(null, 1);
        }

        hall.Script.DoorsOpen();

        var prefix = new[] { "Red", "Blue", "Yellow", "Green" }[basho - 1] + "Peek";
        // The names are compared in order, so the expected ones are sorted ordinally and
        // ShownElements has to list its own the same way. The filter leaves out the door pictures,
        // which do not start with, say, "BluePeek".
        Assert.Equal(peeks.Split(' ').Order(StringComparer.Ordinal), hall.ShownElements.Where(n => n.StartsWith(prefix, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_room_changed_behind_an_open_door_shows_at_the_next_frame_and_a_still_hall_changes_nothing()
    {
        var hall = new ScriptFixture<KaitenScript>();
        KaitenScript.Basho = 2;
        hall.Script.DoorsOpen();
        var shownBefore = hall["BluePeekLampOff"].TimesShown;
        // With no flag changed, Step must not show the element again, which the count would reveal
        // even though the picture looked the same.
        hall.Script.Step();
        Assert.Equal(shownBefore, hall["BluePeekLampOff"].TimesShown);

        // The flag is changed without a call to DoorsOpen, so the swap of the two lamp pictures
        // has to come from Step.
        ItemScript.RanpOwari = 1;
        hall.Script.Step();
        Assert.True(hall["BluePeekLampOn"].Shown);
        Assert.False(hall["BluePeekLampOff"].Shown);
    }

    /// <summary>
    /// Prepares a hall at the given door, makes one turn and returns the fixture for checking.
    /// </summary>
    private static ScriptFixture<KaitenScript> Turned(int from, int greenLr, Action<KaitenScript> turn)
    {
        var hall = new ScriptFixture<KaitenScript>();
        KaitenScript.Basho = from;
        KaitenScript.GreenLR = greenLr;
        // Without this the turn would not be logged, and the tests would find "R" alone.
        ItemScript.PoketOpen = 1;
        // One closed and one open door are put on show, so a turn from Red has a closed picture to
        // hide and a turn from Blue an open one.
        hall["RedCloseObject"].Show();
        hall["BlueOpenObject"].Show();
        turn(hall.Script);
        return hall;
    }
}
