/*
 * Checks the clue pictures of MainScene against the answers, settings and layout they have to
 * agree with, without running a game. PictureOf parses the SVG behind a scene element and Marked
 * picks out the shapes that carry a given data attribute; the tests build on these two. Across and
 * Centre turn such a shape into coordinates within its picture, while World gives an element's
 * place in the scene. The library and the scene are loaded once and only read, so the tests need
 * no order.
 */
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

    /// <summary>
    /// Takes the scene element's name, not a file name, and parses the picture anew on each call.
    /// An unknown element fails here.
    /// </summary>
    private static XDocument PictureOf(string element) => XDocument.Parse(Content.OpenPicture(Main.ByName[element].Picture!));

    /// <summary>
    /// Descendants come in document order, so the order of the shapes in the SVG source is the
    /// order the tests read.
    /// </summary>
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
        // The marks are joined as they stand in the source: W, N, W in three successive shapes
        // reads "WNW". Moving an arrow within the file therefore changes the answer, even if the
        // drawing looks the same.
        var arrows = Marked(PictureOf(steam), "data-arrow").Select(e => e.Attribute("data-arrow")!.Value);
        Assert.Equal(YellowScript.HaisuikouStringAnser, string.Concat(arrows));
    }

    // The chrome pipe runs down the middle of each view of the tiles; an arrow drawn across it reads
    // as half hidden behind it.
    [Theory]
    [InlineData("ShawerUp03Steam", "ShawerUp03Picture")]
    [InlineData("ShawerUp01Steam", "ShawerUp01Picture")]
    [InlineData("MizuTamaruSteam", "YellowRoom01Picture")]
    public void Every_steam_arrow_lies_clear_of_the_shower_pipe(string steam, string view)
    {
        // Exactly one chrome rectangle may be taller than 400, or Single throws; shorter chrome
        // pieces are passed over. The height is read last, so only rectangles with this fill need
        // one.
        var pipe = PictureOf(view).Descendants().Single(e => e.Name.LocalName == "rect"
            && e.Attribute("fill")?.Value == "url(#chromeH)" && Number(e, "height") > 400);
        // These are raw picture units, compared directly with the arrow's, so the steam picture
        // and the view picture must share one origin and scale.
        var (left, right) = (Number(pipe, "x"), Number(pipe, "x") + Number(pipe, "width"));
        foreach (var arrow in Marked(PictureOf(steam), "data-arrow"))
        {
            var (from, to) = Across(arrow);
            // Both comparisons are strict: an arrow that just touches the pipe's edge fails.
            Assert.True(to < left || from > right, $"{steam}: an arrow spans {from}..{to}, over the pipe at {left}..{right}");
        }
    }

    /// <summary>
    /// The order check at the end compares each moon's own position, which is relative to its
    /// parent, so it holds as a left-to-right test only while the moons' parents share one X.
    /// </summary>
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
        // The mark's centre is added to the handle's corner unscaled, so the handle's picture must
        // be drawn at one picture unit to one scene unit.
        var (atX, atY) = World(handle);
        // Single also demands that just one element in the scene calls this handler.
        var knob = Main.Elements.Single(e => e.Tap.OfType<CallAction>().Any(a => a.Handler == handler));
        var (kx, ky) = World(knob);
        Assert.True(new RectF(kx, ky, knob.Size.X, knob.Size.Y).Contains(atX + x, atY + y), $"the {mark} lies outside {knob.Name}");
    }

    /// <summary>
    /// Sums the positions up the parent chain: an element at 30,40 in a parent at 100,200 lies at
    /// 130,240. Scale and rotation take no part.
    /// </summary>
    private static (float X, float Y) World(ElementDef element)
    {
        var (x, y) = (0f, 0f);
        for (var e = element; e != null; e = e.Parent)
        {
            (x, y) = (x + e.Position.X, y + e.Position.Y);
        }

        return (x, y);
    }

    /// <summary>
    /// The invariant culture keeps "1.5" readable on a machine that writes decimals with a comma.
    /// </summary>
    private static float Number(XElement e, string name) => float.Parse(e.Attribute(name)!.Value, CultureInfo.InvariantCulture);

    // How far an arrow reaches left and right: its path's corners turned by the group's rotation,
    // widened by half the stroke.
    private static (float From, float To) Across(XElement arrow)
    {
        // "rotate(90 50 60)" splits into the word and three numbers, and the range drops the word.
        // The centre has to be given, and blanks must part the numbers.
        var turn = arrow.Attribute("transform")!.Value.Split(['(', ')', ' '], StringSplitOptions.RemoveEmptyEntries)[1..]
            .Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var (angle, cx, cy) = (turn[0] * MathF.PI / 180, turn[1], turn[2]);
        var path = arrow.Elements().Single(e => e.Name.LocalName == "path");
        var (x, y) = (0f, 0f);
        var xs = new List<float>();
        // Only absolute M, L, H and V steps are matched, so an arrow's path must be written with
        // these. H and V give one coordinate and keep the other from the step before.
        foreach (System.Text.RegularExpressions.Match step in System.Text.RegularExpressions.Regex.Matches(path.Attribute("d")!.Value, @"([MLHV])([-\d.]+)(?:[ ,]([-\d.]+))?"))
        {
            var a = float.Parse(step.Groups[2].Value, CultureInfo.InvariantCulture);
            (x, y) = step.Groups[1].Value switch
            {
                "H" => (a, y),
                "V" => (x, a),
                _ => (a, float.Parse(step.Groups[3].Value, CultureInfo.InvariantCulture)),
            };
            // Only the turned X is needed. With a turn of 90 about 50,50, the corner 50,30 lands
            // at X 70.
            xs.Add(cx + ((x - cx) * MathF.Cos(angle)) - ((y - cy) * MathF.Sin(angle)));
        }

        // Corners from 40 to 60 with a stroke of 8 span 36 to 64.
        var half = Number(path, "stroke-width") / 2;
        return (xs.Min() - half, xs.Max() + half);
    }

    /// <summary>
    /// A polygon's centre is the mean of its corners, so 0,0 10,0 5,9 gives 5,3. Other shapes are
    /// read as rectangles with x, y, width and height.
    /// </summary>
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
