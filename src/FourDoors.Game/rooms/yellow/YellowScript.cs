using FourDoors.Game.Inventory;
using FourDoors.Game.Menu;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Rooms.Yellow;

/// <summary>
/// The Yellow room, a bathroom, and the final exit. <see cref="YellowBasho"/> names the view on top.
/// </summary>
public sealed partial class YellowScript : GameScript
{
    /// <summary>The view on top: 0 outside the room, 1 the overview, one code per close-up.</summary>
    [Lasts(Until.MenuReset)] public static int YellowBasho;

    /// <summary>The wall keypad's digits since its view was last left.</summary>
    [Lasts(Until.MenuReset)] public static string KabeNumber = "";

    [Lasts(Until.ProcessEnd)] public static string KabeNumberAnser = "4937270";

    /// <summary>The drain's direction presses since its view was last left.</summary>
    [Lasts(Until.MenuReset)] public static string HaisuikouString = "";

    [Lasts(Until.ProcessEnd)] public static string HaisuikouStringAnser = "WNWESSE";

    /// <summary>The faucet's turns since its view was last left.</summary>
    [Lasts(Until.MenuReset)] public static string CockString = "";

    [Lasts(Until.ProcessEnd)] public static string CockStringAnser = "RLLLRLR";

    /// <summary>The steps of the way through solved here, by the hint card that tells each; an item
    /// counts as done once taken, whatever became of it since.</summary>
    public static readonly HintStep[] Hints =
    [
        new(6, () => ItemScript.ShawrOwaru == 0),
        new(7, () => ItemScript.HaisuikouOwaru == 0),
        new(11, () => ItemScript.KabeOwaru == 0),
        new(17, () => ItemScript.SaigoFlag == 0),
    ];

    public ViewObject? YellowRoom01;
    public ViewObject? MizuTamaruImage;
    public ViewObject? CockImage;
    public ViewObject? KabeImage01;
    public ViewObject? KabeImage02;
    public ViewObject? YellowRoom02;
    public ViewObject? BathUp01;
    public ViewObject? BathUp02;
    public ViewObject? BathUpThank03;
    public ViewObject? BathUpHint04;
    public ViewObject? HaisuikouUp01;
    public ViewObject? RoomDrainOpen;
    public ViewObject? DrainFloorOpen;
    public ViewObject? HaisuikouUp02;
    public ViewObject? HaisuikouUp03;
    public ViewObject? HaisuikouUp04;
    public ViewObject? HaisuikouUp05;
    public ViewObject? MemoButton;
    public ViewObject? ShawerUp01;
    public ViewObject? ShawerUp02;
    public ViewObject? ShawerUp03;
    public ViewObject? ShawerUp04;
    public ViewObject? CockRightButton;
    public ViewObject? CockTukeruButton;
    public ViewObject? KabeUp01;
    public ViewObject? KabeUp02;
    public ViewObject? KabeUp03;
    public ViewObject? YellowAnime01;
    public ViewObject? YellowAnime02;
    public ViewObject? YellowBackButton;
    public FadeOverlay? YellowGrayToClear;
    public FadeOverlay? YellowWaterToClear;
    public FadeOverlay? YellowBlackToClear;
    public InputCover? YellowCaver;

    /// <summary>The memo's box, emptied when the keypad uses the memo up.</summary>
    public PlacedElement? YellowItemBox01;

    /// <summary>The lens's box, where the lens lands if it is still in the memo when the memo is used up.</summary>
    public PlacedElement? YellowItemBox02;

    public void YellowOto() => PlaySound(0);

    public void YellowOto01() => PlaySound(1);

    // Named like a sound handler, but the bath's leaving animation calls it to bring the overview back.
    public void BathOutOto() => YellowRoom01?.Show();
}
