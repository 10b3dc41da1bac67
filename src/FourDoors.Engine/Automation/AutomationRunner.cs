using System.Globalization;
using System.Reflection;
using System.Text.Json;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Game.State;

namespace FourDoors.Engine.Automation;

/// <summary>What differs between running a script in the window and headless.</summary>
public interface AutomationHost
{
    /// <summary>Runs one frame of <paramref name="dt"/> seconds (and draws it, in a window).</summary>
    void Frame(double dt);

    /// <summary>Writes the current frame as PNG, or throws <see cref="AutomationFailure"/> if there is no frame to write.</summary>
    void Shot(string path);

    /// <summary>The last frame presented shows the current state: `idle` waits for it too. Always so without a window.</summary>
    bool ShowsCurrentState => true;
}

public sealed class AutomationFailure(string found) : Exception(found);

/// <summary>Plays a parsed script against the runtime: each line acts like a player, or checks the state.</summary>
public sealed class AutomationRunner(GameRuntime runtime, AutomationHost host, Func<IReadOnlyDictionary<string, int>> storeOnDisk, TextWriter output)
{
    public const double FrameTime = 1.0 / 60;
    private const double IdleLimit = 30;

    /// <summary>0 when every line passed; 1 at the first failed line, after saying which and what was found.</summary>
    public int Run(IReadOnlyList<ScriptLine> lines)
    {
        int? quitAt = null;
        foreach (var line in lines)
        {
            try
            {
                // Once the game has quit, only what it left on disk can still be checked.
                if (quitAt is { } at && !(line.Verb == "expect" && line.Args[0] == "store"))
                {
                    throw new AutomationFailure($"the game quit at line {at}");
                }

                Execute(line);
                if (quitAt == null && runtime.QuitRequested)
                {
                    quitAt = line.Number;
                }
            }
            catch (AutomationFailure failure)
            {
                output.WriteLine($"line {line.Number}: {line.Text}");
                output.WriteLine($"  found: {failure.Message}");
                return 1;
            }
        }

        return 0;
    }

    private void Execute(ScriptLine line)
    {
        var a = line.Args;
        switch (line.Verb)
        {
            case "tap":
                TapElement(Shown(a[0]));
                break;
            case "press":
                Press(a[0]);
                break;
            case "key":
                runtime.Key(Enum.Parse<GameKey>(a[0]));
                host.Frame(0);
                break;
            case "wait":
                Advance(double.Parse(a[0], CultureInfo.InvariantCulture));
                break;
            case "idle":
                Idle();
                break;
            case "set":
                var setField = AutomationScript.StaticField(line, a[0]);
                setField.SetValue(null, ParseValue(a[1], setField.FieldType));
                break;
            case "store":
                runtime.Store.Write(a[0], int.Parse(a[1], CultureInfo.InvariantCulture));
                runtime.Store.Flush();
                break;
            case "dump":
                output.WriteLine(Dump());
                break;
            case "shot":
                host.Shot(Path.GetFullPath(a[0]));
                break;
            case "restart":
                runtime.Restart();
                host.Frame(0);
                break;
            case "expect":
                Expect(line);
                break;
        }
    }

    private void Expect(ScriptLine line)
    {
        var a = line.Args;
        switch (a[0])
        {
            case "visible":
                if (!Element(a[1]).IsVisible)
                {
                    throw new AutomationFailure($"{a[1]} is hidden{HiddenBy(Element(a[1]))}");
                }

                break;
            case "hidden":
                if (Element(a[1]).IsVisible)
                {
                    throw new AutomationFailure($"{a[1]} is shown");
                }

                break;
            case "scene":
                if (runtime.SceneName != a[1])
                {
                    throw new AutomationFailure($"scene {runtime.SceneName}");
                }

                break;
            case "pos":
                var pos = Element(a[1]).Position;
                var x = double.Parse(a[2], CultureInfo.InvariantCulture);
                var y = double.Parse(a[3], CultureInfo.InvariantCulture);
                if (Math.Abs(pos.X - x) > 0.01 || Math.Abs(pos.Y - y) > 0.01)
                {
                    throw new AutomationFailure($"{a[1]} at {pos}");
                }

                break;
            case "store":
                IReadOnlyDictionary<string, int> disk;
                try
                {
                    disk = storeOnDisk();
                }
                catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    throw new AutomationFailure($"the save file cannot be read: {e.Message}");
                }

                var stored = disk.GetValueOrDefault(a[1]);
                if (stored != int.Parse(a[3], CultureInfo.InvariantCulture))
                {
                    throw new AutomationFailure($"{a[1]} == {stored} on disk (in memory {runtime.Store.Read(a[1])})");
                }

                break;
            case "log":
                var text = string.Join(' ', a.Skip(1));
                var lines = ((DeveloperLog?)(runtime.Log as DeveloperLog))?.Lines ?? [];
                if (!lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
                {
                    throw new AutomationFailure(lines.Count == 0 ? "no log lines" : "last log line: " + lines[^1]);
                }

                break;
            default:
                var field = AutomationScript.StaticField(line, a[0]);
                var actual = field.GetValue(null);
                var wanted = ParseValue(a[2], field.FieldType);
                var equal = Equals(actual, wanted);
                if (equal != (a[1] == "=="))
                {
                    throw new AutomationFailure($"{a[0]} == {Show(actual)}");
                }

                break;
        }
    }

