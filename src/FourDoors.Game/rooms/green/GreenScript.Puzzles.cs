using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Rooms.Green;

/// <summary>
/// The back wall's five-panel lock, the faucet panel's four dials, the key turned in the square hole,
/// and the three views that record a clue the first time they are seen. No lock reports a wrong entry.
/// </summary>
public sealed partial class GreenScript
{
    private const int StripStep = 200;

    public static readonly Setting PanelTarget1 = new("green_panel_1", 0, 3, "a moon of the Green panel's four");
    public static readonly Setting PanelTarget2 = new("green_panel_2", 0, 3, "a moon of the Green panel's four");
    public static readonly Setting PanelTarget3 = new("green_panel_3", 0, 3, "a moon of the Green panel's four");
    public static readonly Setting PanelTarget4 = new("green_panel_4", 0, 3, "a moon of the Green panel's four");
    public static readonly Setting PanelTarget5 = new("green_panel_5", 0, 3, "a moon of the Green panel's four");
    public static readonly Setting DialTargetN = new("green_dial_n", 0, 4, "a dot count of the Green dial's five");
    public static readonly Setting DialTargetE = new("green_dial_e", 0, 4, "a dot count of the Green dial's five");
    public static readonly Setting DialTargetS = new("green_dial_s", 0, 4, "a dot count of the Green dial's five");
    public static readonly Setting DialTargetW = new("green_dial_w", 0, 4, "a dot count of the Green dial's five");

    [Keypad("back wall")]
    public void PanelButton01Click() => TurnPanel(ref OkuPanel01, ref OkuPanel01X);

    [Keypad("back wall")]
    public void PanelButton02Click() => TurnPanel(ref OkuPanel02, ref OkuPanel02X);

    [Keypad("back wall")]
    public void PanelButton03Click() => TurnPanel(ref OkuPanel03, ref OkuPanel03X);

    [Keypad("back wall")]
    public void PanelButton04Click() => TurnPanel(ref OkuPanel04, ref OkuPanel04X);

    [Keypad("back wall")]
    public void PanelButton05Click() => TurnPanel(ref OkuPanel05, ref OkuPanel05X);

    /// <summary>The judge, run after every panel press: the five panels at their targets, and the bath clue seen.</summary>
    public void OkuPanelHantei()
    {
        if (OkuPanel01 == Services.Setting(PanelTarget1)
            && OkuPanel02 == Services.Setting(PanelTarget2)
            && OkuPanel03 == Services.Setting(PanelTarget3)
            && OkuPanel04 == Services.Setting(PanelTarget4)
            && OkuPanel05 == Services.Setting(PanelTarget5)
            && ItemScript.GreenOkuHintMita == 1)
        {
            GreenCaver?.Show();
            GreenAnime01?.Show();
            SetAndSave(ref ItemScript.RanpHintMita02, 1);
            FlushSaves();
        }
    }

    public void OkuAnimeFalse()
    {
        Hide(GreenCaver, GreenAnime01, Oku01, OkuPanelImage);
        OkuEndImage?.Show();
        GreenBasho = 20;
    }

    [Keypad("faucet panel")]
    public void LeftNButtonClick() => TurnDial(ref NButton, ref NButtonX);

    [Keypad("faucet panel")]
    public void LeftEButtonClick() => TurnDial(ref EButton, ref EButtonX);

    [Keypad("faucet panel")]
    public void LeftSButtonClick() => TurnDial(ref SButton, ref SButtonX);

    [Keypad("faucet panel")]
    public void LeftWButtonClick() => TurnDial(ref WButton, ref WButtonX);

    /// <summary>The key's end in the square hole: turned, then turned back, and so on. Only the fitted-key pictures offer it.</summary>
    public void TjiMawasuClick()
    {
        if (ItemScript.TjiKeyMawasu == 0 && ItemScript.TjiKey1KaiMawasita == 0)
        {
            GreenLeft06?.Show();
            GreenLeft05?.Hide();
            SetAndSave(ref ItemScript.TjiKeyMawasu, 1);
            SetAndSave(ref ItemScript.TjiKey1KaiMawasita, 1);
            FlushSaves();
        }
        else if (ItemScript.TjiKeyMawasu == 0 && ItemScript.TjiKey1KaiMawasita == 1)
        {
            GreenLeft06?.Show();
            GreenLeft07?.Hide();
            SetAndSave(ref ItemScript.TjiKeyMawasu, 1);
            FlushSaves();
        }
        else if (ItemScript.TjiKeyMawasu == 1 && ItemScript.TjiKey1KaiMawasita == 1)
        {
            GreenLeft07?.Show();
            GreenLeft06?.Hide();
            SetAndSave(ref ItemScript.TjiKeyMawasu, 0);
            FlushSaves();
        }
    }

    /// <summary>The first card on the pinboard: the Blue cabinet's dial symbols.</summary>
    public void RightHintUp01Click()
    {
        GreenGrayToClear?.Show();
        RightHint01?.Show();
        if (ItemScript.CavinetHintMita == 0)
        {
            SetAndSave(ref ItemScript.CavinetHintMita, 1);
            FlushSaves();
        }

        GreenBasho = 31;
    }

    /// <summary>The right keyhole: dark while the window is shut, the painted digits once the turned key has opened the way.</summary>
    public void RightKeyHoleClick()
    {
        GreenGrayToClear?.Show();
        if (ItemScript.TjiKeyMadoAku == 0)
        {
            GreenRight04?.Show();
        }
        else if (ItemScript.TjiKeyMadoAku == 1)
        {
            if (ItemScript.TjiKey1KaiMawasita == 0)
            {
                GreenRight01?.Show();
            }
            else if (ItemScript.TjiKey1KaiMawasita == 1)
            {
                GreenRight02?.Show();
                if (ItemScript.KabeHintMita01 == 0)
                {
                    SetAndSave(ref ItemScript.KabeHintMita01, 1);
                    FlushSaves();
                }
            }
        }

        GreenBasho = 4;
    }

    /// <summary>The big hole, with the faucet-turn clue scratched inside.</summary>
    public void LeftBigHoleClick()
    {
        GreenGrayToClear?.Show();
        GreenLeft03?.Show();
        GreenBasho = 10;
        if (ItemScript.SikakuSankakuHintMita == 0)
        {
            SetAndSave(ref ItemScript.SikakuSankakuHintMita, 1);
            FlushSaves();
        }
    }

    // A panel past 3 (which no press produces) keeps its strip where it is, but the judge still runs.
    private void TurnPanel(ref int position, ref int x)
    {
        if (position == 3)
        {
            position = 0;
            x = 0;
            Place(OkuPanelButton00, x);
        }
        else if (position <= 2)
        {
            position++;
            x -= StripStep;
            Place(OkuPanelButton00, x);
        }

        OkuPanelHantei();
    }

    // A dial past 4 (never produced) is left alone entirely.
    private void TurnDial(ref int position, ref int x)
    {
        if (position == 4)
        {
            position = 0;
            x = 0;
        }
        else if (position <= 3)
        {
            position++;
            x -= StripStep;
        }
        else
        {
            return;
        }

        Place(LeftButton00, x);
    }

    private static void Place(PlacedElement? strip, int x)
    {
        if (strip != null)
        {
            strip.Position = new UiPoint(x, 0);
        }
    }
}
