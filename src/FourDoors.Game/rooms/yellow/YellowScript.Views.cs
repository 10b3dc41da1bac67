/*
 * Moves the player through the Yellow room's views as a small tree, with YellowBasho holding the
 * code of the view on top. Each opening handler picks its picture from the saved ItemScript flags,
 * shows it and writes its own code; YellowBackButtonClick reads that code, hides the view and
 * writes the parent's code. Pictures on the overview are not redrawn by themselves, so the entry
 * and the back steps bring them in line with progress made in the close-ups. The back steps also
 * empty the press buffers that the puzzle handlers fill and judge.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Rooms.Yellow;

/// <summary>Entering the room, moving between its views, and the back button's place-code machine.</summary>
public sealed partial class YellowScript
{
    /// <summary>The steam on the tiles above the faucet, drawn in the faucet close-up once the water has run.</summary>
    public ViewObject? ShawerUp01Steam;

    /// <summary>The filled bath's water, drawn in the close-ups over the bath once the faucet has run.</summary>
    public ViewObject? BathUpThank03Water;

    public ViewObject? BathUpHint04Water;

    /// <summary>The wall in the zoom from the overview into the filled bath, as the overview shows it.</summary>
    public ViewObject? FilledZoomInWallTurned;

    /// <summary>
    /// Shown when KabeOwaru and KabeHagasu are both 1; the turned picture above needs KabeHagasu
    /// still 0.
    /// </summary>
    public ViewObject? FilledZoomInWallPeeled;

    public void YellowIn01()
    {
        YellowBlackToClear?.Show();
        YellowBackButton?.Show();
        if (ItemScript.PoketOpen == 1)
        {
            // The lights are out: nothing of the room's progress is drawn on the dark overview.
            YellowRoom02?.Show();
        }
        else
        {
            YellowRoom01?.Show();
            ShowOverviewState();
            DrainAsItStands();
        }

        // The back button acts on this code alone, so it must match the view just shown.
        YellowBasho = 1;
    }

    /// <summary>Closes the view on top and goes back to its parent; a code without a parent changes nothing.</summary>
    public void YellowBackButtonClick()
    {
        // One press climbs one level: from 23 the codes run 22, 21, 1, 0. A new view needs its own
        // case here, or the back button leaves it standing.
        switch (YellowBasho)
        {
            case 1:
                YellowBlackToClear?.Show();
                // Either overview may be up, so both are hidden. The progress pictures must go
                // too: ShowOverviewState only shows them, and counts on finding them hidden at the
                // next entry.
                Hide(YellowRoom01, YellowRoom02, YellowBackButton, MizuTamaruImage, CockImage, KabeImage01, KabeImage02);
                YellowBasho = 0;
                break;
            case 2:
                // No fade: the bath's leaving animation brings the overview back.
                YellowCaver?.Show();
                Hide(BathUp01, BathUp02);
                if (ItemScript.ShawrOwaru == 0)
                {
                    YellowAnime01?.Show();
                }
                else if (ItemScript.ShawrOwaru == 1)
                {
                    YellowAnime02?.Show();
                }

                // The code changes at once, while the leaving animation is still running under the
                // cover.
                YellowBasho = 1;
                break;
            case 3:
                YellowGrayToClear?.Show();
                BathUpThank03?.Hide();
                YellowBasho = 2;
                break;
            case 4:
                YellowWaterToClear?.Show();
                BathUpHint04?.Hide();
                YellowBasho = 2;
                break;
            case 11:
                YellowGrayToClear?.Show();
                HaisuikouUp01?.Hide();
                YellowBasho = 1;
                break;
            case 12:
                YellowGrayToClear?.Show();
                // Whichever state the drain was in, its picture goes, along with HaisuikouUp05 and
                // the memo button that may lie over it.
                Hide(HaisuikouUp02, HaisuikouUp03, HaisuikouUp04, HaisuikouUp05, MemoButton);
                // The directions must be pressed in one stay: WNW, a step back, then ESSE leaves
                // only four letters in the buffer and opens nothing.
                HaisuikouString = "";
                YellowBasho = 11;
                break;
            case 21:
                // The handle may have been fitted and the water run in the close-up.
                YellowGrayToClear?.Show();
                ShawerUp01?.Hide();
                if (ItemScript.CockTukeru == 1)
                {
                    CockImage?.Show();
                }

                // Only one of the two was shown on the way in, but the handle may have been fitted
                // since, so both are hidden.
                Hide(CockTukeruButton, CockRightButton);
                CockString = "";
                if (ItemScript.ShawrOwaru == 1)
                {
                    MizuTamaruImage?.Show();
                }

                YellowBasho = 1;
                break;
            case 22:
                YellowGrayToClear?.Show();
                Hide(ShawerUp02, ShawerUp03);
                YellowBasho = 21;
                break;
            case 23:
                YellowGrayToClear?.Show();
                ShawerUp04?.Hide();
                YellowBasho = 22;
                break;
            case 31:
                YellowGrayToClear?.Show();
                Hide(KabeUp01, KabeUp02, KabeUp03);
                if (ItemScript.KabeOwaru == 1 && ItemScript.KabeHagasu == 0)
                {
                    KabeImage01?.Show();
                }
                else if (ItemScript.KabeOwaru == 1 && ItemScript.KabeHagasu == 1)
                {
                    // An earlier step back, made before the sheet was peeled, may have left the
                    // turned wall's picture up.
                    KabeImage01?.Hide();
                    KabeImage02?.Show();
                }

                KabeNumber = "";
                YellowBasho = 1;
                break;
        }

        // The drain's flag can change while its close-up is open, so the pictures behind it are
        // set again after the step back.
        DrainAsItStands();
    }

    public void BathUpClick()
    {
        YellowCaver?.Show();
        if (ItemScript.ShawrOwaru == 0)
        {
            YellowAnime01?.Show();
            BathUp01?.Show();
        }
        else if (ItemScript.ShawrOwaru == 1)
        {
            // Both pictures are set before the animation starts. While KabeOwaru is 0 neither
            // condition holds and both stay hidden.
            ShowWhen(FilledZoomInWallTurned, ItemScript.KabeOwaru == 1 && ItemScript.KabeHagasu == 0);
            ShowWhen(FilledZoomInWallPeeled, ItemScript.KabeOwaru == 1 && ItemScript.KabeHagasu == 1);
            YellowAnime02?.Show();
            BathUp02?.Show();
        }

        YellowBasho = 2;
    }

    public void BathThankClick()
    {
        YellowGrayToClear?.Show();
        BathUpThank03?.Show();
        ShowWhen(BathUpThank03Water, ItemScript.ShawrOwaru == 1);
        YellowBasho = 3;
    }

    /// <summary>The tub bottom; the first look at it is the clue of the Green room's panel lock.</summary>
    public void BathHintClick()
    {
        // The flag is written and saved on the first look only, whether or not the bath is filled.
        if (ItemScript.GreenOkuHintMita == 0)
        {
            SetAndSave(ref ItemScript.GreenOkuHintMita, 1);
            FlushSaves();
        }

        YellowWaterToClear?.Show();
        BathUpHint04?.Show();
        ShowWhen(BathUpHint04Water, ItemScript.ShawrOwaru == 1);
        YellowBasho = 4;
    }

    public void HaisuikouUpClick01()
    {
        YellowGrayToClear?.Show();
        HaisuikouUp01?.Show();
        DrainAsItStands();
        YellowBasho = 11;
    }

    public void HaisuikouUpClick02()
    {
        YellowGrayToClear?.Show();
        if (ItemScript.HaisuikouOwaru == 0)
        {
            HaisuikouUp02?.Show();
        }
        else if (ItemScript.HaisuikouOwaru == 1 && ItemScript.Memo01Toru == 0)
        {
            // A memo that has been used up still counts as taken, hence the test for 1 or more in
            // the next branch.
            HaisuikouUp03?.Show();
        }
        else if (ItemScript.HaisuikouOwaru == 1 && ItemScript.Memo01Toru >= 1)
        {
            HaisuikouUp04?.Show();
        }

        YellowBasho = 12;
    }

    public void HaisuikouOpenClick()
    {
        // YellowBasho stays 12, so the back button leaves from here straight to 11.
        HaisuikouUp05?.Show();
        if (ItemScript.Memo01Toru == 0)
        {
            MemoButton?.Show();
        }
    }

    public void HaisuikouCloseClick()
    {
        Hide(HaisuikouUp05, MemoButton);
        // The memo may have been taken since the view was entered, so the picture is chosen
        // afresh: entered with Memo01Toru at 0, closed with it at 1, HaisuikouUp04 comes up.
        if (ItemScript.Memo01Toru == 0)
        {
            HaisuikouUp03?.Show();
        }
        else if (ItemScript.Memo01Toru >= 1)
        {
            HaisuikouUp04?.Show();
        }
    }

    public void ShawerUpClick01()
    {
        YellowGrayToClear?.Show();
        ShawerUp01?.Show();
        ShowWhen(ShawerUp01Steam, ItemScript.ShawrOwaru == 1);
        // Without the handle there is only the spot to fit it; once fitted, the turning button
        // takes its place.
        if (ItemScript.CockTukeru == 0)
        {
            CockTukeruButton?.Show();
        }
        else if (ItemScript.CockTukeru == 1)
        {
            CockRightButton?.Show();
        }

        YellowBasho = 21;
    }

    public void ShawerUpClick02()
    {
        YellowGrayToClear?.Show();
        if (ItemScript.ShawrOwaru == 0)
        {
            ShawerUp02?.Show();
        }
        else if (ItemScript.ShawrOwaru == 1)
        {
            ShawerUp03?.Show();
        }

        // Going closer drops the turns made so far: RLLL, a look here, then RLR does not run the
        // water.
        CockString = "";
        YellowBasho = 22;
    }

    public void ShawerUpClick03()
    {
        YellowGrayToClear?.Show();
        ShawerUp04?.Show();
        YellowBasho = 23;
    }

    public void KabeUpClick01()
    {
        YellowGrayToClear?.Show();
        // The wall goes from 0 and 0 to turned (1 and 0) to peeled (1 and 1), one picture for each
        // stage.
        if (ItemScript.KabeOwaru == 0 && ItemScript.KabeHagasu == 0)
        {
            KabeUp01?.Show();
        }
        else if (ItemScript.KabeOwaru == 1 && ItemScript.KabeHagasu == 0)
        {
            KabeUp02?.Show();
        }
        else if (ItemScript.KabeOwaru == 1 && ItemScript.KabeHagasu == 1)
        {
            KabeUp03?.Show();
        }

        YellowBasho = 31;
    }

    /// <summary>
    /// Takes down the cover raised with the animation; until then the cover stays up.
    /// </summary>
    public void BathTabAniFalse() => Hide(YellowAnime01, YellowCaver);

    public void BathTabAniFalse02()
    {
        Hide(YellowAnime01, YellowCaver);
        YellowGrayToClear?.Show();
    }

    public void ShawerAnimeFalse() => Hide(YellowCaver, YellowAnime01);

    /// <summary>
    /// Sets the element either way, so a picture left from an earlier visit is corrected, not just
    /// added to.
    /// </summary>
    private static void ShowWhen(ViewObject? element, bool shown)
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

    // Once its lock has opened, the drain lies turned free in the room and on the floor by the bath, as
    // its close-up shows it; the step back from the close-up uncovers both.
    private void DrainAsItStands()
    {
        var open = ItemScript.HaisuikouOwaru == 1;
        ShowWhen(RoomDrainOpen, open);
        ShowWhen(DrainFloorOpen, open);
    }

    /// <summary>
    /// Only shows, never hides; leaving the room is what clears these pictures.
    /// </summary>
    private void ShowOverviewState()
    {
        if (ItemScript.ShawrOwaru == 1)
        {
            MizuTamaruImage?.Show();
        }

        if (ItemScript.CockTukeru == 1)
        {
            CockImage?.Show();
        }

        if (ItemScript.KabeOwaru == 1 && ItemScript.KabeHagasu == 0)
        {
            KabeImage01?.Show();
        }
        else if (ItemScript.KabeOwaru == 1 && ItemScript.KabeHagasu == 1)
        {
            KabeImage02?.Show();
        }
    }
}
