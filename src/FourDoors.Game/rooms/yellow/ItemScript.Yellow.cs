using FourDoors.Game.Platform;

namespace FourDoors.Game.Inventory;

/// <summary>The Yellow room's item spots: the memo in the drain, the handle on the faucet, the sheet on the turned wall, the cup in the bath.</summary>
public sealed partial class ItemScript
{
    // The memo's box is ItemBox04: in ItemBox03 it would hide the T-shaped key, which may still be
    // waiting for its keyhole, for as long as the memo is held.
    public void MemoClick()
    {
        SetAndSave(ref Memo01Toru, 1);
        Place(4, new(0, 770));
        ItemObject01?.Hide();
        FlushSaves();
    }

    // Slot 1 the bare faucet stem, slot 2 the fitted handle with its two knobs.
    public void CockTukeruClick()
    {
        if (CockToru != ItemTable.Selected)
        {
            return;
        }

        ItemObject01?.Hide();
        ItemObject02?.Show();
        SetAndSave(ref CockToru, ItemTable.UsedUp);
        SetAndSave(ref CockTukeru, 1);
        Place(4, ItemTable.Empty);
        FlushSaves();
    }

    // Slot 1 the sheet on the wall, slot 2 the peeling animation; the sheet reaches the box part-way through it.
    public void Tangan01ToruClick()
    {
        ItemObject01?.Hide();
        ItemObject02?.Show();
        ItemCaver?.Show();
        ScheduleCall(nameof(Tangan01ToruClick02), 1.5f);
    }

    public void Tangan01ToruClick02()
    {
        Place(3, new(0, 0));
        SetAndSave(ref TanganToru01, ItemTable.Held);
        SetAndSave(ref KabeHagasu, 1);
        FlushSaves();
    }

    // Slot 2 the dipping animation. The empty cup becomes the cup of water at once.
    public void CupSukuuClick()
    {
        if (Cup01Toru != ItemTable.Selected)
        {
            return;
        }

        Place(4, new(0, 660));
        ItemObject02?.Show();
        ItemCaver?.Show();
        SetAndSave(ref Cup01Toru, ItemTable.UsedUp);
        SetAndSave(ref Cup02Toru, ItemTable.Held);
        FlushSaves();
    }
}
