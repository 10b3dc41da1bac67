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
        Cup01Toru = 1;
        Place(4, new(0, 550));
        ItemObject01?.Hide();
        Save(nameof(Cup01Toru), Cup01Toru);
        FlushSaves();
    }

    /// <summary>The table top: the cup in hand is put down, empty or with water.</summary>
    public void TableClick01()
    {
        if (Cup01Toru == ItemTable.Selected)
        {
            ItemCupOnly?.Show();
            Cup01Toru = ItemTable.UsedUp;
            Place(4, ItemTable.Empty);
            Save(nameof(Cup01Toru), Cup01Toru);
            CupOnlySet = 1;
            Save(nameof(CupOnlySet), CupOnlySet);
            FlushSaves();
            PlaySound(0);
        }
        else if (Cup02Toru == ItemTable.Selected)
        {
            ItemCupAndWater?.Show();
            Cup02Toru = ItemTable.UsedUp;
            Place(4, ItemTable.Empty);
            Save(nameof(Cup02Toru), Cup02Toru);
            CupWaterSet = 1;
            Save(nameof(CupWaterSet), CupWaterSet);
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
            FlowerToru = ItemTable.UsedUp;
            Place(1, ItemTable.Empty);
            Save(nameof(FlowerToru), FlowerToru);
            FlowerSet = 1;
            Save(nameof(FlowerSet), FlowerSet);
            FlushSaves();
            return;
        }

        Cup01Toru = 1;
        Place(4, new(0, 550));
        Save(nameof(Cup01Toru), Cup01Toru);
        CupOnlySet = 0;
        Save(nameof(CupOnlySet), CupOnlySet);
        FlushSaves();
        ItemOtoObject01?.Show();
    }

    public void KaraGrassAndFlowerClick()
    {
        ItemCupAndFlower?.Hide();
        Cup01Toru = 1;
        Place(4, new(0, 550));
        Save(nameof(Cup01Toru), Cup01Toru);
        FlowerToru = 1;
        Place(1, new(0, 990));
        Save(nameof(FlowerToru), FlowerToru);
        CupOnlySet = 0;
        Save(nameof(CupOnlySet), CupOnlySet);
        FlowerSet = 0;
        Save(nameof(FlowerSet), FlowerSet);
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
            FlowerToru = ItemTable.UsedUp;
            Place(1, ItemTable.Empty);
            Save(nameof(FlowerToru), FlowerToru);
            FlowerSet = 1;
            Save(nameof(FlowerSet), FlowerSet);
            CupWaterSet = 1;
            Save(nameof(CupWaterSet), CupWaterSet);
            FlushSaves();
            return;
        }

        ItemCupAndWater?.Hide();
        Cup02Toru = 1;
        Place(4, new(0, 660));
        Save(nameof(Cup02Toru), Cup02Toru);
        CupWaterSet = 0;
        Save(nameof(CupWaterSet), CupWaterSet);
        FlushSaves();
        ItemOtoObject01?.Show();
    }

    public void WhiteButtonToruClick()
    {
        WhiteButtonToru = 1;
        ItemObject01?.Hide();
        Place(5, new(0, 1100));
        Save(nameof(WhiteButtonToru), WhiteButtonToru);
        SiroiButtonMita = 0;
        Save(nameof(SiroiButtonMita), SiroiButtonMita);
        OpenFlowerNo = 2;
        Save(nameof(OpenFlowerNo), OpenFlowerNo);
        FlushSaves();
    }

    public void PinkButtonToruClick()
    {
        PinkButtonToru = 1;
        WhiteButtonToru = ItemTable.UsedUp;
        Save(nameof(WhiteButtonToru), WhiteButtonToru);
        WhiteBlokenButtonKowareta = 4;
        Save(nameof(WhiteBlokenButtonKowareta), WhiteBlokenButtonKowareta);
        ItemObject01?.Hide();
        Place(5, new(0, 1210));
        Save(nameof(PinkButtonToru), PinkButtonToru);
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
            WhiteButtonToru = ItemTable.UsedUp;
            Save(nameof(WhiteButtonToru), WhiteButtonToru);
            WhiteButtonTuketa = 1;
            Save(nameof(WhiteButtonTuketa), WhiteButtonTuketa);
            FlushSaves();
        }
        else if (PinkButtonToru == ItemTable.Selected)
        {
            ItemObject01?.Hide();
            ItemObject03?.Show();
            Place(5, ItemTable.Empty);
            PinkButtonToru = ItemTable.UsedUp;
            Save(nameof(PinkButtonToru), PinkButtonToru);
            PinkButtonTuketa = 1;
            Save(nameof(PinkButtonTuketa), PinkButtonTuketa);
            FlushSaves();
        }
    }

    /// <summary>The fitted white button, pressed: it breaks (slot 2, an animation under the cover).</summary>
    public void WhiteButtonClick()
    {
        ItemCaver?.Show();
        ItemObject01?.Hide();
        ItemObject02?.Show();
        WhiteButtonTuketa = 0;
        Save(nameof(WhiteButtonTuketa), WhiteButtonTuketa);
        WhiteBlokenButtonKowareta = 1;
        Save(nameof(WhiteBlokenButtonKowareta), WhiteBlokenButtonKowareta);
        FlushSaves();
    }

    public void WhiteButtonBlokenToruClick()
    {
        ItemObject01?.Hide();
        ItemObject02?.Show();
        Place(5, new(0, 1320));
        WhiteBlokenButtonToru = 1;
        Save(nameof(WhiteBlokenButtonToru), WhiteBlokenButtonToru);
        WhiteBlokenButtonKowareta = 0;
        Save(nameof(WhiteBlokenButtonKowareta), WhiteBlokenButtonKowareta);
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
        WBButtonIreta = 1;
        Save(nameof(WBButtonIreta), WBButtonIreta);
        WhiteBlokenButtonToru = ItemTable.UsedUp;
        Save(nameof(WhiteBlokenButtonToru), WhiteBlokenButtonToru);
        OpenFlowerNo = 0;
        Save(nameof(OpenFlowerNo), OpenFlowerNo);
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
        ParashotDeta = 1;
        RedScript.RedBasho = 1;
        Save(nameof(ParashotDeta), ParashotDeta);
        FlushSaves();
    }

    public void ParashotToruClick()
    {
        ItemObject01?.Hide();
        Place(1, new(0, 1430));
        ParashotToru = 1;
        Save(nameof(ParashotToru), ParashotToru);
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
            SofaNoHintMita01 = 1;
            Save(nameof(SofaNoHintMita01), SofaNoHintMita01);
            FlushSaves();
            return;
        }

        ItemObject02?.Show();
        ItemObject03?.Show();
        ItemBackButton?.Show();
        RedScript.RedBasho = 30;
    }
}
