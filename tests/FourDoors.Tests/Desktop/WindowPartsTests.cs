using FourDoors.Desktop.Pictures;
using FourDoors.Desktop.Startup;
using FourDoors.Desktop.Window;
using FourDoors.Engine.Comfort;
using FourDoors.Engine.Content;

namespace FourDoors.Tests.Desktop;

public class WindowPartsTests
{
    // Two monitors side by side: 1920x1080 at the origin, 1280x1024 to its right.
    [Theory]
    [InlineData(100, 100, 540, 960, 100, 100)] // on the first: kept
    [InlineData(2100, 50, 540, 900, 2100, 50)] // on the second: kept
    [InlineData(1800, 60, 540, 900, 1800, 60)] // across both, its top edge on screen: kept
    [InlineData(3400, 60, 540, 900, 690, 90)] // on a third monitor, unplugged since: centred on the current one
    [InlineData(-2000, 60, 540, 900, 690, 90)]
    [InlineData(100, -400, 540, 900, 690, 90)] // its top edge above every screen
    [InlineData(100, 1070, 540, 900, 690, 90)] // only its top few pixels left on screen
    [InlineData(2100, 50, 540, 1050, 690, 15)] // taller than the monitor it is on, but it fits the current one
    public void A_remembered_window_place_is_kept_only_where_it_lies_on_a_screen(int x, int y, int w, int h, int keptX, int keptY)
    {
        WindowPlacement.Monitor[] monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
        var kept = WindowPlacement.Restore(new WindowPlace(x, y, w, h), monitors, current: 0);
        Assert.Equal(new WindowPlace(keptX, keptY, w, h), kept);
    }

    [Fact]
    public void A_window_larger_than_the_current_monitor_stays_where_it_opened()
    {
        Assert.Null(WindowPlacement.Restore(new WindowPlace(5000, 0, 3000, 2000), [new(0, 0, 1920, 1080)], current: 0));
        Assert.Null(WindowPlacement.Restore(new WindowPlace(0, 0, 800, 600), [], current: 0));
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // the default window: exact fit
    [InlineData(1000, 960, 230, 0, 540, 960)] // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)] // tall: bars top and bottom
    [InlineData(1280, 1024, 352, 0, 576, 1024)]
    [InlineData(101, 1920, 0, 870, 101, 180)] // odd size: whole pixels, centred
    public void The_canvas_fits_centred_on_whole_pixels(int windowW, int windowH, int x, int y, int w, int h)
    {
        // The canvas keeps a 9 to 16 shape. For 1280 by 1024 the height decides: 1024 * 9 / 16 =
        // 576 wide, and (1280 - 576) / 2 = 352 on the left. For 101 by 1920 the width decides, and
        // 179.6 rounds to 180.
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(windowW, windowH));
    }

