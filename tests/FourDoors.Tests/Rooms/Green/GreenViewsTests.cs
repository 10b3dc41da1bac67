/*
 * Drives GreenScript on a ScriptFixture and checks which pictures its handlers show and which
 * place code they leave in GreenBasho. Entry depends on KaitenScript.GreenLR and the key flags in
 * ItemScript; view handlers go down a level, and GreenBack goes up again. The overlays drawn on
 * the wall overviews have tests of their own, so the other tests filter them out through Shown.
 * Expected names are sorted ordinally before they are compared.
 */
using FourDoors.Game.Hall;
using FourDoors.Game.Inventory;
using FourDoors.Game.Rooms.Green;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Green;

/// <summary>
/// GreenBasho and the item flags are static, so these tests share a collection and xUnit does not
/// run them in parallel with others in it.
/// </summary>
[Collection(nameof(GameStateCollection))]
public class GreenViewsTests
{
    /// <summary>
    /// xUnit makes a new instance for each row, so each case begins with a new fixture; loops
    /// inside a test keep using the same one.
    /// </summary>
    private readonly ScriptFixture<GreenScript> _green = new();

    // What the wall overviews draw over themselves as the room stands; tested on its own below.
    private static readonly string[] WallOverlays =
        ["HoleWallMarks", "HoleWallKeyEnd", "HoleWallKeyTurned", "WindowWallMarks01", "WindowWallMarks02", "WindowWallMarks03", "WindowWallMarks04", "HoleWallHandleTaken", "BigHoleHandleTaken"];

    private GreenScript Green => _green.Script;

    /// <summary>
    /// An overlay added to the room must also be listed in WallOverlays, or it will turn up in the
    /// exact comparisons made through this property.
    /// </summary>
    private IEnumerable<string> Shown => _green.ShownElements.Except(WallOverlays);

    /// <summary>
    /// On side 1 the flags count in turn: without a fitted key the other two are ignored, with the
    /// window shut the turn is ignored, and only all three together show GreenInRight04Open.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "GreenInLeft01")]
    [InlineData(0, 1, 1, 1, "GreenInLeft01")] // the hole wall whatever the key does
    [InlineData(1, 0, 0, 0, "GreenInRight01")]
    [InlineData(1, 0, 1, 1, "GreenInRight01")]
    [InlineData(1, 1, 0, 0, "GreenInRight02")]
    [InlineData(1, 1, 1, 0, "GreenInRight03")]
    [InlineData(1, 1, 1, 1, "GreenInRight04Open")]
    [InlineData(1, 1, 0, 1, "GreenInRight02")] // turned from the other side, window still shut
    public void Entering_shows_the_side_and_the_key_as_they_are(int side, int fitted, int window, int turned, string picture)
    {
        KaitenScript.GreenLR = side;
        (ItemScript.TjiKeyTukeru, ItemScript.TjiKeyMadoAku, ItemScript.TjiKeyMawasu) = (fitted, window, turned);
        Green.GreenIn01();
        Assert.Equal(new[] { "GreenBackButton", "GreenBlackToClear", picture }.Order(StringComparer.Ordinal), Shown);
        Assert.Equal(1, GreenScript.GreenBasho);
    }

    // panels solved, key fitted, key turned; the overlays shown on entry from either side and after a step back
    [Theory]
    [InlineData(0, 0, 0, "")]
    [InlineData(1, 0, 0, "HoleWallMarks WindowWallMarks01 WindowWallMarks02 WindowWallMarks03 WindowWallMarks04")]
    [InlineData(0, 1, 0, "HoleWallKeyEnd")]
    [InlineData(0, 1, 1, "HoleWallKeyTurned")]
    [InlineData(1, 1, 1, "HoleWallKeyTurned HoleWallMarks WindowWallMarks01 WindowWallMarks02 WindowWallMarks03 WindowWallMarks04")]
    public void The_wall_overviews_show_the_back_wall_and_the_key_as_they_stand(int solved, int fitted, int turned, string overlays)
    {
        (ItemScript.RanpHintMita02, ItemScript.TjiKeyTukeru, ItemScript.TjiKeyMawasu) = (solved, fitted, turned);
        // Splitting an empty string gives one empty name rather than none, so the case without
        // overlays needs its own branch.
        string[] expected = overlays == "" ? [] : overlays.Split(' ');
        // The same overlays are expected from both sides, since entry refreshes the hole wall and
        // the window wall whichever is in view.
        foreach (var side in new[] { 0, 1 })
        {
            _green["HoleWallKeyEnd"].Show(); // left shown by an earlier visit
            KaitenScript.GreenLR = side;
            Green.GreenIn01();
            Assert.Equal(expected, _green.ShownElements.Intersect(WallOverlays).Order(StringComparer.Ordinal));
        }

        // Solved or turned in a close-up: the step back out of it draws the overview anew.
        (ItemScript.RanpHintMita02, ItemScript.TjiKeyMawasu) = (1 - solved, 1 - turned);
        // Code 20 is the back wall close-up, whose parent is an overview, so GreenBack has to
        // redraw the overlays from the flipped flags.
        GreenScript.GreenBasho = 20;
        Green.GreenBack();
        Assert.Equal(solved == 0, _green["HoleWallMarks"].Shown);
        // The turn has been flipped, so a starting value of 0 now means turned; the overlay still
        // needs the key to be fitted.
        Assert.Equal(fitted == 1 && turned == 0, _green["HoleWallKeyTurned"].Shown);
    }

