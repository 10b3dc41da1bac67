using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Rooms.Blue;

/// <summary>
/// The lamp's colour sequence, the lower door's direction dials, the middle drawer and its bulb,
/// and the bed. No lock tells the player of a wrong entry.
/// </summary>
public sealed partial class BlueScript
{
    private const int DialStep = 85;

    public static readonly Setting DialTargetN = new("blue_dial_n", 0, 7, "a symbol of the Blue dial's eight");
    public static readonly Setting DialTargetE = new("blue_dial_e", 0, 7, "a symbol of the Blue dial's eight");
    public static readonly Setting DialTargetS = new("blue_dial_s", 0, 7, "a symbol of the Blue dial's eight");
    public static readonly Setting DialTargetW = new("blue_dial_w", 0, 7, "a symbol of the Blue dial's eight");
    public static readonly Setting DrawerOpenings = new("blue_drawer_target", 1, 7, "a count the seven tally pictures can show");

    [Keypad("lamp")]
    public void RanpGreenClick() => PressLamp("G");

    [Keypad("lamp")]
    public void RanpYellowClick() => PressLamp("Y");

    [Keypad("lamp")]
    public void RanpRedClick() => PressLamp("R");

    /// <summary>End of a press: the last nine letters are judged, and only then the two clues.</summary>
    public void RanpFalse()
    {
        BlueCaver?.Hide();
        BlueAnime01?.Hide();
        if (RanpString.Length >= RanpStringAnser.Length
            && RanpString[^RanpStringAnser.Length..] == RanpStringAnser
            && ItemScript.RanpHintMita01 == 1
            && ItemScript.RanpHintMita02 == 1)
        {
            BlueCaver?.Show();
            BlueAnime02?.Show();
            SetAndSave(ref ItemScript.RanpOwari, 1);
            FlushSaves();
        }
    }

    public void RanpOwariAnimeFalse()
    {
        BlueCaver?.Hide();
        BlueAnime01?.Hide();
        RanpUP01?.Hide();
        RanpUP02?.Show();
    }

    [Keypad("lower door")]
    public void NButtonClcik() => Turn(ref NButtonNo, ref NButtonX, NButton);

    [Keypad("lower door")]
    public void EButtonClcik() => Turn(ref EButtonNo, ref EButtonX, EButton);

    [Keypad("lower door")]
    public void SButtonClcik() => Turn(ref SButtonNo, ref SButtonX, SButton);

    [Keypad("lower door")]
    public void WButtonClcik() => Turn(ref WButtonNo, ref WButtonX, WButton);

    /// <summary>The judge: the blue key fitted, the four dials at their targets, and the clue seen in the Green room.</summary>
    [Keypad("lower door")]
    public void KeyHanteiClcick()
    {
        // Without the key fitted first, the key would stay held for good once the door is open. It
        // shares the flashlight's box: the flashlight still comes to hand, but every tap on the box
        // takes the key and then the flashlight again, so the flashlight's close-up, whose tag shows
        // the walk, would never open.
        if (ItemScript.BlueKeyTukeru == 1
            && NButtonNo == Services.Setting(DialTargetN)
            && EButtonNo == Services.Setting(DialTargetE)
            && SButtonNo == Services.Setting(DialTargetS)
            && WButtonNo == Services.Setting(DialTargetW)
            && ItemScript.CavinetHintMita == 1)
        {
            BlueCaver?.Show();
            BlueAnime01?.Show();
            SetAndSave(ref ItemScript.CavinetUnderOwari, 1);
            FlushSaves();
        }
    }

    public void OpenAnimeFalse()
    {
        BlueCaver?.Hide();
        BlueAnime01?.Hide();
        SitaTobira02?.Hide();
        SitaTobira03?.Show();
        TjiButton?.Show();
        BlueBasho = 5;
    }

