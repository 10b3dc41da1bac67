using FourDoors.Game.Inventory;

namespace FourDoors.Game.Rooms.Red;

/// <summary>Entering the room, its views and the seat, and the back button's place-code machine.</summary>
public sealed partial class RedScript
{
    /// <summary>The compartment under the lever panel, unlatched once the lever lock has opened: on the chair's side and on the panel.</summary>
    public Platform.ViewObject? IsuYoko01Ajar;

    public Platform.ViewObject? IsuYoko02Ajar;

    /// <summary>The ceiling's hatch hanging open on its string once the parachute has dropped through it.</summary>
    public Platform.ViewObject? Tenjou01HatchOpen;

    public void RedIn01()
    {
        RedBlackToClear?.Show();
        redBackButton?.Show();
        ShowOverview();
        RedBasho = 1;
    }

    /// <summary>Closes the view on top and goes back to its parent; a code without a parent changes nothing.</summary>
    public void RedBack()
    {
        switch (RedBasho)
        {
            case 1:
                RedBlackToClear?.Show();
                Hide(redBackButton, redRoom01, CupOnly01, CupAndFlower01, OpenFlower01, WhitePinkButton01, redRoom02);
                if (ItemScript.ParashotToru >= 1)
                {
                    ParaButton?.Hide();
                }

                // Cup, water and flower left standing together: the flower opens while nobody looks.
                // Only in memory, so after a restart it opens again at the next leaving.
                if (ItemScript.CupOnlySet == 0 && ItemScript.CupWaterSet == 1 && ItemScript.FlowerSet == 1 && ItemScript.OpenFlowerNo == 0)
                {
                    ItemScript.OpenFlowerNo = 1;
                }

                if (ItemScript.WBButtonIreta == 1)
                {
                    SetAndSave(ref ItemScript.WBButtonIreta, 0);
                    FlushSaves();
                }

                RedBasho = 0;
                break;
            case 2:
                RedGrayToClear?.Show();
                Hide(redIsu01, Tenjou01);
                RedBasho = 1;
                break;
            case 3:
                RedGrayToClear?.Show();
                IsuYoko01?.Hide();
                RedBasho = 2;
                break;
            case 4:
                RedBlaunToClear?.Show();
                IsuYoko02?.Hide();
                TateYoko = "";
                Hide(IsuYokoOpen03, CupButton);
                ShowWhen(IsuYoko01Ajar, ItemScript.SofaOwaru == 1);
                RedBasho = 3;
                break;
            case 5:
                RedGrayToClear?.Show();
                Jyutan01?.Hide();
                RedBasho = 1;
                break;
            case 6:
                RedGrayToClear?.Show();
                Jyutan02?.Hide();
                RedBasho = 5;
                break;
            case 7:
                Jyutan03?.Hide();
                RedBasho = 6;
                RedOto();
                break;
            case 8:
                RedGrayToClear?.Show();
                Hide(Jyutan04, Jyutan05, YukaWButton01, YukaPButton01, YukaWButtonBloken01);
                CarpetSlotAsItStands();
                RedBasho = 7;
                break;
            case 9:
                Hide(Jyutan05, YukaWButton01, YukaPButton01, YukaWButtonBloken01);
                CarpetSlotAsItStands();
                RedBasho = 7;
                RedOto();
                break;
            case 10:
                RedGrayToClear?.Show();
                Hide(Jyutan06, YukaWButton01, YukaWButtonBloken01, YukaPButton01, YukaWButton02, YukaWButtonBloken02, YukaPButton02);
                ShowFloorSlot(YukaWButton01, YukaWButtonBloken01, YukaPButton01, null);
                RedBasho = 9;
                break;
            case 21:
                RedGrayToClear?.Show();
                Hide(Teble01, CupOnly, CupAndFlower, CupAndWater, CupAndWaterAndFlower, CupOnly01, CupAndFlower01,
                    WhitePinkButton01, OpenFlower01, OpenFlower, WhiteButton, PinkButton);

                // As on entering: once the parachute is out the room is the other overview, with no decoration.
                if (ItemScript.ParashotDeta == 0)
                {
                    ShowDecoration();
                }

                RedBasho = 1;
                break;
            case 22:
                RedGrayToClear?.Show();
                if (ItemScript.WBButtonIreta == 1)
                {
                    OpenFlower?.Hide();
                    CupAndWaterAndFlower?.Show();
                }

                Hide(FlowerUp01, FlowerUp02);
                RedBasho = 21;
                break;
            case 30:
                RedGrayToClear?.Show();
                Hide(RedHintoMienaiImage, redBackButton);
                RedBasho = 2;
                break;
        }
    }

