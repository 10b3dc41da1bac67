using System.Reflection;
using System.Text;
using FourDoors.Engine.Automation;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;
using FourDoors.Game.Hall;
using FourDoors.Game.Rooms.Blue;
using FourDoors.Game.Rooms.Red;
using FourDoors.Game.State;

namespace FourDoors.Tests.WholeGame;

/// <summary>The real game on the headless host, played one automation line at a time so a test can look between lines.</summary>
internal sealed class HeadlessPlay
{
    private readonly AutomationRunner _runner;
    private readonly StringWriter _output = new();

    /// <summary>
    /// A game on a save folder (the real file store, as a restart needs), or on memory when none is given;
    /// from the title, or from the scene given.
    /// </summary>
    public HeadlessPlay(string? saveDir = null, string scene = "OpeningScene")
    {
        StaticState.Reset();
        var log = new DeveloperLog(null, null);
        MemorySaveStore? memory = saveDir == null ? new MemorySaveStore() : null;
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Content = ContentLibrary.Open(),
            Log = log,
            OpenStore = saveDir == null ? () => memory! : () => FileSaveStore.Open(saveDir, log),
            AdvertStandIns = false,
        });
        Runtime.Start(scene);
        Func<IReadOnlyDictionary<string, int>> disk = saveDir == null ? () => memory!.Flushed : () => FileSaveStore.ReadFromDisk(saveDir);
        _runner = new AutomationRunner(Runtime, new HeadlessHost(Runtime), disk, _output);
    }

    public GameRuntime Runtime { get; }

    /// <summary>The whole state as the automation's dump line prints it.</summary>
    public string Dump() => _runner.Dump();

    public static IReadOnlyList<ScriptLine> WholeGame { get; } =
        AutomationScript.Parse(File.ReadAllText(Path.Combine(ScriptTests.RepoRoot(), "tests", "scripts", "play", "whole-game.txt")));

    public void Play(ScriptLine line)
    {
        if (_runner.Run([line]) != 0)
        {
            throw new Xunit.Sdk.XunitException(_output.ToString());
        }
    }

    public void Play(IEnumerable<ScriptLine> lines)
    {
        foreach (var line in lines)
        {
            Play(line);
        }
    }

    /// <summary>Lets every clip, fade, scheduled call and scene switch finish, in frames of the given length.</summary>
    public static void Settle(GameRuntime runtime, double frame = AutomationRunner.FrameTime)
    {
        for (var t = 0.0; runtime.IsBusy; t += frame)
        {
            if (t > 30)
            {
                throw new Xunit.Sdk.XunitException("still busy after 30 s: " + string.Join("; ", runtime.PendingWork));
            }

            runtime.Frame(frame);
        }
    }

    /// <summary>
    /// What <see cref="GameRuntime.ReachableControls"/> gives (shown controls a tap at their centre
    /// reaches), from one layout of the scene instead of one per control: a search asks it thousands
    /// of times. The advert stand-ins are off in these games, so nothing of theirs lies on top.
    /// </summary>
    public static List<Element> Reachable(GameRuntime runtime)
    {
        var layout = runtime.Scene!.Layout();
        var result = new List<Element>();
        foreach (var placed in layout)
        {
            if (!placed.Visible || placed.Element.Kind != ElementKind.Control)
            {
                continue;
            }

            var centre = placed.Clip.Intersect(placed.HitRect).Centre;
            for (var i = layout.Count - 1; i >= 0; i--)
            {
                var top = layout[i];
                if (top.Visible && (top.Element.Kind == ElementKind.Control || top.Element.Def.Blocks)
                    && top.HitRect.Contains(centre.X, centre.Y) && top.Clip.Contains(centre.X, centre.Y))
                {
                    if (top.Element == placed.Element)
                    {
                        result.Add(placed.Element);
                    }

                    break;
                }
            }
        }

        return result;
    }

    /// <summary>The handlers a control's tap calls, as Script.Handler.</summary>
    public static IEnumerable<string> HandlersOf(GameRuntime runtime, Element control) =>
        control.Def.Tap.OfType<CallAction>()
            .Select(c => $"{runtime.Scene!.AttachmentById[c.Attachment].Def.Script.Name}.{c.Handler}");
}

/// <summary>
/// A settled moment of one scene that the game can be put back to: the scripts' static fields, every
/// element's look and place, and the store. What a search needs to try each tap from the same place.
/// </summary>
internal sealed class GameSnapshot
{
    private static readonly FieldInfo[] Statics = StaticState.MutableStatics().ToArray();

