using FourDoors.Game.Hall;
using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Rooms.Red;

/// <summary>
/// The lever lock beside the chair and its compartment, the table and its flower, and the carpet's
/// clue. No lock tells the player of a wrong entry.
/// </summary>
public sealed partial class RedScript
{
    /// <summary>Hall turns each way, once the flower has opened, before it offers the pink button; the closed flower's petals show it.</summary>
    public const int TurnsEachWay = 4;

    private static readonly UiPoint TateMiddle = new(-120, 0);
    private static readonly UiPoint YokoMiddle = new(0, 120);

    [Keypad("levers")]
    public void TateButtonClick01() => PressLever("U", TateLever, new(-240, 0));

    [Keypad("levers")]
    public void TateButtonClick02() => PressLever("A", TateLever, TateMiddle);

    [Keypad("levers")]
    public void TateButtonClick03() => PressLever("D", TateLever, new(0, 0));

    [Keypad("levers")]
    public void YokoButtonClick01() => PressLever("L", YokoLever, new(0, 240));

    [Keypad("levers")]
    public void YokoButtonClick02() => PressLever("B", YokoLever, YokoMiddle);

    [Keypad("levers")]
    public void YokoButtonClick03() => PressLever("R", YokoLever, new(0, 0));

    /// <summary>The round button: both levers back to the middle, then the last eight presses are judged, then the two clues.</summary>
    [Keypad("levers")]
    public void MaruButtonClick()
    {
        if (OpenedAlready())
        {
            return;
        }

        TateYoko += "M";
        RedOto();
        Place(TateLever, TateMiddle);
        Place(YokoLever, YokoMiddle);
        if (TateYoko.Length < TateYokoAnser.Length
            || TateYoko[^TateYokoAnser.Length..] != TateYokoAnser
            || ItemScript.SofaNoHintMita01 != 1
            || ItemScript.SofaNoHintMita02 != 1)
        {
            return;
        }

        SetAndSave(ref ItemScript.SofaOwaru, 1);
        RedCaver?.Show();
        SetAndSave(ref ItemScript.TanganToru02, ItemTable.UsedUp);
        Place(RedItemBox03, ItemTable.Empty);
        FlushSaves();
        ScheduleCall(nameof(SideOpenClick), 1f);
    }

    public void SideOpenClick()
    {
        RedCaver?.Hide();
        IsuYokoOpen03?.Show();
        if (ItemScript.Cup01Toru == 0)
        {
            CupButton?.Show();
        }
    }

    public void TebleClick01()
    {
        RedGrayToClear?.Show();
        Teble01?.Show();
        int c = ItemScript.CupOnlySet, w = ItemScript.CupWaterSet, f = ItemScript.FlowerSet, o = ItemScript.OpenFlowerNo;
        if (c == 1 && w == 0 && f == 0)
        {
            CupOnly?.Show();
        }
        else if (c == 0 && w == 1 && f == 0)
        {
            CupAndWater?.Show();
        }
        else if (c == 1 && w == 0 && f == 1)
        {
            CupAndFlower?.Show();
        }
        else if (c == 0 && w == 1 && f == 1 && o == 0)
        {
            CupAndWaterAndFlower?.Show();
        }
        else if (c == 0 && w == 1 && f == 1 && (o == 1 || o == 2))
        {
            OpenFlower?.Show();
            if (o == 1 && ShowsWhiteButton())
            {
                WhiteButton?.Show();
                SetAndSave(ref ItemScript.SiroiButtonMita, 1);
                FlushSaves();
                RedBasho = 21;
                return;
            }

            if (o == 1 && ShowsPinkButton())
            {
                PinkButton?.Show();
            }
        }

        RedBasho = 21;
    }

    public void JyutanClick04()
    {
        RedGrayToClear?.Show();
        Jyutan04?.Show();
        RedBasho = 8;
        if (ItemScript.RanpHintMita01 == 0)
        {
            SetAndSave(ref ItemScript.RanpHintMita01, 1);
            FlushSaves();
        }
    }

    // While the turns are short the flower grows the white button, first or again once used up; once
    // they are made, the pink one, if the broken piece is back in the flower or the white one was
    // never taken (the turns never go down, so no third state may be left without a button).
    // Once the pink one is taken, neither.
    private static bool ShowsWhiteButton() =>
        ItemScript.PinkButtonToru == 0
        && (ItemScript.WhiteButtonToru == 0 || ItemScript.WhiteButtonToru == 4)
        && (KaitenScript.RihgtKaisuu < TurnsEachWay || KaitenScript.LeftKaisuu < TurnsEachWay);

    private static bool ShowsPinkButton() =>
        ItemScript.PinkButtonToru == 0
        && KaitenScript.RihgtKaisuu >= TurnsEachWay
        && KaitenScript.LeftKaisuu >= TurnsEachWay
        && (ItemScript.WhiteBlokenButtonToru == 4 || ItemScript.WhiteButtonToru == 0);

    private void PressLever(string letter, PlacedElement? lever, UiPoint at)
    {
        if (OpenedAlready())
        {
            return;
        }

        TateYoko += letter;
        RedOto();
        Place(lever, at);
    }

    // Once solved, every button just opens the compartment again, with the success cue.
    private bool OpenedAlready()
    {
        if (ItemScript.SofaOwaru == 0)
        {
            return false;
        }

        SideOpenClick();
        RedOto01();
        return true;
    }

    private static void Place(PlacedElement? element, UiPoint at)
    {
        if (element != null)
        {
            element.Position = at;
        }
    }
}
