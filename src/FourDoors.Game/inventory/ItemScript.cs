using FourDoors.Game.Platform;

namespace FourDoors.Game.Inventory;

/// <summary>
/// The inventory: five item boxes, selecting an item, examining it in a close-up, and every spot
/// where an item is picked up or used. Attached many times in the main scene, each attachment
/// with its own slots. The progress flags, shared by all, are its static fields, each room's declared in
/// the room's folder (ItemScript.Room.Flags.cs) and mirrored in the save store (see SaveKeys).
/// Item flags hold an item state: 0 not taken, 1 held, 2 selected, 3 in close-up, 4 used up.
/// </summary>
[AttachedInSlots]
public sealed partial class ItemScript : GameScript
{
    public PlacedElement? ItemBox01;
    public PlacedElement? ItemBox02;
    public PlacedElement? ItemBox03;
    public PlacedElement? ItemBox04;
    public PlacedElement? ItemBox05;

    // A spot's own pictures: as a rule slot 1 is what it shows before the action, slot 2 after.
    public ViewObject? ItemObject01;
    public ViewObject? ItemObject02;
    public ViewObject? ItemObject03;
    public ViewObject? ItemObject04;
    public ViewObject? ItemObject05;
    public ViewObject? ItemObject06;

    /// <summary>Shown after a successful action to sound the item cue; the scene hides it again.</summary>
    public ViewObject? ItemOtoObject01;

    public ViewObject? UpBlueKey;
    public ViewObject? UpTjiKey;
    public ViewObject? UpFlower;
    public ViewObject? UpBuleb;
    public ViewObject? UpCock;
    public ViewObject? UpMemo01;
    public ViewObject? UpMemo02;
    public ViewObject? UpRens;
    public ViewObject? UpScorp01;
    public ViewObject? UpScorp02;
    public ViewObject? UpScorp03;
    public ViewObject? UpCup01;
    public ViewObject? UpCup02;
    public ViewObject? UpWhiteButton;
    public ViewObject? UpWhiteBlokenButton;
    public ViewObject? UpPinkButton;
    public ViewObject? UpParashot;
    public ViewObject? UpParashotPoket;
    public ViewObject? UpParashotPoketOpen;
    public ViewObject? UpFlashLight;
    public ViewObject? UpFlashLightTag;

    public ViewObject? RensButton;
    public ViewObject? ItemCupOnly;
    public ViewObject? ItemCupAndFlower;
    public ViewObject? ItemCupAndWater;
    public ViewObject? ItemCupAndWaterAndFlower;
    public ViewObject? ItemUpBackButton;
    public ViewObject? MenuButton;
    public ViewObject? ItemBackButton;
    public InputCover? ItemCaver;

    private PlacedElement?[] Boxes => [ItemBox01, ItemBox02, ItemBox03, ItemBox04, ItemBox05];

    public void OnClickItem01() => TapBox(1);

    public void OnClickItem02() => TapBox(2);

    public void OnClickItem03() => TapBox(3);

    public void OnClickItem04() => TapBox(4);

    public void OnClickItem05() => TapBox(5);

    /// <summary>Clears the selection: every selected item goes back to held, shown plain. An open close-up stays open.</summary>
    /// <summary>Some item is in hand (Selected): a spot of the scene may answer such a tap otherwise.</summary>
    public static bool ItemInHand => ItemTable.Items.Any(item => item.Get() == ItemTable.Selected);

    public void Item2To1()
    {
        foreach (var item in ItemTable.Items)
        {
            if (item.Get() == ItemTable.Selected)
            {
                item.Set(ItemTable.Held);
                Place(item.Box, item.Plain);
            }
        }
    }

    /// <summary>Makes room for a new close-up: every close-up hidden, every item back to held.</summary>
    public void ItemUpFalse()
    {
        ItemUpBackButton?.Show();
        HideCloseUps();
        ItemTotteruKa();
    }

    public void ItemTotteruKa() => ItemTable.BringBackHeld(Boxes);

    /// <summary>The close-up's back button.</summary>
    public void ItemCloseButton()
    {
        ItemUpBackButton?.Hide();
        HideCloseUps();
        ItemTotteruKa();
        MenuButton?.Show();
    }

    public void ItemOto() => PlaySound(0);

    public void ItemOto01() => PlaySound(1);

    public void ETCAnimeFalse()
    {
        ItemObject01?.Hide();
        ItemObject02?.Show();
        ItemCaver?.Hide();
        ItemOtoObject01?.Show();
    }

    public void ETCAnimeFalse02()
    {
        ItemObject01?.Hide();
        ItemObject02?.Show();
        ItemCaver?.Hide();
    }

    // Each item of the box in table order, its value read afresh at its turn: a held item is taken
    // in hand, the item in hand is examined. So with two held items the later one ends in hand.
    private void TapBox(int box)
    {
        foreach (var item in ItemTable.Items.Where(i => i.Box == box))
        {
            if (item.Get() == ItemTable.Held)
            {
                Item2To1();
                item.Set(ItemTable.Selected);
                Place(box, item.Selected);
            }
            else if (item.Get() == ItemTable.Selected)
            {
                ItemUpFalse();
                item.Set(ItemTable.InCloseUp);
                CloseUpOf(item.Flag)?.Show();
                MenuButton?.Hide();
                PlaySound(0);
            }
        }
    }

    private void HideCloseUps()
    {
        UpFlower?.Hide();
        UpBlueKey?.Hide();
        UpTjiKey?.Hide();
        UpCock?.Hide();
        UpMemo01?.Hide();
        UpMemo02?.Hide();
        UpRens?.Hide();
        UpScorp01?.Hide();
        UpScorp02?.Hide();
        UpScorp03?.Hide();
        UpCup01?.Hide();
        UpCup02?.Hide();
        UpWhiteButton?.Hide();
        UpWhiteBlokenButton?.Hide();
        UpPinkButton?.Hide();
        UpParashot?.Hide();
        UpParashotPoket?.Hide();
        UpParashotPoketOpen?.Hide();
        UpFlashLight?.Hide();
        UpFlashLightTag?.Hide();
        UpBuleb?.Hide();
        RensButton?.Hide();
    }

    private ViewObject? CloseUpOf(string flag) => flag switch
    {
        nameof(FlowerToru) => UpFlower,
        nameof(ParashotToru) => UpParashot,
        nameof(BlueKeyToru) => UpBlueKey,
        nameof(RensToru) => UpRens,
        nameof(FlashLightToru) => UpFlashLight,
        nameof(TjiKeyToru) => UpTjiKey,
        nameof(Memo01Toru) => UpMemo01,
        nameof(TanganToru01) => UpScorp01,
        nameof(TanganToru02) => UpScorp03,
        nameof(CockToru) => UpCock,
        nameof(Cup01Toru) => UpCup01,
        nameof(Cup02Toru) => UpCup02,
        nameof(BulebToru) => UpBuleb,
        nameof(WhiteButtonToru) => UpWhiteButton,
        nameof(WhiteBlokenButtonToru) => UpWhiteBlokenButton,
        nameof(PinkButtonToru) => UpPinkButton,
        _ => throw new ArgumentOutOfRangeException(nameof(flag), flag, "not an item"),
    };

    private void Place(int box, UiPoint at) => ItemTable.Place(Boxes, box, at);
}