    // The faucet panel in the big hole draws its handle until it is taken, and the empty socket after, on the
    // hole wall and in the hole's view: on entry, and on the step back out of the panel where it was taken.
    [Fact]
    public void The_faucet_panel_in_the_big_hole_shows_its_handle_until_it_is_taken()
    {
        string[] taken = ["HoleWallHandleTaken", "BigHoleHandleTaken"];
        // Any value but 0 counts as taken. Zero comes last so that the loop ends with both
        // overlays hidden, and the step back below has to show them itself.
        foreach (var cock in new[] { 1, 4, 0 })
        {
            ItemScript.CockToru = cock;
            Green.GreenIn01();
            Assert.All(taken, name => Assert.Equal(cock != 0, _green[name].Shown));
        }

        // Code 11 is the faucet panel, where the handle is taken, and stepping back from it leads
        // to the big hole.
        GreenScript.GreenBasho = 11;
        ItemScript.CockToru = 1;
        Green.GreenBack();
        Assert.All(taken, name => Assert.True(_green[name].Shown));
    }

    /// <summary>
    /// The key and window digits are split by 10: 11 means fitted and open, 10 fitted and shut.
    /// Stepping back from code 3 or 4 redraws the window wall to match, so code 3 with 10 adds
    /// GreenInRight02 to the GreenInRight01 already there.
    /// </summary>
    public static TheoryData<int, string, int, string, int> BackSteps => new()
    {
        // code, shown before (the view and what lies under it), key fitted + window open as two digits, shown after, next code
        { 1, "GreenBackButton GreenInLeft01 GreenInRight01 GreenInRight02 GreenInRight03 GreenInRight04Open", 0, "GreenBlackToClear", 0 },
        { 2, "GreenInLeft01 GreenLeft04 GreenLeft05 GreenLeft06 GreenLeft07", 0, "GreenGrayToClear GreenInLeft01", 1 },
        { 3, "GreenInRight01 GreenLeft01 GreenLeft02", 0, "GreenGrayToClear GreenInRight01", 1 },
        { 3, "GreenInRight01 GreenLeft02", 10, "GreenGrayToClear GreenInRight01 GreenInRight02", 1 },
        { 3, "GreenInRight04Open GreenLeft02", 11, "GreenGrayToClear GreenInRight03 GreenInRight04Open", 1 },
        { 4, "GreenInRight03 GreenRight01 GreenRight02 GreenRight04", 11, "GreenGrayToClear GreenInRight03", 1 },
        { 5, "GreenInRight01 GreenRight03", 0, "GreenGrayToClear GreenInRight01", 1 },
        { 10, "GreenInLeft01 GreenLeft03", 0, "GreenGrayToClear GreenInLeft01", 1 },
        { 11, "GreenLeft03 PanelUPImage CokckButton", 0, "GreenGrayToClear GreenLeft03", 10 },
        { 20, "GreenInLeft01 Oku01 OkuEndImage", 0, "GreenGrayToClear GreenInLeft01", 1 },
        { 21, "Oku01 OkuPanelImage", 0, "GreenDeepGrayToClear Oku01", 20 },
        { 31, "GreenRight03 RightHint01 RightHint02", 0, "GreenGrayToClear GreenRight03", 5 },
    };