    public void TenjouClick()
    {
        ShowWhen(Tenjou01HatchOpen, ItemScript.ParashotDeta == 1);
        Open(RedGrayToClear, Tenjou01, 2);
    }

    public void SuwaruClick() => Open(RedGrayToClear, redIsu01, 2);

    public void SideClick01()
    {
        ShowWhen(IsuYoko01Ajar, ItemScript.SofaOwaru == 1);
        Open(RedGrayToClear, IsuYoko01, 3);
    }

    public void SideClick02()
    {
        ShowWhen(IsuYoko02Ajar, ItemScript.SofaOwaru == 1);
        Open(RedBlaunToClear, IsuYoko02, 4);
    }

    public void JyutanClick01() => Open(RedGrayToClear, Jyutan01, 5);

    public void JyutanClick02() => Open(RedGrayToClear, Jyutan02, 6);

    public void JyutanClick03()
    {
        Open(null, Jyutan03, 7);
        CarpetSlotAsItStands();
    }

    /// <summary>
    /// The null means that an empty slot adds no picture to Jyutan05.
    /// </summary>
    public void JyutanClick05()
    {
        Jyutan05?.Show();
        ShowFloorSlot(YukaWButton01, YukaWButtonBloken01, YukaPButton01, null);
        RedBasho = 9;
    }

    /// <summary>
    /// Jyutan06 is itself the picture of the empty slot, so it shows only when no button is in it.
    /// </summary>
    public void JyutanClick06()
    {
        RedGrayToClear?.Show();
        ShowFloorSlot(YukaWButton02, YukaWButtonBloken02, YukaPButton02, Jyutan06);
        RedBasho = 10;
    }

    // From the open flower the closed one is reached only by closing it on the broken piece, which
    // is when its petals carry the turns.
    public void FlowerUpOpenClick()
    {
        FlowerTurnClue?.Show();

        // The button the table shows in the flower, no other.
        var white = ItemScript.OpenFlowerNo == 1 && ShowsWhiteButton();
        ShowWhen(FlowerUp01White, white);
        ShowWhen(FlowerUp01Pink, ItemScript.OpenFlowerNo == 1 && !white && ShowsPinkButton());
        Open(RedGrayToClear, FlowerUp01, 22);
    }

    // The bud that has not opened yet shows no turns: they would count for nothing until it has.
    public void FlowerUpCloseClick()
    {
        ShowWhen(FlowerTurnClue, ItemScript.WhiteBlokenButtonToru == ItemTable.UsedUp);
        Open(RedGrayToClear, FlowerUp02, 22);
    }

    // The seat: none of these steps changes the place code.
    public void SuwaruClick02()
    {
        // The cover raised here stays up through SuwaruTatuAni01, until RedAniFalse01 shows the
        // seated picture and drops it.
        RedClearToGray?.Show();
        RedCaver?.Show();
        redBackButton?.Hide();
    }

    public void SuwaruTatuAni01()
    {
        redAnime01?.Show();
        RedClearToGray?.Hide();
    }

    public void RedAniFalse01()
    {
        redSuwaruImage?.Show();
        Hide(redAnime01, RedCaver);
    }

    /// <summary>
    /// Standing up plays the same animation object as sitting down, but ends in SuwaruTatuAni02,
    /// which drops the cover without showing the seated picture.
    /// </summary>
    public void TatuClick()
    {
        redAnime01?.Show();
        RedCaver?.Show();
        redBackButton?.Show();
        redSuwaruImage?.Hide();
    }

