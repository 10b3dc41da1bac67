using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Hall;

/// <summary>
/// The hall: turning between the four doors in a ring (Red, Blue, Yellow, Green to the right),
/// opening and closing the door in front, the walk log and the turn counters.
/// </summary>
public sealed partial class KaitenScript : GameScript
{
    /// <summary>The door faced: 1 Red, 2 Blue, 3 Yellow, 4 Green.</summary>
    [Lasts(Until.MenuReset)] public static int Basho = 1;

    /// <summary>The side of the last arrival at Green: 0 by a right turn from Yellow, 1 by a left turn from Red.</summary>
    [Lasts(Until.ProcessEnd)] public static int GreenLR;

    // Turns made while the Red room's flower stands open; read by the Red room's table.
    [Lasts(Until.FreshGame)] public static int RihgtKaisuu;
    [Lasts(Until.FreshGame)] public static int LeftKaisuu;

    /// <summary>The walk log: one letter per door arrived at, once the parachute's pocket is open.</summary>
    [Lasts(Until.MenuReset)] public static string BashoString = "R";

    [Lasts(Until.ProcessEnd)] public static string BashoStringAnser = "RBRGYBY";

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

    // The ring, one row per turn: the door left, the pan shown, the door arrived at and its letter.
    private static readonly Turn[] RightTurns =
    [
        new(1, h => h.RedToBlueObject, 2, "B"),
        new(2, h => h.BlueToYellowObject, 3, "Y"),
        new(3, h => h.YellowToGreenObject, 4, "G"),
        new(4, h => h.GreenToRedObject, 1, "R"),
    ];

    private static readonly Turn[] LeftTurns =
    [
        new(1, h => h.RedToGreenObject, 4, "G"),
        new(2, h => h.BlueToRedObject, 1, "R"),
        new(3, h => h.YellowToBlueObject, 2, "B"),
        new(4, h => h.GreenToYellowObject, 3, "Y"),
    ];

    public void RightButton()
    {
        // A place off the ring has no turn: covering the hall then would leave it covered for good.
        if (TurnFrom(RightTurns) is not { } turn)
        {
            return;
        }

        CaverObject?.Show();
        if (ItemScript.TjiKeyTukeru == 1 && ItemScript.TjiKeyMadoAku == 0)
        {
            SetAndSave(ref ItemScript.TjiKeyMadoAku, 1);
            FlushSaves();
        }

        Take(turn, greenSide: 0);
        if (ItemScript.OpenFlowerNo == 1)
        {
            RihgtKaisuu++;
        }
    }

    public void LeftButton()
    {
        if (TurnFrom(LeftTurns) is not { } turn)
        {
            return;
        }

        // The left turn counts before it covers the hall, the right turn after: both count every press.
        if (ItemScript.OpenFlowerNo == 1)
        {
            LeftKaisuu++;
        }

        CaverObject?.Show();
        Take(turn, greenSide: 1);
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
        else
        {
            return;
        }

        PeeksAsRoomsStand();
    }

    public void DoorsClose()
    {
        if (Basho is < 1 or > 4)
        {
            return;
        }

        var (closed, open) = DoorAt(Basho);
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

    private static Turn? TurnFrom(Turn[] turns) => Array.Find(turns, t => t.From == Basho);

    // Arriving at Green records the side: 0 by a right turn (from Yellow), 1 by a left turn (from Red).
    private void Take(Turn turn, int greenSide)
    {
        turn.Pan(this)?.Show();
        var (closed, open) = DoorAt(turn.From);
        closed?.Hide();
        open?.Hide();
        Basho = turn.To;
        if (turn.To == 4)
        {
            GreenLR = greenSide;
        }

        if (ItemScript.PoketOpen == 1)
        {
            BashoString += turn.Letter;
        }
    }

    private (ViewObject? Closed, ViewObject? Open) DoorAt(int place) => place switch
    {
        1 => (RedCloseObject, RedOpenObject),
        2 => (BlueCloseObject, BlueOpenObject),
        3 => (YellowCloseObject, YellowOpenObject),
        _ => (GreenCloseObject, GreenOpenObject),
    };

    private sealed record Turn(int From, Func<KaitenScript, ViewObject?> Pan, int To, string Letter);
}
