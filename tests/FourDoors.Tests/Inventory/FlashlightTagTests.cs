using System.Xml.Linq;
using FourDoors.Engine.Content;
using FourDoors.Game.Hall;

namespace FourDoors.Tests.Inventory;

/// <summary>The walk on the flashlight's tag, read back from both drawings of the tag, against the final answer.</summary>
public class FlashlightTagTests
{
    private static readonly ContentLibrary Content = ContentLibrary.Open();

    // The flashlight's close-up shows the tag whole; a tap zooms into it.
    [Theory]
    [InlineData("UpFlashLightCard")]
    [InlineData("UpFlashLightTag")]
    public void The_tag_shows_the_walk_door_by_door_each_door_in_its_colour_with_its_letter(string element)
    {
        var svg = XDocument.Parse(Content.OpenPicture(Content.LoadScene("MainScene").ByName[element].Picture!));
        var doors = new List<string>();
        var fill = "";
        foreach (var e in svg.Descendants())
        {
            // Each door's arch comes before its letter; the arch's gradient names its colour.
            if (e.Name.LocalName == "path" && e.Attribute("fill")?.Value is { } f && f.StartsWith("url(#dg", StringComparison.Ordinal))
            {
                fill = f;
            }
            else if (e.Name.LocalName == "text" && e.Value is "R" or "B" or "Y" or "G")
            {
                Assert.Equal($"url(#dg{e.Value})", fill);
                doors.Add(e.Value);
            }
        }

        Assert.Equal(KaitenScript.BashoStringAnser, string.Concat(doors));
    }
}
