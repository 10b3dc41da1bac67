/*
 * Turns the text of a script into typed commands for the runner. Parse takes the text line by
 * line, drops comments, splits what is left into tokens and lets Command check the arguments and
 * build the command, with Expect as its branch for checks. Script fields are looked up by
 * reflection and their values converted here, so a command arrives with its FieldInfo and a value
 * of the right type. The first malformed line throws AutomationSyntaxException and no list is
 * returned. The one thing kept between calls is the lazily built table of script types.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using FourDoors.Engine.Files;
using FourDoors.Engine.Runtime;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Automation;

/// <summary>
/// The message holds the line's number, its text and the reason, so it can be shown as it is.
/// </summary>
public sealed class AutomationSyntaxException(int line, string text, string message)
    : Exception(Printable.Escape($"line {line}: {text}: {message}"))
{
    public int Line { get; } = line;
}

/// <summary>Parses the automation language; anything malformed is refused before the first line runs.</summary>
public static class AutomationScript
{
    // Read only for lines that name a script's field: a look through every type is a start's worth of milliseconds.
    private static readonly Lazy<Dictionary<string, Type>> ScriptTypes = new(() => typeof(GameScript).Assembly.GetTypes()
        .Where(t => t.IsClass && t.IsSubclassOf(typeof(GameScript)))
        .ToDictionary(t => t.Name, StringComparer.Ordinal));

    /// <summary>
    /// Returns commands in the order of the text; blank and comment-only lines give none, so an
    /// empty script is an empty list.
    /// </summary>
    public static List<ScriptLine> Parse(string text)
    {
        var result = new List<ScriptLine>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank lines are skipped, so the numbers are those an editor shows,
            // from 1.
            number++;
            // Comments go first, then Trim, which also takes the carriage return left by Windows
            // line ends.
            var line = StripComment(raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var tokens = Tokenise(line, number);
            // There is a first token because the trimmed line is not empty.
            result.Add(new ScriptLine(number, line, Command(number, line, tokens[0], tokens.Skip(1).ToList())));
        }

        return result;
    }

    /// <summary>
    /// The helpers inside share the line's number and text, so each refusal says where it happened.
    /// The list holds the arguments without the verb.
    /// </summary>
    private static ScriptCommand Command(int number, string text, string verb, List<string> a)
    {
        void Need(bool ok, string usage)
        {
            if (!ok)
            {
                throw new AutomationSyntaxException(number, text, $"expected: {usage}");
            }
        }

        int Whole(string token, string usage)
        {
            // A sign is allowed; a fraction such as 1.5 or a number outside the range of int is
            // refused with the usage text.
            Need(int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value), usage);
            return value;
        }

        double Number(string token, string usage)
        {
            Need(TryNumber(token, out var value), usage);
            return value;
        }

        object? Value(FieldInfo field, string token)
        {
            // A value that cannot be the field's (too large for an int, a word for a number) is a malformed line.
            try
            {
                return ParseValue(token, field.FieldType);
            }
            catch (FormatException e)
            {
                // ParseValue does not know which line it works for, so its reason is wrapped here
                // with number and text.
                throw new AutomationSyntaxException(number, text, e.Message);
            }
        }

        switch (verb)
        {
            case "tap":
                Need(a.Count == 1, "tap NAME");
                return new ScriptCommand.Tap(a[0]);
            case "press":
                Need(a.Count == 1, "press HANDLER or press Script.Handler");
                var dot = a[0].IndexOf('.');
                // Split at the first dot: "Door.Open" gives script Door and handler Open. Without
                // a dot, or with one in front, the whole word is taken as the handler of any
                // script.
                return dot > 0 ? new ScriptCommand.Press(a[0][..dot], a[0][(dot + 1)..]) : new ScriptCommand.Press(null, a[0]);
            case "key":
                Need(Comfort.KeyNames.IsValid(a), Comfort.KeyNames.Usage);
                return new ScriptCommand.KeyPress(a[0], a.Count > 1 ? a[1] : null);
            case "wait":
                var usage = $"wait SECONDS (0 to {MaxWait})";
                Need(a.Count == 1, usage);
                var seconds = Number(a[0], usage);
                // Both ends are allowed. The upper limit stops a mistyped number from running
                // frames for a very long time.
                Need(seconds is >= 0 and <= MaxWait, usage);
                return new ScriptCommand.Wait(seconds);
            case "idle":
                Need(a.Count == 0, verb);
                return new ScriptCommand.Idle();
            case "dump":
                Need(a.Count == 0, verb);
                return new ScriptCommand.Dump();
            case "restart":
                Need(a.Count == 0, verb);
                return new ScriptCommand.Restart();
            case "shot":
                Need(a.Count == 1, "shot FILE");
                return new ScriptCommand.Shot(a[0]);
            case "store":
                Need(a.Count == 2, "store KEY VALUE");
                var stored = Whole(a[1], "store KEY VALUE");
                Need(Save.SaveFile.IsValidKey(a[0]), "store KEY VALUE, the key of ASCII letters and digits only");
                return new ScriptCommand.Store(a[0], stored);
            case "set":
                Need(a.Count == 2, "set Script.Field VALUE");
                // The field comes first because its type decides how the value is read.
                var setField = StaticField(number, text, a[0]);
                return new ScriptCommand.Set(a[0], setField, Value(setField, a[1]));
            case "expect":
                Need(a.Count >= 1, "expect ...");
                return Expect(a[0]);
            default:
                throw new AutomationSyntaxException(number, text, $"unknown command '{verb}'");
        }

        // Counts here include the kind of check in a[0], so "pos NAME X Y" is four.
        ScriptCommand Expect(string what)
        {
            switch (what)
            {
                case "visible" or "hidden" or "scene":
                    Need(a.Count == 2, $"expect {what} NAME");
                    return what == "visible" ? new ScriptCommand.ExpectVisible(a[1])
                        : what == "hidden" ? new ScriptCommand.ExpectHidden(a[1])
                        : new ScriptCommand.ExpectScene(a[1]);
                case "pos":
                    Need(a.Count == 4, "expect pos NAME X Y");
                    return new ScriptCommand.ExpectPos(a[1], Number(a[2], "expect pos NAME X Y"), Number(a[3], "expect pos NAME X Y"));
                case "store":
                    // The operator must stand alone between spaces; "KEY==3" is a single token and
                    // is refused.
                    Need(a.Count == 4 && a[2] == "==", "expect store KEY == VALUE");
                    return new ScriptCommand.ExpectStore(a[1], Whole(a[3], "expect store KEY == VALUE"));
                case "log":
                    Need(a.Count >= 2, "expect log TEXT");
                    // The tokens are joined again with one space, so runs of spaces outside quotes
                    // shrink to one. Quotes stay part of the text searched for.
                    return new ScriptCommand.ExpectLog(string.Join(' ', a.Skip(1)));
                case "presented":
                    Need(a.Count == 2, "expect presented FRAMES");
                    var frames = Whole(a[1], "expect presented FRAMES");
                    Need(frames >= 0, "expect presented FRAMES, not negative");
                    return new ScriptCommand.ExpectPresented(frames);
                default:
                    // Anything that is not a kind above is taken for a field, so a misspelt kind
                    // is refused with this usage or as an unknown script.
                    Need(a.Count == 3 && a[1] is "==" or "!=", "expect Script.Field == VALUE (or !=)");
                    var field = StaticField(number, text, a[0]);
                    return new ScriptCommand.ExpectField(a[0], field, a[1] == "==", Value(field, a[2]));
            }
        }
    }

    /// <summary>The longest <c>wait</c>: ten minutes of game time, far beyond any clip or timer.</summary>
    private const double MaxWait = 600;

    /// <summary>A script's value for a field of <paramref name="type"/>; throws <see cref="FormatException"/> saying why not.</summary>
    private static object? ParseValue(string token, Type type)
    {
        if (token.StartsWith('"'))
        {
            // The range takes off the two quotes that Tokenise left on. Only string fields accept
            // a quoted value, so "5" in quotes is refused for an int.
            return type == typeof(string) ? token[1..^1] : throw new FormatException($"a string given for a {type.Name} field");
        }

        try
        {
            // Each value is boxed in the field's own type, since the runner's Equals holds an int
            // and a double of the same value to be different. A string field also takes a bare
            // word.
            return type == typeof(int) ? int.Parse(token, NumberStyles.Integer, CultureInfo.InvariantCulture)
                : type == typeof(bool) ? bool.Parse(token)
                : type == typeof(float) ? (object)Finite(float.Parse(token, NumberStyles.Float, CultureInfo.InvariantCulture))
                : type == typeof(double) ? Finite(double.Parse(token, NumberStyles.Float, CultureInfo.InvariantCulture))
                : type == typeof(string) ? token
                : throw new FormatException($"fields of type {type.Name} cannot be set");
        }
        catch (OverflowException)
        {
            // Reached by whole numbers: 3000000000 has the form of an int but does not fit in one.
            throw new FormatException($"'{token}' is too large for a {type.Name} field");
        }
        catch (FormatException e) when (!e.Message.StartsWith("fields of type", StringComparison.Ordinal))
        {
            // The message about a type that cannot be set passes the filter untouched; every other
            // format error gets this wording. That includes the one from Finite: 1e99 for a float
            // parses to infinity and is reported as not a Single.
            throw new FormatException($"'{token}' is not a {type.Name}");
        }
    }

    private static double Finite(double value) =>
        double.IsFinite(value) ? value : throw new FormatException("not a finite number");

    /// <summary>
    /// A separate overload so that a float stays a float; through the one above it would be widened
    /// to double.
    /// </summary>
    private static float Finite(float value) =>
        float.IsFinite(value) ? value : throw new FormatException("not a finite number");

    /// <summary>The static field named Script.Field of one of the game's scripts.</summary>
    private static FieldInfo StaticField(int number, string text, string name)
    {
        var dot = name.IndexOf('.');
        // The first use builds the table of script types. The test for a dot comes first, so a
        // name without a script part is refused without that cost.
        if (dot <= 0 || !ScriptTypes.Value.TryGetValue(name[..dot], out var type))
        {
            throw new AutomationSyntaxException(number, text, $"'{name}' is not Script.Field of a known script");
        }

        // Private fields are found too. Statics inherited from a base class are not, so they must
        // be named by the script that declares them.
        return type.GetField(name[(dot + 1)..], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new AutomationSyntaxException(number, text, $"{type.Name} has no static field '{name[(dot + 1)..]}'");
    }

    /// <summary>
    /// Refuses infinity and NaN, which TryParse alone would accept; NaN would also make every
    /// comparison in a position check false.
    /// </summary>
    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>
    /// Cuts at the first # outside double quotes, so a quoted "a#1" survives. After an unclosed
    /// quote nothing is cut, and Tokenise then refuses the line.
    /// </summary>
    private static string StripComment(string line)
    {
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '"')
            {
                quoted = !quoted;
            }
            else if (line[i] == '#' && !quoted)
            {
                return line[..i];
            }
        }

        return line;
    }

    // Double quotes keep a string whole; the quotes stay on the token so a string is told from a number.
    private static List<string> Tokenise(string line, int number)
    {
        var tokens = new List<string>();
        var current = new StringBuilder();
        var quoted = false;
        // For example, set Door.Label "red key" gives three tokens, the last with its space and
        // both quotes. A quote in the middle of a word does not start a new token.
        foreach (var c in line)
        {
            if (c == '"')
            {
                quoted = !quoted;
                current.Append(c);
            }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                // Several spaces in a row end one token and add no empty ones.
                if (current.Length > 0)
                {
                    tokens.Add(current.ToString());
                    current.Clear();
                }
            }
            else
            {
                current.Append(c);
            }
        }

        if (quoted)
        {
            throw new AutomationSyntaxException(number, line, "a string is not closed");
        }

        // The line is trimmed, so no space follows the last token to end it; it is added here.
        if (current.Length > 0)
        {
            tokens.Add(current.ToString());
        }

        return tokens;
    }
}
