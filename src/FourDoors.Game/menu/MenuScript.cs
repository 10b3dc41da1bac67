using FourDoors.Game.Platform;

namespace FourDoors.Game.Menu;

/// <summary>
/// The in-game menu: the panel sliding in and out, the how-to page, the confirmations, the ways
/// back to the title, and the hints. Attached once per confirmation panel, each with its own
/// <see cref="QuitObject01"/>, so the back key can open the quit panel without the erase one.
/// </summary>
[AttachedInSlots]
public sealed partial class MenuScript : GameScript
{
    /// <summary>0 while the panel is closed (or closing), 1 while it is open (or opening).</summary>
    [Lasts(Until.MenuReset)] public static int MenuNo;

    public ViewObject? MenuIcon;
    public ViewObject? MenuPaneleIN;
    public ViewObject? MenuPanelePict;
    public ViewObject? MenuPaneleOUT;
    public InputCover? MenuCaver;
    public ViewObject? HowToObject;
    public ViewObject? QuitObject01;
    public FadeOverlay? QuitGrayToClear;
    public ViewObject? MenuObject01;

    public void MenuButtonClick()
    {
        if (MenuNo == 0)
        {
            MenuIcon?.Hide();
            MenuCaver?.Show();
            MenuPaneleIN?.Show();
            MenuNo = 1;
        }
        else if (MenuNo == 1)
        {
            MenuPanelePict?.Hide();
            MenuPaneleOUT?.Show();
            MenuCaver?.Show();
            MenuNo = 0;
        }
    }

    public void MenuAniFalseIN()
    {
        MenuCaver?.Hide();
        MenuPaneleIN?.Hide();
        MenuPanelePict?.Show();
    }

    public void MenuAniFalseOut()
    {
        MenuPaneleOUT?.Hide();
        MenuIcon?.Show();
        MenuCaver?.Hide();
    }

    public void HowtoButton() => HowToObject?.Show();

    public void HowCloseButton() => HowToObject?.Hide();

    public void PanelOpen() => QuitObject01?.Show();

    public void NoBUtton() => QuitObject01?.Hide();

    /// <summary>
    /// Yes of the erase confirmation: the play state reset and the store emptied; the flags in memory
    /// stay until the next restore. The title's New game and the ending's Play again are this too.
    /// </summary>
    public void ClearPaneYesButton()
    {
        QuitGrayToClear?.Show();
        QuitObject01?.Hide();
        NonSave();
        EraseSave();
    }

    public void QPanelYesButton()
    {
        NonSave();
        Services.Quit();
    }

    /// <summary>Back to the title keeping the save; the element shown ends in <see cref="NextSceneMenu"/>.</summary>
    public void HomeButton()
    {
        NonSave();
        MenuObject01?.Show();
    }

    public void HomeButton02()
    {
        EraseSave();
        HomeButton();
    }

    public void NextSceneMenu() => Services.LoadScene("OpeningScene");

    private void EraseSave()
    {
        Services.Store.EraseAll();
        Services.Store.Flush();
    }
}
