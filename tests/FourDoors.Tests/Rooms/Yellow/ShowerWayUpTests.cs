using FourDoors.Engine.Automation;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Rooms.Yellow;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Yellow;

/// <summary>In the faucet close-up the tiles lead up to the shower wall, and the pipe between them does not.</summary>
[Collection(nameof(GameStateCollection))]
public sealed class ShowerWayUpTests : IDisposable
{
    private readonly string _saveDir = Directory.CreateTempSubdirectory("fourdoors-shower-").FullName;

    public void Dispose() => Directory.Delete(_saveDir, recursive: true);

    [Fact]
    public void A_tap_on_the_pipe_above_the_faucet_is_heard_and_leads_nowhere_while_the_tiles_beside_it_lead_up()
    {
        var play = new HeadlessPlay(_saveDir, "MainScene");
        var runtime = play.Runtime;
        const string Walk = "idle\npress RightButton\nidle\npress RightButton\nidle\ntap YellowCloseObject\ntap YellowOpenObject\nidle\npress ShawerUpClick01\nidle\nexpect visible ShawerUp01\n";
        play.Play(AutomationScript.Parse(Walk));

        // The pipe runs between the two spots, all the way up from the faucet's body to the top of the view.
        var left = runtime.CentreOf(runtime.Find("ShowerUpSpotLeft")!);
        var right = runtime.CentreOf(runtime.Find("ShowerUpSpot")!);
        var pipe = (left.X + right.X) / 2;
        var basho = YellowScript.YellowBasho;
        foreach (var y in new[] { 40f, left.Y, left.Y * 2 - 60 })
        {
            Assert.Null(runtime.ControlAt(pipe, y));
            runtime.Tap(pipe, y);
            Assert.NotNull(runtime.Reveal.HeardAt);
            Assert.Equal(basho, YellowScript.YellowBasho);
        }

        foreach (var at in new[] { left, right })
        {
            var up = Assert.IsType<CallAction>(runtime.ControlAt(at.X, at.Y)?.Def.Tap.Last());
            Assert.Equal(nameof(YellowScript.ShawerUpClick02), up.Handler);
        }
    }
}
