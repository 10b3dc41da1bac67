/*
 * Checks two item spots in the Green room through ItemScript: the faucet handle, held until the
 * four dials are right, and the keyhole, which takes the key only from the hand. The dials are
 * read from GreenScript's static fields and compared with targets that the constructor puts in the
 * fixture's settings. Refused actions must leave the shown elements, the item state and the save
 * untouched.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;
using FourDoors.Game.Rooms.Green;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Green;

[Collection(nameof(GameStateCollection))]
public class GreenSpotTests
{
    private readonly ScriptFixture<ItemScript> _spot = new();

    public GreenSpotTests() => GreenTargets.AddTo(_spot.Services);

    [Fact]
    public void The_faucet_handle_comes_away_with_the_four_dials_right()
    {
        (GreenScript.NButton, GreenScript.EButton, GreenScript.SButton, GreenScript.WButton) = (2, 0, 4, 1);
        ItemScript.TjiKeyToru = 2; // a selection elsewhere is left as it is
        // Stands for an item picture already up; taking the handle must replace it with
        // ItemOtoObject01, while a refusal must leave it.
        _spot["ItemObject01"].Show();
        _spot.Script.CockClick();
        Assert.Equal(1, ItemScript.CockToru);
        Assert.Equal(new UiPoint(0, 1650), _spot["ItemBox04"].Position);
        Assert.Equal(["ItemOtoObject01"], _spot.ShownElements);
        Assert.Equal(1, _spot.Store.Flushed["CockToruSave"]);
        Assert.Equal(1, _spot.Store.FlushCount);
        Assert.Equal(2, ItemScript.TjiKeyToru);
        // Taking the handle does not reset the dials.
        Assert.Equal((2, 0, 4, 1), (GreenScript.NButton, GreenScript.EButton, GreenScript.SButton, GreenScript.WButton));
    }

    /// <summary>
    /// Each row changes one value of the right setting 2, 0, 4, 1, so a dial left out of the check
    /// would let its row through.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 4, 1)]
    [InlineData(2, 1, 4, 1)]
    [InlineData(2, 0, 0, 1)]
    [InlineData(2, 0, 4, 2)]
    public void One_dial_wrong_leaves_the_handle_held(int n, int e, int s, int w)
    {
        (GreenScript.NButton, GreenScript.EButton, GreenScript.SButton, GreenScript.WButton) = (n, e, s, w);
        _spot["ItemObject01"].Show();
        _spot.Script.CockClick();
        Assert.Equal(0, ItemScript.CockToru);
        Assert.Equal(["ItemObject01"], _spot.ShownElements);
        Assert.Equal(0, _spot.Store.FlushCount);
    }

    /// <summary>
    /// TjiKeyToru is 2 while the key is in hand and becomes 4 once it is fitted. Holding the memo
    /// at the same time must not get in the way.
    /// </summary>
    [Fact]
    public void The_key_in_hand_goes_into_the_keyhole_and_empties_its_box_though_the_memo_is_held()
    {
        ItemScript.TjiKeyToru = 2;
        ItemScript.Memo01Toru = 1;
        // The box starts away from its empty place, so the move to (110, 0) can be seen.
        _spot["ItemBox03"].Position = new UiPoint(-110, 440);
        _spot["ItemObject01"].Show();
        _spot.Script.TjiTukeruClick();
        Assert.Equal(["ItemCaver", "ItemObject02"], _spot.ShownElements);
        Assert.Equal(new UiPoint(110, 0), _spot["ItemBox03"].Position);
        Assert.Equal((4, 1), (ItemScript.TjiKeyToru, ItemScript.TjiKeyTukeru));
        Assert.Equal(4, _spot.Store.Flushed["TjiKeyToruSave"]);
        Assert.Equal(1, _spot.Store.Flushed["TjiKeyTukeruSave"]);
        // The used key and the filled keyhole are written in one flush, so the save cannot hold
        // one without the other.
        Assert.Equal(1, _spot.Store.FlushCount);
    }

    /// <summary>
    /// These are the neighbours of 2, the one state that fits, including 4, the state of a key
    /// already used.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)] // held but not in hand
    [InlineData(3)]
    [InlineData(4)]
    public void The_key_fits_only_from_the_hand(int state)
    {
        ItemScript.TjiKeyToru = state;
        _spot["ItemObject01"].Show();
        _spot.Script.TjiTukeruClick();
        Assert.Equal(["ItemObject01"], _spot.ShownElements);
        Assert.Equal((state, 0), (ItemScript.TjiKeyToru, ItemScript.TjiKeyTukeru));
        Assert.Equal(0, _spot.Store.FlushCount);
    }
}
