using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Security;
using System.Text;
using System.Xml;
using FourDoors.Engine.Files;
using FourDoors.Engine.Hashing;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Engine.Languages;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Content;

/// <summary>The content folder: scenes, pictures, sounds, fonts and settings, all checked when first read.</summary>
public sealed class ContentLibrary : SceneCatalog
{
    private readonly Lazy<Dictionary<string, Type>> _scripts;

    // Each size in an object of its own: a concurrent dictionary over a nullable size is code the runtime
    // compiles at every start (17 methods), over a class it comes precompiled.
    private readonly ConcurrentDictionary<string, Measured> _pictureSizes = new(StringComparer.Ordinal);
    private readonly Func<string, Measured> _measure;
    private readonly ConcurrentDictionary<string, string> _generated = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<(TextDef Look, string Text, Vec Size, string Language), string> _textNames = new();
    private readonly ConcurrentDictionary<string, string> _worded = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> _hasWords = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _wordsTags = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Lazy<SceneDef>> _scenes = new(StringComparer.Ordinal);
    private readonly Lazy<BuildSettings> _build;
    private readonly Lazy<string> _firstScene;
    private readonly Lazy<AdvertLook> _advertLook;
    private readonly Lazy<IReadOnlyDictionary<string, SoundRecipe>> _sounds;
    private readonly Lazy<IReadOnlyDictionary<string, int>> _settings;
    private volatile bool _picturesFoundSound;

    private ContentLibrary(string root, IEnumerable<Type> extraScripts)
    {
        Root = root;
        _measure = picture => new Measured(ReadPictureSize(picture));
        Words = new Words(root);
        // Found when the first scene is read (off the window's thread at start), not when the folder is opened.
        var extra = extraScripts.ToList();
        _scripts = new Lazy<Dictionary<string, Type>>(() => typeof(GameScript).Assembly.GetTypes().Concat(extra)
            .Where(t => t.IsClass && !t.IsAbstract && t.IsSubclassOf(typeof(GameScript)))
            .ToDictionary(t => t.Name, StringComparer.Ordinal));
        _sounds = new Lazy<IReadOnlyDictionary<string, SoundRecipe>>(() => SoundRecipe.LoadAll(Path.Combine(root, "sounds", "sounds.yaml")));
        _build = new Lazy<BuildSettings>(() => Settings.LoadBuild(Path.Combine(root, "settings", "build.yaml")));
        _firstScene = new Lazy<string>(() => Settings.FirstScene(Path.Combine(root, "settings", "build.yaml"), HasScene));
        _advertLook = new Lazy<AdvertLook>(() => Settings.LoadAdvertLook(Path.Combine(root, "settings", "adverts.yaml"), p => PictureSize(p) != null));
        _settings = new Lazy<IReadOnlyDictionary<string, int>>(() => Settings.LoadNumbers(root));
    }

    public string Root { get; }

    /// <summary>The strings of the language being played, and the faces they are set in.</summary>
    public Words Words { get; }

    // Read on first use, so that the program can read its content while the window opens.
    public IReadOnlyDictionary<string, SoundRecipe> Sounds => _sounds.Value;

    public BuildSettings Build => _build.Value;

    /// <summary>The scene a start and a restart open (build setting <c>first_scene</c>).</summary>
    public string FirstScene => _firstScene.Value;

    /// <summary>What the advert stand-ins draw and where.</summary>
    public AdvertLook AdvertLook => _advertLook.Value;

    /// <summary>Whether the desktop's advert stand-ins run (build setting <c>advert_stand_ins</c>, on unless "off").</summary>
    public bool AdvertStandIns => Settings.AdvertStandIns(Path.Combine(Root, "settings", "build.yaml"));

    public IReadOnlyList<string> FontFiles =>
        Directory.Exists(Path.Combine(Root, "fonts"))
            ? Directory.GetFiles(Path.Combine(Root, "fonts"), "*.ttf").Order(StringComparer.Ordinal).ToList()
            : [];

