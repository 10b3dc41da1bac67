using FourDoors.Game.Inventory;
using FourDoors.Game.Menu;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Rooms.Green;

/// <summary>
/// The Green room, a workshop with holes in its walls, seen from the side the player came from.
/// <see cref="GreenBasho"/> names the view on top.
/// </summary>
public sealed partial class GreenScript : GameScript
{
    /// <summary>The view on top: 0 outside the room, 1 the entry picture, one code per close-up.</summary>
    [Lasts(Until.MenuReset)] public static int GreenBasho;

    // The five panels of the back wall's lock: positions 0..3 and their strips' x.
    [Lasts(Until.MenuReset)] public static int OkuPanel01;
    [Lasts(Until.MenuReset)] public static int OkuPanel02;
    [Lasts(Until.MenuReset)] public static int OkuPanel03;
    [Lasts(Until.MenuReset)] public static int OkuPanel04;
    [Lasts(Until.MenuReset)] public static int OkuPanel05;
    [Lasts(Until.MenuReset)] public static int OkuPanel01X;
    [Lasts(Until.MenuReset)] public static int OkuPanel02X;
    [Lasts(Until.MenuReset)] public static int OkuPanel03X;
    [Lasts(Until.MenuReset)] public static int OkuPanel04X;
    [Lasts(Until.MenuReset)] public static int OkuPanel05X;

    // The four direction dials of the faucet panel: positions 0..4 and their strips' x.
    [Lasts(Until.MenuReset)] public static int NButton;
    [Lasts(Until.MenuReset)] public static int EButton;
    [Lasts(Until.MenuReset)] public static int SButton;
    [Lasts(Until.MenuReset)] public static int WButton;
    [Lasts(Until.MenuReset)] public static int NButtonX;
    [Lasts(Until.MenuReset)] public static int EButtonX;
    [Lasts(Until.MenuReset)] public static int SButtonX;
    [Lasts(Until.MenuReset)] public static int WButtonX;

    /// <summary>The steps of the way through solved here, by the hint card that tells each; an item
    /// counts as done once taken, whatever became of it since.</summary>
    public static readonly HintStep[] Hints =
    [
        new(3, () => ItemScript.TjiKey1KaiMawasita == 0),
        new(4, () => ItemScript.SikakuSankakuHintMita == 0),
        new(5, () => ItemScript.CockToru == 0),
        new(8, () => ItemScript.RanpHintMita02 == 0),
    ];

    public ViewObject? GreenInLeft01;
    public ViewObject? GreenInRight01;
    public ViewObject? GreenInRight02;
    public ViewObject? GreenInRight03;
    public ViewObject? GreenInRight04Open;
    public ViewObject? RightHint01;
    public ViewObject? RightHint02;
    public ViewObject? GreenLeft01;
    public ViewObject? GreenLeft02;
    public ViewObject? GreenLeft03;
    public ViewObject? GreenLeft04;
    public ViewObject? GreenLeft05;
    public ViewObject? GreenLeft06;
    public ViewObject? GreenLeft07;
    public ViewObject? GreenRight01;
    public ViewObject? GreenRight02;
    public ViewObject? GreenRight04;
    public ViewObject? GreenRight03;
    public ViewObject? Oku01;
    public ViewObject? OkuPanelImage;
    public ViewObject? CokckButton;
    public ViewObject? PanelUPImage;
    public ViewObject? OkuEndImage;
    public ViewObject? GreenAnime01;
    public ViewObject? GreenBackButton;
    public FadeOverlay? GreenGrayToClear;
    public FadeOverlay? GreenDeepGrayToClear;
    public FadeOverlay? GreenBlackToClear;
    public InputCover? GreenCaver;
    public PlacedElement? OkuPanelButton00;
    public PlacedElement? LeftButton00;

    // Drawn over the wall overviews as the room stands: the back wall's lamp marks once its panels are
    // solved, on both walls; the key's far end in the square hole, turned or not.
    public ViewObject? HoleWallMarks;
    public ViewObject? HoleWallKeyEnd;
    public ViewObject? HoleWallKeyTurned;
    public ViewObject? HoleWallHandleTaken;
    public ViewObject? BigHoleHandleTaken;
    public ViewObject? WindowWallMarks01;
    public ViewObject? WindowWallMarks02;
    public ViewObject? WindowWallMarks03;
    public ViewObject? WindowWallMarks04;

    public void GreenOto() => PlaySound(0);

    public void GreenOto01() => PlaySound(1);
}
