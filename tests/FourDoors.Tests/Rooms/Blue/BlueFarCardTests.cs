using FourDoors.Engine.Automation;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Rooms.Blue;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Blue;

/// <summary>The little drawing on the overview's wall answers a tap with the too-far card, which closes back onto the overview.</summary>
[Collection(nameof(GameStateCollection))]
public sealed class BlueFarCardTests : IDisposable
{
    private readonly string _saveDir = Directory.CreateTempSubdirectory("fourdoors-bluefar-").FullName;

    public void Dispose() => Directory.Delete(_saveDir, recursive: true);

    [Theory]
    [InlineData("key Escape")]
    [InlineData("tap BlueFarCardArrow")]
    [InlineData("tap BlueFarCardPicture")]
    public void The_card_hides_the_rooms_own_way_out_and_closes_onto_the_overview(string close)
    {
        var play = new HeadlessPlay(_saveDir, "MainScene");
        var runtime = play.Runtime;
        const string Walk = "idle\npress RightButton\nidle\ntap BlueCloseObject\ntap BlueOpenObject\nidle\ntap FarFrameSpot\nidle\nexpect visible BlueFarCard\n";
        play.Play(AutomationScript.Parse(Walk));

        // Leaving the room from under the card would leave the card over the hall.
        Assert.Equal(["BlueFarCardClose"], runtime.ReachableControls().Where(c => c.Def.Key == "back" || c.Def.Back).Select(c => c.Name));
        Assert.Equal(1, BlueScript.BlueBasho);

        play.Play(AutomationScript.Parse($"{close}\nidle\nexpect hidden BlueFarCard\nexpect visible blueRoom01\nexpect visible blueBackButton\n"));
        Assert.Equal(1, BlueScript.BlueBasho);
    }
}
