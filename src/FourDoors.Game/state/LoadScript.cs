using FourDoors.Game.Inventory;
using FourDoors.Game.Platform;

namespace FourDoors.Game.State;

/// <summary>Rebuilds the game state from the save store each time the main scene starts.</summary>
public sealed class LoadScript : GameScript
{
    public PlacedElement? ItemBox01;
    public PlacedElement? ItemBox02;
    public PlacedElement? ItemBox03;
    public PlacedElement? ItemBox04;
    public PlacedElement? ItemBox05;

    public override void Start()
    {
        var store = Services.Store;
        foreach (var saved in SaveKeys.All)
        {
            saved.Set(store.Read(saved.Key));
        }

        store.Flush();
        ItemTable.BringBackHeld([ItemBox01, ItemBox02, ItemBox03, ItemBox04, ItemBox05]);
    }
}
