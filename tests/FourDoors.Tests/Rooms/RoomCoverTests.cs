using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Game.State;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms;

/// <summary>The covers of the play scene, each room's in a file of its own beside the room's.</summary>
[Collection(nameof(GameStateCollection))]
public class RoomCoverTests
{
    [Fact]
    public void Each_cover_once_up_leaves_nothing_to_tap_not_even_the_inventory_bar_or_the_menu_button()
    {
        StaticState.Reset();
        var runtime = new GameRuntime(new RuntimeOptions { Content = ContentLibrary.Open(), Log = new DeveloperLog(null, null), OpenStore = () => new MemorySaveStore() });
        runtime.Start("MainScene");
        for (var i = 0; runtime.IsBusy && i < 60 * 30; i++)
        {
            runtime.Frame(1.0 / 60);
        }

        Assert.Superset(new HashSet<string> { "MenuIcon", "ItemButton01", "ItemButton05", "TurnLeft" }, runtime.ReachableControls().Select(c => c.Name).ToHashSet());

        // The screen areas' full-screen covers, as their names say; a cover within a picture is no such.
        var covers = runtime.Scene!.Elements.Where(e => e.Kind == ElementKind.Cover && e.Name.EndsWith("Caver", StringComparison.Ordinal)).ToList();
        Assert.Superset(new HashSet<string> { "BlueCaver", "GreenCaver", "RedCaver", "YellowCaver", "ItemCaver", "MenuCaver" }, covers.Select(c => c.Name).ToHashSet());
        var leaky = new List<string>();
        foreach (var cover in covers)
        {
            cover.Show();
            if (runtime.ReachableControls() is { Count: > 0 } left)
            {
                leaky.Add($"{cover.Name} leaves {string.Join(", ", left.Select(c => c.Name))}");
            }

            cover.Hide();
        }

        Assert.Empty(leaky);
    }
}