    public void SuwaruTatuAni02()
    {
        RedGrayToClear?.Show();
        Hide(redAnime01, RedCaver);
    }

    public void RedHintToModoruClick()
    {
        RedCaver?.Show();
        redAnime01?.Show();
        RedHintUpImage?.Hide();
    }

    public void PotatoButtonClick()
    {
        RedCaver?.Show();
        redAnime01?.Show();
    }

    public void PotatoAniFalse() => Hide(RedCaver, redAnime01);

    private static void ShowWhen(Platform.ViewObject? element, bool shown)
    {
        if (shown)
        {
            element?.Show();
        }
        else
        {
            element?.Hide();
        }
    }

    /// <summary>
    /// A new code passed here needs a case in RedBack that hides the same view, or the back button
    /// cannot close it. A null fade or view is skipped, but the code is still set.
    /// </summary>
    private void Open(Platform.FadeOverlay? fade, Platform.ViewObject? view, int code)
    {
        fade?.Show();
        view?.Show();
        RedBasho = code;
    }

    private void ShowOverview()
    {
        if (ItemScript.ParashotDeta == 0)
        {
            redRoom01?.Show();
            ShowDecoration();
        }
        else if (ItemScript.ParashotDeta == 1)
        {
            redRoom02?.Show();
            // ParashotToruClick sets 1; testing for 1 or more keeps the button hidden at later
            // values too.
            if (ItemScript.ParashotToru >= 1)
            {
                ParaButton?.Hide();
            }
        }
    }

    /// <summary>The overview's table, from the three table flags and the flower; first match wins.</summary>
    private void ShowDecoration()
    {
        // With water and flower set (0, 1, 1), o 0 gives CupAndFlower01 and o 1 or 2 gives
        // OpenFlower01. With all three table flags 0 nothing is shown.
        int c = ItemScript.CupOnlySet, w = ItemScript.CupWaterSet, f = ItemScript.FlowerSet, o = ItemScript.OpenFlowerNo;
        if ((c == 1 && w == 0 && f == 0) || (c == 0 && w == 1 && f == 0))
        {
            CupOnly01?.Show();
        }
        else if ((c == 1 && w == 0 && f == 1) || (c == 0 && w == 1 && f == 1 && o == 0))
        {
            CupAndFlower01?.Show();
        }
        else if (c == 0 && w == 1 && f == 1 && (o == 1 || o == 2))
        {
            OpenFlower01?.Show();
            // One small picture stands for either button, so the hall turns that TebleClick01
            // checks do not matter here. WhiteButtonToruClick sets o to 2, which leaves the flower
            // open without a button.
            if (o == 1 && ItemScript.PinkButtonToru == 0 && (ItemScript.WhiteButtonToru == 0 || ItemScript.WhiteButtonToru == 4))
            {
                WhitePinkButton01?.Show();
            }
        }
    }

    /// <summary>Whichever button sits in the floor slot; <paramref name="empty"/> when none does.</summary>
    // The floor slot seen past the folded carpet holds what its close-ups show: a button fitted, or broken in it.
    private void CarpetSlotAsItStands()
    {
        Hide(CarpetSlotWhite, CarpetSlotBroken, CarpetSlotPink);
        ShowFloorSlot(CarpetSlotWhite, CarpetSlotBroken, CarpetSlotPink, null);
    }

    /// <summary>Whichever button sits in the floor slot; <paramref name="empty"/> when none does.</summary>
    private static void ShowFloorSlot(Platform.ViewObject? white, Platform.ViewObject? broken, Platform.ViewObject? pink, Platform.ViewObject? empty)
    {
        // Only the value 1 counts as present. PinkButtonToruClick sets WhiteBlokenButtonKowareta
        // to 4, which fails the second test and lets the fitted pink button be reached.
        if (ItemScript.WhiteButtonTuketa == 1)
        {
            white?.Show();
        }
        else if (ItemScript.WhiteBlokenButtonKowareta == 1)
        {
            broken?.Show();
        }
        else if (ItemScript.PinkButtonTuketa == 1)
        {
            pink?.Show();
        }
        else
        {
            empty?.Show();
        }
    }
}
