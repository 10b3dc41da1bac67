using FourDoors.Game.Rooms.Green;

namespace FourDoors.Game.Inventory;

/// <summary>The Green room's item spots: the faucet handle held by the four dials, and the left keyhole.</summary>
public sealed partial class ItemScript
{
    /// <summary>The faucet handle comes away only with all four dials at their targets; otherwise nothing at all happens.</summary>
    public void CockClick()
    {
        if (GreenScript.NButton != Services.Setting(GreenScript.DialTargetN)
            || GreenScript.EButton != Services.Setting(GreenScript.DialTargetE)
            || GreenScript.SButton != Services.Setting(GreenScript.DialTargetS)
            || GreenScript.WButton != Services.Setting(GreenScript.DialTargetW))
        {
            return;
        }

        SetAndSave(ref CockToru, 1);
        Place(4, new(0, 1650));
        ItemObject01?.Hide();
        ItemOtoObject01?.Show();
        FlushSaves();
    }

    // Slot 1 the empty keyhole, slot 2 the key going in; the animation's end drops the cover.
    public void TjiTukeruClick()
    {
        if (TjiKeyToru != 2)
        {
            return;
        }

        Place(3, ItemTable.Empty);
        ItemObject01?.Hide();
        ItemObject02?.Show();
        ItemCaver?.Show();
        SetAndSave(ref TjiKeyToru, 4);
        SetAndSave(ref TjiKeyTukeru, 1);
        FlushSaves();
    }
}
