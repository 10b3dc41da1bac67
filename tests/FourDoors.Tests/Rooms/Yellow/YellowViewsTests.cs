/*
 * Calls the Yellow room's handlers directly on a script fixture and compares what is shown, and
 * the view code in YellowBasho, with what each row expects. No frames run, so a test calls the
 * handlers that end an animation itself. The progress flags and half-entered answers are static
 * fields of ItemScript and YellowScript, while shown elements, saves and sounds are read from the
 * fixture. A test that sets only some flags relies on the others being at their starting values.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Rooms.Yellow;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Yellow;

/// <summary>
/// The static script fields are shared by the whole process; membership of one collection keeps
/// these tests from running alongside the others in it.
/// </summary>
[Collection(nameof(GameStateCollection))]
public class YellowViewsTests
{
    /// <summary>
    /// xUnit builds the class anew for each case, so each case gets a fixture of its own.
    /// </summary>
    private readonly ScriptFixture<YellowScript> _yellow = new();

    private YellowScript Yellow => _yellow.Script;

    // code before; flags "ShawrOwaru,CockTukeru,KabeOwaru,KabeHagasu"; shown before; shown after Back; code after
    [Theory]
    [InlineData(1, "1,1,1,0", "YellowRoom01 YellowBackButton MizuTamaruImage CockImage KabeImage01 KabeImage02", "YellowBlackToClear", 0)]
    [InlineData(1, "0,0,0,0", "YellowRoom02 YellowBackButton", "YellowBlackToClear", 0)]
    [InlineData(2, "0,0,0,0", "YellowRoom01 BathUp01", "YellowAnime01 YellowCaver YellowRoom01", 1)] // an animation, no fade
    [InlineData(2, "1,0,0,0", "YellowRoom01 BathUp02", "YellowAnime02 YellowCaver YellowRoom01", 1)]
    [InlineData(3, "0,0,0,0", "BathUp01 BathUpThank03", "BathUp01 YellowGrayToClear", 2)]
    [InlineData(4, "0,0,0,0", "BathUp01 BathUpHint04", "BathUp01 YellowWaterToClear", 2)]
    [InlineData(11, "0,0,0,0", "YellowRoom01 HaisuikouUp01", "YellowGrayToClear YellowRoom01", 1)]
    [InlineData(12, "0,0,0,0", "HaisuikouUp01 HaisuikouUp02 HaisuikouUp03 HaisuikouUp04 HaisuikouUp05 MemoButton", "HaisuikouUp01 YellowGrayToClear", 11)]
    [InlineData(21, "0,0,0,0", "YellowRoom01 ShawerUp01 CockTukeruButton", "YellowGrayToClear YellowRoom01", 1)]
    [InlineData(21, "1,1,0,0", "YellowRoom01 ShawerUp01 CockRightButton", "CockImage MizuTamaruImage YellowGrayToClear YellowRoom01", 1)] // fitted and run in the close-up
    [InlineData(22, "0,0,0,0", "ShawerUp01 ShawerUp02 ShawerUp03", "ShawerUp01 YellowGrayToClear", 21)]
    [InlineData(23, "0,0,0,0", "ShawerUp02 ShawerUp04", "ShawerUp02 YellowGrayToClear", 22)]
    [InlineData(31, "0,0,0,0", "YellowRoom01 KabeUp01", "YellowGrayToClear YellowRoom01", 1)]
    [InlineData(31, "0,0,1,0", "YellowRoom01 KabeUp02", "KabeImage01 YellowGrayToClear YellowRoom01", 1)] // solved in this visit
    [InlineData(31, "0,0,1,1", "YellowRoom01 KabeImage01 KabeUp03", "KabeImage02 YellowGrayToClear YellowRoom01", 1)]
    [InlineData(0, "0,0,0,0", "YellowRoom01", "YellowRoom01", 0)] // outside the room: nothing
    [InlineData(5, "0,0,0,0", "YellowRoom01", "YellowRoom01", 5)] // a code without a row: nothing
    public void The_back_button_closes_the_view_on_top_and_returns_to_its_parent(int code, string flags, string before, string after, int next)
    {
        // "1,1,0,0" means showered and fitted, with the wall neither turned nor peeled; the tuple
        // below must keep the order of the row's text.
        var f = flags.Split(',').Select(int.Parse).ToArray();
        (ItemScript.ShawrOwaru, ItemScript.CockTukeru, ItemScript.KabeOwaru, ItemScript.KabeHagasu) = (f[0], f[1], f[2], f[3]);
        // The row may show more than play would at once. For code 12 all five drain pictures and
        // the memo button are up, which proves that Back takes down whichever variant was open.
        foreach (var name in before.Split(' '))
        {
            _yellow[name].Show();
        }

        // The three entries below start filled, so that a cleared one can be told from one left
        // alone.
        YellowScript.YellowBasho = code;
        (YellowScript.HaisuikouString, YellowScript.CockString, YellowScript.KabeNumber) = ("WNW", "RLL", "493");

        Yellow.YellowBackButtonClick();

        // The match is exact: an element left up by mistake fails as surely as a missing one. The
        // expected names are put in ordinal order to match the fixture's list.
        Assert.Equal(after.Split(' ').Order(StringComparer.Ordinal), _yellow.ShownElements);
        Assert.Equal(next, YellowScript.YellowBasho);
        // A half-entered answer is dropped only on leaving the view where it is entered: 12 for
        // the drain, 21 for the knobs, 31 for the wall. Going from 22 to 21 keeps "RLL", and going
        // from 11 to 1 keeps "WNW".
        Assert.Equal(code == 12 ? "" : "WNW", YellowScript.HaisuikouString);
        Assert.Equal(code == 21 ? "" : "RLL", YellowScript.CockString);
        Assert.Equal(code == 31 ? "" : "493", YellowScript.KabeNumber);
        // Stepping back must not write a save.
        Assert.Equal(0, _yellow.Store.FlushCount);
    }

    // flags "PoketOpen,ShawrOwaru,CockTukeru,KabeOwaru,KabeHagasu"
    [Theory]
    [InlineData("0,0,0,0,0", "YellowRoom01")]
    [InlineData("0,1,1,1,0", "YellowRoom01 MizuTamaruImage CockImage KabeImage01")]
    [InlineData("0,0,1,1,1", "YellowRoom01 CockImage KabeImage02")]
    [InlineData("0,0,0,0,1", "YellowRoom01")] // peeled without the wall turned: no wall picture
    [InlineData("1,1,1,1,1", "YellowRoom02")] // the lights are out: none of the progress is drawn
    public void Entering_shows_the_overview_as_the_flags_leave_it(string flags, string overview)
    {
        // Five flags here, with PoketOpen in front, so the positions are one off from those of the
        // Back rows.
        var f = flags.Split(',').Select(int.Parse).ToArray();
        (ItemScript.PoketOpen, ItemScript.ShawrOwaru, ItemScript.CockTukeru, ItemScript.KabeOwaru, ItemScript.KabeHagasu) = (f[0], f[1], f[2], f[3], f[4]);

        Yellow.YellowIn01();

        // The fade and the back button appear on every entry, so the rows name only the overview
        // and its overlays.
        Assert.Equal((overview + " YellowBlackToClear YellowBackButton").Split(' ').Order(StringComparer.Ordinal), _yellow.ShownElements);
        // The code is 1 for the dark overview too, so the code alone does not tell which of the
        // two is up.
        Assert.Equal(1, YellowScript.YellowBasho);
    }

    // Once its lock has opened, the drain lies turned free in the room and on the floor by the bath, and shut
    // before (an earlier play's overlay left shown included): the handler that shows each picture, or the
    // step back that uncovers it.
    [Theory]
    [InlineData("YellowIn01", 0)]
    [InlineData("HaisuikouUpClick01", 1)]
    [InlineData("YellowBackButtonClick", 12)]
    [InlineData("YellowBackButtonClick", 11)]
    public void The_drain_lies_turned_free_wherever_it_is_seen_once_its_lock_has_opened(string handler, int code)
    {
        // Open comes first and nothing is hidden in between, so the second pass finds the overlays
        // still up and passes only if the handler hides them.
        foreach (var open in new[] { 1, 0 })
        {
            ItemScript.HaisuikouOwaru = open;
            // Set again in each pass, because the handler moves the code on. Back uses it to
            // choose its step: 12 returns to the drain's close-up, 11 to the room.
            YellowScript.YellowBasho = code;
            // The name must be that of a public method without parameters; a misspelt one gives
            // null and fails here.
            typeof(YellowScript).GetMethod(handler)!.Invoke(Yellow, null);
            // Both overlays must follow the flag on each route, even the one whose view is not
            // being opened.
            Assert.Equal(open == 1, _yellow["RoomDrainOpen"].Shown);
            Assert.Equal(open == 1, _yellow["DrainFloorOpen"].Shown);
        }
    }

    // handler; flags "ShawrOwaru,CockTukeru,KabeOwaru,KabeHagasu,HaisuikouOwaru,Memo01Toru"; shown after; code after
    [Theory]
    [InlineData("BathUpClick", "0,0,0,0,0,0", "BathUp01 YellowAnime01 YellowCaver", 2)]
    [InlineData("BathUpClick", "1,0,0,0,0,0", "BathUp02 YellowAnime02 YellowCaver", 2)]
    [InlineData("BathThankClick", "0,0,0,0,0,0", "BathUpThank03 YellowGrayToClear", 3)]
    [InlineData("BathThankClick", "1,0,0,0,0,0", "BathUpThank03 BathUpThank03Water YellowGrayToClear", 3)] // the bath full beyond the rim
    [InlineData("BathHintClick", "1,0,0,0,0,0", "BathUpHint04 BathUpHint04Water YellowWaterToClear", 4)] // the tiles under water
    [InlineData("BathUpClick", "1,1,1,0,0,0", "BathUp02 FilledZoomInWallTurned YellowAnime02 YellowCaver", 2)] // the zoom shows the wall as the room does
    [InlineData("BathUpClick", "1,1,1,1,0,0", "BathUp02 FilledZoomInWallPeeled YellowAnime02 YellowCaver", 2)]
    [InlineData("HaisuikouUpClick01", "0,0,0,0,0,0", "HaisuikouUp01 YellowGrayToClear", 11)]
    [InlineData("HaisuikouUpClick02", "0,0,0,0,0,0", "HaisuikouUp02 YellowGrayToClear", 12)]
    [InlineData("HaisuikouUpClick02", "0,0,0,0,1,0", "HaisuikouUp03 YellowGrayToClear", 12)]
    [InlineData("HaisuikouUpClick02", "0,0,0,0,1,4", "HaisuikouUp04 YellowGrayToClear", 12)]
    [InlineData("ShawerUpClick01", "0,0,0,0,0,0", "CockTukeruButton ShawerUp01 YellowGrayToClear", 21)]
    [InlineData("ShawerUpClick01", "0,1,0,0,0,0", "CockRightButton ShawerUp01 YellowGrayToClear", 21)]
    [InlineData("ShawerUpClick01", "1,1,0,0,0,0", "CockRightButton ShawerUp01 ShawerUp01Steam YellowGrayToClear", 21)] // the steam on the tiles above
    [InlineData("ShawerUpClick02", "0,0,0,0,0,0", "ShawerUp02 YellowGrayToClear", 22)]
    [InlineData("ShawerUpClick02", "1,0,0,0,0,0", "ShawerUp03 YellowGrayToClear", 22)]
    [InlineData("ShawerUpClick03", "0,0,0,0,0,0", "ShawerUp04 YellowGrayToClear", 23)]
    [InlineData("KabeUpClick01", "0,0,0,0,0,0", "KabeUp01 YellowGrayToClear", 31)]
    [InlineData("KabeUpClick01", "0,0,1,0,0,0", "KabeUp02 YellowGrayToClear", 31)]
    [InlineData("KabeUpClick01", "0,0,1,1,0,0", "KabeUp03 YellowGrayToClear", 31)]
    [InlineData("KabeUpClick01", "0,0,0,1,0,0", "YellowGrayToClear", 31)] // no close-up for that pair
    public void A_view_opens_with_the_variant_its_flags_choose(string handler, string flags, string shown, int code)
    {
        // Memo01Toru is more than a yes or no: the row with 4 expects HaisuikouUp04, as a taken
        // memo does, where 0 gives HaisuikouUp03.
        var f = flags.Split(',').Select(int.Parse).ToArray();
        (ItemScript.ShawrOwaru, ItemScript.CockTukeru, ItemScript.KabeOwaru, ItemScript.KabeHagasu, ItemScript.HaisuikouOwaru, ItemScript.Memo01Toru) = (f[0], f[1], f[2], f[3], f[4], f[5]);
        // None of the rows expects 99, so the code checked below can only have come from the
        // handler.
        YellowScript.YellowBasho = 99;
        YellowScript.CockString = "RLL";

        typeof(YellowScript).GetMethod(handler)!.Invoke(Yellow, null);

        Assert.Equal(shown.Split(' ').Order(StringComparer.Ordinal), _yellow.ShownElements);
        Assert.Equal(code, YellowScript.YellowBasho);
        // Going up to the shower wall drops the half-entered knob turns; opening the faucet
        // close-up, or any other view in these rows, keeps them.
        Assert.Equal(handler == "ShawerUpClick02" ? "" : "RLL", YellowScript.CockString);
    }

    /// <summary>
    /// Runs the inner view twice, with the memo still there and then taken. The view code is set
    /// once, by HaisuikouUpClick02, and must still be 12 after both rounds of opening and closing.
    /// </summary>
    [Fact]
    public void The_drains_inner_view_opens_and_closes_within_its_close_up_and_offers_the_memo_only_while_it_lies_there()
    {
        ItemScript.HaisuikouOwaru = 1;
        Yellow.HaisuikouUpClick02();
        // Memo01Toru is still 0 here, which is why the memo button comes up with the inner
        // picture.
        Yellow.HaisuikouOpenClick();
        Assert.True(_yellow["HaisuikouUp05"].Shown);
        Assert.True(_yellow["MemoButton"].Shown);
        Yellow.HaisuikouCloseClick();
        Assert.False(_yellow["HaisuikouUp05"].Shown);
        Assert.True(_yellow["HaisuikouUp03"].Shown);

        ItemScript.Memo01Toru = 1;
        // Clears what the first round left up, so the exact lists below hold only what the next
        // two calls show.
        _yellow.HideAll();
        Yellow.HaisuikouOpenClick();
        Assert.Equal(["HaisuikouUp05"], _yellow.ShownElements);
        // Closing chooses the picture again from Memo01Toru: HaisuikouUp03 while it is 0,
        // HaisuikouUp04 now that it is 1.
        Yellow.HaisuikouCloseClick();
        Assert.Equal(["HaisuikouUp04"], _yellow.ShownElements);
        Assert.Equal(12, YellowScript.YellowBasho);
    }

    [Fact]
    public void The_tub_bottom_records_the_green_panel_clue_once()
    {
        // The flag starts at 0, so this first look sets it and flushes it to the store in the same
        // call.
        Yellow.BathHintClick();
        Assert.Equal(1, ItemScript.GreenOkuHintMita);
        Assert.Equal(1, _yellow.Store.Flushed["GreenOkuHintMitaSave"]);
        // No water picture is among them, since the shower flag is unset.
        Assert.Equal(["BathUpHint04", "YellowWaterToClear"], _yellow.ShownElements);
        Assert.Equal(4, YellowScript.YellowBasho);

        // Back leads from 4 to 2, and the second look finds the flag already set. The count
        // staying at 1 shows that neither step flushes again.
        Yellow.YellowBackButtonClick();
        Yellow.BathHintClick();
        Assert.Equal(1, _yellow.Store.FlushCount);
    }

    [Fact]
    public void The_bath_animations_lift_the_cover_and_the_leaving_one_brings_the_overview_back()
    {
        // Leaves the bath view under its animation and the cover; the next call takes down both,
        // and the view stays.
        Yellow.BathUpClick();
        Yellow.BathTabAniFalse();
        Assert.Equal(["BathUp01"], _yellow.ShownElements);

        // From code 2 Back starts the leaving animation instead of a fade. The fade appears only
        // once BathTabAniFalse02 has ended that animation, so the calls must keep this order.
        Yellow.YellowBackButtonClick();
        Yellow.BathOutOto();
        Yellow.BathTabAniFalse02();
        Assert.Equal(["YellowGrayToClear", "YellowRoom01"], _yellow.ShownElements);
        Assert.Empty(_yellow.Sounds.Played); // named like a sound, plays none
    }
}
