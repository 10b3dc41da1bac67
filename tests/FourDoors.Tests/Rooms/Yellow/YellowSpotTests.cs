/*
 * Tests the ItemScript handlers that take, fit or use things at the yellow room's spots. Each
 * handler is checked for the elements it swaps, the item states it writes, the box it moves and
 * the values it saves. In those states 1 is held, 2 is in hand and 4 is used up. The states are
 * static and shared with the other classes of the collection.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Yellow;

[Collection(nameof(GameStateCollection))]
public class YellowSpotTests
{
    private readonly ScriptFixture<ItemScript> _spot = new();

    private ItemScript Spot => _spot.Script;

    [Fact]
    public void The_memo_goes_to_a_box_of_its_own_so_a_t_shaped_key_not_yet_fitted_can_still_be_taken_in_hand()
    {
        // The key is already held, so the memo must get its own box and leave the key's box
        // clickable.
        ItemScript.TjiKeyToru = 1;
        _spot["ItemObject01"].Show();
        Spot.MemoClick();
        Assert.Equal(1, ItemScript.Memo01Toru);
        Assert.Equal(1, _spot.Store.Flushed["Memo01ToruSave"]);
        Assert.Equal(new UiPoint(0, 770), _spot["ItemBox04"].Position);
        Assert.False(_spot["ItemObject01"].Shown);

        // Taking one item in hand puts the other back to held: the pair goes from (1, 1) to (2,
        // 1), then to (1, 2). A second click on the item in hand opens its close-up.
        Spot.OnClickItem03();
        Assert.Equal((2, 1), (ItemScript.TjiKeyToru, ItemScript.Memo01Toru));
        Assert.Equal(new UiPoint(-110, 440), _spot["ItemBox03"].Position);
        Spot.OnClickItem04();
        Assert.Equal((1, 2), (ItemScript.TjiKeyToru, ItemScript.Memo01Toru));
        Spot.OnClickItem04();
        Assert.True(_spot["UpMemo01"].Shown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Fitting_and_dipping_want_the_item_in_hand(int state)
    {
        (ItemScript.CockToru, ItemScript.Cup01Toru) = (state, state);
        // Shown beforehand, so a handler that went ahead without the item in hand would be seen
        // swapping it.
        _spot["ItemObject01"].Show();
        Spot.CockTukeruClick();
        Spot.CupSukuuClick();
        Assert.Equal(["ItemObject01"], _spot.ShownElements);
        Assert.Equal((state, state, 0, 0), (ItemScript.CockToru, ItemScript.Cup01Toru, ItemScript.CockTukeru, ItemScript.Cup02Toru));
        Assert.Equal(0, _spot.Store.FlushCount);
    }

    [Fact]
    public void The_handle_fitted_on_the_faucet_is_used_up_and_offers_the_turning_knobs()
    {
        ItemScript.CockToru = 2;
        _spot["ItemObject01"].Show();
        Spot.CockTukeruClick();
        Assert.Equal(["ItemObject02"], _spot.ShownElements);
        // The handle's own state and the faucet's flag change together, and both go into a single
        // flush.
        Assert.Equal((4, 1), (ItemScript.CockToru, ItemScript.CockTukeru));
        Assert.Equal(new UiPoint(110, 0), _spot["ItemBox04"].Position);
        Assert.Equal((4, 1), (_spot.Store.Flushed["CockToruSave"], _spot.Store.Flushed["CockTukeruSave"]));
        Assert.Equal(1, _spot.Store.FlushCount);
    }

    [Fact]
    public void The_sheet_is_peeled_under_the_cover_and_reaches_its_box_a_moment_later()
    {
        _spot["ItemObject01"].Show();
        Spot.Tangan01ToruClick();
        Assert.Equal(["ItemCaver", "ItemObject02"], _spot.ShownElements);
        Assert.Equal(0, ItemScript.TanganToru01);
        // The fixture records the delayed call, so the test checks its name and delay and then
        // makes the call itself. Until then the sheet does not count as taken.
        var (_, handler, delay) = Assert.Single(_spot.Services.Scheduled);
        Assert.Equal((nameof(ItemScript.Tangan01ToruClick02), 1.5f), (handler, delay));

        Spot.Tangan01ToruClick02();
        Assert.Equal((1, 1), (ItemScript.TanganToru01, ItemScript.KabeHagasu));
        Assert.Equal(new UiPoint(0, 0), _spot["ItemBox03"].Position);
        Assert.Equal((1, 1), (_spot.Store.Flushed["TanganToru01Save"], _spot.Store.Flushed["KabeHagasuSave"]));
        Assert.True(_spot["ItemCaver"].Shown); // the animation's end lifts it
    }

    [Fact]
    public void The_empty_cup_dipped_in_the_bath_becomes_the_cup_of_water_at_once()
    {
        ItemScript.Cup01Toru = 2;
        _spot["ItemObject01"].Show();
        Spot.CupSukuuClick();
        // Unlike the faucet's spot, ItemObject01 stays shown here, and the cover comes up with
        // ItemObject02. The states have changed already, without a scheduled step.
        Assert.Equal(["ItemCaver", "ItemObject01", "ItemObject02"], _spot.ShownElements); // the water stays
        Assert.Equal((4, 1), (ItemScript.Cup01Toru, ItemScript.Cup02Toru));
        Assert.Equal(new UiPoint(0, 660), _spot["ItemBox04"].Position);
        Assert.Equal((4, 1), (_spot.Store.Flushed["Cup01ToruSave"], _spot.Store.Flushed["Cup02ToruSave"]));
    }
}
