using FourDoors.Engine.Automation;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Inventory;
using FourDoors.Game.Rooms.Yellow;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Yellow;

/// <summary>With the cup in hand, the full bath fills it wherever its water shows, and its tiles still lead to their close-up.</summary>
[Collection(nameof(GameStateCollection))]
public sealed class BathWaterTests : IDisposable
{
    private readonly string _saveDir = Directory.CreateTempSubdirectory("fourdoors-bathwater-").FullName;

    public void Dispose() => Directory.Delete(_saveDir, recursive: true);

    [Fact]
    public void The_cup_dips_anywhere_in_the_water_but_not_on_the_rim_nor_on_the_tiles()
    {
        var play = new HeadlessPlay(_saveDir, "MainScene");
        var runtime = play.Runtime;
        const string Walk = "idle\npress RightButton\nidle\npress RightButton\nidle\ntap YellowCloseObject\ntap YellowOpenObject\nidle\n"
            + "set ItemScript.ShawrOwaru 1\nset ItemScript.Cup01Toru 2\npress BathUpClick\nidle\nexpect visible BathUp02\n";
        play.Play(AutomationScript.Parse(Walk));

        // The view's own units, from the tiles' spot (at 200,940, 680 by 200).
        var tiles = runtime.CentreOf(runtime.Find("TubBottomSpot02")!);
        var (x0, y0) = (tiles.X - 540, tiles.Y - 1040);
        string? HandlerAt(float x, float y) => (runtime.ControlAt(x0 + x, y0 + y)?.Def.Tap.Last() as CallAction)?.Handler;

        // The water is drawn from 100,590 to 980,1410, its corners rounded; the ripple at 820,840 was once the only spot.
        (float X, float Y)[] water = [(300, 700), (540, 900), (820, 840), (180, 1040), (900, 1040), (540, 1300), (880, 1360)];
        foreach (var (x, y) in water)
        {
            Assert.True(HandlerAt(x, y) == nameof(ItemScript.CupSukuuClick), $"water at {x},{y}");
        }

        Assert.Equal(nameof(YellowScript.BathHintClick), HandlerAt(540, 1040));
        foreach (var (x, y) in new (float, float)[] { (60, 1000), (1010, 800), (540, 1460), (110, 600) })
        {
            Assert.NotEqual(nameof(ItemScript.CupSukuuClick), HandlerAt(x, y));
        }

        runtime.Tap(x0 + 880, y0 + 1360);
        Assert.Equal(ItemTable.Held, ItemScript.Cup02Toru);
    }
}