    [Fact]
    public void What_waits_for_the_first_frame_goes_on_once_it_is_out_or_the_window_gives_up()
    {
        static OpeningWork Work() => new(
            Task.FromResult(new OpenedPictures(null, new SvgRasterizer([]), true)),
            Task.FromResult(new OpenedAudio(false, new RaylibSound(new Dictionary<string, SoundRecipe>(), deviceReady: false))));

        var shown = Work();
        Assert.False(shown.FirstFrame.IsCompleted);
        shown.FirstFrameOver();
        Assert.True(shown.FirstFrame.IsCompletedSuccessfully);

        // A start whose window never came must not leave its content check waiting for ever.
        var abandoned = Work();
        abandoned.Abandon();
        Assert.True(abandoned.FirstFrame.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_window_with_no_area_has_no_canvas()
    {
        Assert.True(Letterbox.Fit(0, 960).IsEmpty);
        Assert.Null(Letterbox.Fit(0, 960).ToCanvas(10, 10));
    }

    [Theory]
    [InlineData(230, 0, 0f, 0f)]
    [InlineData(500, 480, 540f, 960f)] // centre of the window is the centre of the canvas
    [InlineData(769.9, 959.9, 1079.8f, 1919.8f)]
    [InlineData(229, 480, null, null)] // on the left bar
    [InlineData(770, 480, null, null)] // just past the right edge
    public void Window_pixels_map_to_canvas_units_and_bars_map_to_nothing(double px, double py, float? cx, float? cy)
    {
        // This box is 540 wide from x = 230, so one window pixel is two canvas units: (769.9 -
        // 230) * 2 = 1079.8. Pixel 770 is 230 + 540, the first one outside, which makes the right
        // edge exclusive.
        var box = Letterbox.Fit(1000, 960);
        var at = box.ToCanvas((float)px, (float)py);
        if (cx == null)
        {
            Assert.Null(at);
        }
        else
        {
            Assert.NotNull(at);
            Assert.Equal(cx.Value, at.Value.X, 0.01f);
            Assert.Equal(cy!.Value, at.Value.Y, 0.01f);
        }
    }

    [Theory]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("#00000080", 0, 0, 0, 128)]
    [InlineData("#FfFfFf00", 255, 255, 255, 0)]
    public void Fill_colours_read_both_forms(string text, int r, int g, int b, int a)
    {
        // Six digits imply alpha 255; with eight, the last pair is the alpha, so 80 in hexadecimal
        // gives 128.
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), FillColour.Parse(text));
    }

    [Theory]
    [InlineData("red")]
    [InlineData("#fff")]
    [InlineData("#12345g")]
    [InlineData("ff8000")]
    [InlineData("#+12345")]
    public void Fill_colours_in_other_forms_are_refused(string text)
    {
        // The last case has the length of a valid colour but a sign in place of a digit, so
        // checking the length is not enough.
        Assert.Null(FillColour.Parse(text));
    }

    [Theory]
    [InlineData(540f, 960f, 540, 960)]
    [InlineData(0.2f, 0.4f, 1, 1)] // never an empty texture
    [InlineData(10000f, 1000f, 4096, 409)] // too wide for one texture: shrunk, shape kept
    [InlineData(6000f, 6000f, 4096, 4096)]
    public void Picture_sizes_round_to_whole_pixels_within_texture_limits(float w, float h, int pw, int ph)
    {
        var key = PictureKey.For("a.svg", w, h);
        // For 10000 by 1000 both sides shrink by 0.4096, giving 4096 and 409.6; the expected 409
        // shows the shorter side cut down, not rounded up.
        Assert.Equal((pw, ph), (key.Width, key.Height));
    }

    // A zoom's sizes in passing are stretched from the size drawn the frame before; a picture that jumps in
    // size (its small copy in the hall's open door, then the room itself) is asked for at its size at once.
    [Theory]
    [InlineData(100, 100, false)] // the same size as before: not resized at all
    [InlineData(92, 100, true)] // a few per cent a frame: zooming
    [InlineData(55, 100, false)] // the peek's copy at 0.55, then the room: a jump
    [InlineData(100, 300, false)]
    public void Only_a_picture_drawn_the_frame_before_at_a_near_size_is_zooming(int before, int now, bool zooming)
    {
        HashSet<PictureKey> previous = [new("room.svg", before, before), new("other.svg", now, now)];
        Assert.Equal(zooming, TextureResidency.Zooming(new PictureKey("room.svg", now, now), previous));
        Assert.False(TextureResidency.Zooming(new PictureKey("new.svg", now, now), previous));
    }

    // Each window draws the shipped scale at or above its own, and mipmaps where that shrinks it much.
    [Theory]
    [InlineData(540, 960, 0.5f, false)] // the default window: the first shipped set, exact
    [InlineData(545, 969, 0.5f, false)] // a few pixels over it: still that set, stretched by less than 1 %
    [InlineData(480, 853, 0.5f, false)] // a little smaller: drawn down without mipmaps
    [InlineData(270, 480, 0.5f, true)] // half: mipmaps
    [InlineData(600, 1067, 1f, true)] // just past the default: the 1080x1920 set, a little over half its size
    [InlineData(1000, 1778, 1f, false)]
    [InlineData(1080, 1920, 1f, false)] // the second set, exact
    [InlineData(3840, 2160, 1f, false)] // a landscape 4K monitor: a canvas 1215x2160, the largest set stretched
    [InlineData(2160, 3840, 1f, false)]
    public void A_window_draws_the_nearest_shipped_picture_scale_at_or_above_its_own(int windowW, int windowH, float scale, bool mipmaps)
    {
        Assert.Equal(new PictureScale(scale, mipmaps), PictureScale.For(Letterbox.Fit(windowW, windowH)));
    }

    [Fact]
    public void A_web_address_reaches_the_opener_as_one_argument_never_through_a_shell()
    {
        // The space, ampersand, semicolon and $( ) would be split or run by a shell, so the text
        // must arrive unchanged as a single list entry.
        const string url = "https://example.com/a b?x=1&y=$(touch /tmp/oops);z";
        var info = SystemWebOpener.StartInfo(url);
        Assert.False(info.UseShellExecute);
        Assert.Equal(url, info.ArgumentList[^1]);
        // Process.Start rejects a start info that fills both Arguments and ArgumentList, so this
        // one must stay empty.
        Assert.Empty(info.Arguments);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(("xdg-open", 1), (info.FileName, info.ArgumentList.Count));
        }
    }
}

