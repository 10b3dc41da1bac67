/*
 * Checks what the Red room shows, hides and remembers as the player moves between its views.
 * RedBasho holds the code of the view on top: view handlers set it, and RedBack reads it to choose
 * what to hide, what to redraw underneath and which code comes next, for example 8, 7, 6, 5, 1, 0
 * from the carpet's underside out of the room. Tests place elements, the code and static progress
 * fields by hand, so they can start at any view, then call handlers and compare the shown
 * elements. That static state is shared, which is why the class is in GameStateCollection.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Rooms.Red;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Red;

[Collection(nameof(GameStateCollection))]
public class RedViewsTests
{
    /// <summary>
    /// The fixture's elements start hidden, so a test first shows whatever it needs on screen, even
    /// an element the scene itself starts with, such as ParaButton.
    /// </summary>
    private readonly ScriptFixture<RedScript> _red = new();

    private RedScript Red => _red.Script;

    // code before; shown before; shown after RedBack; code after; clip 0 played
    [Theory]
    [InlineData(2, "redRoom01 redIsu01 Tenjou01", "redRoom01 RedGrayToClear", 1, false)]
    [InlineData(3, "redIsu01 IsuYoko01", "redIsu01 RedGrayToClear", 2, false)]
    [InlineData(4, "IsuYoko01 IsuYoko02 IsuYokoOpen03 CupButton", "IsuYoko01 RedBlaunToClear", 3, false)]
    [InlineData(5, "redRoom01 Jyutan01", "redRoom01 RedGrayToClear", 1, false)]
    [InlineData(6, "Jyutan01 Jyutan02", "Jyutan01 RedGrayToClear", 5, false)]
    [InlineData(7, "Jyutan02 Jyutan03", "Jyutan02", 6, true)] // no fade, the step sound
    [InlineData(8, "Jyutan03 Jyutan04 Jyutan05 YukaWButton01 YukaPButton01 YukaWButtonBloken01", "Jyutan03 RedGrayToClear", 7, false)]
    [InlineData(9, "Jyutan03 Jyutan05 YukaWButton01 YukaPButton01 YukaWButtonBloken01", "Jyutan03", 7, true)]
    [InlineData(22, "Teble01 OpenFlower FlowerUp01 FlowerUp02", "OpenFlower RedGrayToClear Teble01", 21, false)]
    [InlineData(30, "redSuwaruImage RedHintoMienaiImage redBackButton", "RedGrayToClear redSuwaruImage", 2, false)] // seated again, no back control
    [InlineData(0, "Teble01", "Teble01", 0, false)] // outside the room: nothing
    [InlineData(11, "Teble01", "Teble01", 11, false)] // a code without a row: nothing
    public void The_back_button_closes_the_view_on_top(int code, string before, string after, int next, bool sound)
    {
        // Some rows show more than play would at one time, such as all three floor buttons at code
        // 8, because RedBack must clear whichever of them is there.
        Show(before);
        RedScript.RedBasho = code;
        // A filled buffer makes clearing visible: only the lever panel, code 4, may empty it.
        RedScript.TateYoko = "DRB";

        Red.RedBack();

        Assert.Equal(Names(after), _red.ShownElements);
        Assert.Equal(next, RedScript.RedBasho);
        Assert.Equal(code == 4 ? "" : "DRB", RedScript.TateYoko);
        // The steps from 7 and 9 have a sound in place of the fade; the other steps are silent.
        Assert.Equal(sound ? [0] : [], _red.Sounds.Played);
        // Stepping back through these views must not write to the store.
        Assert.Equal(0, _red.Store.FlushCount);
    }

    [Fact]
    public void Back_from_the_flower_after_the_broken_piece_went_in_shows_the_flower_closed_on_the_table()
    {
        Show("Teble01 OpenFlower FlowerUp02");
        // This flag makes RedBack swap the open flower for the closed one. With it at 0, the same
        // step from 22 leaves OpenFlower on the table.
        ItemScript.WBButtonIreta = 1;
        RedScript.RedBasho = 22;
        Red.RedBack();
        Assert.Equal(Names("CupAndWaterAndFlower RedGrayToClear Teble01"), _red.ShownElements);
        Assert.Equal(21, RedScript.RedBasho);
    }

    // WhiteButtonTuketa, WhiteBlokenButtonKowareta, PinkButtonTuketa; first-level picture; close-up picture
    [Theory]
    [InlineData(1, 0, 0, "YukaWButton01", "YukaWButton02")]
    [InlineData(0, 1, 0, "YukaWButtonBloken01", "YukaWButtonBloken02")]
    [InlineData(1, 1, 1, "YukaWButton01", "YukaWButton02")] // first match wins
    [InlineData(0, 4, 1, "YukaPButton01", "YukaPButton02")] // 4 is not a broken button lying there
    [InlineData(0, 0, 0, "", "Jyutan06")]
    public void The_floor_slot_shows_what_sits_in_it_at_both_levels_and_back_from_the_close_up_redraws_it(int white, int broken, int pink, string first, string close)
    {
        (ItemScript.WhiteButtonTuketa, ItemScript.WhiteBlokenButtonKowareta, ItemScript.PinkButtonTuketa) = (white, broken, pink);
        // The slot is tested in the order white, broken, pink, and only the value 1 counts. With
        // 0, 4, 1 the broken button is passed over and the pink one is drawn.
        Red.JyutanClick05();
        Assert.Equal(Names("Jyutan05 " + first), _red.ShownElements);
        Assert.Equal(9, RedScript.RedBasho);

        // The close-up is laid over the first level, which stays shown beneath it, so the expected
        // names include both.
        Red.JyutanClick06();
        Assert.Equal(Names($"Jyutan05 RedGrayToClear {first} {close}"), _red.ShownElements);
        Assert.Equal(10, RedScript.RedBasho);

        // A button fitted or broken meanwhile shows on the level below.
        _red.HideAll();
        // The stage is rebuilt without a first-level button, so the one expected below can only
        // come from RedBack.
        _red["Jyutan05"].Show();
        _red[close].Show();
        (ItemScript.WhiteButtonTuketa, ItemScript.WhiteBlokenButtonKowareta, ItemScript.PinkButtonTuketa) = (0, 1, 0);
        // RedBack must draw from the fields as they are now: whatever the row began with, the slot
        // now holds the broken button.
        Red.RedBack();
        Assert.Equal(Names("Jyutan05 RedGrayToClear YukaWButtonBloken01"), _red.ShownElements);
        Assert.Equal(9, RedScript.RedBasho);
    }

    // The slot seen past the folded carpet holds what its close-ups show, whichever was there before: on the
    // fold, and on each step back to it.
    [Theory]
    [InlineData("JyutanClick03", 0)]
    [InlineData("RedBack", 9)]
    [InlineData("RedBack", 8)]
    public void The_floor_slot_past_the_folded_carpet_holds_what_its_close_ups_show(string handler, int code)
    {
        // The screen is not cleared between passes, so each state must also hide the mark left by
        // the one before. The last, empty state has to remove CarpetSlotPink.
        foreach (var (white, broken, pink, shown) in new[] { (0, 1, 0, "CarpetSlotBroken"), (1, 0, 1, "CarpetSlotWhite"), (0, 0, 1, "CarpetSlotPink"), (0, 0, 0, "") })
        {
            (ItemScript.WhiteButtonTuketa, ItemScript.WhiteBlokenButtonKowareta, ItemScript.PinkButtonTuketa) = (white, broken, pink);
            // The handler changes the code, so it is set again on every pass.
            RedScript.RedBasho = code;
            // The handler is found by name, so renaming one breaks this at run time, not at
            // compile time.
            typeof(RedScript).GetMethod(handler)!.Invoke(Red, null);
            // The handlers also show carpet views and fades; only the slot's own marks are
            // compared.
            Assert.Equal(Names(shown), _red.ShownElements.Where(n => n.StartsWith("CarpetSlot", StringComparison.Ordinal)));
        }
    }

    // CupOnlySet, CupWaterSet, FlowerSet, OpenFlowerNo, WhiteButtonToru, PinkButtonToru; the overview's table
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, "")]
    [InlineData(1, 0, 0, 2, 0, 0, "CupOnly01")]
    [InlineData(0, 1, 0, 0, 0, 0, "CupOnly01")]
    [InlineData(1, 0, 1, 1, 0, 0, "CupAndFlower01")]
    [InlineData(0, 1, 1, 0, 0, 0, "CupAndFlower01")]
    [InlineData(0, 1, 1, 1, 0, 0, "OpenFlower01 WhitePinkButton01")]
    [InlineData(0, 1, 1, 1, 4, 0, "OpenFlower01 WhitePinkButton01")] // grown again after the white one was used
    [InlineData(0, 1, 1, 1, 1, 0, "OpenFlower01")]
    [InlineData(0, 1, 1, 1, 4, 1, "OpenFlower01")] // the pink one taken
    [InlineData(0, 1, 1, 2, 0, 0, "OpenFlower01")]
    [InlineData(1, 1, 1, 1, 0, 0, "")] // no row matches
    public void Entering_and_coming_back_from_the_table_draw_the_table_on_the_overview(int c, int w, int f, int o, int white, int pink, string decoration)
    {
        (ItemScript.CupOnlySet, ItemScript.CupWaterSet, ItemScript.FlowerSet, ItemScript.OpenFlowerNo) = (c, w, f, o);
        (ItemScript.WhiteButtonToru, ItemScript.PinkButtonToru) = (white, pink);

        // The table is drawn from the whole combination of fields. The mark for a button to take
        // needs the flower at 1, the white button not in hand and the pink one not taken; a
        // combination without a row, such as 1, 1, 1, 1, draws nothing.
        Red.RedIn01();
        Assert.Equal(Names("RedBlackToClear redBackButton redRoom01 " + decoration), _red.ShownElements);
        Assert.Equal(1, RedScript.RedBasho);

        _red.HideAll();
        // Every close-up item and every decoration is put up at once, so RedBack must hide the
        // wrong decorations as well as draw the right one.
        Show("redRoom01 Teble01 CupOnly CupAndFlower CupAndWater CupAndWaterAndFlower OpenFlower WhiteButton PinkButton CupOnly01 CupAndFlower01 OpenFlower01 WhitePinkButton01");
        RedScript.RedBasho = 21;
        Red.RedBack();
        // redBackButton is missing because HideAll removed it and RedBack does not show it again.
        Assert.Equal(Names("RedGrayToClear redRoom01 " + decoration), _red.ShownElements);
        Assert.Equal(1, RedScript.RedBasho);
    }

    [Theory]
    [InlineData(0, "RedBlackToClear redBackButton redRoom02 ParaButton")]
    [InlineData(1, "RedBlackToClear redBackButton redRoom02")]
    public void Once_the_parachute_is_out_the_room_is_the_other_overview_with_no_table_decoration(int taken, string shown)
    {
        (ItemScript.CupWaterSet, ItemScript.FlowerSet, ItemScript.OpenFlowerNo) = (1, 1, 1);
        // This flag alone replaces redRoom01 with redRoom02, and the table stays bare although the
        // fields describe an open flower.
        ItemScript.ParashotDeta = 1;
        ItemScript.ParashotToru = taken;
        // With the parachute already taken, RedIn01 has to hide this button, not merely leave it
        // unshown.
        _red["ParaButton"].Show(); // the scene's own start state
        Red.RedIn01();
        Assert.Equal(Names(shown), _red.ShownElements);

        // Back from the table close-up draws no decoration over it either.
        Show("Teble01 OpenFlower");
        RedScript.RedBasho = 21;
        Red.RedBack();
        // The entry fade is still up from RedIn01, so the fade of the step back is added to it.
        Assert.Equal(Names(shown.Replace("RedBlackToClear", "RedBlackToClear RedGrayToClear")), _red.ShownElements);
    }

    [Fact]
    public void Leaving_with_cup_water_and_flower_opens_the_flower_in_memory_only()
    {
        (ItemScript.CupWaterSet, ItemScript.FlowerSet) = (1, 1);
        // On this visit the flower is still closed. It opens when the player leaves, so the change
        // is first seen on the next entry.
        Red.RedIn01();
        Red.RedBack();
        Assert.Equal(1, ItemScript.OpenFlowerNo);
        Assert.Equal(0, RedScript.RedBasho);
        // Leaving hides the room, its table decoration and the back control; only the entry fade,
        // already up, remains.
        Assert.Equal(["RedBlackToClear"], _red.ShownElements);
        // The opening changes the field but not the store.
        Assert.Equal(0, _red.Store.FlushCount);

        Red.RedIn01();
        Assert.True(_red["OpenFlower01"].Shown);
        Assert.True(_red["WhitePinkButton01"].Shown);
    }

    [Theory]
    [InlineData(1, 0, 1, 0)] // the empty cup with the flower
    [InlineData(0, 1, 1, 2)] // already open
    [InlineData(0, 1, 0, 0)] // no flower
    public void Leaving_otherwise_leaves_the_flower_as_it_is(int cupOnly, int water, int flower, int open)
    {
        (ItemScript.CupOnlySet, ItemScript.CupWaterSet, ItemScript.FlowerSet, ItemScript.OpenFlowerNo) = (cupOnly, water, flower, open);
        // 1 is the overview's code, from which RedBack leaves the room.
        RedScript.RedBasho = 1;
        Red.RedBack();
        // The flower opens only with water and flower both set and the field at 0. A flower
        // already at 2 must not drop back to 1.
        Assert.Equal(open, ItemScript.OpenFlowerNo);
        Assert.Equal(0, _red.Store.FlushCount);
    }

    [Fact]
    public void Leaving_with_the_broken_button_put_in_saves_that_it_is_no_longer_just_put_in()
    {
        (ItemScript.CupWaterSet, ItemScript.FlowerSet, ItemScript.OpenFlowerNo, ItemScript.WBButtonIreta) = (1, 1, 0, 1);
        ItemScript.ParashotToru = 1;
        // The button is put on screen so that leaving has to hide it.
        _red["ParaButton"].Show();
        RedScript.RedBasho = 1;
        Red.RedBack();
        // One departure both clears the just-put-in flag and opens the flower again.
        Assert.Equal((0, 1), (ItemScript.WBButtonIreta, ItemScript.OpenFlowerNo));
        // Only the cleared flag reaches the store; the flower's change stays in memory here too.
        Assert.Equal(new Dictionary<string, int> { ["WBButtonIretaSave"] = 0 }, _red.Store.Flushed);
        Assert.Equal(1, _red.Store.FlushCount);
        Assert.False(_red["ParaButton"].Shown);
    }

    // handler; fade shown; view shown; code
    [Theory]
    [InlineData("TenjouClick", "RedGrayToClear", "Tenjou01", 2)]
    [InlineData("SuwaruClick", "RedGrayToClear", "redIsu01", 2)]
    [InlineData("SideClick01", "RedGrayToClear", "IsuYoko01", 3)]
    [InlineData("SideClick02", "RedBlaunToClear", "IsuYoko02", 4)]
    [InlineData("JyutanClick01", "RedGrayToClear", "Jyutan01", 5)]
    [InlineData("JyutanClick02", "RedGrayToClear", "Jyutan02", 6)]
    [InlineData("JyutanClick03", "", "Jyutan03", 7)]
    [InlineData("JyutanClick04", "RedGrayToClear", "Jyutan04", 8)]
    [InlineData("FlowerUpOpenClick", "RedGrayToClear", "FlowerUp01 FlowerTurnClue", 22)]
    [InlineData("FlowerUpCloseClick", "RedGrayToClear", "FlowerUp02", 22)]
    public void A_view_handler_opens_its_close_up_whatever_the_code(string handler, string fade, string view, int code)
    {
        // With the lamp clue already recorded, JyutanClick04 only has its view to open.
        ItemScript.RanpHintMita01 = 1;
        // No row expects 99, so the code found afterwards must have been set by the handler,
        // whatever was there before.
        RedScript.RedBasho = 99;
        typeof(RedScript).GetMethod(handler)!.Invoke(Red, null);
        // JyutanClick03 has no fade; its row passes an empty string, which Names drops.
        Assert.Equal(Names(fade + " " + view), _red.ShownElements);
        Assert.Equal(code, RedScript.RedBasho);
    }

    // The turns count only once the flower has opened, so the bud must not print them: WhiteBlokenButtonToru; turns shown
    [Theory]
    [InlineData(0, false)] // the flower has never opened
    [InlineData(1, false)] // the white button broken and its piece in hand, not yet back in the flower
    [InlineData(4, true)] // closed on the broken piece, as after a restart
    public void The_closed_flower_prints_the_turns_only_once_it_has_closed_on_the_broken_piece(int broken, bool turns)
    {
        ItemScript.WhiteBlokenButtonToru = broken;
        // Starting with the turns shown means the rows for 0 and 1 pass only if the handler hides
        // them.
        _red["FlowerTurnClue"].Show(); // left over from an erased game
        Red.FlowerUpCloseClick();
        Assert.Equal(turns, _red["FlowerTurnClue"].Shown);
    }

    [Fact]
    public void A_look_at_the_bud_does_not_keep_the_turns_off_the_flower_that_later_closes_on_the_broken_piece()
    {
        // This look hides the turns, and nothing else in the closed flower's path would bring them
        // back.
        Red.FlowerUpCloseClick();
        Assert.False(_red["FlowerTurnClue"].Shown);
        RedScript.RedBasho = 22;
        Red.RedBack();

        // Opened, it closes only on the broken piece, which shows the closed close-up without passing here again.
        Red.FlowerUpOpenClick();
        // The open close-up's handler shows the turns itself, which undoes the earlier hiding in
        // time for the flower to close over them.
        Assert.True(_red["FlowerTurnClue"].Shown);
    }

    // A solved lock and a dropped parachute show in the close-ups that see them: handler; its overlay; SofaOwaru; ParashotDeta; shown
    [Theory]
    [InlineData("SideClick01", "IsuYoko01Ajar", 0, 0, "IsuYoko01 RedGrayToClear")]
    [InlineData("SideClick01", "IsuYoko01Ajar", 1, 0, "IsuYoko01 IsuYoko01Ajar RedGrayToClear")]
    [InlineData("SideClick02", "IsuYoko02Ajar", 0, 0, "IsuYoko02 RedBlaunToClear")]
    [InlineData("SideClick02", "IsuYoko02Ajar", 1, 0, "IsuYoko02 IsuYoko02Ajar RedBlaunToClear")]
    [InlineData("TenjouClick", "Tenjou01HatchOpen", 0, 0, "RedGrayToClear Tenjou01")]
    [InlineData("TenjouClick", "Tenjou01HatchOpen", 0, 1, "RedGrayToClear Tenjou01 Tenjou01HatchOpen")]
    public void A_close_up_draws_what_the_rooms_progress_changed_in_it(string handler, string overlay, int sofa, int parachute, string shown)
    {
        (ItemScript.SofaOwaru, ItemScript.ParashotDeta) = (sofa, parachute);
        // Because the overlay starts visible, the rows with no progress require the handler to
        // hide it.
        _red[overlay].Show(); // left over from a game since erased
        typeof(RedScript).GetMethod(handler)!.Invoke(Red, null);
        Assert.Equal(Names(shown), _red.ShownElements);
    }

    [Fact]
    public void Backing_out_of_the_lever_panel_once_it_has_opened_shows_the_compartment_unlatched_on_the_chairs_side()
    {
        Show("IsuYoko01 IsuYoko02");
        ItemScript.SofaOwaru = 1;
        // From 4, RedBack returns to the chair's side without calling SideClick01, so it has to
        // bring the overlay up to date itself.
        RedScript.RedBasho = 4;
        Red.RedBack();
        Assert.True(_red["IsuYoko01Ajar"].Shown);
    }

    [Fact]
    public void Sitting_down_looking_and_standing_up_swap_the_views_under_the_cover_and_keep_the_code()
    {
        Show("redRoom01 redIsu01 redBackButton");
        RedScript.RedBasho = 2;

        // The callbacks that end each fade or animation are called by hand, in playing order. The
        // back control goes at once, and RedCaver stays up until the movement is over.
        Red.SuwaruClick02();
        Assert.Equal(Names("redRoom01 redIsu01 RedClearToGray RedCaver"), _red.ShownElements);
        // The cover stays while the animation replaces the fade, so there is no gap between the
        // two.
        Red.SuwaruTatuAni01(); // the fade's end
        Assert.Equal(Names("redRoom01 redIsu01 RedCaver redAnime01"), _red.ShownElements);
        // Ending the animation takes away the cover and leaves the seated view.
        Red.RedAniFalse01();
        Assert.Equal(Names("redRoom01 redIsu01 redSuwaruImage"), _red.ShownElements);

        // The animation runs over the seated view, which stays shown, so its end only has to
        // remove the animation and the cover.
        Red.PotatoButtonClick();
        Assert.Equal(Names("redRoom01 redIsu01 redSuwaruImage RedCaver redAnime01"), _red.ShownElements);
        Red.PotatoAniFalse();
        Assert.Equal(Names("redRoom01 redIsu01 redSuwaruImage"), _red.ShownElements);

        _red["RedHintUpImage"].Show(); // brought up by the monocular's view
        // The hint picture goes at once, and the animation that follows ends through the same
        // callback as sitting down.
        Red.RedHintToModoruClick();
        Assert.Equal(Names("redRoom01 redIsu01 redSuwaruImage RedCaver redAnime01"), _red.ShownElements);
        Red.RedAniFalse01();

        // Standing up hides the seated view and restores the back control at the start, not at the
        // animation's end.
        Red.TatuClick();
        Assert.Equal(Names("redRoom01 redIsu01 RedCaver redAnime01 redBackButton"), _red.ShownElements);
        Red.SuwaruTatuAni02();
        Assert.Equal(Names("redRoom01 redIsu01 RedGrayToClear redBackButton"), _red.ShownElements);
        // Sitting and standing never touch the code, so RedBack still treats the chair's view as
        // the one on top.
        Assert.Equal(2, RedScript.RedBasho);
        Assert.Empty(_red.Sounds.Played);
    }

    /// <summary>
    /// Adds the named elements to those already shown and hides nothing, so a clean start needs
    /// HideAll first.
    /// </summary>
    private void Show(string names)
    {
        foreach (var name in Names(names))
        {
            _red[name].Show();
        }
    }

    /// <summary>
    /// Ordinal order puts capitals before small letters, so RedGrayToClear comes before redRoom01
    /// whichever way a row lists them.
    /// </summary>
    private static IEnumerable<string> Names(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal);
}
