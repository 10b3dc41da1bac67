using FourDoors.Game.Hall;
using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Rooms.Green;

/// <summary>Entering the room from either side, moving between its views, and the back button's place-code machine.</summary>
public sealed partial class GreenScript
{
    public void GreenIn01()
    {
        GreenBlackToClear?.Show();
        GreenBackButton?.Show();
        var key = ItemScript.TjiKeyTukeru;
        var window = ItemScript.TjiKeyMadoAku;
        var turned = ItemScript.TjiKeyMawasu;
        if (KaitenScript.GreenLR == 0)
        {
            GreenInLeft01?.Show();
        }
        else if (KaitenScript.GreenLR == 1 && key == 0)
        {
            GreenInRight01?.Show();
        }
        else if (KaitenScript.GreenLR == 1 && key == 1 && window == 0 && turned == 0)
        {
            GreenInRight02?.Show();
        }
        else if (KaitenScript.GreenLR == 1 && key == 1 && window == 1 && turned == 0)
        {
            GreenInRight03?.Show();
        }
        else if (KaitenScript.GreenLR == 1 && key == 1 && window == 1 && turned == 1)
        {
            GreenInRight04Open?.Show();
        }
        else if (KaitenScript.GreenLR == 1 && key == 1 && window == 0 && turned == 1)
        {
            // Turned on the other side before any right turn opened the window: the window is
            // still shut, and the key's head is all that shows on this side.
            GreenInRight02?.Show();
        }

        WallsAsTheyStand();
        GreenBasho = 1;
    }

    /// <summary>Closes the view on top and goes back to its parent; a code without a parent changes nothing.</summary>
    public void GreenBack()
    {
        switch (GreenBasho)
        {
            case 1:
                GreenBlackToClear?.Show();
                Hide(GreenBackButton, GreenInLeft01, GreenInRight01, GreenInRight02, GreenInRight03, GreenInRight04Open);
                GreenBasho = 0;
                break;
            case 2:
                GreenGrayToClear?.Show();
                Hide(GreenLeft04, GreenLeft05, GreenLeft06, GreenLeft07);
                GreenBasho = 1;
                break;
            case 3:
                GreenGrayToClear?.Show();
                Hide(GreenLeft01, GreenLeft02);

                // The key may have been fitted in this view: the window wall shows it from now on.
                if (ItemScript.TjiKeyTukeru == 1 && ItemScript.TjiKeyMadoAku == 0)
                {
                    GreenInRight02?.Show();
                }
                else if (ItemScript.TjiKeyTukeru == 1 && ItemScript.TjiKeyMadoAku == 1)
                {
                    GreenInRight03?.Show();
                }

                GreenBasho = 1;
                break;
            case 4:
                GreenGrayToClear?.Show();
                Hide(GreenRight01, GreenRight02, GreenRight04);
                GreenBasho = 1;
                break;
            case 5:
                GreenGrayToClear?.Show();
                GreenRight03?.Hide();
                GreenBasho = 1;
                break;
            case 10:
                GreenGrayToClear?.Show();
                GreenLeft03?.Hide();
                GreenBasho = 1;
                break;
            case 11:
                GreenGrayToClear?.Show();
                Hide(PanelUPImage, CokckButton);
                GreenBasho = 10;
                break;
            case 20:
                GreenGrayToClear?.Show();
                Hide(Oku01, OkuEndImage);
                GreenBasho = 1;
                break;
            case 21:
                GreenDeepGrayToClear?.Show();
                OkuPanelImage?.Hide();
                GreenBasho = 20;
                break;
            case 31:
                GreenGrayToClear?.Show();
                Hide(RightHint01, RightHint02);
                GreenBasho = 5;
                break;
        }

        WallsAsTheyStand();
    }

    public void RightHintUpButton()
    {
        GreenGrayToClear?.Show();
        GreenRight03?.Show();
        GreenBasho = 5;
    }

    /// <summary>
    /// GreenRight03 stays shown under the hint, so going back from 31 to 5 only has to hide the
    /// hint.
    /// </summary>
    public void RightHintUp02Click()
    {
        GreenGrayToClear?.Show();
        RightHint02?.Show();
        GreenBasho = 31;
    }

    /// <summary>
    /// The once flag separates the two states with turned 0: key 1, once 0 gives GreenLeft05, key
    /// 1, once 1 gives GreenLeft07.
    /// </summary>
    public void LeftSikakuAnaButton()
    {
        GreenGrayToClear?.Show();
        var key = ItemScript.TjiKeyTukeru;
        var once = ItemScript.TjiKey1KaiMawasita;
        var turned = ItemScript.TjiKeyMawasu;
        if (key == 0)
        {
            GreenLeft04?.Show();
        }
        else if (key == 1 && once == 0 && turned == 0)
        {
            GreenLeft05?.Show();
        }
        else if (key == 1 && once == 1 && turned == 1)
        {
            GreenLeft06?.Show();
        }
        else if (key == 1 && once == 1 && turned == 0)
        {
            GreenLeft07?.Show();
        }

        GreenBasho = 2;
    }

    /// <summary>
    /// The picture is fixed when the view opens; fitting the key while it is open is handled by the
    /// item spot and by case 3 of GreenBack.
    /// </summary>
    public void LeftKeyHoleUpClick()
    {
        GreenGrayToClear?.Show();
        if (ItemScript.TjiKeyTukeru == 0)
        {
            GreenLeft01?.Show();
        }
        else if (ItemScript.TjiKeyTukeru == 1)
        {
            GreenLeft02?.Show();
        }

        GreenBasho = 3;
    }

    public void CockPanelUpClick()
    {
        GreenGrayToClear?.Show();
        PanelUPImage?.Show();
        // CockClick sets CockToru to 1 when the handle is taken, so from then on the panel opens
        // without its button.
        if (ItemScript.CockToru == 0)
        {
            CokckButton?.Show();
        }

        GreenBasho = 11;
    }

    /// <summary>
    /// Both pictures use code 20, so GreenBack hides the pair without asking which one
    /// RanpHintMita02 chose.
    /// </summary>
    public void OkuButton01Click()
    {
        GreenGrayToClear?.Show();
        if (ItemScript.RanpHintMita02 == 0)
        {
            Oku01?.Show();
        }
        else if (ItemScript.RanpHintMita02 == 1)
        {
            OkuEndImage?.Show();
        }

        GreenBasho = 20;
    }

    public void OkuPanelClick()
    {
        GreenDeepGrayToClear?.Show();
        OkuPanelImage?.Show();
        GreenBasho = 21;
    }

    /// <summary>
    /// Both wall overviews drawn as the room stands, whichever variant of them is up: the back wall opened
    /// onto its marks once the panels are solved, and the key's far end in the square hole once it is in;
    /// the faucet panel in the big hole, there and in the hole's own view, without its handle once taken.
    /// </summary>
    private void WallsAsTheyStand()
    {
        var solved = ItemScript.RanpHintMita02 == 1;
        var key = ItemScript.TjiKeyTukeru == 1;
        var turned = ItemScript.TjiKeyMawasu == 1;
        ShowIf(solved, HoleWallMarks, WindowWallMarks01, WindowWallMarks02, WindowWallMarks03, WindowWallMarks04);
        ShowIf(key && !turned, HoleWallKeyEnd);
        ShowIf(key && turned, HoleWallKeyTurned);
        ShowIf(ItemScript.CockToru != 0, HoleWallHandleTaken, BigHoleHandleTaken);
    }

    private static void ShowIf(bool shown, params ViewObject?[] elements)
    {
        foreach (var element in elements)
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
    }
}
