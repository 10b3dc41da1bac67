using FourDoors.Engine.Automation;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Comfort;

/// <summary>
/// A view change that keeps a cover up (a hall turn, sitting, lying down, zooming into the bath) takes no
/// tap until it ends: each ends soon, so a player's next tap is not lost for long. Taps under a fade
/// that clears are the new view's at once (RuntimeTests, BlueSceneTests).
/// </summary>
[Collection(nameof(GameStateCollection))]
public sealed class TapAfterChangeTests
{
    private const string Red = "tap RedCloseObject; tap RedOpenObject; idle; press SuwaruClick; idle";
    private const string Bed = "press RightButton; idle; tap BlueCloseObject; tap BlueOpenObject; idle; press BedClick01; idle";
    private const string Yellow = "press RightButton; idle; press RightButton; idle; tap YellowCloseObject; tap YellowOpenObject; idle";

    [Theory]
    [InlineData("", "press RightButton", 0.35)]
    [InlineData(Red, "press SuwaruClick02", 0.65)]
    [InlineData(Red + "; press SuwaruClick02; idle", "press TatuClick", 0.4)]
    [InlineData(Bed, "press NekorubiClick", 0.5)]
    [InlineData(Bed + "; press NekorubiClick; idle", "press OkiagaruClick", 0.5)]
    [InlineData(Yellow, "press BathUpClick", 0.45)]
    [InlineData(Yellow + "; press BathUpClick; idle", "press YellowBackButtonClick", 0.45)]
    public void A_covered_change_takes_taps_again_once_its_short_clip_ends(string walk, string change, double seconds)
    {
        var play = new HeadlessPlay();
        play.Play(AutomationScript.Parse(("press NextScene; idle; " + walk + "; " + change).Replace("; ", "\n", StringComparison.Ordinal).Replace("\n\n", "\n", StringComparison.Ordinal)));
        var runtime = play.Runtime;
        Assert.Empty(runtime.ReachableControls());

        var waited = 0.0;
        while (runtime.ReachableControls().Count == 0)
        {
            Assert.True(waited < 2, $"{change}: still covered after {waited:0.00} s");
            runtime.Frame(1.0 / 60);
            waited += 1.0 / 60;
        }

        Assert.InRange(waited, seconds - 0.05, seconds + 0.05);
    }
}
