using FourDoors.Game.Platform;

namespace FourDoors.Game.Inventory;

/// <summary>The Red room's saved progress: the flower, the buttons and the floor slot, the parachute and its pocket, the sofa, the table and what stands on it, the hints seen in it and the items taken there.</summary>
public sealed partial class ItemScript
{
    [Saved] public static int RanpHintMita01;

    // The flower on the table: 0 shut, 1 open, 2 open and its white button taken.
    [Saved, Takes(0, 1, 2)] public static int OpenFlowerNo;

    [Saved] public static int WhiteButtonTuketa;
    // 1 the fitted white button broken and waiting to be taken, 4 once the pink button is taken, else 0.
    [Saved, Takes(0, 1, 4)] public static int WhiteBlokenButtonKowareta;

    [Saved] public static int WBButtonIreta;
    [Saved] public static int PinkButtonTuketa;
    [Saved] public static int ParashotDeta;
    [Saved] public static int SofaOwaru;
    [Saved] public static int SofaNoHintMita01;
    [Saved, Item(order: 11, box: 4, row: 550)] public static int Cup01Toru;
    [Saved, Item(order: 12, box: 4, row: 660)] public static int Cup02Toru;
    [Saved, Item(order: 14, box: 5, row: 1100)] public static int WhiteButtonToru;
    [Saved, Item(order: 15, box: 5, row: 1320)] public static int WhiteBlokenButtonToru;
    [Saved, Item(order: 16, box: 5, row: 1210)] public static int PinkButtonToru;

    // The parachute and the flashlight are examined, never used up.
    [Saved, Takes(ItemTable.NotTaken, ItemTable.Held, ItemTable.Selected, ItemTable.InCloseUp), Item(order: 2, box: 1, row: 1430)] public static int ParashotToru;
    [Saved, Item(order: 9, box: 3, row: 220)] public static int TanganToru02;
    [Saved, Takes(ItemTable.NotTaken, ItemTable.Held, ItemTable.Selected, ItemTable.InCloseUp), Item(order: 5, box: 2, row: 1540)] public static int FlashLightToru;
    [Saved] public static int PoketOpen;
    [Saved] public static int CupOnlySet;
    [Saved] public static int CupWaterSet;
    [Saved] public static int FlowerSet;
    [Saved] public static int SiroiButtonMita;
}
