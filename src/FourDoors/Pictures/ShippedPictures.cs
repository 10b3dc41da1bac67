using FourDoors.Desktop.Window;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Game.Platform;

namespace FourDoors.Desktop.Pictures;

/// <summary>
/// The pictures the house shows at the default window size, and the window's icon, drawn when the game is published
/// and shipped beside it, so a first start reads them as a later start reads its cache instead of drawing.
/// </summary>
internal static class ShippedPictures
{
    public const string FolderName = "pictures";

    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>Draws them into <paramref name="into"/>, emptied first; 0 when done.</summary>
    public static int Bake(string into, TextWriter said)
    {
        var content = ContentLibrary.Open();
        using var log = new DeveloperLog(null, null);
        var (keys, firstFrame) = Needed(content, log);
        if (Directory.Exists(into))
        {
            Directory.Delete(into, recursive: true);
        }

        // Its proof is shipped too, so a first start need not load Skia to check the fonts either.
        SvgRasterizer.CheckFonts(content.FontFiles, into);
        var cache = new RasterDiskCache(into, content.FontFiles, log, boundBytes: long.MaxValue);

        // And the content's, once every scene has read well here, for the same reason.
        foreach (var scene in content.SceneNames)
        {
            content.LoadScene(scene);
        }

        _ = content.Sounds;
        _ = content.Build;
        _ = content.AdvertLook;
        _ = content.ContentSettings;
        ContentProof.Leave(ContentProof.Name(content), into, content.PictureSizesRead);
        var rasterizer = new SvgRasterizer(content.FontFiles);
        var failed = 0;
        foreach (var (key, i) in keys.Select((k, i) => (k, i)))
        {
            // The title's first frame is listed, for a first start to read back while its window opens.
            if (i == firstFrame)
            {
                cache.FirstFrameShown();
            }

            try
            {
                var svg = content.OpenPicture(key.Picture);
                using var pixels = rasterizer.Rasterize(svg, key.Width, key.Height);
                cache.Store(svg, pixels);
            }
            catch (InvalidDataException e)
            {
                said.WriteLine($"FourDoors: cannot draw {key.Picture}: {e.Message}");
                failed++;
            }
        }

        cache.FirstFrameShown();
        if (!cache.Enabled || failed > 0)
        {
            said.WriteLine($"FourDoors: the pictures could not all be written to {into}");
            return 1;
        }

        var bytes = Directory.EnumerateFiles(into).Sum(f => new FileInfo(f).Length);
        said.WriteLine($"FourDoors: {keys.Count} pictures for a first start in {into} ({bytes / 1048576.0:0.0} MB)");
        return 0;
    }

    /// <summary>
    /// Each picture the house lays out at the window's first size: the title's and the hall's as they are
    /// drawn, then every scene's, shown or hidden, as it stands at its start. What only play brings about
    /// (a code typed, a picture at another size) is drawn when it is first needed, as on any start.
    /// </summary>
    /// <returns>The keys, the title's first frame's first; and how many are that frame's.</returns>
    internal static (List<PictureKey> Keys, int FirstFrame) Needed(ContentLibrary content, DevLog log)
    {
        var box = Letterbox.Fit(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        var keys = new List<PictureKey>();
        var runtime = new GameRuntime(new RuntimeOptions { Content = content, Log = log, OpenStore = () => new FreshGame() });

        void Collect()
        {
            foreach (var item in runtime.DrawList())
            {
                if (item.Picture is { } picture)
                {
                    keys.Add(PictureKey.For(picture, item.Rect.W * box.ScaleX, item.Rect.H * box.ScaleY));
                }
            }
        }

        void Settle()
        {
            for (var frames = 0; runtime.IsBusy && frames < 1200; frames++)
            {
                runtime.Frame(1.0 / 60);
            }
        }

        // A first start opens on the title, and Start leads to the hall. The window's icon is set before
        // the first frame: drawn at start, it would load Skia for itself.
        keys.Add(new PictureKey(WindowHost.IconPicture, WindowHost.IconSize, WindowHost.IconSize));
        runtime.Start("OpeningScene");
        Collect();
        var firstFrame = keys.Distinct().Count();
        foreach (var scene in new[] { "OpeningScene", "MainScene" })
        {
            if (scene != runtime.SceneName)
            {
                runtime.Restart(scene);
            }

            Collect();
            Settle();
            Collect();
        }

        foreach (var scene in content.SceneNames)
        {
            runtime.Restart(scene);
            Settle();
            foreach (var (picture, rect) in runtime.LaidOutPictures())
            {
                if (rect.W >= 1 && rect.H >= 1)
                {
                    keys.Add(PictureKey.For(picture, rect.W * box.ScaleX, rect.H * box.ScaleY));
                }
            }
        }

        return (keys.Distinct().ToList(), firstFrame);
    }

    // Laid out as a first start sees it: a new game, and nothing of it kept.
    private sealed class FreshGame : SaveStore
    {
        private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

        public string? Problem => null;

        public int Read(string key) => _values.GetValueOrDefault(key);

        public void Write(string key, int value) => _values[key] = value;

        public void Flush()
        {
        }

        public void EraseAll() => _values.Clear();
    }
}
