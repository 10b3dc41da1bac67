/*
 * Plays a parsed script line by line: Run hands each command to Execute, which acts on the runtime
 * through the host or checks its state. A check that does not hold throws AutomationFailure, and
 * Run turns that into two lines of output and the result 1, so nothing after a failed line is
 * played. Taps and keys go to host.Script and are followed by a frame of zero seconds, while only
 * Advance and Idle hand the host frames with time in them. Store checks and Dump read the save
 * through storeOnDisk rather than from the runtime's memory. Lines depend on their order, since
 * they share one runtime and the frame count kept from the line before.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using FourDoors.Engine.Files;
using FourDoors.Engine.Hosting;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Game.State;

namespace FourDoors.Engine.Automation;

/// <summary>
/// The message says what was found instead of what the line wanted; Run prints it after "found:".
/// </summary>
public sealed class AutomationFailure(string found) : Exception(found);

/// <summary>Plays a parsed script against the runtime: each line acts like a player, or checks the state.</summary>
public sealed class AutomationRunner(GameRuntime runtime, GameHost host, Func<IReadOnlyDictionary<string, int>> storeOnDisk, TextWriter output)
{
    /// <summary>
    /// Seconds of game time in one full frame of Advance and Idle, about 0.0167.
    /// </summary>
    public const double FrameTime = 1.0 / 60;
    /// <summary>
    /// Counted in game seconds summed from the frames Idle runs, not by a wall clock, so a slow
    /// machine gets as many frames as a fast one.
    /// </summary>
    private const double IdleLimit = 30;

    /// <summary>
    /// Frames the host presented while the last passed line ran. ExpectPresented must follow
    /// directly on the line it measures, because every passed line, a check too, overwrites the
    /// count.
    /// </summary>
    private long _presentedByLastLine;

    /// <summary>0 when every line passed; 1 at the first failed line, after saying which and what was found.</summary>
    public int Run(IReadOnlyList<ScriptLine> lines)
    {
        // Number of the line after which the game was first seen to have quit; null while it still
        // runs.
        int? quitAt = null;
        foreach (var line in lines)
        {
            try
            {
                // Once the game has quit, only what it left on disk can still be checked.
                if (quitAt is { } at && line.Command is not ScriptCommand.ExpectStore)
                {
                    // Caught below like a failed check, so the line reported is the one that came
                    // too late and the message names the one that quit.
                    throw new AutomationFailure($"the game quit at line {at}");
                }

                var presentedBefore = host.FramesPresented;
                Execute(line.Command);
                // Set only after Execute, so an ExpectPresented line still reads its predecessor's
                // count. If the host stood at 10 frames before a wait and at 13 after it, the next
                // line sees 3.
                _presentedByLastLine = host.FramesPresented - presentedBefore;
                // Looked at once the line has passed, so the line that makes the game quit does
                // not fail by it. The first such line is kept, as later store checks would
                // otherwise move the number.
                if (quitAt == null && runtime.QuitRequested)
                {
                    quitAt = line.Number;
                }
            }
            catch (AutomationFailure failure)
            {
                // Only AutomationFailure ends up here; any other exception leaves Run, as it is no
                // verdict on the script.
                output.WriteLine(Printable.Escape($"line {line.Number}: {line.Text}"));
                output.WriteLine(Printable.Escape($"  found: {failure.Message}"));
                return 1;
            }
        }

        return 0;
    }

    // C# cannot prove a match over a record family whole; the family is closed (its constructor is
    // private), and the last arm says so loudly should a command ever be added without its case.
    private void Execute(ScriptCommand command)
    {
        switch (command)
        {
            case ScriptCommand.Tap tap:
                // Asks only that the element is visible. Press is stricter and picks among the
                // controls the runtime calls reachable.
                TapElement(Shown(tap.Name));
                break;
            case ScriptCommand.Press press:
                Press(press);
                break;
            case ScriptCommand.KeyPress key:
                Comfort.KeyNames.Press(host.Script, key.Args);
                // A frame of zero seconds lets the game run on the key without moving its time.
                host.Frame(0);
                break;
            case ScriptCommand.Wait wait:
                Advance(wait.Seconds);
                break;
            case ScriptCommand.Idle:
                Idle();
                break;
            case ScriptCommand.Set set:
                // The target is null because the field is static. The parser has already converted
                // the value to the field's type, and no frame is run here, so what follows from
                // the change waits for a later line.
                set.Field.SetValue(null, set.Value);
                break;
            case ScriptCommand.Store store:
                runtime.Store.Write(store.Key, store.Value);
                // Flushed at once because ExpectStore and Dump read the disk, not the runtime's
                // memory.
                runtime.Store.Flush();
                break;
            case ScriptCommand.Dump:
                output.WriteLine(Dump());
                break;
            case ScriptCommand.Shot shot:
                try
                {
                    // A relative name is resolved against the process's current directory. The
                    // path call is inside the try since a malformed path throws ArgumentException;
                    // a failure the host reports itself is not matched by the filter and passes on
                    // unchanged.
                    host.Shot(Path.GetFullPath(shot.File));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    throw new AutomationFailure($"cannot write {shot.File}: {e.Message}");
                }

                break;
            case ScriptCommand.Restart:
                runtime.Restart();
                host.Frame(0);
                break;
            case ScriptCommand.ExpectVisible visible:
                // An unknown name fails in Element, here and in ExpectHidden, so a misspelt name
                // cannot pass as hidden.
                if (!Element(visible.Name).IsVisible)
                {
                    throw new AutomationFailure($"{visible.Name} is hidden{HiddenBy(Element(visible.Name))}");
                }

                break;
            case ScriptCommand.ExpectHidden hidden:
                if (Element(hidden.Name).IsVisible)
                {
                    throw new AutomationFailure($"{hidden.Name} is shown");
                }

                break;
            case ScriptCommand.ExpectScene scene:
                if (runtime.SceneName != scene.Name)
                {
                    throw new AutomationFailure($"scene {runtime.SceneName}");
                }

                break;
            case ScriptCommand.ExpectPos expected:
                var pos = Element(expected.Name).Position;
                // Each axis may be off by up to 0.01: with 1.5 expected, 1.505 passes and 1.52
                // fails.
                if (Math.Abs(pos.X - expected.X) > 0.01 || Math.Abs(pos.Y - expected.Y) > 0.01)
                {
                    throw new AutomationFailure($"{expected.Name} at {pos}");
                }

                break;
            case ScriptCommand.ExpectStore store:
                ExpectStore(store);
                break;
            case ScriptCommand.ExpectLog log:
                // Only a DeveloperLog keeps lines to search; with any other log the list is empty
                // and the check fails with "no log lines". The match is case-sensitive, on part of
                // a line, and any line held counts, not just the newest.
                var lines = (runtime.Log as DeveloperLog)?.Lines ?? [];
                if (!lines.Any(l => l.Contains(log.Text, StringComparison.Ordinal)))
                {
                    throw new AutomationFailure(lines.Count == 0 ? "no log lines" : "last log line: " + lines[^1]);
                }

                break;
            case ScriptCommand.ExpectPresented presented:
                if (_presentedByLastLine != presented.Frames)
                {
                    throw new AutomationFailure($"{_presentedByLastLine} frame(s) presented by the line before");
                }

                break;
            case ScriptCommand.ExpectField expected:
                var actual = expected.Field.GetValue(null);
                // Equals on boxed values wants the same type as well as the same value, which the
                // parser provides for. The check fails when the outcome differs from the operator:
                // for a field of 3 and "!= 3", Equals gives true, Equal is false, so it throws.
                // Floating-point fields get no tolerance.
                if (Equals(actual, expected.Value) != expected.Equal)
                {
                    throw new AutomationFailure($"{expected.Name} == {Show(actual)}");
                }

                break;
            default:
                throw new UnreachableException($"the runner has no case for {command.GetType().Name}");
        }
    }

    private void ExpectStore(ScriptCommand.ExpectStore expected)
    {
        IReadOnlyDictionary<string, int> disk;
        try
        {
            // Read afresh for each check, so it sees what has reached the disk by now. A file that
            // cannot be read is a failed line, not a crash of the run.
            disk = storeOnDisk();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new AutomationFailure($"the save file cannot be read: {e.Message}");
        }

        // A key that is not on disk reads as 0, so "== 0" also passes for one never written.
        var stored = disk.GetValueOrDefault(expected.Key);
        if (stored != expected.Value)
        {
            // The value in memory is shown beside it to tell a write that has not reached the disk
            // from one that never happened.
            throw new AutomationFailure($"{expected.Key} == {stored} on disk (in memory {runtime.Store.Read(expected.Key)})");
        }
    }

    private void Press(ScriptCommand.Press press)
    {
        var (scriptName, name, handler) = (press.Script, press.Handler, press.Written);
        var scene = runtime.Scene ?? throw new AutomationFailure("no scene");
        // True if any of the element's tap actions calls the handler. Without a script name any
        // script's handler of that name will do; with one, the action's attachment must belong to
        // that script.
        bool Binds(Element e) => e.Def.Tap.OfType<CallAction>().Any(c =>
            c.Handler == name && (scriptName == null || scene.AttachmentById[c.Attachment].Def.Script.Name == scriptName));

        // When several reachable controls are bound, the first in the runtime's order is pressed.
        var control = runtime.ReachableControls().FirstOrDefault(Binds);
        if (control == null)
        {
            // The search is repeated over the whole scene only to explain the failure: a bound
            // element that is visible yet was not reachable is listed as covered, the rest as
            // hidden.
            var bound = scene.Elements.Where(Binds).Select(e => e.IsVisible ? $"{e.Name} (covered)" : $"{e.Name} (hidden)").ToList();
            throw new AutomationFailure(bound.Count == 0
                ? $"no control is bound to {handler}"
                : $"no reachable control for {handler}: {string.Join(", ", bound)}");
        }

        TapElement(control);
    }

    private void TapElement(Element element)
    {
        // Pressed and let go at its centre before the next frame, through the host as a player's click.
        host.Script.Tap(runtime.CentreOf(element));
        // Zero seconds, so the game handles the tap before the next line runs and its clock is not
        // advanced by it.
        host.Frame(0);
    }

    private void Advance(double seconds)
    {
        var left = seconds;
        // The small margin keeps a rounding remainder from becoming an extra frame: 0.05 s is
        // three full frames, whatever the subtraction leaves over. A wait of 0 runs no frame.
        while (left > 1e-9)
        {
            // The last frame is cut to what is left, so 0.04 s becomes two full frames and one of
            // about 0.0067.
            var dt = Math.Min(FrameTime, left);
            host.Frame(dt);
            left -= dt;
        }
    }

    private void Idle()
    {
        var waited = 0.0;
        // Both must hold before the script goes on: the runtime has nothing pending and the last
        // presented frame shows the current state. If they already do, no frame is run.
        while (runtime.IsBusy || !host.ShowsCurrentState)
        {
            // Tested before each frame, so a game that never settles fails after about 1800 frames
            // instead of hanging the script.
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
        // Climbs from the element to the root and stops at the nearest one whose own Shown is off.
        // If that is the element itself there is nothing to add to the message; otherwise the
        // ancestor is named, as the element's own flag would mislead.
        for (var e = element; e != null; e = e.Parent)
        {
            if (!e.Shown)
            {
                return e == element ? "" : $" (its ancestor {e.Name} is hidden)";
            }
        }

        return "";
    }

    /// <summary>
    /// Quotes tell the text "5" from the number 5, and the invariant culture prints 0.5 with a
    /// point on every machine.
    /// </summary>
    private static string Show(object? value) => value is string s ? $"\"{s}\"" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";

    public string Dump()
    {
        var scene = runtime.Scene;
        // Names sorted in a list and values in a plain dictionary: a sorted dictionary over strings is code
        // the runtime compiles at every start that dumps (some 35 methods), these come precompiled.
        var statics = new Dictionary<string, object?>(StringComparer.Ordinal);
        // Keyed as Type.Field, the form in which a script names a field in set and expect.
        foreach (var field in StaticState.MutableStatics())
        {
            statics[$"{field.DeclaringType!.Name}.{field.Name}"] = field.GetValue(null);
        }

        var names = new List<string>(statics.Keys);
        names.Sort(StringComparer.Ordinal);

        IReadOnlyDictionary<string, int> disk;
        string? storeProblem = null;
        try
        {
            disk = storeOnDisk();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Unlike ExpectStore, a dump does not fail on an unreadable save: it shows an empty
            // store and gives the reason in storeProblem.
            disk = new Dictionary<string, int>();
            storeProblem = e.Message;
        }

        // Written by hand: the reflection serializer's first use costs tens of milliseconds, paid by every
        // script that dumps, the start-up bench's first among them. Keys and formats are the serializer's.
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read below, since disposing flushes
        // what it still holds.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("scene", runtime.SceneName);
            json.WriteNumber("time", Math.Round(runtime.Clock.Now, 4));
            json.WriteStartObject("statics");
            foreach (var name in names)
            {
                json.WritePropertyName(name);
                WriteValue(json, statics[name]);
            }

            json.WriteEndObject();
            json.WriteStartArray("shown");
            // Without a scene the list is empty but still written, so the same keys are there in
            // every dump.
            foreach (var element in scene?.Elements.Where(e => e.IsVisible) ?? [])
            {
                json.WriteStringValue(element.Name);
            }

            json.WriteEndArray();
            json.WriteStartObject("positions");
            // Elements at 0, 0 are left out; a shown element missing here is at the origin.
            foreach (var element in scene?.Elements.Where(e => e.Position.X != 0 || e.Position.Y != 0) ?? [])
            {
                json.WriteStartArray(element.Name);
                json.WriteNumberValue(element.Position.X);
                json.WriteNumberValue(element.Position.Y);
                json.WriteEndArray();
            }

            json.WriteEndObject();
            json.WriteStartArray("busy");
            foreach (var work in runtime.PendingWork)
            {
                json.WriteStringValue(work);
            }

            json.WriteEndArray();
            json.WriteStartObject("store");
            var keys = new List<string>(disk.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                json.WriteNumber(key, disk[key]);
            }

            json.WriteEndObject();
            // Written as a JSON null when the save could be read.
            json.WriteString("storeProblem", storeProblem);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A static's value as the serializer writes an object: numbers, strings, lists, and other objects by their public properties.</summary>
    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        // The order of the cases matters: a string is also a sequence of characters and must be
        // caught before the IEnumerable case, or it would come out as a list.
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string text:
                json.WriteStringValue(text);
                break;
            case bool flag:
                json.WriteBooleanValue(flag);
                break;
            case int number:
                json.WriteNumberValue(number);
                break;
            case long number:
                json.WriteNumberValue(number);
                break;
            case float number:
                json.WriteNumberValue(number);
                break;
            case double number:
                json.WriteNumberValue(number);
                break;
            case Enum named:
                json.WriteNumberValue(Convert.ToInt64(named, CultureInfo.InvariantCulture));
                break;
            // Items go through WriteValue again, so lists may nest. A dictionary becomes a list of
            // objects with Key and Value.
            case System.Collections.IEnumerable items:
                json.WriteStartArray();
                foreach (var item in items)
                {
                    WriteValue(json, item);
                }

                json.WriteEndArray();
                break;
            default:
                json.WriteStartObject();
                // Indexers are skipped because they cannot be read without an argument.
                foreach (var property in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanRead && p.GetIndexParameters().Length == 0))
                {
                    json.WritePropertyName(property.Name);
                    WriteValue(json, property.GetValue(value));
                }

                json.WriteEndObject();
                break;
        }
    }
}
