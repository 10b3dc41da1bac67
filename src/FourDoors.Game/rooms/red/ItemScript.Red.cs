using FourDoors.Game.Rooms.Red;

namespace FourDoors.Game.Inventory;

/// <summary>
/// The Red room's item spots: the cup in the chair's compartment, the table and what is put on it,
/// the buttons between the flower and the floor slot, the parachute, and the far drawing seen from the chair.
/// </summary>
public sealed partial class ItemScript
{
    public void Cup01Click()
    {
        SetAndSave(ref Cup01Toru, 1);
        Place(4, new(0, 550));
        ItemObject01?.Hide();
        FlushSaves();
    }

    /// <summary>The table top: the cup in hand is put down, empty or with water.</summary>
    public void TableClick01()
    {
        if (Cup01Toru == ItemTable.Selected)
        {
            ItemCupOnly?.Show();
            SetAndSave(ref Cup01Toru, ItemTable.UsedUp);
            Place(4, ItemTable.Empty);
            SetAndSave(ref CupOnlySet, 1);
            FlushSaves();
            PlaySound(0);
        }
        else if (Cup02Toru == ItemTable.Selected)
        {
            ItemCupAndWater?.Show();
            SetAndSave(ref Cup02Toru, ItemTable.UsedUp);
            Place(4, ItemTable.Empty);
            SetAndSave(ref CupWaterSet, 1);
            FlushSaves();
            PlaySound(0);
        }
    }

    /// <summary>The empty cup on the table: the flower in hand goes into it, else the cup comes back.</summary>
    public void KaraGrassClick()
    {
        ItemCupOnly?.Hide();
        if (FlowerToru == ItemTable.Selected)
        {
            ItemCupAndFlower?.Show();
            SetAndSave(ref FlowerToru, ItemTable.UsedUp);
            Place(1, ItemTable.Empty);
            SetAndSave(ref FlowerSet, 1);
            FlushSaves();
            return;
        }

        SetAndSave(ref Cup01Toru, 1);
        Place(4, new(0, 550));
        SetAndSave(ref CupOnlySet, 0);
        FlushSaves();
        ItemOtoObject01?.Show();
    }

    public void KaraGrassAndFlowerClick()
    {
        ItemCupAndFlower?.Hide();
        SetAndSave(ref Cup01Toru, 1);
        Place(4, new(0, 550));
        SetAndSave(ref FlowerToru, 1);
        Place(1, new(0, 990));
        SetAndSave(ref CupOnlySet, 0);
        SetAndSave(ref FlowerSet, 0);
        FlushSaves();
        ItemOtoObject01?.Show();
    }

    /// <summary>The cup of water on the table: the flower in hand goes in for good, else the cup comes back.</summary>
    public void WaterAndGrassClick()
    {
        if (FlowerToru == ItemTable.Selected)
        {
            ItemObject01?.Show();
            ItemCupAndWater?.Hide();
            ItemCupAndWaterAndFlower?.Show();
            SetAndSave(ref FlowerToru, ItemTable.UsedUp);
            Place(1, ItemTable.Empty);
            SetAndSave(ref FlowerSet, 1);
            SetAndSave(ref CupWaterSet, 1);
            FlushSaves();
            return;
        }

        ItemCupAndWater?.Hide();
        SetAndSave(ref Cup02Toru, 1);
        Place(4, new(0, 660));
        SetAndSave(ref CupWaterSet, 0);
        FlushSaves();
        ItemOtoObject01?.Show();
    }

    public void WhiteButtonToruClick()
    {
        SetAndSave(ref WhiteButtonToru, 1);
        ItemObject01?.Hide();
        Place(5, new(0, 1100));
        SetAndSave(ref SiroiButtonMita, 0);
        SetAndSave(ref OpenFlowerNo, 2);
        FlushSaves();
    }

