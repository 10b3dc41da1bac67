/*
 * Checks the item table that ItemTable.Compose builds by reflection from static fields marked
 * Saved and Item. The game's own table is pinned row by row, and small nested classes then show
 * how one item reads and writes its field, how items are sorted, and which declarations are
 * refused.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;

namespace FourDoors.Tests.Inventory;

public class ItemTableTests
{
    [Fact]
    public void The_rooms_declarations_compose_the_sixteen_rows_in_the_fixed_order()
    {
        // Pinned by hand: the order decides which of two held items of one box the box shows.
        (string Flag, int Box, float Row)[] expected =
        [
            ("FlowerToru", 1, 990), ("ParashotToru", 1, 1430), ("BlueKeyToru", 2, 330), ("RensToru", 2, 110),
            ("FlashLightToru", 2, 1540), ("TjiKeyToru", 3, 440), ("Memo01Toru", 4, 770), ("TanganToru01", 3, 0),
            ("TanganToru02", 3, 220), ("CockToru", 4, 1650), ("Cup01Toru", 4, 550), ("Cup02Toru", 4, 660),
            ("BulebToru", 5, 1760), ("WhiteButtonToru", 5, 1100), ("WhiteBlokenButtonToru", 5, 1320), ("PinkButtonToru", 5, 1210),
        ];
        Assert.Equal(expected, ItemTable.Items.Select(i => (i.Flag, i.Box, i.Row)));
    }

    [Fact]
    public void An_item_reads_and_writes_its_own_flag()
    {
        // Compose is given a nested class here, so the test changes that class's fields and leaves
        // the game's flags alone.
        var item = ItemTable.Compose(typeof(TwoItems)).Single(i => i.Flag == nameof(TwoItems.Second));
        item.Set(ItemTable.Selected);
        Assert.Equal((0, ItemTable.Selected), (TwoItems.First, TwoItems.Second));
        Assert.Equal(ItemTable.Selected, item.Get());
        // The order number sorts the items, not their place in the class: Second is declared last
        // but has order 1, so it comes first.
        Assert.Equal([nameof(TwoItems.Second), nameof(TwoItems.First)], ItemTable.Compose(typeof(TwoItems)).Select(i => i.Flag));
    }

    [Theory]
    [InlineData(typeof(SharedPlace), "SharedPlace.B: order 1 is A's already")]
    [InlineData(typeof(NotSaved), "NotSaved.A: an item is a saved int")]
    [InlineData(typeof(NoSuchBox), "NoSuchBox.A: box 6; the boxes are 1 to 5")]
    public void A_wrong_declaration_is_refused_naming_the_flag(Type script, string said)
    {
        // The refusal has to come from the Compose call itself, since the result is not enumerated
        // here. The message starts with class and field, so the faulty declaration can be found.
        Assert.StartsWith(said, Assert.Throws<InvalidOperationException>(() => ItemTable.Compose(script)).Message);
    }

    // The fixtures' flags are reached only by reflection, as the rooms' are.
#pragma warning disable CS0649
    private static class TwoItems
    {
        [Saved, Item(order: 2, box: 1, row: 0)] public static int First;
        [Saved, Item(order: 1, box: 5, row: 110)] public static int Second;
    }

    private static class SharedPlace
    {
        /// <summary>
        /// The boxes differ, 1 and 2, yet the pair is refused: an order number may be used once in
        /// the whole table.
        /// </summary>
        [Saved, Item(order: 1, box: 1, row: 0)] public static int A;
        [Saved, Item(order: 1, box: 2, row: 0)] public static int B;
    }

    private static class NotSaved
    {
        /// <summary>
        /// Without Saved the value would not be stored, so the declaration is refused although its
        /// order, box and type are fine.
        /// </summary>
        [Item(order: 1, box: 1, row: 0)] public static int A;
    }

    private static class NoSuchBox
    {
        [Saved, Item(order: 1, box: 6, row: 0)] public static int A;
    }
#pragma warning restore CS0649
}
