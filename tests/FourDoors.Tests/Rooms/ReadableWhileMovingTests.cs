using FourDoors.Desktop.Pictures;
using FourDoors.Engine.Content;
using FourDoors.Engine.Scenes;

namespace FourDoors.Tests.Rooms;

/// <summary>
/// What a moment of motion lays over a picture's words: the drain's press light over a button's letter
/// and arrow, and the Green panels' numbers while the panels slide off the colour marks' own numbers.
/// </summary>
public class ReadableWhileMovingTests
{
    private static readonly ContentLibrary Content = ContentLibrary.Open();

    [Fact]
    public void The_drain_press_light_leaves_the_button_face_readable()
    {
        // The glow is 200 units across over a 160-unit button; its letter and arrow lie within 70 of the centre.
        var rasterizer = new SvgRasterizer(Content.FontFiles);
        using var pixels = rasterizer.Rasterize(Content.OpenPicture("yellow/press-glow.svg"), 200, 200);
        var ring = 0;
        for (var y = 0; y < 200; y++)
        {
            for (var x = 0; x < 200; x++)
            {
                var r = Math.Sqrt(((x - 99.5) * (x - 99.5)) + ((y - 99.5) * (y - 99.5)));
                var a = pixels.At(x, y).A;
                if (r < 70)
                {
                    Assert.True(a < 90, $"the light covers the face at ({x}, {y}): alpha {a}");
                }
                else if (r < 98 && a > 160)
                {
                    ring++;
                }
            }
        }

        Assert.True(ring > 500, $"the light's ring is too faint: {ring} bright pixels");
    }

    [Fact]
    public void The_panels_numbers_are_gone_before_the_first_panel_uncovers_the_marks()
    {
        var clip = Content.LoadScene("MainScene").Clips["panels-open"];
        var labelsGone = clip.Tracks
            .Where(t => t.Element == "SolvedLabels" && t.Property == TrackProperty.Alpha)
            .SelectMany(t => t.Keys).Where(k => k.Value == 0).Min(k => k.Time);
        var firstSlide = clip.Tracks
            .Where(t => t.Element.StartsWith("Solved", StringComparison.Ordinal) && t.Property == TrackProperty.Y)
            .Min(t => t.Keys[0].Time);
        Assert.True(labelsGone <= firstSlide, $"the numbers fade out at {labelsGone} s, the first panel moves at {firstSlide} s");
    }
}
