using FourDoors.Game.Platform;

namespace FourDoors.Game.Inventory;

/// <summary>The Green room's saved progress: the T-shaped key in its keyhole, turned, and the window it opens at the hall's next turn, the hints seen in it and the handle taken there.</summary>
public sealed partial class ItemScript
{
    [Saved] public static int TjiKeyTukeru;
    [Saved] public static int TjiKeyMawasu;
    [Saved] public static int TjiKey1KaiMawasita;
    [Saved] public static int TjiKeyMadoAku;
    [Saved] public static int SikakuSankakuHintMita;
    [Saved] public static int RanpHintMita02;
    [Saved] public static int KabeHintMita01;
    [Saved] public static int CavinetHintMita;
    [Saved, Item(order: 10, box: 4, row: 1650)] public static int CockToru;
}
