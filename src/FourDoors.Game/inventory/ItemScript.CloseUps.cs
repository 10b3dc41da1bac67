namespace FourDoors.Game.Inventory;

/// <summary>What is done inside a close-up: the memo yields the lens, the sheet and the lens make the
/// monocular, the parachute's pocket yields the flashlight.</summary>
public sealed partial class ItemScript
{
    // Slot 1 the folded memo, slot 2 the unfolded memo, slot 3 the lens lying in it while it is there.
    public void MemoOpenClick()
    {
        ItemObject01?.Hide();
        ItemObject02?.Show();
        if (RensToru == 0)
        {
            ItemObject03?.Show();
        }
    }

    // Slot 1 the lens button. The selection is left as it is, so a selected blue key stays in hand.
    public void RensClick()
    {
        ItemObject01?.Hide();
        SetAndSave(ref RensToru, 1);
        FlushSaves();
        Place(2, new(0, 110));
    }

    public void MarumeruClick()
    {
        UpScorp01?.Hide();
        UpScorp02?.Show();
    }

    /// <summary>Fits the lens, taken in hand while the rolled sheet is open, into the tube: the monocular.</summary>
    public void HameruClick()
    {
        if (RensToru != 2)
        {
            return;
        }

        UpScorp02?.Hide();
        UpScorp03?.Show();
        SetAndSave(ref TanganToru01, 4);
        SetAndSave(ref TanganToru02, 1);
        SetAndSave(ref RensToru, 4);
        FlushSaves();

        // The monocular's close-up is now the open one; the box shows it selected although it is not.
        TanganToru02 = 3;
        Place(2, ItemTable.Empty);
        Place(3, new(-110, 220));
        ItemOtoObject01?.Show();
    }

    // Slot 1 the pack, slot 2 the open pocket with the flashlight in it. Once the flashlight is out the
    // pocket opens empty, or the flashlight would be drawn twice and its picture would take no tap.
    // Opening it the first time starts the walk log.
    public void ParashotPoketClick()
    {
        ItemObject01?.Hide();
        if (FlashLightToru == 0)
        {
            ItemObject02?.Show();
        }
        else
        {
            UpParashotPoketOpen?.Show();
        }

        if (PoketOpen == 0)
        {
            SetAndSave(ref PoketOpen, 1);
            FlushSaves();
        }
    }

    // Slot 1 the open pocket, slot 2 the animation of taking the flashlight out, which ends by lifting the cover.
    public void LightToruClick()
    {
        if (FlashLightToru != 0)
        {
            return;
        }

        ItemCaver?.Show();
        ItemObject01?.Hide();
        ItemObject02?.Show();
        ScheduleCall(nameof(LightToruClick02), 1.7f);
    }

    public void LightToruClick02()
    {
        SetAndSave(ref FlashLightToru, 1);
        FlushSaves();
        Place(2, new(0, 1540));
    }
}
