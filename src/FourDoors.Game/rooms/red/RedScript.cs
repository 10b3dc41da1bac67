using FourDoors.Game.Inventory;
using FourDoors.Game.Menu;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Rooms.Red;

/// <summary>
/// The Red room, a sitting room: its views laid over the hall, and its puzzles.
/// <see cref="RedBasho"/> names the view on top.
/// </summary>
public sealed partial class RedScript : GameScript
{
    /// <summary>The view on top: 0 outside the room, 1 the overview, one code per close-up.</summary>
    [Lasts(Until.MenuReset)] public static int RedBasho;

    /// <summary>The lever presses since the lever panel was last left.</summary>
    [Lasts(Until.MenuReset)] public static string TateYoko = "";

    [Lasts(Until.ProcessEnd)] public static string TateYokoAnser = "DRBMLUAM";

    /// <summary>The steps of the way through solved here, by the hint card that tells each; an item
    /// counts as done once taken, whatever became of it since.</summary>
    public static readonly HintStep[] Hints =
    [
        new(12, () => ItemScript.SofaNoHintMita01 == 0 || ItemScript.SofaNoHintMita02 == 0),
        new(13, () => ItemScript.SofaOwaru == 0),
        new(14, () => ItemScript.Cup02Toru == 0 || ItemScript.FlowerToru == 0),
        // The pink button can come without the white one ever taken (the turns made first): it
        // writes the white one used up and leaves the broken piece untaken, so it ends this step too.
        new(15, () => ItemScript.PinkButtonToru == 0 && (ItemScript.WhiteButtonToru == 0 || ItemScript.WhiteBlokenButtonToru == 0)),
        new(16, () => ItemScript.WhiteButtonToru >= 1 && ItemScript.WhiteBlokenButtonToru >= 1 && ItemScript.PinkButtonToru == 0),
    ];

    // The overview, and the pictures on it that show what stands on the table.
    public ViewObject? redRoom01;
    public ViewObject? CupOnly01;
    public ViewObject? CupAndFlower01;
    public ViewObject? OpenFlower01;
    public ViewObject? WhitePinkButton01;
    public ViewObject? redRoom02;
    public ViewObject? ParaButton;

    public ViewObject? redIsu01;
    public ViewObject? redSuwaruImage;
    public ViewObject? RedHintUpImage;
    public ViewObject? RedHintoMienaiImage;
    public ViewObject? IsuYoko01;
    public ViewObject? IsuYoko02;
    public ViewObject? IsuYokoOpen03;
    public ViewObject? CupButton;
    public ViewObject? Jyutan01;
    public ViewObject? Jyutan02;
    public ViewObject? Jyutan03;
    public ViewObject? Jyutan04;
    public ViewObject? Jyutan05;
    public ViewObject? Jyutan06;

    // The floor slot: first level (under the folded carpet) and close-up, by what sits in it.
    public ViewObject? YukaWButton01;
    public ViewObject? YukaWButtonBloken01;
    public ViewObject? YukaPButton01;
    public ViewObject? CarpetSlotWhite;
    public ViewObject? CarpetSlotBroken;
    public ViewObject? CarpetSlotPink;
    public ViewObject? YukaWButton02;
    public ViewObject? YukaWButtonBloken02;
    public ViewObject? YukaPButton02;

    public ViewObject? Teble01;
    public ViewObject? FlowerUp01;
    public ViewObject? FlowerUp02;
    public ViewObject? FlowerTurnClue;
    public ViewObject? FlowerUp01White;
    public ViewObject? FlowerUp01Pink;
    public ViewObject? Tenjou01;

    // What stands on the table, in the table close-up.
    public ViewObject? CupOnly;
    public ViewObject? CupAndFlower;
    public ViewObject? CupAndWater;
    public ViewObject? CupAndWaterAndFlower;
    public ViewObject? OpenFlower;
    public ViewObject? WhiteButton;
    public ViewObject? PinkButton;

    public ViewObject? redAnime01;
    public ViewObject? redBackButton;
    public FadeOverlay? RedGrayToClear;
    public FadeOverlay? RedBlaunToClear;
    public FadeOverlay? RedClearToGray;
    public FadeOverlay? RedBlackToClear;
    public InputCover? RedCaver;
    public PlacedElement? TateLever;
    public PlacedElement? YokoLever;
    public PlacedElement? RedItemBox03;

    public void RedOto() => PlaySound(0);

    public void RedOto01() => PlaySound(1);
}
