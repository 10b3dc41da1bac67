/*
 * Exercises ItemScript's handlers for things picked up, placed and used in the red room: the
 * flower's buttons, the cups on the table, the parachute and the far drawing. Each test puts
 * static item flags into a state, calls handlers in play order, then compares flags, item slots,
 * box positions and flushed saves. In these flags 1 is held, 2 is in hand, 3 has its close-up open
 * and 4 is used up, and using an item generally depends on 2. The longer tests build on the state
 * left by their earlier steps, so their order matters.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;
using FourDoors.Game.Rooms.Red;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Red;

/// <summary>
/// Shares the collection with the other tests of static game state, because ItemScript and
/// RedScript fields written here would otherwise be changed by tests running at the same time.
/// </summary>
[Collection(nameof(GameStateCollection))]
public class RedSpotTests
{
    private readonly ScriptFixture<ItemScript> _spot = new();

    private ItemScript Spot => _spot.Script;

    [Fact]
    public void The_button_cycle_from_the_white_button_to_the_parachute()
    {
        ItemScript.OpenFlowerNo = 1; // opened by the room
        // Each entry holds the full set of seven flags expected after its action, and each action
        // starts from the flags left by the one before. The fitting steps first set the item to 2,
        // since an item that is only held does not fit.
        var steps = new (string Step, Action Act, string Flags)[]
        {
            // W B P WT K PT F
            ("take the white button", () => Spot.WhiteButtonToruClick(), "1 0 0 0 0 0 2"),
            ("fit it", () => { ItemScript.WhiteButtonToru = 2; Spot.WPButtonTukeruClcik(); }, "4 0 0 1 0 0 2"),
            ("press it", () => Spot.WhiteButtonClick(), "4 0 0 0 1 0 2"),
            ("take the broken piece", () => Spot.WhiteButtonBlokenToruClick(), "4 1 0 0 0 0 2"),
            ("put it into the flower", () => { ItemScript.WhiteBlokenButtonToru = 2; Spot.BlokenButtonIreruClick(); }, "4 4 0 0 0 0 0"),
            ("the flower opens again", () => ItemScript.OpenFlowerNo = 1, "4 4 0 0 0 0 1"),
            ("take the pink button", () => Spot.PinkButtonToruClick(), "4 4 1 0 4 0 1"),
            ("fit it", () => { ItemScript.PinkButtonToru = 2; Spot.WPButtonTukeruClcik(); }, "4 4 4 0 4 1 1"),
            ("press it", () => Spot.PinkButtonClick(), "4 4 4 0 4 1 1"),
        };

        foreach (var (step, act, flags) in steps)
        {
            act();
            // The order of these fields must match the heading above the steps, because the two
            // strings are compared as text.
            var now = string.Join(' ', ItemScript.WhiteButtonToru, ItemScript.WhiteBlokenButtonToru, ItemScript.PinkButtonToru,
                ItemScript.WhiteButtonTuketa, ItemScript.WhiteBlokenButtonKowareta, ItemScript.PinkButtonTuketa, ItemScript.OpenFlowerNo);
            // The message names the step and prints both flag strings, since a failure in the loop
            // would otherwise not tell which of the nine actions went wrong.
            Assert.True(flags == now, $"after '{step}': {now}, wanted {flags}");
        }

        Assert.Equal(1, ItemScript.ParashotDeta);
        // Set when the broken piece went into the flower. It is still 1 here because only leaving
        // the room clears it, and this test never leaves.
        Assert.Equal(1, ItemScript.WBButtonIreta);
        Assert.Equal(0, ItemScript.SiroiButtonMita);
        Assert.Equal(1, _spot.Store.Flushed["WBButtonIretaSave"]);
        Assert.Equal(0, _spot.Store.Flushed["OpenFlowerNoSave"]); // the room's 1 is never written
        Assert.Equal(1, _spot.Store.Flushed["ParashotDetaSave"]);
    }

    // handler; shown before; shown after; box; position
    [Theory]
    [InlineData("Cup01Click", "ItemObject01", "", "ItemBox04", 0, 550)]
    [InlineData("WhiteButtonToruClick", "ItemObject01", "", "ItemBox05", 0, 1100)]
    [InlineData("PinkButtonToruClick", "ItemObject01", "", "ItemBox05", 0, 1210)]
    [InlineData("WhiteButtonBlokenToruClick", "ItemObject01", "ItemObject02", "ItemBox05", 0, 1320)]
    [InlineData("ParashotToruClick", "ItemObject01", "", "ItemBox01", 0, 1430)]
    public void A_pick_up_holds_its_item_plain_and_leaves_the_selection_alone(string handler, string before, string after, string box, float x, float y)
    {
        // Another item is in hand during the pick-up. It must still be 2 afterwards, so taking
        // something does not change the selection.
        ItemScript.BlueKeyToru = 2;
        _spot[before].Show();
        // Looks the handler up by name, which finds public methods only. A renamed or hidden
        // handler makes the lookup return null and the test fail here.
        typeof(ItemScript).GetMethod(handler)!.Invoke(Spot, null);
        // The picked-up item's slot must be hidden. Only the broken piece leaves something behind,
        // ItemObject02 in place of ItemObject01.
        Assert.Equal(after.Split(' ', StringSplitOptions.RemoveEmptyEntries), _spot.ShownElements);
        Assert.Equal(new UiPoint(x, y), _spot[box].Position);
        Assert.Equal(2, ItemScript.BlueKeyToru);
        Assert.Equal(1, _spot.Store.FlushCount);
    }

    [Fact]
    public void The_table_takes_cups_and_the_flower_and_gives_back_all_but_the_last()
    {
        // Neither cup in hand: nothing, not even a sound.
        ItemScript.Cup01Toru = 1;
        // A cup with flag 1 is held but not selected, so the tap must leave no trace.
        Spot.TableClick01();
        Assert.Empty(_spot.ShownElements);
        Assert.Empty(_spot.Sounds.Played);

        ItemScript.Cup01Toru = 2;
        Spot.TableClick01();
        Assert.Equal(["ItemCupOnly"], _spot.ShownElements);
        Assert.Equal((4, 1), (ItemScript.Cup01Toru, ItemScript.CupOnlySet));
        // A used item's box goes to (110, 0). When the cup is taken back below, the same box
        // returns to (0, 550).
        Assert.Equal(new UiPoint(110, 0), _spot["ItemBox04"].Position);
        Assert.Equal([0], _spot.Sounds.Played);

        // Tapped with something else in hand: the cup comes back, the selection stays.
        ItemScript.BlueKeyToru = 2;
        Spot.KaraGrassClick();
        Assert.Equal(["ItemOtoObject01"], _spot.ShownElements);
        // The cup comes back as held (1), not as in hand (2), which would clash with the blue key
        // still selected.
        Assert.Equal((1, 0, 2), (ItemScript.Cup01Toru, ItemScript.CupOnlySet, ItemScript.BlueKeyToru));
        Assert.Equal(new UiPoint(0, 550), _spot["ItemBox04"].Position);

        _spot.HideAll();
        ItemScript.Cup01Toru = 2;
        Spot.TableClick01();
        ItemScript.FlowerToru = 2;
        // The same handler now adds the flower instead of returning the cup, because FlowerToru is
        // 2.
        Spot.KaraGrassClick();
        Assert.Equal(["ItemCupAndFlower"], _spot.ShownElements);
        Assert.Equal((4, 1, 1), (ItemScript.FlowerToru, ItemScript.CupOnlySet, ItemScript.FlowerSet));

        // One tap returns both the cup and the flower and clears both table flags.
        Spot.KaraGrassAndFlowerClick();
        Assert.Equal(["ItemOtoObject01"], _spot.ShownElements);
        Assert.Equal((1, 1, 0, 0), (ItemScript.Cup01Toru, ItemScript.FlowerToru, ItemScript.CupOnlySet, ItemScript.FlowerSet));
        Assert.Equal(new UiPoint(0, 990), _spot["ItemBox01"].Position);

        _spot.HideAll();
        (ItemScript.Cup01Toru, ItemScript.Cup02Toru, ItemScript.FlowerToru) = (4, 2, 1);
        // Cup02Toru is the one at 2, so this tap places the cup of water, while the used-up
        // Cup01Toru is passed over.
        Spot.TableClick01();
        Spot.WaterAndGrassClick(); // the flower only held: the cup of water comes back
        Assert.Equal(["ItemOtoObject01"], _spot.ShownElements);
        Assert.Equal((1, 0), (ItemScript.Cup02Toru, ItemScript.CupWaterSet));
        Assert.Equal(new UiPoint(0, 660), _spot["ItemBox04"].Position);

        _spot.HideAll();
        ItemScript.Cup02Toru = 2;
        Spot.TableClick01();
        ItemScript.FlowerToru = 2;
        // With the flower in hand the cup of water and the flower are combined. Both items stay at
        // 4.
        Spot.WaterAndGrassClick();
        Assert.Equal(["ItemCupAndWaterAndFlower", "ItemObject01"], _spot.ShownElements);
        Assert.Equal((4, 4, 1, 1), (ItemScript.Cup02Toru, ItemScript.FlowerToru, ItemScript.CupWaterSet, ItemScript.FlowerSet));
        // Flushed holds the last value written for each key. Cup01ToruSave is 1 from the earlier
        // return, although the field is 4 by now, because the test set that directly without a
        // save.
        Assert.Equal(new Dictionary<string, int> { ["Cup01ToruSave"] = 1, ["Cup02ToruSave"] = 4, ["FlowerToruSave"] = 4, ["CupOnlySetSave"] = 0, ["CupWaterSetSave"] = 1, ["FlowerSetSave"] = 1 }, _spot.Store.Flushed);
    }

    [Theory]
    [InlineData(1, 1)] // held, not in hand
    [InlineData(3, 3)] // its close-up open
    public void A_button_fits_and_the_broken_piece_goes_in_only_from_the_hand(int white, int pink)
    {
        (ItemScript.WhiteButtonToru, ItemScript.PinkButtonToru, ItemScript.WhiteBlokenButtonToru) = (white, pink, white);
        // A visible slot is needed so that a handler wrongly accepting the item would show up as a
        // changed picture.
        _spot["ItemObject01"].Show();
        // This one handler fits either the white or the pink button, so both flags are set to a
        // value other than 2.
        Spot.WPButtonTukeruClcik();
        Spot.BlokenButtonIreruClick();
        Assert.Equal(["ItemObject01"], _spot.ShownElements);
        Assert.Equal(0, _spot.Store.FlushCount);
    }

    [Fact]
    public void The_pink_button_picked_up_uses_up_the_white_one_whatever_it_was()
    {
        (ItemScript.WhiteButtonToru, ItemScript.WhiteBlokenButtonKowareta) = (0, 0);
        // The white button was never taken here, yet both of its flags go to 4. That closes the
        // white stage for good in the save as well.
        Spot.PinkButtonToruClick();
        Assert.Equal(new Dictionary<string, int> { ["WhiteButtonToruSave"] = 4, ["WhiteBlokenButtonKowaretaSave"] = 4, ["PinkButtonToruSave"] = 1 }, _spot.Store.Flushed);
    }

    [Fact]
    public void The_pink_button_drops_the_parachute_once_and_does_nothing_after()
    {
        // Fills the five other slots so the check below proves that the press clears them and
        // leaves only the parachute's slot and the cover.
        foreach (var slot in new[] { "ItemObject01", "ItemObject02", "ItemObject03", "ItemObject04", "ItemObject05" })
        {
            _spot[slot].Show();
        }

        RedScript.RedBasho = 10;
        Spot.PinkButtonClick();
        Assert.Equal(["ItemCaver", "ItemObject06"], _spot.ShownElements);
        // The drop moves the player from the floor close-up, code 10, back to the overview, code
        // 1.
        Assert.Equal(1, RedScript.RedBasho);
        Assert.Equal(new Dictionary<string, int> { ["ParashotDetaSave"] = 1 }, _spot.Store.Flushed);

        // Back at the floor slot later, the pink button is still there: pressing it again drops nothing.
        _spot.HideAll();
        _spot["ItemObject05"].Show();
        RedScript.RedBasho = 10;
        // ParashotDeta is 1 after the first press, and with it the second press must leave the
        // picture, the code and the save untouched.
        Spot.PinkButtonClick();
        Assert.Equal(["ItemObject05"], _spot.ShownElements);
        Assert.Equal(10, RedScript.RedBasho);
        Assert.Equal(1, _spot.Store.FlushCount);
    }

    [Fact]
    public void The_far_drawing_through_the_monocular_records_the_clue_and_without_it_shows_the_blur()
    {
        // The value 2 means the monocular is in hand. Only then does the drawing become clear and
        // count as the first sofa clue.
        ItemScript.TanganToru02 = 2;
        RedScript.RedBasho = 2;
        Spot.SofaHintMitaClcik01();
        Assert.Equal(["ItemCaver", "ItemObject01"], _spot.ShownElements);
        Assert.Equal(new Dictionary<string, int> { ["SofaNoHintMita01Save"] = 1 }, _spot.Store.Flushed);
        Assert.Equal(2, RedScript.RedBasho);

        _spot.HideAll();
        ItemScript.TanganToru02 = 1;
        Spot.SofaHintMitaClcik01();
        Assert.Equal(["ItemBackButton", "ItemObject02", "ItemObject03"], _spot.ShownElements);
        // The blurred view has its own code, 30, from which the back button returns to the seat,
        // code 2. The clear view above keeps code 2.
        Assert.Equal(30, RedScript.RedBasho);
        Assert.Equal(1, _spot.Store.FlushCount);
    }
}
