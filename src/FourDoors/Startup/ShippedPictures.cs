using FourDoors.Desktop.Pictures;
using FourDoors.Desktop.Window;
using FourDoors.Engine.Automation;
using FourDoors.Engine.Content;
using FourDoors.Engine.Files;
using FourDoors.Engine.Hosting;
using FourDoors.Engine.Languages;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Game.Platform;
using FourDoors.Game.State;

namespace FourDoors.Desktop.Startup;

/// <summary>
/// The pictures the house shows at the default window size, and the window's icon, drawn when the game is published
/// and shipped beside it, so a first start reads them as a later start reads its cache instead of drawing.
/// </summary>
internal static class ShippedPictures
{
    public const string FolderName = "pictures";

    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>Draws them into <paramref name="into"/>, emptied first; 0 when done.</summary>
    /// <param name="along">A whole play's script: the pictures at each size it shows are drawn too.</param>
    public static int Bake(string into, string? along, TextWriter said)
    {
        var content = ContentLibrary.Open();
        using var log = new DeveloperLog(null, null);
        var script = along != null ? AutomationScript.Parse(BoundedFile.ReadAllText(along, ReadLimits.Script)) : null;
        var keys = new List<PictureKey>();
        var firstFrame = 0;
        foreach (var scale in PictureScale.Shipped)
        {
            var (laidOut, first) = Needed(content, log, scale);
            if (keys.Count == 0)
            {
                firstFrame = first;
            }

            keys.AddRange(laidOut);
            if (script != null)
            {
                if (Played(content, log, script, said, scale) is not { } played)
                {
                    return 1;
                }

                keys.AddRange(played);
            }
        }

        keys = keys.Distinct().ToList();

        // Each other language's drawing of the pictures that hold words, at the same sizes.
        foreach (var language in content.Words.Languages.Where(l => l != Words.English))
        {
            content.Words.Use(language);
            keys = keys.Concat(keys.Select(k => k with { Picture = content.Shown(k.Picture) }).Where(k => k.Picture.EndsWith("?" + language, StringComparison.Ordinal)).ToList()).Distinct().ToList();
        }

        content.Words.Use(Words.English);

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
        var rasterizer = SvgRasterizer.For(content);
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
                cache.Store(content.PictureCacheText(key.Picture), pixels);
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
    /// Each picture the house lays out at a picture scale (<see cref="PictureScale.Shipped"/>): the title's
    /// and the hall's as they are drawn, then every scene's, shown or hidden, as it stands at its start.
    /// What only play brings about (a code typed, a picture at another size) is drawn when it is first
    /// needed, as on any start.
    /// </summary>
    /// <returns>The keys, the title's first frame's first; and how many are that frame's.</returns>
    internal static (List<PictureKey> Keys, int FirstFrame) Needed(ContentLibrary content, DevLog log, float scale)
    {
        var keys = new List<PictureKey>();
        var runtime = RuntimeFactory.New(content, log, () => new FreshGame(), systemLanguages: () => []);

        void Collect()
        {
            foreach (var item in runtime.DrawList())
            {
                if (item.Picture is { } picture)
                {
                    keys.Add(PictureKey.For(picture, item.Rect.W * scale, item.Rect.H * scale));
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
                    keys.Add(PictureKey.For(picture, rect.W * scale, rect.H * scale));
                }
            }
        }

        return (keys.Distinct().ToList(), firstFrame);
    }

    /// <summary>
    /// Each picture at each size the window would ask for at this picture scale while <paramref name="script"/>
    /// plays: what play brings about (a picture swapped, an overlay shown, a zoom's end, a hint card) and the
    /// pictures read ahead of a tap. Null when the script does not play through.
    /// </summary>
    internal static List<PictureKey>? Played(ContentLibrary content, DevLog log, IReadOnlyList<ScriptLine> script, TextWriter said, float scale)
    {
        var saves = Directory.CreateTempSubdirectory("fourdoors-shipped-");
        try
        {
            // A new game, whatever the scenes laid out before it left behind.
            StaticState.Reset();
            var runtime = RuntimeFactory.New(content, log, () => FileSaveStore.Open(saves.FullName, log), systemLanguages: () => []);
            var seen = new Watcher(content, scale);
            var host = new GameHost(runtime, presenter: seen);
            runtime.Start("OpeningScene");
            host.Frame(0);
            using var quiet = new StringWriter();
            if (new AutomationRunner(runtime, host, () => FileSaveStore.ReadFromDisk(saves.FullName), quiet).Run(script) != 0)
            {
                said.WriteLine($"FourDoors: the play did not go through: {quiet}");
                return null;
            }

            return seen.Keys;
        }
        finally
        {
            saves.Delete(recursive: true);
        }
    }

    // Asks for pictures as the window does: a picture zooming while something moves is stretched from the
    // size it was drawn at, and gets its own once the size holds; what may come up next is read ahead at its
    // own size. Only a picture drawn the frame before counts as a stand-in: the window may have let go of
    // one drawn longer ago, or not yet hold one read ahead.
    private sealed class Watcher(ContentLibrary content, float scale) : Presenter
    {
        private readonly HashSet<PictureKey> _keys = [];
        private HashSet<string> _pictures = new(StringComparer.Ordinal);
        private readonly HashSet<string> _resizedInMotion = new(StringComparer.Ordinal);
        private HashSet<PictureKey> _previous = [];
        private long _readAhead = -1;

        public List<PictureKey> Keys { get; } = [];

        public bool Draws => true;

        // Laid out every frame, as the window's frames are while anything moves, and nothing to catch up with.
        public bool Offscreen => true;

        public CanvasChange Prepare(GameRuntime runtime, bool sceneChanged) => CanvasChange.Redraw;

        public bool Lay(IReadOnlyList<DrawItem> items, GameRuntime runtime, bool synchronous)
        {
            var moving = runtime.IsBusy;
            if (!moving)
            {
                _resizedInMotion.Clear();
            }

            var drawn = new HashSet<PictureKey>();
            var shown = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in items)
            {
                if (item.Picture is not { } picture)
                {
                    continue;
                }

                var key = PictureKey.For(picture, item.Rect.W * scale, item.Rect.H * scale);
                drawn.Add(key);
                var standIn = _pictures.Contains(picture);
                shown.Add(picture);
                var resized = TextureResidency.Zooming(key, _previous);
                if (standIn && resized && moving)
                {
                    _resizedInMotion.Add(picture);
                }

                if (!(standIn && (resized || _resizedInMotion.Contains(picture))))
                {
                    Add(key);
                }
            }

            _previous = drawn;
            _pictures = shown;
            if (!moving && runtime.Version != _readAhead)
            {
                _readAhead = runtime.Version;
                foreach (var picture in runtime.UpcomingPictures())
                {
                    if (content.PictureSize(picture) is { } size)
                    {
                        Add(PictureKey.For(picture, size.X * scale, size.Y * scale));
                    }
                }
            }

            return false;
        }

        private void Add(PictureKey key)
        {
            if (_keys.Add(key))
            {
                Keys.Add(key);
            }
        }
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
