using FourDoors.Game.Platform;

namespace FourDoors.Game.Inventory;

/// <summary>The Blue room's saved progress: the lamp, the cabinet and the lower door, the hints seen in it, and the four items taken there.</summary>
public sealed partial class ItemScript
{
    [Saved] public static int RanpOwari;
    [Saved] public static int CavinetUnderOwari;
    [Saved] public static int BlueKeyTukeru;
    [Saved] public static int SofaNoHintMita02;
    [Saved] public static int BulebNoHintMita;
    [Saved] public static int BulebTuketa;
    [Saved, Item(order: 6, box: 3, row: 440)] public static int TjiKeyToru;
    [Saved, Item(order: 1, box: 1, row: 990)] public static int FlowerToru;
    [Saved, Item(order: 3, box: 2, row: 330)] public static int BlueKeyToru;
    [Saved, Item(order: 13, box: 5, row: 1760)] public static int BulebToru;
}
