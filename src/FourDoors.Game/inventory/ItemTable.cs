using FourDoors.Game.Platform;

namespace FourDoors.Game.Inventory;

/// <summary>One collectable item: its flag, the box that shows it and its row on the box's strip.</summary>
public sealed record ItemSlot(string Flag, int Box, float Row, Func<int> Get, Action<int> Set)
{
    public UiPoint Plain => new(0, Row);

    public UiPoint Selected => new(-110, Row);
}

/// <summary>
/// The sixteen items in their fixed order. Every walk over all items goes in this order, so when two
/// items of one box are held, the later one is the one the box shows.
/// </summary>
public static class ItemTable
{
    public const int NotTaken = 0;
    public const int Held = 1;
    public const int Selected = 2;
    public const int InCloseUp = 3;
    public const int UsedUp = 4;

    /// <summary>The one position that shows a box empty, whichever item it holds.</summary>
    public static readonly UiPoint Empty = new(110, 0);

    public static readonly IReadOnlyList<ItemSlot> Items =
    [
        new(nameof(ItemScript.FlowerToru), 1, 990, () => ItemScript.FlowerToru, v => ItemScript.FlowerToru = v),
        new(nameof(ItemScript.ParashotToru), 1, 1430, () => ItemScript.ParashotToru, v => ItemScript.ParashotToru = v),
        new(nameof(ItemScript.BlueKeyToru), 2, 330, () => ItemScript.BlueKeyToru, v => ItemScript.BlueKeyToru = v),
        new(nameof(ItemScript.RensToru), 2, 110, () => ItemScript.RensToru, v => ItemScript.RensToru = v),
        new(nameof(ItemScript.FlashLightToru), 2, 1540, () => ItemScript.FlashLightToru, v => ItemScript.FlashLightToru = v),
        new(nameof(ItemScript.TjiKeyToru), 3, 440, () => ItemScript.TjiKeyToru, v => ItemScript.TjiKeyToru = v),
        new(nameof(ItemScript.Memo01Toru), 4, 770, () => ItemScript.Memo01Toru, v => ItemScript.Memo01Toru = v),
        new(nameof(ItemScript.TanganToru01), 3, 0, () => ItemScript.TanganToru01, v => ItemScript.TanganToru01 = v),
        new(nameof(ItemScript.TanganToru02), 3, 220, () => ItemScript.TanganToru02, v => ItemScript.TanganToru02 = v),
        new(nameof(ItemScript.CockToru), 4, 1650, () => ItemScript.CockToru, v => ItemScript.CockToru = v),
        new(nameof(ItemScript.Cup01Toru), 4, 550, () => ItemScript.Cup01Toru, v => ItemScript.Cup01Toru = v),
        new(nameof(ItemScript.Cup02Toru), 4, 660, () => ItemScript.Cup02Toru, v => ItemScript.Cup02Toru = v),
        new(nameof(ItemScript.BulebToru), 5, 1760, () => ItemScript.BulebToru, v => ItemScript.BulebToru = v),
        new(nameof(ItemScript.WhiteButtonToru), 5, 1100, () => ItemScript.WhiteButtonToru, v => ItemScript.WhiteButtonToru = v),
        new(nameof(ItemScript.WhiteBlokenButtonToru), 5, 1320, () => ItemScript.WhiteBlokenButtonToru, v => ItemScript.WhiteBlokenButtonToru = v),
        new(nameof(ItemScript.PinkButtonToru), 5, 1210, () => ItemScript.PinkButtonToru, v => ItemScript.PinkButtonToru = v),
    ];

    /// <summary>
    /// Brings every held, selected or examined item back to held and shows it plain in its box, in
    /// table order; untaken and used-up items, and their boxes, are left alone. Nothing is saved.
    /// </summary>
    public static void BringBackHeld(IReadOnlyList<PlacedElement?> boxes)
    {
        foreach (var item in Items)
        {
            var value = item.Get();
            if (value == Held || value == Selected || value == InCloseUp)
            {
                item.Set(Held);
                Place(boxes, item.Box, item.Plain);
            }
        }
    }

    public static void Place(IReadOnlyList<PlacedElement?> boxes, int box, UiPoint at)
    {
        if (boxes[box - 1] is { } element)
        {
            element.Position = at;
        }
    }
}
