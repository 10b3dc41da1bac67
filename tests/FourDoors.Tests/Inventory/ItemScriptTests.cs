/*
 * Covers the item bar: tapping boxes, opening and closing close-ups, combining the lens with the
 * rolled sheet, and the memo, pocket and flashlight spots. A tap moves a held item from 1 to 2
 * and, if it has the box to itself, from 2 to 3; the back button returns 2 and 3 to 1, while 4
 * stays. A box's x is -110 when its item is selected and 0 when it is plain, and y picks the
 * item's picture. All flags are static, so a test that builds a second fixture starts from cleared
 * flags and must set its own afterwards.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Inventory;

[Collection(nameof(GameStateCollection))]
public class ItemScriptTests
{
    /// <summary>
    /// Serves the tests on the bar itself. Tests that need their own ItemScript build another
    /// fixture, which wipes the flags for this one as well.
    /// </summary>
    private readonly ScriptFixture<ItemScript> _bar = new();

    private ItemScript Bar => _bar.Script;

    [Fact]
    public void A_tap_takes_a_held_item_in_hand_and_a_second_opens_its_close_up()
    {
        ItemScript.FlowerToru = 1;
        // Shown beforehand so that its absence from the list after the second tap proves that
        // opening a close-up hides it.
        _bar["MenuButton"].Show();

        Bar.OnClickItem01();
        Assert.Equal(2, ItemScript.FlowerToru);
        Assert.Equal(new UiPoint(-110, 990), _bar["ItemBox01"].Position);
        Assert.DoesNotContain("UpFlower", _bar.ShownElements);

        Bar.OnClickItem01();
        Assert.Equal(3, ItemScript.FlowerToru);
        Assert.Equal(["ItemUpBackButton", "UpFlower"], _bar.ShownElements);
        Assert.Equal(new UiPoint(0, 990), _bar["ItemBox01"].Position);
        // One entry after two taps: only one of them plays a sound.
        Assert.Equal([0], _bar.Sounds.Played);

        Bar.OnClickItem01(); // its own box again: nothing changes for it
        Assert.Equal(3, ItemScript.FlowerToru);
        Assert.Equal(["ItemUpBackButton", "UpFlower"], _bar.ShownElements);
        Assert.Equal(0, _bar.Store.FlushCount); // selection and close-ups are never saved
    }

    [Fact]
    public void A_box_with_two_held_items_ends_with_the_later_selected_and_never_opens_a_close_up()
    {
        ItemScript.BlueKeyToru = 1;
        ItemScript.RensToru = 1;
        // Blue key and lens share ItemBox02. With one item the second tap would open a close-up;
        // here each tap has to end at (1, 2) again, with the lens's picture at y 110, so three
        // taps show that the result does not drift.
        for (var tap = 0; tap < 3; tap++)
        {
            Bar.OnClickItem02();
            Assert.Equal((1, 2), (ItemScript.BlueKeyToru, ItemScript.RensToru));
            Assert.Equal(new UiPoint(-110, 110), _bar["ItemBox02"].Position);
            Assert.Empty(_bar.ShownElements);
        }
    }

    [Fact]
    public void Selecting_while_a_close_up_is_open_keeps_it_open()
    {
        // The memo starts in hand, so a single tap on its box takes it to 3. The cock shares that
        // box and is set to 1 only afterwards, which makes the later tap on box 4 select the cock.
        ItemScript.Memo01Toru = 2;
        Bar.OnClickItem04(); // the memo's close-up
        ItemScript.BlueKeyToru = 1;
        ItemScript.CockToru = 1;

        Bar.OnClickItem02();
        Assert.Equal((3, 2), (ItemScript.Memo01Toru, ItemScript.BlueKeyToru));
        Bar.OnClickItem04(); // another selection clears the first, the close-up stays
        // Selecting the cock takes the blue key from 2 back to 1 and its box back to x 0, but
        // leaves the memo's 3 alone: a selection only clears other selections.
        Assert.Equal((3, 1, 2), (ItemScript.Memo01Toru, ItemScript.BlueKeyToru, ItemScript.CockToru));
        Assert.Equal(new UiPoint(0, 330), _bar["ItemBox02"].Position);
        Assert.True(_bar["UpMemo01"].Shown);
    }

    [Fact]
    public void Opening_a_close_up_closes_the_other_and_the_back_button_brings_everything_back_to_held()
    {
        ItemScript.FlowerToru = 2;
        ItemScript.TjiKeyToru = 1;
        // A used-up item is put in to check that the back button, which resets other items to 1,
        // does not hand it back.
        ItemScript.BulebToru = 4;
        Bar.OnClickItem01();
        Bar.OnClickItem03();
        // The first tap on box 3 only selects the key, so the flower's close-up is still open; it
        // takes the second tap to replace it.
        Assert.Equal((3, 2), (ItemScript.FlowerToru, ItemScript.TjiKeyToru));
        Bar.OnClickItem03(); // the T-shaped key's close-up replaces the flower's
        Assert.Equal((1, 3), (ItemScript.FlowerToru, ItemScript.TjiKeyToru));
        Assert.Equal(["ItemUpBackButton", "UpTjiKey"], _bar.ShownElements);

        // Now the back button meets one item in its close-up (3), one in hand (2) and one just
        // held (1), and all three must end at 1.
        ItemScript.CockToru = 2;
        Bar.ItemCloseButton();
        Assert.Equal(["MenuButton"], _bar.ShownElements);
        Assert.Equal((1, 1, 1, 4), (ItemScript.FlowerToru, ItemScript.TjiKeyToru, ItemScript.CockToru, ItemScript.BulebToru));
        Assert.Equal(new UiPoint(0, 1650), _bar["ItemBox04"].Position);
        Assert.Equal(default, _bar["ItemBox05"].Position); // used up: not placed
    }

    [Fact]
    public void The_memo_shows_the_lens_only_while_it_lies_there_and_taking_it_keeps_the_selection()
    {
        // A new fixture resets the flags, so the lens is still at 0 and lies in the memo as
        // ItemObject03. After RensClick its flag is 1 and the same handler leaves that element
        // hidden.
        var memo = new ScriptFixture<ItemScript>();
        memo.Script.MemoOpenClick();
        Assert.Equal(["ItemObject02", "ItemObject03"], memo.ShownElements);

        ItemScript.BlueKeyToru = 2;
        memo.Script.RensClick();
        Assert.Equal((1, 2), (ItemScript.RensToru, ItemScript.BlueKeyToru));
        Assert.Equal(1, memo.Store.Flushed["RensToruSave"]);
        // The box shares its place with the selected blue key, yet the lens just taken is what it
        // shows, and plain.
        Assert.Equal(new UiPoint(0, 110), memo["ItemBox02"].Position);

        memo.HideAll();
        memo.Script.MemoOpenClick();
        Assert.Equal(["ItemObject02"], memo.ShownElements);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)] // held but not in hand
    [InlineData(3)]
    public void The_lens_fits_the_rolled_sheet_only_when_in_hand(int lens)
    {
        // The sheet's close-up counts as open throughout, so the lens's state alone decides
        // whether HameruClick does anything.
        ItemScript.TanganToru01 = 3;
        ItemScript.RensToru = lens;
        _bar["UpScorp02"].Show();
        Bar.HameruClick();
        Assert.Equal(["UpScorp02"], _bar.ShownElements);
        Assert.Equal((3, 0, lens), (ItemScript.TanganToru01, ItemScript.TanganToru02, ItemScript.RensToru));
        Assert.Equal(0, _bar.Store.FlushCount);
    }

    [Fact]
    public void The_lens_and_the_rolled_sheet_make_the_monocular()
    {
        ItemScript.TanganToru01 = 3;
        ItemScript.RensToru = 2;
        // Rolling the sheet only brings up UpScorp02. The single flush counted below therefore
        // belongs to HameruClick, which stores all three changed flags together.
        Bar.MarumeruClick();
        Assert.Equal(["UpScorp02"], _bar.ShownElements);

        Bar.HameruClick();
        Assert.Equal(["ItemOtoObject01", "UpScorp03"], _bar.ShownElements);
        Assert.Equal(1, _bar.Store.FlushCount);
        // The monocular is 1 in the store but 3 in memory, because an open close-up is not a state
        // to save; a restart finds it simply held.
        Assert.Equal(new Dictionary<string, int> { ["TanganToru01Save"] = 4, ["TanganToru02Save"] = 1, ["RensToruSave"] = 4 }, _bar.Store.Flushed);
        Assert.Equal((4, 3, 4), (ItemScript.TanganToru01, ItemScript.TanganToru02, ItemScript.RensToru));
        Assert.Equal(new UiPoint(110, 0), _bar["ItemBox02"].Position);
        // The monocular's box is drawn as selected although its state is 3, unlike the flower's,
        // which goes plain when its close-up opens. Closing puts it back to x 0.
        Assert.Equal(new UiPoint(-110, 220), _bar["ItemBox03"].Position);

        Bar.OnClickItem03(); // the monocular is in its close-up: its box does nothing
        Assert.Equal(3, ItemScript.TanganToru02);
        Bar.ItemCloseButton();
        Assert.Equal(1, ItemScript.TanganToru02);
        Assert.Equal(new UiPoint(0, 220), _bar["ItemBox03"].Position);
    }

    [Fact]
    public void The_pocket_starts_the_walk_log_once_and_the_flashlight_arrives_after_its_animation()
    {
        var pocket = new ScriptFixture<ItemScript>();
        pocket.Script.ParashotPoketClick();
        // Clearing the view makes the second press prove that it shows the open pocket again by
        // itself, while the flush count stays at 1.
        pocket.HideAll();
        pocket.Script.ParashotPoketClick();
        Assert.Equal(["ItemObject02"], pocket.ShownElements);
        Assert.Equal(1, ItemScript.PoketOpen);
        Assert.Equal(1, pocket.Store.FlushCount);

        // This fixture sets the pocket's flag back to 0, so the checks on PoketOpen have to come
        // before it.
        var light = new ScriptFixture<ItemScript>();
        light["ItemObject01"].Show();
        light.Script.LightToruClick();
        Assert.Equal(["ItemCaver", "ItemObject02"], light.ShownElements);
        Assert.Equal(0, ItemScript.FlashLightToru);
        // The fake scheduler only records the call. The flag is still 0 here, and the test plays
        // the timer's part by calling LightToruClick02 itself.
        var (script, handler, delay) = Assert.Single(light.Services.Scheduled);
        Assert.Same(light.Script, script);
        Assert.Equal((nameof(ItemScript.LightToruClick02), 1.7f), (handler, delay));

        light.Script.LightToruClick02();
        Assert.Equal(1, ItemScript.FlashLightToru);
        Assert.Equal(1, light.Store.Flushed["FlashLightToruSave"]);
        Assert.Equal(new UiPoint(0, 1540), light["ItemBox02"].Position);

        light.Script.LightToruClick(); // taken already
        // Still the one entry from the first press: with the flag at 1, LightToruClick schedules
        // nothing more.
        Assert.Single(light.Services.Scheduled);
    }

    [Theory]
    [InlineData(1)] // held
    [InlineData(2)] // in hand
    [InlineData(4)] // used up at the final button
    public void The_pocket_opened_again_after_the_flashlight_is_out_shows_it_empty(int flashlight)
    {
        var pocket = new ScriptFixture<ItemScript>();
        // Set after the fixture is built, since its constructor would wipe it. With the pocket
        // already marked open there is nothing new to save, hence the expected flush count of 0.
        ItemScript.PoketOpen = 1;
        ItemScript.FlashLightToru = flashlight;
        pocket["ItemObject01"].Show();

        pocket.Script.ParashotPoketClick();

        Assert.Equal(["UpParashotPoketOpen"], pocket.ShownElements);
        Assert.Equal(0, pocket.Store.FlushCount);
    }

    [Fact]
    public void The_end_of_a_spots_animation_swaps_its_slots_and_lifts_the_cover()
    {
        var spot = new ScriptFixture<ItemScript>();
        spot["ItemObject01"].Show();
        spot["ItemCaver"].Show();
        spot.Script.ETCAnimeFalse();
        Assert.Equal(["ItemObject02", "ItemOtoObject01"], spot.ShownElements);

        spot.HideAll();
        spot["ItemObject01"].Show();
        spot["ItemCaver"].Show();
        // Differs from ETCAnimeFalse in one visible point: ItemOtoObject01 is not shown.
        spot.Script.ETCAnimeFalse02();
        Assert.Equal(["ItemObject02"], spot.ShownElements);
    }
}
