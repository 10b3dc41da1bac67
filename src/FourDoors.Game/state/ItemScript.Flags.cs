using FourDoors.Game.Platform;

namespace FourDoors.Game.Inventory;

/// <summary>
/// The progress flags: everything achieved in one play-through, shared by every script. All but
/// <see cref="SaigoFlag"/> are mirrored in the save store under their name plus "Save" (see SaveKeys).
/// Item flags hold an item state: 0 not taken, 1 held, 2 selected, 3 in close-up, 4 used up.
/// </summary>
public sealed partial class ItemScript : GameScript
{
    public static int RanpOwari;
    public static int CavinetUnderOwari;
    public static int BlueKeyTukeru;
    public static int SofaNoHintMita02;
    public static int BulebNoHintMita;
    public static int BulebTuketa;
    public static int TjiKeyToru;
    public static int FlowerToru;
    public static int BlueKeyToru;
    public static int BulebToru;
    public static int ShawrOwaru;
    public static int KabeOwaru;
    public static int HaisuikouOwaru;
    public static int GreenOkuHintMita;
    public static int KabeHagasu;
    public static int CockTukeru;
    public static int Memo01Toru;
    public static int TanganToru01;
    public static int Cup02Toru;

    // Set when the final exit is solved; memory only, never saved and never restored.
    public static int SaigoFlag;

    public static int TjiKeyTukeru;
    public static int TjiKeyMawasu;
    public static int TjiKey1KaiMawasita;
    public static int TjiKeyMadoAku;
    public static int SikakuSankakuHintMita;
    public static int RanpHintMita02;
    public static int KabeHintMita01;
    public static int CavinetHintMita;
    public static int CockToru;
    public static int RanpHintMita01;
    public static int OpenFlowerNo;
    public static int WhiteButtonTuketa;
    public static int WhiteBlokenButtonKowareta;
    public static int WBButtonIreta;
    public static int PinkButtonTuketa;
    public static int ParashotDeta;
    public static int SofaOwaru;
    public static int SofaNoHintMita01;
    public static int Cup01Toru;
    public static int WhiteButtonToru;
    public static int WhiteBlokenButtonToru;
    public static int PinkButtonToru;
    public static int ParashotToru;
    public static int RensToru;
    public static int TanganToru02;
    public static int FlashLightToru;
    public static int PoketOpen;
    public static int CupOnlySet;
    public static int CupWaterSet;
    public static int FlowerSet;
    public static int SiroiButtonMita;
}
