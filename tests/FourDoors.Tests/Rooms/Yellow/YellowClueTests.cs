using System.Globalization;
using System.Xml.Linq;
using FourDoors.Engine.Content;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Rooms.Yellow;

namespace FourDoors.Tests.Rooms.Yellow;

/// <summary>The Yellow room's clue pictures read back against the answers and targets they reveal.</summary>
public class YellowClueTests
{
    private static readonly ContentLibrary Content = ContentLibrary.Open();
    private static readonly SceneDef Main = Content.LoadScene("MainScene");

    private static XDocument PictureOf(string element) => XDocument.Parse(Content.OpenPicture(Main.ByName[element].Picture!));

    private static IEnumerable<XElement> Marked(XDocument svg, string attribute) =>
        svg.Descendants().Where(e => e.Attribute(attribute) != null);

    // The shower wall, the faucet below it, the overview and the zoom into the bath all show the same steam.
    [Theory]
    [InlineData("ShawerUp03Steam")]
    [InlineData("ShawerUp01Steam")]
    [InlineData("MizuTamaruSteam")]
    [InlineData("FilledZoomInSteam")]
    [InlineData("SteamSettles")]
    public void The_steam_on_the_shower_tiles_spells_the_drains_answer_in_order(string steam)
    {
        var arrows = Marked(PictureOf(steam), "data-arrow").Select(e => e.Attribute("data-arrow")!.Value);
        Assert.Equal(YellowScript.HaisuikouStringAnser, string.Concat(arrows));
    }

    [Fact]
    public void Each_tile_on_the_tub_bottom_shows_the_moon_its_green_panel_wants()
    {
        for (var panel = 1; panel <= 5; panel++)
        {
            var moon = Marked(PictureOf($"TubMoon{panel}"), "data-moon").Single().Attribute("data-moon")!.Value;
            Assert.Equal(Content.Setting($"green_panel_{panel}"), int.Parse(moon, CultureInfo.InvariantCulture));
        }

        // Left to right, as the panels stand.
        Assert.True(Enumerable.Range(1, 4).All(i => Main.ByName[$"TubMoon{i}"].Position.X < Main.ByName[$"TubMoon{i + 1}"].Position.X));
    }

    [Theory]
    [InlineData("square", "CockRightClick")]
    [InlineData("triangle", "CockLeftClick")]
    public void The_knob_that_turns_right_carries_the_square_and_the_one_that_turns_left_the_triangle(string mark, string handler)
    {
        var handle = Main.ByName["CockHandle"];
        var shape = Marked(PictureOf("CockHandle"), "data-mark").Single(e => e.Attribute("data-mark")!.Value == mark);
        var (x, y) = Centre(shape);
        var (atX, atY) = World(handle);
        var knob = Main.Elements.Single(e => e.Tap.OfType<CallAction>().Any(a => a.Handler == handler));
        var (kx, ky) = World(knob);
        Assert.True(new RectF(kx, ky, knob.Size.X, knob.Size.Y).Contains(atX + x, atY + y), $"the {mark} lies outside {knob.Name}");
    }

    private static (float X, float Y) World(ElementDef element)
    {
        var (x, y) = (0f, 0f);
        for (var e = element; e != null; e = e.Parent)
        {
            (x, y) = (x + e.Position.X, y + e.Position.Y);
        }

        return (x, y);
    }

    private static (float X, float Y) Centre(XElement shape)
    {
        float Attr(string name) => float.Parse(shape.Attribute(name)!.Value, CultureInfo.InvariantCulture);
        if (shape.Name.LocalName == "polygon")
        {
            var points = shape.Attribute("points")!.Value.Split(' ')
                .Select(p => p.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToList();
            return (points.Average(p => p[0]), points.Average(p => p[1]));
        }

        return (Attr("x") + (Attr("width") / 2), Attr("y") + (Attr("height") / 2));
    }
}