public class ButtonEdgesTests
{
    private static readonly (long Low, long High) Code = (0x1000, 0x9000);

    // A window structure as words: filler, then the callback table laid out as raylib leaves it.
    private static List<long> Window(params long[][] tables)
    {
        var words = new List<long> { 7, 0x123456789, 0 };
        foreach (var table in tables)
        {
            words.AddRange(table);
            words.Add(0x2000); // a lone pointer into the code, as the context's functions are
        }

        return words;
    }

    private static long[] Table(int first = 0x1100, long? scale = null, long? slot3 = null)
    {
        long p = first;
        return [p++, p++, slot3 ?? 0, 0, p++, p++, p++, 0, scale ?? 0, p++, p++, p++, p++, p++, p++, 0, p++];
    }

    public static TheoryData<string, List<long>, int?> Cases => new()
    {
        { "found once, after the filler", Window(Table()), 3 },
        { "with the high-DPI scale callback set", Window(Table(scale: 0x1f00)), 3 },
        { "matched twice: not certain, not hooked", Window(Table(), Table(0x3000)), null },
        { "a callback raylib leaves empty is set", Window(Table(slot3: 0x1e00)), null },
        { "a pointer outside raylib's code", Window(Table(first: 0xa000)), null },
        { "the same function twice", Window([.. Table().Select(w => w == 0x1100 + 1 ? 0x1100 : w)]), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_callback_table_is_taken_only_where_it_matches_exactly_once(string because, List<long> words, int? expected)
    {
        Assert.True(expected == ButtonEdges.FindTable(i => new IntPtr(words[i]), words.Count, Code), because);
    }

    [Theory]
    [InlineData(32, 4, 33, 5)] // both sides powers of two: the Blue room's lock strip
    [InlineData(1, 750, 2, 750)] // one is a power of two
    [InlineData(540, 1024, 540, 1025)]
    [InlineData(297, 412, 297, 412)] // neither: uploaded as it is
    public void A_texture_side_that_is_a_power_of_two_gets_one_more_row_or_column(int width, int height, int paddedWidth, int paddedHeight)
    {
        Assert.Equal((paddedWidth, paddedHeight), TextureUpload.PaddedSize(width, height));
    }

    [Fact]
    public void The_padding_repeats_the_last_column_and_row_so_it_samples_as_the_clamped_edge()
    {
        // 2x2 pixels, each its own colour, padded to 3x3.
        byte[] picture = [1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4];
        var padded = new byte[3 * 3 * 4];
        TextureUpload.Pad(picture, 2, 2, padded, 3, 3);

        var firsts = Enumerable.Range(0, 9).Select(i => padded[i * 4]).ToArray();
        Assert.Equal([1, 2, 2, 3, 4, 4, 3, 4, 4], firsts);
        Assert.All(Enumerable.Range(0, padded.Length), i => Assert.Equal(padded[i / 4 * 4], padded[i]));
    }

    [Fact]
    public void A_picture_on_screen_at_another_size_is_read_ahead_first_at_its_own()
    {
        // The hall's open Green door shows the room's overview small; the room itself comes last in the scene.
        PictureKey[] upcoming = [new("red/safe.svg", 540, 750), new("blue/bed.svg", 540, 750), new("green/hole-wall.svg", 540, 750), new("green/sides-here.svg", 75, 135)];
        var drawn = new HashSet<PictureKey> { new("hall/backdrop.svg", 540, 750), new("green/hole-wall.svg", 297, 412) };

        Assert.Equal(
            ["green/hole-wall.svg", "red/safe.svg", "blue/bed.svg", "green/sides-here.svg"],
            TextureResidency.Likeliest(upcoming, drawn).Select(k => k.Picture));
    }
}
