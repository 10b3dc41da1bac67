using FourDoors.Game.Hall;
using FourDoors.Game.Inventory;

namespace FourDoors.Game.Rooms.Yellow;

/// <summary>The final button: with the flashlight in hand it judges the last seven doors of the hall's walk.</summary>
public sealed partial class YellowScript
{
    public void SaigoButtonClick()
    {
        if (ItemScript.FlashLightToru != ItemTable.Selected)
        {
            return;
        }

        YellowCaver?.Show();
        if (EndsWith(KaitenScript.BashoString, KaitenScript.BashoStringAnser))
        {
            // The exit's end switches the scene; the cover stays up till then.
            YellowAnime02?.Show();
            ItemScript.SaigoFlag = 1;
            return;
        }

        // A failed walk is walked again from here: the log starts empty, not from the Red door.
        YellowAnime01?.Show();
        KaitenScript.BashoString = "";
    }

    public void NextEndScene() => Services.LoadScene("EndingScene");
}
