/*
 * Presses ItemScript's handlers for picking items up, using them at a spot and looking at the far
 * drawing, then checks flags, box positions, shown elements and saved values. Item flags are
 * static and run through states: 0 not taken, 1 held, 2 in hand, 3 close-up open, 4 used up. Each
 * test sets the flags after its fixture exists, because building a fixture resets static state,
 * then shows ItemObject01 where the handler is expected to hide it. xUnit builds the class anew
 * for each case, and the shared collection keeps these tests from running beside others that use
 * the same statics.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;
using FourDoors.Game.Rooms.Blue;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Inventory;

[Collection(nameof(GameStateCollection))]
public class BlueSpotTests
{
    private readonly ScriptFixture<ItemScript> _spot = new();

    [Theory]
    [InlineData("FlowerClick", "FlowerToru", "ItemBox01", 990)]
    [InlineData("BlueKeyClick", "BlueKeyToru", "ItemBox02", 330)]
    [InlineData("TjiKeyClick", "TjiKeyToru", "ItemBox03", 440)]
    [InlineData("BubleToruClcik", "BulebToru", "ItemBox05", 1760)]
    public void A_pick_up_holds_the_item_plain_hides_its_spot_and_saves(string handler, string flag, string box, float row)
    {
        // Three rows set the blue key to 2, so the pick-up under test must not clear a selection
        // made in another box. In the BlueKeyClick row it stays 0, as the handler itself has to
        // raise it to 1.
        ItemScript.BlueKeyToru = ItemScript.BlueKeyToru == 0 && flag != "BlueKeyToru" ? 2 : ItemScript.BlueKeyToru; // a selection elsewhere stays
        _spot["ItemObject01"].Show();
        // Handler and flag are found by name at run time, so the strings in the rows must match
        // the members' spelling exactly; a rename compiles but fails here.
        typeof(ItemScript).GetMethod(handler)!.Invoke(_spot.Script, null);

        Assert.Equal(1, typeof(ItemScript).GetField(flag)!.GetValue(null));
        Assert.Equal(new UiPoint(0, row), _spot[box].Position);
        Assert.False(_spot["ItemObject01"].Shown);
        Assert.Equal(1, _spot.Store.Flushed[flag + "Save"]);
        Assert.Equal(1, _spot.Store.FlushCount);
        if (flag != "BlueKeyToru")
        {
            Assert.Equal(2, ItemScript.BlueKeyToru);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)] // held but not in hand
    [InlineData(3)] // its close-up is open
    public void The_key_and_the_bulb_fit_only_when_in_hand(int state)
    {
        ItemScript.BlueKeyToru = state;
        ItemScript.BulebToru = state;
        _spot["ItemObject01"].Show();
        _spot.Script.KeyHoleClick();
        _spot.Script.BubleTukeruClick();
        // Both handlers have run by now, so ItemObject01 as the only shown element proves that
        // neither of them reacted.
        Assert.Equal(["ItemObject01"], _spot.ShownElements);
        Assert.Equal((0, 0), (ItemScript.BlueKeyTukeru, ItemScript.BulebTuketa));
        Assert.Equal(0, _spot.Store.FlushCount);
    }

    [Fact]
    public void The_key_fits_the_keyhole_and_empties_its_box_though_the_lens_is_held()
    {
        ItemScript.BlueKeyToru = 2;
        ItemScript.RensToru = 1;
        _spot["ItemObject01"].Show();
        _spot.Script.KeyHoleClick();
        Assert.Equal(["ItemObject02", "ItemOtoObject01"], _spot.ShownElements);
        Assert.Equal(new UiPoint(110, 0), _spot["ItemBox02"].Position);
        // The whole dictionary is compared, so a write to any further key fails too, such as one
        // for the lens that shares this box.
        Assert.Equal(new Dictionary<string, int> { ["BlueKeyTukeruSave"] = 1, ["BlueKeyToruSave"] = 4 }, _spot.Store.Flushed);
        Assert.Equal(1, ItemScript.RensToru);

        _spot.Script.ItemTotteruKa(); // the next redraw brings the lens back
        Assert.Equal(new UiPoint(0, 110), _spot["ItemBox02"].Position);
    }

    [Fact]
    public void The_bulb_fits_the_lamp()
    {
        ItemScript.BulebToru = 2;
        _spot["ItemObject01"].Show();
        _spot.Script.BubleTukeruClick();
        Assert.Equal(["ItemObject02", "ItemOtoObject01"], _spot.ShownElements);
        Assert.Equal(new UiPoint(110, 0), _spot["ItemBox05"].Position);
        Assert.Equal(new Dictionary<string, int> { ["BulebTuketaSave"] = 1, ["BulebToruSave"] = 4 }, _spot.Store.Flushed);
    }

    [Fact]
    public void The_far_drawing_through_the_monocular_records_the_clue_and_without_it_shows_the_blur()
    {
        ItemScript.TanganToru02 = 2;
        BlueScript.BlueBasho = 10;
        // With the monocular at 2 the place number stays 10; in the second half, with it at 1, the
        // same call moves the number to 31.
        _spot.Script.SofaHintMitaClcik02();
        Assert.Equal(["ItemCaver", "ItemObject01"], _spot.ShownElements);
        Assert.Equal(1, _spot.Store.Flushed["SofaNoHintMita02Save"]);
        Assert.Equal(10, BlueScript.BlueBasho);
        Assert.Equal(2, ItemScript.TanganToru02); // not used up here

        _spot.HideAll();
        // FlushCount runs on over the store's life, so the second half compares with this reading
        // instead of with 0.
        var flushes = _spot.Store.FlushCount;
        ItemScript.TanganToru02 = 1;
        _spot.Script.SofaHintMitaClcik02();
        Assert.Equal(["ItemBackButton", "ItemObject02", "ItemObject03"], _spot.ShownElements);
        Assert.Equal(31, BlueScript.BlueBasho);
        Assert.Equal(flushes, _spot.Store.FlushCount);
    }
}
