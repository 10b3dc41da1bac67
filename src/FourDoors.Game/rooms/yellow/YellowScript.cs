using FourDoors.Game.Platform;

namespace FourDoors.Game.Rooms.Yellow;

/// <summary>
/// The Yellow room, a bathroom, and the final exit. <see cref="YellowBasho"/> names the view on top.
/// </summary>
public sealed partial class YellowScript : GameScript
{
    /// <summary>The view on top: 0 outside the room, 1 the overview, one code per close-up.</summary>
    public static int YellowBasho;

    /// <summary>The wall keypad's digits since its view was last left.</summary>
    public static string KabeNumber = "";

    public static string KabeNumberAnser = "4937270";

    /// <summary>The drain's direction presses since its view was last left.</summary>
    public static string HaisuikouString = "";

    public static string HaisuikouStringAnser = "WNWESSE";

    /// <summary>The faucet's turns since its view was last left.</summary>
    public static string CockString = "";

    public static string CockStringAnser = "RLLLRLR";
}