    private void Press(string handler)
    {
        var dot = handler.IndexOf('.');
        var scriptName = dot > 0 ? handler[..dot] : null;
        var name = dot > 0 ? handler[(dot + 1)..] : handler;
        var scene = runtime.Scene ?? throw new AutomationFailure("no scene");
        bool Binds(Element e) => e.Def.Tap.OfType<CallAction>().Any(c =>
            c.Handler == name && (scriptName == null || scene.AttachmentById[c.Attachment].Def.Script.Name == scriptName));

        var control = runtime.ReachableControls().FirstOrDefault(Binds);
        if (control == null)
        {
            var bound = scene.Elements.Where(Binds).Select(e => e.IsVisible ? $"{e.Name} (covered)" : $"{e.Name} (hidden)").ToList();
            throw new AutomationFailure(bound.Count == 0
                ? $"no control is bound to {handler}"
                : $"no reachable control for {handler}: {string.Join(", ", bound)}");
        }

        TapElement(control);
    }

    private void TapElement(Element element)
    {
        var centre = runtime.CentreOf(element);
        runtime.Tap(centre.X, centre.Y);
        host.Frame(0);
    }

    private void Advance(double seconds)
    {
        var left = seconds;
        while (left > 1e-9)
        {
            var dt = Math.Min(FrameTime, left);
            host.Frame(dt);
            left -= dt;
        }
    }

    private void Idle()
    {
        var waited = 0.0;
        while (runtime.IsBusy || !host.ShowsCurrentState)
        {
            if (waited >= IdleLimit)
            {
                throw new AutomationFailure($"still busy after {IdleLimit} s: {string.Join("; ", runtime.PendingWork)}");
            }

            host.Frame(FrameTime);
            waited += FrameTime;
        }
    }

    private Element Element(string name) =>
        runtime.Find(name) ?? throw new AutomationFailure($"no element '{name}' in scene {runtime.SceneName}");

    private Element Shown(string name)
    {
        var element = Element(name);
        return element.IsVisible ? element : throw new AutomationFailure($"{name} is not shown{HiddenBy(element)}");
    }

    private static string HiddenBy(Element element)
    {
        for (var e = element; e != null; e = e.Parent)
        {
            if (!e.Shown)
            {
                return e == element ? "" : $" (its ancestor {e.Name} is hidden)";
            }
        }

        return "";
    }

    private static object? ParseValue(string token, Type type)
    {
        try
        {
            return AutomationScript.ParseValue(token, type);
        }
        catch (FormatException e)
        {
            throw new AutomationFailure(e.Message);
        }
    }

    private static string Show(object? value) => value is string s ? $"\"{s}\"" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";

    public string Dump()
    {
        var scene = runtime.Scene;
        var statics = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var field in StaticState.MutableStatics())
        {
            statics[$"{field.DeclaringType!.Name}.{field.Name}"] = field.GetValue(null);
        }

        IReadOnlyDictionary<string, int> disk;
        string? storeProblem = null;
        try
        {
            disk = storeOnDisk();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            disk = new Dictionary<string, int>();
            storeProblem = e.Message;
        }

        var state = new
        {
            scene = runtime.SceneName,
            time = Math.Round(runtime.Clock.Now, 4),
            statics,
            shown = scene?.Elements.Where(e => e.IsVisible).Select(e => e.Name).ToList() ?? [],
            positions = scene?.Elements.Where(e => e.Position.X != 0 || e.Position.Y != 0)
                .ToDictionary(e => e.Name, e => new[] { e.Position.X, e.Position.Y }) ?? [],
            busy = runtime.PendingWork.ToList(),
            store = new SortedDictionary<string, int>(disk.ToDictionary(kv => kv.Key, kv => kv.Value), StringComparer.Ordinal),
            storeProblem,
        };
        return JsonSerializer.Serialize(state);
    }
}
