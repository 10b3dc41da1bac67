using FourDoors.Game.Inventory;
using FourDoors.Game.Menu;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Rooms.Blue;

/// <summary>
/// The Blue room, a bedroom: its views, layered over one another and left one level at a time
/// by the back button, and its puzzles. <see cref="BlueBasho"/> names the view on top.
/// </summary>
public sealed partial class BlueScript : GameScript
{
    /// <summary>The view on top: 0 outside the room, 1 the overview, one code per close-up.</summary>
    [Lasts(Until.MenuReset)] public static int BlueBasho;

    // The four direction dials of the lower door's lock: counters 0..7 and their strips' x.
    [Lasts(Until.MenuReset)] public static int NButtonNo;
    [Lasts(Until.MenuReset)] public static int EButtonNo;
    [Lasts(Until.MenuReset)] public static int SButtonNo;
    [Lasts(Until.MenuReset)] public static int WButtonNo;
    [Lasts(Until.MenuReset)] public static int NButtonX;
    [Lasts(Until.MenuReset)] public static int EButtonX;
    [Lasts(Until.MenuReset)] public static int SButtonX;
    [Lasts(Until.MenuReset)] public static int WButtonX;

    /// <summary>Openings of the middle drawer since the count was last reset; counts once the bulb has been seen.</summary>
    [Lasts(Until.MenuReset)] public static int HikidasiOpenCloseNo;

    /// <summary>The lamp's colour presses since the lamp close-up was last left.</summary>
    [Lasts(Until.MenuReset)] public static string RanpString = "";

    [Lasts(Until.ProcessEnd)] public static string RanpStringAnser = "YYGRRGYRY";

    /// <summary>The steps of the way through solved here, by the hint card that tells each; an item
    /// counts as done once taken, whatever became of it since.</summary>
    public static readonly HintStep[] Hints =
    [
        new(1, () => ItemScript.BlueKeyToru == 0),
        new(2, () => ItemScript.CavinetUnderOwari == 0),
        new(9, () => ItemScript.BulebToru == 0),
        new(10, () => ItemScript.RanpOwari == 0),
    ];

    public ViewObject? blueRoom01;
    public ViewObject? Cavinet00;
    public ViewObject? Cavinet01;
    public ViewObject? Cavinet02;
    public ViewObject? Ranp000;
    public ViewObject? Ranp001;
    public ViewObject? Ranp010;
    public ViewObject? Ranp011;
    public ViewObject? Ranp012;
    public ViewObject? RanpAsiDake00;
    public ViewObject? RanpAsiDake01;
    public ViewObject? RanpUP01;
    public ViewObject? RanpUP02;
    public ViewObject? RanpUP03;
    public ViewObject? Hikidasi01;
    public ViewObject? Hikidasi02;
    public ViewObject? Hikidasi03;
    public ViewObject? KagiButton;
    public ViewObject? HikidasiOku01;
    public ViewObject? BubleButton;
    public ViewObject? BubleToruButton;
    public ViewObject? SitaTobira01;
    public ViewObject? SitaTobira02;
    public ViewObject? SitaTobira03;
    public ViewObject? TjiButton;
    public ViewObject? TukeruButton;
    public ViewObject? Tukeru02Button;
    public ViewObject? bed01;
    public ViewObject? MiageImage;
    public ViewObject? MiageMirarenaiImage;
    public ViewObject? MiageMirarenaiImage02;
    public ViewObject? HintImage;
    public ViewObject? NekorobiAni01;
    public ViewObject? NekorobiAni02;
    public ViewObject? MakuraUp01;
    public ViewObject? MakuraUp02;
    public ViewObject? MakuraUp03;
    public ViewObject? HanaFukuramiImage;
    public ViewObject? HanaButton;
    public ViewObject? Tenjou01;
    public ViewObject? Tenjou02;
    public ViewObject? blueBackButton;
    public ViewObject? BlueAnime01;
    public ViewObject? BlueAnime02;
    public FadeOverlay? BlueGrayToClear;
    public FadeOverlay? BlueBlaunToClear;
    public FadeOverlay? BlueBlackToClear;
    public InputCover? BlueCaver;
    public PlacedElement? NButton;
    public PlacedElement? EButton;
    public PlacedElement? SButton;
    public PlacedElement? WButton;

    // The lower door ajar, drawn over each picture that shows it shut.
    public ViewObject? RoomLowerDoorAjar;
    public ViewObject? CabinetLowerDoorAjar;
    public ViewObject? LowerDoorAjar;
    public ViewObject? RoomLowerDoorKey;
    public ViewObject? CabinetLowerDoorKey;
    public ViewObject? LowerDoorKey;
    public ViewObject? DrawerLowerDoorAjar;
    public ViewObject? DrawerLowerDoorKey;

    // The pillow stood aside, drawn over each picture that shows it lying, once the flower under it is taken.
    public ViewObject? RoomPillowAside;
    public ViewObject? BedPillowAside;
    public ViewObject? PillowSetAside;

    public void BlueOto() => PlaySound(0);

    public void BlueOto01() => PlaySound(1);
}