    public IEnumerable<string> SceneNames =>
        Directory.GetFiles(Path.Combine(Root, "scenes"), "*.yaml").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal);

    /// <summary>Opens <paramref name="root"/>, or the content folder beside the program, or the nearest one above the working folder.</summary>
    /// <param name="extraScripts">Script classes beyond the game's own, for test fixtures.</param>
    public static ContentLibrary Open(string? root = null, IEnumerable<Type>? extraScripts = null)
    {
        var candidates = root != null
            ? [root]
            : new[] { Path.Combine(AppContext.BaseDirectory, "content") }.Concat(Ancestors(Directory.GetCurrentDirectory()).Select(d => Path.Combine(d, "content")));
        foreach (var candidate in candidates)
        {
            if (Directory.Exists(Path.Combine(candidate, "scenes")))
            {
                return new ContentLibrary(Path.GetFullPath(candidate), extraScripts ?? []);
            }
        }

        throw new DirectoryNotFoundException(root != null
            ? $"'{root}' is not a content folder (it has no scenes/ folder)"
            : "cannot find the game's content folder beside the program or above the working folder");
    }

    private static IEnumerable<string> Ancestors(string folder)
    {
        for (var d = new DirectoryInfo(folder); d != null; d = d.Parent)
        {
            yield return d.FullName;
        }
    }

    /// <summary>The content settings: lock targets and counts, which the clue pictures show as well.</summary>
    public IReadOnlyDictionary<string, int> ContentSettings => _settings.Value;

    public int Setting(string name) =>
        ContentSettings.TryGetValue(name, out var value)
            ? value
            : throw new KeyNotFoundException($"{Settings.RoomsFolder}/ gives no setting '{name}'");

    int? SceneCatalog.Setting(string name) => ContentSettings.TryGetValue(name, out var value) ? value : null;

    bool? SceneCatalog.HasWebPage(string page) => page switch
    {
        "store_page" => Build.StorePageUrl.Length > 0,
        "maker_page" => Build.MakerPageUrl.Length > 0,
        "privacy_policy" => Build.PrivacyPolicyUrl.Length > 0,
        _ => null,
    };

    public Type? FindScript(string name) => _scripts.Value.GetValueOrDefault(name);

    public bool HasSound(string sound) => Sounds.ContainsKey(sound);

    public bool HasScene(string scene) =>
        !scene.Contains('/') && !scene.Contains('\\') && !scene.Contains("..") && File.Exists(ScenePath(scene));

    public SceneDef LoadScene(string name)
    {
        // One load per scene, so the title never waits behind the check reading the main scene.
        var load = _scenes.GetOrAdd(name, n => new Lazy<SceneDef>(() => ReadScene(n)));
        try
        {
            return load.Value;
        }
        catch
        {
            // A failed read is not kept: the next call says again what is wrong.
            _scenes.TryRemove(new KeyValuePair<string, Lazy<SceneDef>>(name, load));
            throw;
        }
    }

    private SceneDef ReadScene(string name)
    {
        if (!HasScene(name))
        {
            throw new SceneLoadException(new SourceLine(name, 0), $"no scene named '{name}'");
        }

        var scene = new SceneLoader(this).LoadFile(ScenePath(name));
        return scene.Name == name
            ? scene
            : throw new SceneLoadException(new SourceLine(Path.GetFileName(ScenePath(name)), 1), $"the file says it is scene '{scene.Name}', not '{name}'");
    }

    private string ScenePath(string scene) => Path.Combine(Root, "scenes", scene + ".yaml");

    public Vec? PictureSize(string picture) => _pictureSizes.GetOrAdd(Split(picture).File, _measure).Size;

    /// <summary>
    /// Says that this program has found these very files sound before. Each picture's size is then read from
    /// its root element alone: checking every reference in every picture again would find what it found then,
    /// and it allocated ten times the content's bytes on every start.
    /// </summary>
    /// <param name="sizes">The sizes that check read, so those pictures need not be opened at all.</param>
    public void TrustPicturesFoundSound(IReadOnlyDictionary<string, Vec>? sizes = null)
    {
        foreach (var (picture, size) in sizes ?? new Dictionary<string, Vec>())
        {
            _pictureSizes.TryAdd(picture, new Measured(size));
        }

        _picturesFoundSound = true;
    }

    /// <summary>The size of every picture read so far.</summary>
    public IReadOnlyDictionary<string, Vec> PictureSizesRead =>
        _pictureSizes.Where(p => p.Value.Size.HasValue).ToDictionary(p => p.Key, p => p.Value.Size!.Value, StringComparer.Ordinal);

    /// <summary>The SVG text of a picture: a file under art/ with its words filled in, or one the engine made for a text element.</summary>
    public string OpenPicture(string picture)
    {
        if (_generated.TryGetValue(picture, out var svg))
        {
            return svg;
        }

        var (file, language) = Split(picture);
        if (_worded.TryGetValue(picture, out var worded))
        {
            return worded;
        }

        var text = BoundedFile.ReadAllText(PicturePath(file), ReadLimits.Picture);
        return PictureWords.HasSlots(text) ? _worded.GetOrAdd(picture, _ => PictureWords.Fill(text, Words, language)) : text;
    }

    /// <summary>
    /// The text the picture cache finds a picture by: its SVG where it holds no words; where it does, the
    /// file as written and a note of everything that fills them in (the language, its tables and faces, this
    /// engine), so that a start finds its drawn pictures without reading a table or laying out a word.
    /// </summary>
    public string PictureCacheText(string picture)
    {
        if (_generated.TryGetValue(picture, out var svg))
        {
            return svg;
        }

        var (file, language) = Split(picture);
        var text = BoundedFile.ReadAllText(PicturePath(file), ReadLimits.Picture);
        return PictureWords.HasSlots(text) ? text + "\n<!-- words " + _wordsTags.GetOrAdd(language, WordsTag) + " -->" : text;
    }

    private string WordsTag(string language)
    {
        var hash = new XxHash64();
        hash.Append(typeof(Words).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        hash.Append(Encoding.UTF8.GetBytes(language + "\0"));
        var files = new List<string>(Words.TableFiles(Words.English));
        if (language is not (Words.English or Words.Pseudo))
        {
            files.AddRange(Words.TableFiles(language));
            files.AddRange(Words.FontFilesOf(language));
        }

        foreach (var path in files)
        {
            // A table that is gone is a key of its own; filling the words then says what is wrong.
            hash.Append(File.Exists(path) ? BoundedFile.ReadAllBytes(path, ReadLimits.Font) : [0]);
        }

        return language + " " + Convert.ToHexStringLower(hash.Finish());
    }

    /// <summary>
    /// The name a picture is drawn under in the language being played: its own in English, else with the
    /// language after it when it holds words, so that each language's drawing of it is a texture of its own
    /// and a change of language never shows the words of the one before.
    /// </summary>
    public string Shown(string picture)
    {
        var language = Words.Language;
        return language == Words.English || picture.StartsWith("drawn:", StringComparison.Ordinal) || picture.StartsWith("text:", StringComparison.Ordinal)
            || !_hasWords.GetOrAdd(picture, p => PictureWords.HasSlots(BoundedFile.ReadAllText(PicturePath(p), ReadLimits.Picture)))
            ? picture
            : picture + "?" + language;
    }

    private static (string File, string Language) Split(string picture) =>
        picture.IndexOf('?') is var q and > 0 ? (picture[..q], picture[(q + 1)..]) : (picture, Words.English);

    public string PicturePath(string picture)
    {
        picture = Split(picture).File;
        var full = Path.GetFullPath(Path.Combine(Root, "art", picture));
        var art = Path.GetFullPath(Path.Combine(Root, "art")) + Path.DirectorySeparatorChar;
        return full.StartsWith(art, StringComparison.Ordinal) && full.EndsWith(".svg", StringComparison.Ordinal)
            ? full
            : throw new ArgumentException($"'{picture}' is not a picture under art/");
    }

    private Vec? ReadPictureSize(string picture)
    {
        string path;
        try
        {
            path = PicturePath(picture);
        }
        catch (ArgumentException)
        {
            return null;
        }

        if (Directory.Exists(path))
        {
            throw new InvalidDataException($"art/{picture}: cannot be read: it is a folder");
        }

        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return SvgCheck.Read(path, $"art/{picture}", sizeOnly: _picturesFoundSound);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"art/{picture}: cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// A picture for a run of text, made once per distinct text, look and box. Its name is a hash of
    /// the picture itself: two texts whose short hashes met would otherwise share one name and one
    /// texture, and the later would show the earlier's words.
    /// </summary>
    /// <summary>A picture the engine draws itself (an overlay, an outline), named by its content.</summary>
    public string GeneratedPicture(string svg)
    {
        var name = "drawn:" + Convert.ToHexString(Sha256.Hash(Encoding.UTF8.GetBytes(svg)));
        _generated.TryAdd(name, svg);
        return name;
    }

    public string TextPicture(TextDef look, string text, Vec size) =>
        _textNames.GetOrAdd((look, text, size, Words.Language), k =>
        {
            var svg = TextSvg.Make(k.Look, k.Text, k.Size, Words, k.Language);
            var name = "text:" + Convert.ToHexString(Sha256.Hash(Encoding.UTF8.GetBytes(svg)));
            _generated.TryAdd(name, svg);
            return name;
        });

    /// <summary>A picture's size as read, or null where it could not be.</summary>
    private sealed record Measured(Vec? Size);
}

internal static class TextSvg
{
    // Notices may be set smaller than the pictures' words to keep a long path on screen.
    private const float MinFontSize = 34;

    /// <summary>
    /// Lays the text out in the box at its size, or smaller down to a floor, and cuts it with an ellipsis
    /// below that; lines are centred both ways.
    /// </summary>
    /// <summary>The room a text element gives its words: inside its padding, if it has a background.</summary>
    public static TextBox Box(TextDef look, Vec size)
    {
        var padding = look.Background != null ? look.FontSize * 0.6f : 0;
        return new TextBox(size.X - (2 * padding), size.Y - (look.Background != null ? look.FontSize * 0.4f : 0), look.FontSize, Math.Min(look.FontSize, MinFontSize), look.FontSize * 1.3f);
    }

    public static string Make(TextDef look, string text, Vec size, Words words, string language)
    {
        var box = Box(look, size);
        var weight = look.Bold ? 700 : 400;
        var faces = words.Faces(language, weight);
        var laid = TextLayout.Fit(text, faces, box);
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["font-family"] = faces.LatinFamily,
            ["font-weight"] = weight.ToString(CultureInfo.InvariantCulture),
            ["fill"] = SecurityElement.Escape(look.Colour),
        };
        var slot = new PictureWords.WordSlot("", [], size.X / 2, (size.Y / 2) + (look.FontSize * 0.35f), "middle", true, weight, box, attributes);

        var inv = CultureInfo.InvariantCulture;
        var svg = new StringBuilder();
        svg.Append(inv, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{size.X}\" height=\"{size.Y}\" viewBox=\"0 0 {size.X} {size.Y}\">");
        if (look.Background is { } background)
        {
            svg.Append(inv, $"<rect x=\"3\" y=\"3\" width=\"{size.X - 6}\" height=\"{size.Y - 6}\" rx=\"{look.FontSize * 0.6f}\" fill=\"{SecurityElement.Escape(background)}\" stroke=\"#00000033\" stroke-width=\"6\"/>");
        }

        svg.Append(PictureWords.Element(slot, laid, faces));
        svg.Append("</svg>");
        return svg.ToString();
    }

}