    [Theory]
    [MemberData(nameof(BackSteps))]
    public void The_back_button_closes_the_view_on_top(int code, string before, int keyAndWindow, string after, int next)
    {
        (ItemScript.TjiKeyTukeru, ItemScript.TjiKeyMadoAku) = (keyAndWindow / 10, keyAndWindow % 10);
        ItemScript.TjiKeyMawasu = keyAndWindow == 11 ? 1 : 0; // the refresh from the keyhole ignores the turn
        foreach (var name in before.Split(' '))
        {
            _green[name].Show();
        }

        GreenScript.GreenBasho = code;
        Green.GreenBack();
        Assert.Equal(after.Split(' ').Order(StringComparer.Ordinal), Shown);
        Assert.Equal(next, GreenScript.GreenBasho);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(30)]
    public void The_back_button_does_nothing_outside_the_table(int code)
    {
        // The button is shown first so that the exact check catches both a picture hidden by
        // mistake and a fade started for nothing. Code 0 is what leaving the room writes, so a
        // further press there must change nothing.
        _green["GreenBackButton"].Show();
        GreenScript.GreenBasho = code;
        Green.GreenBack();
        Assert.Equal(["GreenBackButton"], Shown);
        Assert.Equal(code, GreenScript.GreenBasho);
    }

    /// <summary>
    /// Flags are ItemScript field names separated by spaces. LeftSikakuAnaButton has the most
    /// variants: no key gives GreenLeft04, a fitted key GreenLeft05, and with TjiKey1KaiMawasita
    /// also set, TjiKeyMawasu decides between GreenLeft06 and GreenLeft07.
    /// </summary>
    public static TheoryData<string, string, string, int> Views => new()
    {
        // handler, flags set first, shown, code
        { "RightHintUpButton", "", "GreenGrayToClear GreenRight03", 5 },
        { "RightHintUp02Click", "", "GreenGrayToClear RightHint02", 31 },
        { "LeftSikakuAnaButton", "", "GreenGrayToClear GreenLeft04", 2 },
        { "LeftSikakuAnaButton", "TjiKeyTukeru", "GreenGrayToClear GreenLeft05", 2 },
        { "LeftSikakuAnaButton", "TjiKeyTukeru TjiKey1KaiMawasita TjiKeyMawasu", "GreenGrayToClear GreenLeft06", 2 },
        { "LeftSikakuAnaButton", "TjiKeyTukeru TjiKey1KaiMawasita", "GreenGrayToClear GreenLeft07", 2 },
        { "LeftKeyHoleUpClick", "", "GreenGrayToClear GreenLeft01", 3 },
        { "LeftKeyHoleUpClick", "TjiKeyTukeru", "GreenGrayToClear GreenLeft02", 3 },
        { "CockPanelUpClick", "", "CokckButton GreenGrayToClear PanelUPImage", 11 },
        { "CockPanelUpClick", "CockToru", "GreenGrayToClear PanelUPImage", 11 },
        { "OkuButton01Click", "", "GreenGrayToClear Oku01", 20 },
        { "OkuButton01Click", "RanpHintMita02", "GreenGrayToClear OkuEndImage", 20 },
        { "OkuPanelClick", "", "GreenDeepGrayToClear OkuPanelImage", 21 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_view_shows_its_variant_and_writes_its_code(string handler, string flags, string shown, int code)
    {
        // Empty entries are dropped, so a row with no flags sets nothing.
        foreach (var flag in flags.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The fields are static, hence the null target. A misspelled or renamed flag finds no
            // field and makes the test throw instead of running with the flag unset.
            typeof(ItemScript).GetField(flag)!.SetValue(null, 1);
        }

        typeof(GreenScript).GetMethod(handler)!.Invoke(Green, null);
        Assert.Equal(shown.Split(' ').Order(StringComparer.Ordinal), Shown);
        Assert.Equal(code, GreenScript.GreenBasho);
        // Opening a view must not flush the save store.
        Assert.Equal(0, _green.Store.FlushCount);
    }

    [Fact]
    public void The_room_plays_its_two_clips_on_cue()
    {
        Green.GreenOto();
        Green.GreenOto01();
        // GreenOto plays clip 0 and GreenOto01 clip 1; the whole list is compared, so an extra
        // sound would fail too.
        Assert.Equal([0, 1], _green.Sounds.Played);
    }
}
