using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Hall;

/// <summary>
/// What each open door shows of its room: the room's own overview, drawn as the room stands now, so the
/// hall never promises a room that is not there (the Green door shows the wall of the side faced).
/// </summary>
public sealed partial class KaitenScript
{
    public ViewObject? RedPeekRoom01;
    public ViewObject? RedPeekCup;
    public ViewObject? RedPeekCupFlower;
    public ViewObject? RedPeekOpenFlower;
    public ViewObject? RedPeekButton;
    public ViewObject? RedPeekRoom02;
    public ViewObject? RedPeekParachute;
    public ViewObject? BluePeekLampOff;
    public ViewObject? BluePeekLampOn;
    public ViewObject? BluePeekDoorAjar;
    public ViewObject? BluePeekDoorKey;
    public ViewObject? BluePeekPillowAside;
    public ViewObject? YellowPeekRoom01;
    public ViewObject? YellowPeekWater;
    public ViewObject? YellowPeekDrainOpen;
    public ViewObject? YellowPeekSteam;
    public ViewObject? YellowPeekHandle;
    public ViewObject? YellowPeekWallTurned;
    public ViewObject? YellowPeekWallPeeled;
    public ViewObject? YellowPeekDark;
    public ViewObject? GreenPeekHoleWall;
    public ViewObject? GreenPeekHoleMarks;
    public ViewObject? GreenPeekHoleKeyEnd;
    public ViewObject? GreenPeekHoleHandleTaken;
    public ViewObject? GreenPeekHoleKeyTurned;
    public ViewObject? GreenPeekWindowWall;
    public ViewObject? GreenPeekWindow01;
    public ViewObject? GreenPeekWindow02;
    public ViewObject? GreenPeekWindow03;
    public ViewObject? GreenPeekWindow04;
    public ViewObject? GreenPeekWindowMarks;

    /// <summary>Keeps an open door's view current when a room changes behind it, as it does while the player is inside.</summary>
    public override void Step() => PeeksAsRoomsStand();

    private void PeeksAsRoomsStand()
    {
        var lamp = ItemScript.RanpOwari == 1;
        Set(BluePeekLampOff, !lamp);
        Set(BluePeekLampOn, lamp);
        Set(BluePeekDoorAjar, ItemScript.CavinetUnderOwari == 1);
        Set(BluePeekDoorKey, ItemScript.CavinetUnderOwari != 1 && ItemScript.BlueKeyTukeru == 1);
        Set(BluePeekPillowAside, ItemScript.FlowerToru != 0);

        RedPeek();

        var dark = ItemScript.PoketOpen == 1;
        Set(YellowPeekRoom01, !dark);
        Set(YellowPeekDark, dark);
        var water = ItemScript.ShawrOwaru == 1;
        Set(YellowPeekWater, water);
        Set(YellowPeekSteam, water);
        Set(YellowPeekHandle, ItemScript.CockTukeru == 1);
        Set(YellowPeekDrainOpen, ItemScript.HaisuikouOwaru == 1);
        Set(YellowPeekWallTurned, ItemScript.KabeOwaru == 1 && ItemScript.KabeHagasu == 0);
        Set(YellowPeekWallPeeled, ItemScript.KabeOwaru == 1 && ItemScript.KabeHagasu == 1);

        GreenPeek();
    }

    // The sitting room with its table as the room draws it, or with the parachute down.
    private void RedPeek()
    {
        var parachute = ItemScript.ParashotDeta == 1;
        Set(RedPeekRoom01, !parachute);
        Set(RedPeekRoom02, parachute);
        Set(RedPeekParachute, ItemScript.ParashotToru == 0);
        int c = ItemScript.CupOnlySet, w = ItemScript.CupWaterSet, f = ItemScript.FlowerSet, o = ItemScript.OpenFlowerNo;
        var cup = (c == 1 && w == 0 && f == 0) || (c == 0 && w == 1 && f == 0);
        var cupFlower = !cup && ((c == 1 && w == 0 && f == 1) || (c == 0 && w == 1 && f == 1 && o == 0));
        var open = !cup && !cupFlower && c == 0 && w == 1 && f == 1 && (o == 1 || o == 2);
        Set(RedPeekCup, cup);
        Set(RedPeekCupFlower, cupFlower);
        Set(RedPeekOpenFlower, open);
        Set(RedPeekButton, open && o == 1 && ItemScript.PinkButtonToru == 0 && (ItemScript.WhiteButtonToru == 0 || ItemScript.WhiteButtonToru == 4));
    }

    // The wall of the side the player stands at, with the key and the back wall as they are.
    private void GreenPeek()
    {
        var windowSide = GreenLR == 1;
        Set(GreenPeekHoleWall, !windowSide);
        Set(GreenPeekWindowWall, windowSide);
        int key = ItemScript.TjiKeyTukeru, window = ItemScript.TjiKeyMadoAku, turned = ItemScript.TjiKeyMawasu;
        Set(GreenPeekWindow01, key == 0);
        Set(GreenPeekWindow02, key == 1 && window == 0);
        Set(GreenPeekWindow03, key == 1 && window == 1 && turned == 0);
        Set(GreenPeekWindow04, key == 1 && window == 1 && turned == 1);
        var solved = ItemScript.RanpHintMita02 == 1;
        Set(GreenPeekHoleMarks, solved);
        Set(GreenPeekWindowMarks, solved);
        Set(GreenPeekHoleKeyEnd, key == 1 && turned == 0);
        Set(GreenPeekHoleKeyTurned, key == 1 && turned == 1);
        Set(GreenPeekHoleHandleTaken, ItemScript.CockToru != 0);
    }

    // Only a change is made: a hall standing still must not redraw.
    private static void Set(ViewObject? element, bool shown)
    {
        if (element == null || element.Shown == shown)
        {
            return;
        }

        if (shown)
        {
            element.Show();
        }
        else
        {
            element.Hide();
        }
    }
}