    public void PinkButtonToruClick()
    {
        SetAndSave(ref PinkButtonToru, 1);
        SetAndSave(ref WhiteButtonToru, ItemTable.UsedUp);
        SetAndSave(ref WhiteBlokenButtonKowareta, 4);
        ItemObject01?.Hide();
        Place(5, new(0, 1210));
        FlushSaves();
    }

    // Slot 1 the empty floor slot, slot 2 the slot with the white button, slot 3 with the pink one.
    public void WPButtonTukeruClcik()
    {
        if (WhiteButtonToru == ItemTable.Selected)
        {
            ItemObject01?.Hide();
            ItemObject02?.Show();
            Place(5, ItemTable.Empty);
            SetAndSave(ref WhiteButtonToru, ItemTable.UsedUp);
            SetAndSave(ref WhiteButtonTuketa, 1);
            FlushSaves();
        }
        else if (PinkButtonToru == ItemTable.Selected)
        {
            ItemObject01?.Hide();
            ItemObject03?.Show();
            Place(5, ItemTable.Empty);
            SetAndSave(ref PinkButtonToru, ItemTable.UsedUp);
            SetAndSave(ref PinkButtonTuketa, 1);
            FlushSaves();
        }
    }

    /// <summary>The fitted white button, pressed: it breaks (slot 2, an animation under the cover).</summary>
    public void WhiteButtonClick()
    {
        ItemCaver?.Show();
        ItemObject01?.Hide();
        ItemObject02?.Show();
        SetAndSave(ref WhiteButtonTuketa, 0);
        SetAndSave(ref WhiteBlokenButtonKowareta, 1);
        FlushSaves();
    }

    public void WhiteButtonBlokenToruClick()
    {
        ItemObject01?.Hide();
        ItemObject02?.Show();
        Place(5, new(0, 1320));
        SetAndSave(ref WhiteBlokenButtonToru, 1);
        SetAndSave(ref WhiteBlokenButtonKowareta, 0);
        FlushSaves();
    }

    /// <summary>The broken piece, in hand, put into the open flower: it closes on it (slot 2, an animation).</summary>
    public void BlokenButtonIreruClick()
    {
        if (WhiteBlokenButtonToru != ItemTable.Selected)
        {
            return;
        }

        ItemCaver?.Show();
        ItemObject01?.Hide();
        ItemObject02?.Show();
        Place(5, ItemTable.Empty);
        SetAndSave(ref WBButtonIreta, 1);
        SetAndSave(ref WhiteBlokenButtonToru, ItemTable.UsedUp);
        SetAndSave(ref OpenFlowerNo, 0);
        FlushSaves();
    }

    /// <summary>
    /// The fitted pink button, pressed: the floor views close (slots 1 to 5) and the parachute drops
    /// into the room (slot 6). Once it is out, pressing again does nothing.
    /// </summary>
    public void PinkButtonClick()
    {
        if (ParashotDeta == 1)
        {
            return;
        }

        ItemCaver?.Show();
        ItemObject01?.Hide();
        ItemObject02?.Hide();
        ItemObject03?.Hide();
        ItemObject04?.Hide();
        ItemObject05?.Hide();
        ItemObject06?.Show();
        SetAndSave(ref ParashotDeta, 1);
        RedScript.RedBasho = 1;
        FlushSaves();
    }

    public void ParashotToruClick()
    {
        ItemObject01?.Hide();
        Place(1, new(0, 1430));
        SetAndSave(ref ParashotToru, 1);
        FlushSaves();
    }

    /// <summary>
    /// The far drawing seen from the chair: through the monocular in hand it is the first half of the
    /// lever clue (slot 1, an animation); without it, a view in which nothing can be made out.
    /// </summary>
    public void SofaHintMitaClcik01()
    {
        if (TanganToru02 == ItemTable.Selected)
        {
            ItemCaver?.Show();
            ItemObject01?.Show();
            SetAndSave(ref SofaNoHintMita01, 1);
            FlushSaves();
            return;
        }

        ItemObject02?.Show();
        ItemObject03?.Show();
        ItemBackButton?.Show();
        RedScript.RedBasho = 30;
    }
}
