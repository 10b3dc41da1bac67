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
    [Saved] public static int TjiKeyToru;
    [Saved] public static int FlowerToru;
    [Saved] public static int BlueKeyToru;
    [Saved] public static int BulebToru;
}
