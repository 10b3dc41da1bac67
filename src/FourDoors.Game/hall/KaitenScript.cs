using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Hall;

/// <summary>
/// The hall: turning between the four doors in a ring (Red, Blue, Yellow, Green to the right),
/// opening and closing the door in front, the walk log and the turn counters.
/// </summary>
public sealed class KaitenScript : GameScript
{
    /// <summary>The door faced: 1 Red, 2 Blue, 3 Yellow, 4 Green.</summary>
    public static int Basho = 1;

    /// <summary>The side of the last arrival at Green: 0 by a right turn from Yellow, 1 by a left turn from Red.</summary>
    public static int GreenLR;

    // Turns made while the Red room's flower stands open; read by the Red room's table.
    public static int RihgtKaisuu;
    public static int LeftKaisuu;

    /// <summary>The walk log: one letter per door arrived at, once the parachute's pocket is open.</summary>
    public static string BashoString = "R";

    public static string BashoStringAnser = "RBRGYBY";

    public InputCover? CaverObject;
    public ViewObject? RedCloseObject;
    public ViewObject? BlueCloseObject;
    public ViewObject? YellowCloseObject;
    public ViewObject? GreenCloseObject;
    public ViewObject? RedOpenObject;
    public ViewObject? BlueOpenObject;
    public ViewObject? YellowOpenObject;
    public ViewObject? GreenOpenObject;
    public ViewObject? RedToBlueObject;
    public ViewObject? RedToGreenObject;
    public ViewObject? BlueToYellowObject;
    public ViewObject? BlueToRedObject;
    public ViewObject? YellowToGreenObject;
    public ViewObject? YellowToBlueObject;
    public ViewObject? GreenToRedObject;
    public ViewObject? GreenToYellowObject;
    public ViewObject? CloseObject;
    public ViewObject? Anime01Object;
    public ViewObject? Anten01;

    public void RightButton()
    {
        CaverObject?.Show();
        if (ItemScript.TjiKeyTukeru == 1 && ItemScript.TjiKeyMadoAku == 0)
        {
            ItemScript.TjiKeyMadoAku = 1;
            Save(nameof(ItemScript.TjiKeyMadoAku), ItemScript.TjiKeyMadoAku);
            FlushSaves();
        }

        string letter;
        if (Basho == 1)
        {
            Turn(RedToBlueObject, RedCloseObject, RedOpenObject, 2);
            letter = "B";
        }
        else if (Basho == 2)
        {
            Turn(BlueToYellowObject, BlueCloseObject, BlueOpenObject, 3);
            letter = "Y";
        }
        else if (Basho == 3)
        {
            Turn(YellowToGreenObject, YellowCloseObject, YellowOpenObject, 4);
            GreenLR = 0;
            letter = "G";
        }
        else
        {
            Turn(GreenToRedObject, GreenCloseObject, GreenOpenObject, 1);
            letter = "R";
        }

        if (ItemScript.PoketOpen == 1)
        {
            BashoString += letter;
        }

        if (ItemScript.OpenFlowerNo == 1)
        {
            RihgtKaisuu++;
        }
    }

    public void LeftButton()
    {
        // The left turn counts before it covers the hall, the right turn after: both count every press.
        if (ItemScript.OpenFlowerNo == 1)
        {
            LeftKaisuu++;
        }

        CaverObject?.Show();
        string letter;
        if (Basho == 1)
        {
            Turn(RedToGreenObject, RedCloseObject, RedOpenObject, 4);
            GreenLR = 1;
            letter = "G";
        }
        else if (Basho == 2)
        {
            Turn(BlueToRedObject, BlueCloseObject, BlueOpenObject, 1);
            letter = "R";
        }
        else if (Basho == 3)
        {
            Turn(YellowToBlueObject, YellowCloseObject, YellowOpenObject, 2);
            letter = "B";
        }
        else
        {
            Turn(GreenToYellowObject, GreenCloseObject, GreenOpenObject, 3);
            letter = "Y";
        }

        if (ItemScript.PoketOpen == 1)
        {
            BashoString += letter;
        }
    }

    public void DoorsOpen()
    {
        if (Basho == 1)
        {
            RedCloseObject?.Hide();
            RedOpenObject?.Show();
        }
        else if (Basho == 2)
        {
            BlueCloseObject?.Hide();
            BlueOpenObject?.Show();
        }
        else if (Basho == 3)
        {
            YellowCloseObject?.Hide();
            YellowOpenObject?.Show();
        }
        else if (Basho == 4)
        {
            // The Green door keeps its closed picture shown under the open one.
            GreenCloseObject?.Show();
            GreenOpenObject?.Show();
        }
    }

    public void DoorsClose()
    {
        var (closed, open) = Basho switch
        {
            1 => (RedCloseObject, RedOpenObject),
            2 => (BlueCloseObject, BlueOpenObject),
            3 => (YellowCloseObject, YellowOpenObject),
            _ => (GreenCloseObject, GreenOpenObject),
        };
        closed?.Show();
        open?.Hide();
    }

    public void KaitenCaverFalse()
    {
        CaverObject?.Hide();
        Anime01Object?.Hide();
        CloseObject?.Show();
    }

    public void Anten01False() => Anten01?.Hide();

    /// <summary>Puts the Red room's table into the open-flower state, in memory only.</summary>
    public void Cut01()
    {
        ItemScript.CupOnlySet = 0;
        ItemScript.CupWaterSet = 1;
        ItemScript.FlowerSet = 1;
        ItemScript.OpenFlowerNo = 1;
    }

    /// <summary>Erases the saved game; the flags in memory stay as they are.</summary>
    public void Cut02()
    {
        Services.Store.EraseAll();
        Services.Store.Flush();
    }

    private static void Turn(ViewObject? transition, ViewObject? closed, ViewObject? open, int arrivingAt)
    {
        transition?.Show();
        closed?.Hide();
        open?.Hide();
        Basho = arrivingAt;
    }
}
