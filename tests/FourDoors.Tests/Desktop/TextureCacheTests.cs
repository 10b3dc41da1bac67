using FourDoors.Desktop.Pictures;
using FourDoors.Desktop.Window;
using FourDoors.Engine.Content;
using FourDoors.Tests.Save;

namespace FourDoors.Tests.Desktop;

public class TextureCacheTests
{
    [Fact]
    public void Closing_waits_for_the_picture_being_rasterised_so_no_worker_is_inside_skia_at_exit()
    {
        var content = ContentLibrary.Open();
        var cache = new TextureCache(content, new SvgRasterizer(content.FontFiles), new RecordingLog(), 64L << 20);

        // The title's backdrop at full size: long enough to be mid-way when the window closes.
        _ = cache.Request(PictureKey.For("title/backdrop.svg", 1080, 1920), prefetch: true);
        SpinWait.SpinUntil(() => cache.HasPendingWork);
        cache.Dispose();

        Assert.Equal(0, cache.Workers);
    }
}
