/*
 * Tests the room's last button, which judges the string of doors walked in
 * KaitenScript.BashoString against "RBRGYBY". SaigoButtonClick reads the flashlight state first,
 * then the end of the string, and starts one of two animations. The animation's end is played by
 * calling ShawerAnimeFalse after a failure or NextEndScene after a success. The walk and the item
 * flags are static.
 */
using FourDoors.Game.Hall;
using FourDoors.Game.Inventory;
using FourDoors.Game.Rooms.Yellow;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Yellow;

/// <summary>
/// The named collection keeps these tests from running in parallel with other classes in it, which
/// would overwrite the same static flags.
/// </summary>
[Collection(nameof(GameStateCollection))]
public class YellowExitTests
{
    private readonly ScriptFixture<YellowScript> _yellow = new();

    [Theory]
    [InlineData(0)]
    [InlineData(1)] // held, not in hand
    [InlineData(3)] // open in its close-up
    public void Without_the_flashlight_in_hand_the_button_does_nothing(int light)
    {
        // States 0, 1 and 3 are refused although the walk is right, so a refusal can come from
        // nothing but the light.
        ItemScript.FlashLightToru = light;
        KaitenScript.BashoString = "RBRGYBY";
        _yellow.Script.SaigoButtonClick();
        Assert.Empty(_yellow.ShownElements);
        Assert.Equal("RBRGYBY", KaitenScript.BashoString);
        Assert.Equal(0, ItemScript.SaigoFlag);
    }

    [Theory]
    [InlineData("RBRGYBY", true)]
    [InlineData("RGRBYYRBRGYBY", true)] // what came before the last seven does not matter
    [InlineData("BRGYBY", false)] // too short
    [InlineData("R", false)]
    [InlineData("", false)]
    [InlineData("RBRGYBYG", false)]
    public void With_the_flashlight_in_hand_the_last_seven_doors_are_judged(string walk, bool exits)
    {
        ItemScript.FlashLightToru = 2;
        KaitenScript.BashoString = walk;
        _yellow.Script.SaigoButtonClick();

        Assert.True(_yellow["YellowCaver"].Shown);
        // YellowAnime02 plays for the right walk and YellowAnime01 for a wrong one, never both.
        Assert.Equal(exits, _yellow["YellowAnime02"].Shown);
        Assert.Equal(!exits, _yellow["YellowAnime01"].Shown);
        Assert.Equal(exits ? 1 : 0, ItemScript.SaigoFlag);
        Assert.Equal(exits ? walk : "", KaitenScript.BashoString); // emptied, not set back to "R"
        Assert.Equal(0, _yellow.Store.FlushCount); // the finish is never saved
        Assert.Empty(_yellow.Services.ScenesLoaded); // the exit's end switches
    }

    [Fact]
    public void After_a_failure_only_the_doors_walked_since_count()
    {
        ItemScript.FlashLightToru = 2;
        KaitenScript.BashoString = "RBRGYB";
        // Six letters are too few, so this press fails and empties the walk.
        _yellow.Script.SaigoButtonClick();
        _yellow.Script.ShawerAnimeFalse();
        Assert.Empty(_yellow.ShownElements);

        KaitenScript.BashoString += "Y"; // "RBRGYB" is gone: one more door is not enough
        // The string is now just "Y", so this fails and empties it again. The seven doors added
        // next then stand alone and pass.
        _yellow.Script.SaigoButtonClick();
        Assert.Equal(0, ItemScript.SaigoFlag);

        KaitenScript.BashoString += "RBRGYBY";
        _yellow.Script.SaigoButtonClick();
        Assert.Equal(1, ItemScript.SaigoFlag);
        _yellow.Script.NextEndScene();
        Assert.Equal(["EndingScene"], _yellow.Services.ScenesLoaded);
    }
}
