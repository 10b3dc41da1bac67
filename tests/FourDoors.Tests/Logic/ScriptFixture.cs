/*
 * Builds one game script outside any scene and lets a test drive it by calling its handlers
 * directly. The constructor finds the script's view fields by reflection, fills them with fake
 * elements, attaches fake services and sounds, then starts the script. The fakes only record:
 * calls land in lists, counters and flags that the test reads afterwards. Script state is static,
 * so building a fixture also wipes what an earlier one left, and a test must set its statics after
 * construction.
 */
using System.Reflection;
using FourDoors.Engine.Runtime;
using FourDoors.Game.Platform;
using FourDoors.Game.State;

namespace FourDoors.Tests.Logic;

/// <summary>
/// One script with every element field bound to a fresh named stand-in, a memory store and a
/// recording scheduler, so a logic test reads like a table: press, then look at flags and elements.
/// Static state is put back to process start first.
/// </summary>
public sealed class ScriptFixture<T>
    where T : GameScript, new()
{
    private readonly Dictionary<string, FakeElement> _elements = new(StringComparer.Ordinal);

    public ScriptFixture(MemorySaveStore? store = null, bool start = true)
    {
        // Comes before the script is created and started, so whatever its Start puts into statics
        // survives.
        StaticState.Reset();
        // A test passes its own store when the script must find saved values at Start.
        Store = store ?? new MemorySaveStore();
        Services = new FakeServices(Store);
        Script = new T();
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Matches fields typed as ViewObject or anything derived from it; SetValue below
            // throws if the field's type is one FakeElement does not implement.
            if (typeof(ViewObject).IsAssignableFrom(field.FieldType))
            {
                var element = new FakeElement(field.Name);
                _elements[field.Name] = element;
                field.SetValue(Script, element);
            }
        }

        // Sounds is ready here because property initialisers run before the constructor body.
        Script.Attach(Services, Sounds);
        if (start)
        {
            Script.Start();
        }
    }

    /// <summary>
    /// For a fixture built with start set to false, once the test has prepared elements or statics.
    /// </summary>
    public void Start() => Script.Start();

    public T Script { get; }

    public MemorySaveStore Store { get; }

    public FakeServices Services { get; }

    public FakeSounds Sounds { get; } = new();

    /// <summary>
    /// A name that is not a view field of the script throws, so a misspelt field fails the test.
    /// </summary>
    public FakeElement this[string field] => _elements[field];

    /// <summary>The fields whose elements are shown, for asserting a whole view at once.</summary>
    public IEnumerable<string> ShownElements => _elements.Values.Where(e => e.Shown).Select(e => e.Name).Order(StringComparer.Ordinal);

    public void HideAll()
    {
        foreach (var element in _elements.Values)
        {
            element.Hide();
        }
    }
}

/// <summary>
/// Implements three view types at once, so the same fake fits fields of different kinds.
/// </summary>
public sealed class FakeElement(string name) : PlacedElement, InputCover, FadeOverlay
{
    public string Name { get; } = name;

    public bool Shown { get; private set; }

    public UiPoint Position { get; set; }

    /// <summary>
    /// Counts calls, so showing an element that is already shown adds one and hiding takes none
    /// away.
    /// </summary>
    public int TimesShown { get; private set; }

    public void Show()
    {
        Shown = true;
        TimesShown++;
    }

    public void Hide() => Shown = false;

    public override string ToString() => Name;
}

public sealed class FakeSounds : SoundBank
{
    public List<int> Played { get; } = [];

    public int Count => 3;

    public void PlayOneShot(int index) => Played.Add(index);
}

public sealed class FakeServices(SaveStore store) : ScriptServices
{
    public SaveStore Store { get; } = store;

    public DeveloperLog DeveloperLog { get; set; } = new(null, null);

    public DevLog Log => DeveloperLog;

    public BuildSettings Build { get; set; } = new("https://s.example/store/apps/details?id=x", "https://s.example/store/apps/dev?id=1", "https://m.example/vexhall/privacy-policy");

    public Dictionary<string, int> Settings { get; } = new()
    {
        ["blue_dial_n"] = 4,
        ["blue_dial_e"] = 6,
        ["blue_dial_s"] = 1,
        ["blue_dial_w"] = 5,
        ["blue_drawer_target"] = 3,
    };

    /// <summary>
    /// Throws for a setting missing from the dictionary above; a script that reads a new one needs
    /// an entry there.
    /// </summary>
    public int Setting(Setting setting) => Settings[setting.Name];

    public List<(GameScript Script, string Handler, float Delay)> Scheduled { get; } = [];

    public List<string> ScenesLoaded { get; } = [];

    public List<string> PagesOpened { get; } = [];

    public bool HasBackKey { get; set; } = true;

    public bool BackKeyDown { get; set; }

    public bool QuitCalled { get; private set; }

    /// <summary>
    /// Nothing runs later: the test inspects the entry and calls the handler itself.
    /// </summary>
    public void ScheduleCall(GameScript script, string handler, float delaySeconds) => Scheduled.Add((script, handler, delaySeconds));

    public void LoadScene(string sceneName) => ScenesLoaded.Add(sceneName);

    public void OpenWebPage(string url) => PagesOpened.Add(url);

    public void Quit() => QuitCalled = true;

    public FakeAdverts Adverts { get; } = new();

    /// <summary>
    /// Banner and video calls reach one shared object, so a test reads both from Adverts.
    /// </summary>
    public BannerService Banners => Adverts;

    public RewardedVideoService RewardedVideo => Adverts;
}
