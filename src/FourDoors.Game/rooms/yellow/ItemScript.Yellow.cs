using FourDoors.Game.Platform;

namespace FourDoors.Game.Inventory;

/// <summary>The Yellow room's item spots: the memo in the drain, the handle on the faucet, the sheet on the turned wall, the cup in the bath.</summary>
public sealed partial class ItemScript
{
    // The memo's box is ItemBox04: in ItemBox03 it would hide the T-shaped key, which may still be
    // waiting for its keyhole, for as long as the memo is held.
    public void MemoClick()
    {
        Memo01Toru = 1;
        Place(4, new(0, 770));
        ItemObject01?.Hide();
        Save(nameof(Memo01Toru), Memo01Toru);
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
        CockToru = ItemTable.UsedUp;
        Save(nameof(CockToru), CockToru);
        CockTukeru = 1;
        Place(4, ItemTable.Empty);
        Save(nameof(CockTukeru), CockTukeru);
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
        TanganToru01 = ItemTable.Held;
        Save(nameof(TanganToru01), TanganToru01);
        KabeHagasu = 1;
        Save(nameof(KabeHagasu), KabeHagasu);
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
        Cup01Toru = ItemTable.UsedUp;
        Save(nameof(Cup01Toru), Cup01Toru);
        Cup02Toru = ItemTable.Held;
        Save(nameof(Cup02Toru), Cup02Toru);
        FlushSaves();
    }
}