    public void CavinetMidOpenClick()
    {
        Cavinet02?.Show();
        if (ItemScript.BulebNoHintMita == 1)
        {
            HikidasiOpenCloseNo++;
        }
    }

    public void CavinetMidCloseClick() => Cavinet02?.Hide();

    public void CavinetMidOpenInClick()
    {
        if (HikidasiOpenCloseNo == DrawerTarget && ItemScript.BulebToru == 0)
        {
            BubleToruButton?.Show();
        }

        BlueBlaunToClear?.Show();
        Hikidasi01?.Show();
        BlueBasho = 41;
    }

    /// <summary>The back of the drawer, where the bulb is seen stuck; seeing it starts the drawer count.</summary>
    public void CavinetMidOkuClick()
    {
        if (ItemScript.BulebToru != 0 || HikidasiOpenCloseNo == DrawerTarget)
        {
            return;
        }

        if (ItemScript.BulebNoHintMita == 0)
        {
            SetAndSave(ref ItemScript.BulebNoHintMita, 1);
            FlushSaves();
        }

        BlueCaver?.Show();
        BlueAnime01?.Show();
        BubleButton?.Show();
        HikidasiOku01?.Show();
        BlueBasho = 42;
    }

    public void CavinetMidOkuAnimeFalse()
    {
        BlueCaver?.Hide();
        BlueAnime01?.Hide();
    }

    public void TorenaiAnineClick()
    {
        BlueCaver?.Show();
        BlueAnime01?.Show();
    }

    public void NekorubiClick()
    {
        BlueGrayToClear?.Show();
        ShowBedAnimation();
        BlueCaver?.Show();
        blueBackButton?.Hide();
    }

    public void NekorobiAnimeFalse()
    {
        MiageImage?.Show();
        NekorobiAni01?.Hide();
        BlueCaver?.Hide();
    }

    public void OkiagaruClick()
    {
        MiageImage?.Hide();
        ShowBedAnimation();
        BlueCaver?.Show();
        blueBackButton?.Show();
    }

    public void OkiagaruAniFalse()
    {
        BlueAnime01?.Hide();
        BlueGrayToClear?.Show();
        BlueCaver?.Hide();
    }

    public void HintMirarenaiClick()
    {
        if (ItemScript.TanganToru02 == 2)
        {
            BlueCaver?.Show();
            BlueAnime01?.Show();
            return;
        }

        BlueGrayToClear?.Show();
        blueBackButton?.Show();
        MiageMirarenaiImage?.Show();
        BlueBasho = 31;
    }

    public void HintToModoruClick()
    {
        BlueCaver?.Show();
        BlueAnime01?.Show();
        HintImage?.Hide();
    }

    public void MakuraMotiageClick()
    {
        MakuraUp02?.Show();
        if (ItemScript.FlowerToru == 0)
        {
            HanaFukuramiImage?.Show();
        }
    }

    public void SeetsAgeClick()
    {
        MakuraUp03?.Show();
        if (ItemScript.FlowerToru == 0)
        {
            HanaButton?.Show();
        }
    }

    private int DrawerTarget => Services.Setting(DrawerOpenings);

    private void PressLamp(string letter)
    {
        RanpString += letter;
        BlueCaver?.Show();
        BlueAnime01?.Show();
    }

    // A dial past 7 (which no press produces) is left as it is, strip and all.
    private static void Turn(ref int counter, ref int x, PlacedElement? strip)
    {
        if (counter == 7)
        {
            counter = 0;
            x = 0;
        }
        else if (counter <= 6)
        {
            counter++;
            x -= DialStep;
        }
        else
        {
            return;
        }

        if (strip != null)
        {
            strip.Position = new UiPoint(x, 0);
        }
    }

    private void ShowBedAnimation()
    {
        if (ItemScript.RanpOwari == 0)
        {
            NekorobiAni01?.Show();
        }
        else if (ItemScript.RanpOwari == 1)
        {
            NekorobiAni02?.Show();
        }
    }
}