    private readonly SceneInstance _scene;
    private readonly object?[] _statics;
    private readonly bool[] _shown;
    private readonly (int Index, UiPoint Position)[] _moved;
    private readonly (int Index, float Alpha, float Scale, float Rotation)[] _looks;
    private readonly int[] _store;

    private GameSnapshot(GameRuntime runtime)
    {
        _scene = runtime.Scene!;
        _statics = Statics.Select(f => f.GetValue(null) is Array a ? a.Clone() : f.GetValue(null)).ToArray();
        var elements = _scene.Elements;
        _shown = elements.Select(e => e.Shown).ToArray();
        _moved = elements.Select((e, i) => (i, e.Position)).Where(p => IsMoved(elements[p.i])).ToArray();
        _looks = elements.Select((e, i) => (i, e.Alpha, e.Scale, e.Rotation))
            .Where(l => l.Alpha != elements[l.i].Def.Alpha || l.Scale != elements[l.i].Def.Scale || l.Rotation != elements[l.i].Def.Rotation).ToArray();
        _store = SaveKeys.All.Select(k => runtime.Store.Read(k.Key)).ToArray();
        Key = MakeKey(runtime);
    }

    /// <summary>Two moments with the same key look and behave the same from here on.</summary>
    public string Key { get; }

    public IReadOnlyList<int> Store => _store;

    public static GameSnapshot Take(GameRuntime runtime)
    {
        if (runtime.IsBusy || runtime.Scene == null)
        {
            throw new InvalidOperationException("only a settled scene can be kept: " + string.Join("; ", runtime.PendingWork));
        }

        return new GameSnapshot(runtime);
    }

    public void Restore(GameRuntime runtime)
    {
        if (runtime.Scene != _scene)
        {
            throw new InvalidOperationException("a snapshot goes back only into the scene it was taken in");
        }

        for (var i = 0; i < Statics.Length; i++)
        {
            Statics[i].SetValue(null, _statics[i] is Array a ? a.Clone() : _statics[i]);
        }

        var elements = _scene.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            e.SetShownQuietly(_shown[i]);
            e.Position = new UiPoint(e.Def.Position.X, e.Def.Position.Y);
            e.ResetLook();
        }

        foreach (var (i, position) in _moved)
        {
            elements[i].Position = position;
        }

        foreach (var (i, alpha, scale, rotation) in _looks)
        {
            elements[i].Alpha = alpha;
            elements[i].Scale = scale;
            elements[i].Rotation = rotation;
        }

        var keys = SaveKeys.All.ToArray();
        for (var k = 0; k < keys.Length; k++)
        {
            runtime.Store.Write(keys[k].Key, _store[k]);
        }
    }

    /// <summary>
    /// Counters and the hall's walk as far as the game can ever tell them apart, so that walking or
    /// turning on without end does not make endless new states: the walk is only read by its ending,
    /// the turns only up to four each way, the drawer's count only as equal to its target (at most 7).
    /// </summary>
    private static object? Abstract(string field, object? value)
    {
        switch (field)
        {
            case nameof(KaitenScript.BashoString) when value is string walk:
                var answer = KaitenScript.BashoStringAnser;
                var n = Math.Min(walk.Length, answer.Length);
                while (n > 0 && !walk.EndsWith(answer[..n], StringComparison.Ordinal))
                {
                    n--;
                }

                return answer[..n];
            case nameof(KaitenScript.RihgtKaisuu) or nameof(KaitenScript.LeftKaisuu) when value is int turns:
                return Math.Min(turns, RedScript.TurnsEachWay);
            case nameof(BlueScript.HikidasiOpenCloseNo) when value is int count:
                return Math.Min(count, 8);
            default:
                return value;
        }
    }

    private static bool IsMoved(Element e) => e.Position != new UiPoint(e.Def.Position.X, e.Def.Position.Y);

    private string MakeKey(GameRuntime runtime)
    {
        var key = new StringBuilder(runtime.SceneName).Append('|');
        for (var i = 0; i < Statics.Length; i++)
        {
            var value = Abstract(Statics[i].Name, _statics[i]);
            key.Append(value is Array a ? string.Join(',', a.Cast<object>()) : value).Append(';');
        }

        key.Append('|');
        foreach (var shown in _shown)
        {
            key.Append(shown ? '1' : '0');
        }

        foreach (var (i, position) in _moved)
        {
            key.Append('|').Append(i).Append(':').Append(position.X).Append(',').Append(position.Y);
        }

        key.Append('|').AppendJoin(',', _store);
        return key.ToString();
    }
}
