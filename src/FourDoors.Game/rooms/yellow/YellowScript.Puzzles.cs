using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Rooms.Yellow;

/// <summary>
/// The faucet's turns, the drain's directions and the wall keypad, and the bath clue. No lock tells
/// the player of a wrong entry; each judges only the last seven presses.
/// </summary>
public sealed partial class YellowScript
{
    [Keypad("faucet")]
    public void CockLeftClick() => TurnFaucet("L");

    [Keypad("faucet")]
    public void CockRightClick() => TurnFaucet("R");

    /// <summary>End of a turn: the handle is back, then the turns are judged, and only then the Green room's clue.</summary>
    public void CockAnimeFalse()
    {
        Hide(YellowCaver, YellowAnime01);
        CockImage?.Show();
        if (EndsWith(CockString, CockStringAnser)
            && ItemScript.ShawrOwaru == 0
            && ItemScript.SikakuSankakuHintMita == 1)
        {
            YellowCaver?.Show();
            YellowAnime02?.Show();
            SetAndSave(ref ItemScript.ShawrOwaru, 1);
            FlushSaves();
        }
    }

    [Keypad("drain")]
    public void NButtonClick() => PressDrain("N");

    [Keypad("drain")]
    public void EButtonClick() => PressDrain("E");

    [Keypad("drain")]
    public void SButtonClick() => PressDrain("S");

    [Keypad("drain")]
    public void WButtonClick() => PressDrain("W");

    /// <summary>End of a press: the right directions once the water has run open the drain; its flag waits for the opening's end.</summary>
    public void HaisuikouAnimeFalse()
    {
        Hide(YellowCaver, YellowAnime01);
        if (EndsWith(HaisuikouString, HaisuikouStringAnser) && ItemScript.ShawrOwaru == 1)
        {
            YellowCaver?.Show();
            YellowAnime02?.Show();
        }
    }

    public void MemoDeruAnimeFalse()
    {
        Hide(YellowCaver, YellowAnime01);

        // The buttons go with the closed drain, so the opening cannot be played again over an open one.
        HaisuikouUp02?.Hide();
        HaisuikouUp03?.Show();
        SetAndSave(ref ItemScript.HaisuikouOwaru, 1);
        FlushSaves();
    }

    [Keypad("wall")]
    public void KabeButtonClick01() => KabeNumber += "1";

    [Keypad("wall")]
    public void KabeButtonClick02() => KabeNumber += "2";

    [Keypad("wall")]
    public void KabeButtonClick03() => KabeNumber += "3";

    [Keypad("wall")]
    public void KabeButtonClick04() => KabeNumber += "4";

    [Keypad("wall")]
    public void KabeButtonClick05() => KabeNumber += "5";

    [Keypad("wall")]
    public void KabeButtonClick06() => KabeNumber += "6";

    [Keypad("wall")]
    public void KabeButtonClick07() => KabeNumber += "7";

    [Keypad("wall")]
    public void KabeButtonClick08() => KabeNumber += "8";

    [Keypad("wall")]
    public void KabeButtonClick09() => KabeNumber += "9";

    /// <summary>The 0 key, the only one that judges: the code, the memo taken, and the Green room's wall clue.</summary>
    [Keypad("wall")]
    public void KabeButtonClick00()
    {
        KabeNumber += "0";
        if (!EndsWith(KabeNumber, KabeNumberAnser) || ItemScript.Memo01Toru < 1 || ItemScript.KabeHintMita01 != 1)
        {
            return;
        }

        YellowCaver?.Show();
        YellowAnime01?.Show();
        KabeUp01?.Hide();
        SetAndSave(ref ItemScript.KabeOwaru, 1);
        SetAndSave(ref ItemScript.Memo01Toru, ItemTable.UsedUp);
        if (YellowItemBox01 != null)
        {
            YellowItemBox01.Position = ItemTable.Empty;
        }


        // The lens lies in the memo's fold until it is taken out; a memo used up with it still
        // inside lets it drop, or the lens, and the house with it, would be lost.
        if (ItemScript.RensToru == ItemTable.NotTaken)
        {
            SetAndSave(ref ItemScript.RensToru, ItemTable.Held);
            if (YellowItemBox02 != null)
            {
                YellowItemBox02.Position = new UiPoint(0, 110);
            }
        }

        FlushSaves();
    }

    public void KabeKaitenAnimeFalse()
    {
        Hide(YellowCaver, YellowAnime01);
        KabeUp02?.Show();
    }

    private void TurnFaucet(string letter)
    {
        YellowCaver?.Show();
        CockImage?.Hide();
        YellowAnime01?.Show();
        CockString += letter;
    }

    private void PressDrain(string letter)
    {
        YellowCaver?.Show();
        YellowAnime01?.Show();
        HaisuikouString += letter;
    }

    // Buffers are never cut short; only their last letters count.
    private static bool EndsWith(string buffer, string answer) =>
        buffer.Length >= answer.Length && buffer[^answer.Length..] == answer;
}
