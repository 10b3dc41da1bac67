using FourDoors.Game.Rooms.Blue;

namespace FourDoors.Game.Inventory;

/// <summary>The Blue room's item spots: four pick-ups, the keyhole and the lamp socket, and the far drawing from the bed.</summary>
public sealed partial class ItemScript
{
    // Pick-ups neither test the item nor clear the selection: they hold it, plain, and hide their spot.
    public void FlowerClick()
    {
        SetAndSave(ref FlowerToru, 1);
        Place(1, new(0, 990));
        ItemObject01?.Hide();
        FlushSaves();
    }

    public void BlueKeyClick()
    {
        SetAndSave(ref BlueKeyToru, 1);
        Place(2, new(0, 330));
        ItemObject01?.Hide();
        FlushSaves();
    }

    public void TjiKeyClick()
    {
        SetAndSave(ref TjiKeyToru, 1);
        Place(3, new(0, 440));
        ItemObject01?.Hide();
        FlushSaves();
    }

    public void BubleToruClcik()
    {
        Place(5, new(0, 1760));
        ItemObject01?.Hide();
        SetAndSave(ref BulebToru, 1);
        FlushSaves();
    }

    // Slot 1 the empty keyhole, slot 2 the keyhole with the key in it.
    public void KeyHoleClick()
    {
        if (BlueKeyToru != 2)
        {
            return;
        }

        ItemObject01?.Hide();
        ItemObject02?.Show();
        ItemOtoObject01?.Show();
        Place(2, ItemTable.Empty);
        SetAndSave(ref BlueKeyTukeru, 1);
        SetAndSave(ref BlueKeyToru, 4);
        FlushSaves();
    }

    // Slot 1 the lamp without a bulb, slot 2 the lamp with it.
    public void BubleTukeruClick()
    {
        if (BulebToru != 2)
        {
            return;
        }

        ItemObject01?.Hide();
        ItemObject02?.Show();
        SetAndSave(ref BulebTuketa, 1);
        Place(5, ItemTable.Empty);
        SetAndSave(ref BulebToru, 4);
        FlushSaves();
        ItemOtoObject01?.Show();
    }

    /// <summary>
    /// The far drawing seen from the bed: through the monocular in hand it is the second half of the
    /// lever clue (slot 1, an animation); without it, a view in which nothing can be made out.
    /// </summary>
    public void SofaHintMitaClcik02()
    {
        if (TanganToru02 == 2)
        {
            ItemCaver?.Show();
            ItemObject01?.Show();
            SetAndSave(ref SofaNoHintMita02, 1);
            FlushSaves();
            return;
        }

        ItemObject02?.Show();
        ItemObject03?.Show();
        ItemBackButton?.Show();
        BlueScript.BlueBasho = 31;
    }
}
