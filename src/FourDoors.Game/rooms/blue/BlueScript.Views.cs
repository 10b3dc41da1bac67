/*
 * Moves the player through the Blue room as a stack of pictures: a click method shows a close-up
 * over what is already up and stores its code in BlueBasho, and BlueBack reads that code to hide
 * the close-up and store the parent's. From the deepest drawer view, five presses lead 42, 41, 3,
 * 2, 1, 0. Which variant of a picture appears depends on ItemScript's saved flags, read when the
 * view opens. A picture left showing underneath can therefore go out of date, so BlueBack swaps it
 * on the way out, and two helpers redraw the lower door and the pillow from the flags.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Rooms.Blue;

/// <summary>Entering the room, moving between its views, and the back button's place-code machine.</summary>
public sealed partial class BlueScript
{
    /// <summary>
    /// Expects the room's close-ups to be hidden already, since it only shows pictures. The lamp
    /// picture follows RanpOwari, and a value other than 0 or 1 would leave the lamp undrawn.
    /// </summary>
    public void BlueIn01()
    {
        BlueBlackToClear?.Show();
        blueRoom01?.Show();
        blueBackButton?.Show();
        if (ItemScript.RanpOwari == 0)
        {
            Ranp000?.Show();
        }
        else if (ItemScript.RanpOwari == 1)
        {
            Ranp001?.Show();
        }

        LowerDoorAsItStands();
        PillowAsItLies();
        BlueBasho = 1;
    }

    /// <summary>Closes the view on top and goes back to its parent; a code without a parent changes nothing.</summary>
    public void BlueBack()
    {
        // A new close-up needs a case here that hides whatever its click method can show;
        // otherwise the back button does nothing in it.
        switch (BlueBasho)
        {
            case 1:
                BlueBlackToClear?.Show();
                Hide(blueRoom01, blueBackButton, Ranp000, Ranp001);
                BlueBasho = 0;
                break;
            case 2:
                BlueGrayToClear?.Show();
                Hide(Cavinet00, Ranp010, Ranp011, Ranp012);
                // The overview stayed up beneath the cabinet with the lamp picture chosen on
                // entry. If the lamp was solved in the meantime, that picture is swapped here.
                if (ItemScript.RanpOwari == 1)
                {
                    Ranp000?.Hide();
                    Ranp001?.Show();
                }

                BlueBasho = 1;
                break;
            case 3:
                BlueBlaunToClear?.Show();
                Hide(RanpAsiDake00, RanpAsiDake01, Cavinet01, Cavinet02);
                // The count of drawer openings must not carry over to the next visit; leaving by
                // code 41 clears it too.
                HikidasiOpenCloseNo = 0;
                BlueBasho = 2;
                break;
            case 4:
                BlueBlaunToClear?.Show();
                Hide(RanpUP01, RanpUP02, RanpUP03);
                // Drops a half-entered colour sequence, so the next visit to the lamp starts from
                // an empty one.
                RanpString = "";
                // The cabinet beneath still shows the lamp as it was before this close-up. With
                // the bulb fitted but the lamp unsolved, Ranp010 gives way to Ranp011.
                if (ItemScript.BulebTuketa == 1 && ItemScript.RanpOwari == 0)
                {
                    Ranp010?.Hide();
                    Ranp011?.Show();
                }
                else if (ItemScript.BulebTuketa == 1 && ItemScript.RanpOwari == 1)
                {
                    // Both earlier pictures are hidden because the bulb may have been fitted and
                    // the lamp solved in a single visit, leaving Ranp010 still up.
                    Hide(Ranp010, Ranp011);
                    Ranp012?.Show();
                }

                BlueBasho = 2;
                break;
            case 5:
                BlueBlaunToClear?.Show();
                Cavinet00?.Show();
                // SitaTobira03, TjiButton and Hikidasi02 can all appear while the code stays 5, so
                // they have to be closed along with the door.
                Hide(SitaTobira01, SitaTobira03, Hikidasi02, TjiButton);
                BlueBasho = 2;
                break;
            case 6:
                BlueBlaunToClear?.Show();
                Hide(SitaTobira02, SitaTobira03);
                // Brings back the two pictures CavinetUnderUpClick02 hid when it opened the lock's
                // close-up.
                Cavinet00?.Show();
                SitaTobira01?.Show();
                BlueBasho = 5;
                break;
            case 7:
                BlueBlaunToClear?.Show();
                // Hikidasi02, the picture Hikidasi03 was opened from, closes as well, so one press
                // returns to the door itself.
                Hide(Hikidasi02, Hikidasi03, KagiButton);
                BlueBasho = 5;
                break;
            case 10:
                BlueGrayToClear?.Show();
                bed01?.Hide();
                BlueBasho = 1;
                break;
            case 11:
                BlueGrayToClear?.Show();
                Hide(MakuraUp01, MakuraUp02, MakuraUp03, HanaFukuramiImage, HanaButton);
                BlueBasho = 10;
                break;
            case 21:
                BlueGrayToClear?.Show();
                Hide(Tenjou01, Tenjou02);
                BlueBasho = 1;
                break;
            // Code 31 is set by ItemScript.SofaHintMitaClcik02, when the drawing is looked at with
            // TanganToru02 at anything but 2.
            case 31:
                BlueGrayToClear?.Show();
                Hide(MiageMirarenaiImage, MiageMirarenaiImage02, blueBackButton);
                BlueBasho = 10;
                break;
            case 41:
                BlueBlaunToClear?.Show();
                Hide(Hikidasi01, BubleToruButton);
                HikidasiOpenCloseNo = 0;
                BlueBasho = 3;
                break;
            case 42:
                BlueCaver?.Show();
                BlueAnime01?.Show();
                Hide(HikidasiOku01, BubleButton);
                BlueBasho = 41;
                break;
        }

        // Runs after the switch for every code, so the view being returned to shows a key fitted,
        // a door opened or a flower taken in the one just left.
        LowerDoorAsItStands();
        PillowAsItLies();
    }

    public void Cavinet00Click()
    {
        BlueGrayToClear?.Show();
        Cavinet00?.Show();
        // The lamp has three pictures here: no bulb, bulb fitted but unsolved, and solved. Solved
        // without a bulb matches no branch and draws none.
        if (ItemScript.BulebTuketa == 0 && ItemScript.RanpOwari == 0)
        {
            Ranp010?.Show();
        }
        else if (ItemScript.BulebTuketa == 1 && ItemScript.RanpOwari == 0)
        {
            Ranp011?.Show();
        }
        else if (ItemScript.BulebTuketa == 1 && ItemScript.RanpOwari == 1)
        {
            Ranp012?.Show();
        }

        LowerDoorAsItStands();
        BlueBasho = 2;
    }

    /// <summary>
    /// Leaves Cavinet00 up underneath, which is why closing code 3 has no need to show it again.
    /// </summary>
    public void HikidasiUpClick()
    {
        BlueGrayToClear?.Show();
        Cavinet01?.Show();
        if (ItemScript.RanpOwari == 0)
        {
            RanpAsiDake00?.Show();
        }
        else if (ItemScript.RanpOwari == 1)
        {
            RanpAsiDake01?.Show();
        }

        LowerDoorAsItStands();
        BlueBasho = 3;
    }

    public void CavinetUp01Click()
    {
        BlueGrayToClear?.Show();
        // The bulb is tested first: without it RanpUP03 appears whatever RanpOwari says.
        if (ItemScript.BulebTuketa == 1)
        {
            if (ItemScript.RanpOwari == 0)
            {
                RanpUP01?.Show();
            }
            else if (ItemScript.RanpOwari == 1)
            {
                RanpUP02?.Show();
            }
        }
        else
        {
            RanpUP03?.Show();
        }

        BlueBasho = 4;
    }

    public void CavinetUnderUpClick()
    {
        BlueGrayToClear?.Show();
        SitaTobira01?.Show();
        LowerDoorAsItStands();
        BlueBasho = 5;
    }

    /// <summary>
    /// Acts on the lower door from code 5. While CavinetUnderOwari is 0 it goes down to the lock as
    /// code 6; at 1 it shows the opened door and stays at 5, so one press of back leads to the
    /// cabinet.
    /// </summary>
    public void CavinetUnderUpClick02()
    {
        if (ItemScript.CavinetUnderOwari == 0)
        {
            BlueBlaunToClear?.Show();
            SitaTobira02?.Show();
            // Picks the keyhole to match the saved flag: TukeruButton while empty, Tukeru02Button
            // once KeyHoleClick has set BlueKeyTukeru to 1.
            if (ItemScript.BlueKeyTukeru == 0)
            {
                TukeruButton?.Show();
            }
            else if (ItemScript.BlueKeyTukeru == 1)
            {
                Tukeru02Button?.Show();
            }

            Hide(Cavinet00, SitaTobira01, Hikidasi02);
            BlueBasho = 6;
        }
        else if (ItemScript.CavinetUnderOwari == 1)
        {
            SitaTobira03?.Show();
            // The item is offered only until it is taken; TjiKeyClick makes the flag non-zero.
            if (ItemScript.TjiKeyToru == 0)
            {
                TjiButton?.Show();
            }

            Hikidasi02?.Hide();
            BlueBasho = 5;
            BlueAnime01?.Show();
        }
        else
        {
            Hikidasi02?.Hide();
        }
    }

    /// <summary>
    /// Leaves BlueBasho alone, so back from here closes the door view and this picture together.
    /// </summary>
    public void CavinetMidUraClick01() => Hikidasi02?.Show();

    public void CavinetMidUraClick02()
    {
        BlueBlaunToClear?.Show();
        Hikidasi03?.Show();
        // Taking the key sets BlueKeyToru to 1 and fitting it sets 4, so testing for 0 keeps it
        // from being offered again.
        if (ItemScript.BlueKeyToru == 0)
        {
            KagiButton?.Show();
        }

        BlueBasho = 7;
    }

    public void BedClick01()
    {
        BlueGrayToClear?.Show();
        bed01?.Show();
        PillowAsItLies();
        BlueBasho = 10;
    }

    public void MakuraUpClick()
    {
        BlueGrayToClear?.Show();
        MakuraUp01?.Show();
        PillowAsItLies();
        BlueBasho = 11;
    }

    public void TenjouClick()
    {
        BlueGrayToClear?.Show();
        if (ItemScript.RanpOwari == 0)
        {
            Tenjou01?.Show();
        }
        else if (ItemScript.RanpOwari == 1)
        {
            Tenjou02?.Show();
        }

        BlueBasho = 21;
    }

    /// <summary>
    /// Once its lock has opened, the lower door stands ajar wherever it is seen shut (the overview, the cabinet,
    /// the drawer's close-up, the door close to), so the room shows what has been solved; shut with the blue key fitted, the key is
    /// in its keyhole in each of those pictures as in the lock's close-up.
    /// </summary>
    private void LowerDoorAsItStands()
    {
        var open = ItemScript.CavinetUnderOwari == 1;
        // An open door rules out the key pictures even if BlueKeyTukeru is still 1. With the key
        // fitted and the lock unsolved, the four key pictures show and the four ajar ones hide.
        var keyIn = !open && ItemScript.BlueKeyTukeru == 1;
        // The pictures are set together without looking at BlueBasho, so a view opened later
        // already has the right door.
        foreach (var ajar in new[] { RoomLowerDoorAjar, CabinetLowerDoorAjar, DrawerLowerDoorAjar, LowerDoorAjar })
        {
            ShowIf(ajar, open);
        }

        foreach (var key in new[] { RoomLowerDoorKey, CabinetLowerDoorKey, DrawerLowerDoorKey, LowerDoorKey })
        {
            ShowIf(key, keyIn);
        }
    }

    /// <summary>
    /// The flower is found by lifting the pillow and the sheet; once it is taken, the pillow stays stood aside
    /// against the headboard in the room, the bed and the pillow's close-up, as the lifted picture leaves it.
    /// </summary>
    private void PillowAsItLies()
    {
        // Tests for non-zero rather than 1 because an item's flag can move on after pick-up, as
        // the blue key's goes to 4 when used.
        var aside = ItemScript.FlowerToru != 0;
        foreach (var view in new[] { RoomPillowAside, BedPillowAside, PillowSetAside })
        {
            ShowIf(view, aside);
        }
    }

    /// <summary>
    /// Hiding matters as much as showing: when the lock opens, the key pictures shown earlier have
    /// to go. A view that is null is skipped.
    /// </summary>
    private static void ShowIf(ViewObject? view, bool shown)
    {
        if (shown)
        {
            view?.Show();
        }
        else
        {
            view?.Hide();
        }
    }
}
