using FourDoors.Game.Platform;

namespace FourDoors.Game.Inventory;

/// <summary>
/// The progress flags: everything achieved in one play-through, shared by every script. All but
/// <see cref="SaigoFlag"/> are mirrored in the save store under their name plus "Save" (see SaveKeys),
/// in the order they stand here.
/// Item flags hold an item state: 0 not taken, 1 held, 2 selected, 3 in close-up, 4 used up.
/// </summary>
public sealed partial class ItemScript : GameScript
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
    [Saved] public static int ShawrOwaru;
    [Saved] public static int KabeOwaru;
    [Saved] public static int HaisuikouOwaru;
    [Saved] public static int GreenOkuHintMita;
    [Saved] public static int KabeHagasu;
    [Saved] public static int CockTukeru;
    [Saved] public static int Memo01Toru;
    [Saved] public static int TanganToru01;
    [Saved] public static int Cup02Toru;

    // Set when the final exit is solved; memory only, never saved and never restored.
    [Lasts(Until.MenuReset)] public static int SaigoFlag;

    [Saved] public static int TjiKeyTukeru;
    [Saved] public static int TjiKeyMawasu;
    [Saved] public static int TjiKey1KaiMawasita;
    [Saved] public static int TjiKeyMadoAku;
    [Saved] public static int SikakuSankakuHintMita;
    [Saved] public static int RanpHintMita02;
    [Saved] public static int KabeHintMita01;
    [Saved] public static int CavinetHintMita;
    [Saved] public static int CockToru;
    [Saved] public static int RanpHintMita01;
    [Saved] public static int OpenFlowerNo;
    [Saved] public static int WhiteButtonTuketa;
    [Saved] public static int WhiteBlokenButtonKowareta;
    [Saved] public static int WBButtonIreta;
    [Saved] public static int PinkButtonTuketa;
    [Saved] public static int ParashotDeta;
    [Saved] public static int SofaOwaru;
    [Saved] public static int SofaNoHintMita01;
    [Saved] public static int Cup01Toru;
    [Saved] public static int WhiteButtonToru;
    [Saved] public static int WhiteBlokenButtonToru;
    [Saved] public static int PinkButtonToru;
    [Saved] public static int ParashotToru;
    [Saved] public static int RensToru;
    [Saved] public static int TanganToru02;
    [Saved] public static int FlashLightToru;
    [Saved] public static int PoketOpen;
    [Saved] public static int CupOnlySet;
    [Saved] public static int CupWaterSet;
    [Saved] public static int FlowerSet;
    [Saved] public static int SiroiButtonMita;
}
