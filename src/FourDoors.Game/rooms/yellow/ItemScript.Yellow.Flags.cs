using FourDoors.Game.Platform;

namespace FourDoors.Game.Inventory;

/// <summary>The Yellow room's saved progress: the shower, the turned and peeled wall, the drain, the faucet's handle, the hints seen in it and the items taken there.</summary>
public sealed partial class ItemScript
{
    [Saved] public static int ShawrOwaru;
    [Saved] public static int KabeOwaru;
    [Saved] public static int HaisuikouOwaru;
    [Saved] public static int GreenOkuHintMita;
    [Saved] public static int KabeHagasu;
    [Saved] public static int CockTukeru;
    [Saved, Item(order: 7, box: 4, row: 770)] public static int Memo01Toru;
    [Saved, Item(order: 8, box: 3, row: 0)] public static int TanganToru01;
    [Saved, Item(order: 4, box: 2, row: 110)] public static int RensToru;

    // Set when the final exit is solved; memory only, never saved and never restored.
    [Lasts(Until.MenuReset)] public static int SaigoFlag;
}
