using FourDoors.Engine.Content;
using FourDoors.Engine.Scenes;

namespace FourDoors.Tests.Rooms.Green;

/// <summary>
/// Inside the Green room, the hall door's plate hangs by the doorway with the half for the side the
/// player came in by tagged: the plate's left half is the Yellow side (the hole wall), its right half
/// the Red side (the window wall), as on the door.
/// </summary>
public class GreenSidesTests
{
    private static readonly SceneDef Main = ContentLibrary.Open().LoadScene("MainScene");

    [Theory]
    [InlineData("GreenInRight01", "01", 150)]
    [InlineData("GreenInRight02", "02", 150)]
    [InlineData("GreenInRight03", "03", 150)]
    [InlineData("GreenInRight04Open", "04", 150)]
    [InlineData("GreenInLeft01", "Hole", 0)]
    public void Every_wall_view_tags_the_half_of_the_side_it_is_seen_from(string wall, string suffix, float half)
    {
        var sign = Main.ByName["SidesSign" + suffix];
        var tag = Main.ByName["SidesHere" + suffix];
        Assert.Equal(wall, sign.Parent?.Name);
        Assert.Equal(wall, tag.Parent?.Name);
        Assert.Equal(sign.Position with { X = sign.Position.X + half }, tag.Position);
    }
}
