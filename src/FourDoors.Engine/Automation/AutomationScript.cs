using System.Globalization;
using System.Reflection;
using System.Text;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Automation;

/// <summary>One line of an automation script, already checked for shape.</summary>
public sealed record ScriptLine(int Number, string Text, string Verb, IReadOnlyList<string> Args);

public sealed class AutomationSyntaxException(int line, string text, string message)
    : Exception($"line {line}: {text}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>Parses the automation language; anything malformed is refused before the first line runs.</summary>
public static class AutomationScript
{
    private static readonly Dictionary<string, Type> ScriptTypes = typeof(GameScript).Assembly.GetTypes()
        .Where(t => t.IsClass && t.IsSubclassOf(typeof(GameScript)))
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    public static List<ScriptLine> Parse(string text)
    {
        var result = new List<ScriptLine>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = StripComment(raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var tokens = Tokenise(line, number);
            var parsed = new ScriptLine(number, line, tokens[0], tokens.Skip(1).ToList());
            Check(parsed);
            result.Add(parsed);
        }

        return result;
    }

    private static void Check(ScriptLine line)
    {
        var a = line.Args;
        void Need(bool ok, string usage)
        {
            if (!ok)
            {
                throw new AutomationSyntaxException(line.Number, line.Text, $"expected: {usage}");
            }
        }

        switch (line.Verb)
        {
            case "tap":
                Need(a.Count == 1, "tap NAME");
                break;
            case "press":
                Need(a.Count == 1, "press HANDLER or press Script.Handler");
                break;
            case "key":
                Need(Comfort.KeyNames.IsValid(a), Comfort.KeyNames.Usage);
                break;
            case "wait":
                Need(a.Count == 1 && TryNumber(a[0], out var s) && s >= 0 && s <= MaxWait, $"wait SECONDS (0 to {MaxWait})");
                break;
            case "idle" or "dump" or "restart":
                Need(a.Count == 0, line.Verb);
                break;
            case "shot":
                Need(a.Count == 1, "shot FILE");
                break;
            case "store":
                Need(a.Count == 2 && int.TryParse(a[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _), "store KEY VALUE");
                Need(Save.SaveFile.IsValidKey(a[0]), "store KEY VALUE, the key of ASCII letters and digits only");
                break;
            case "set":
                Need(a.Count == 2, "set Script.Field VALUE");
                CheckValue(line, StaticField(line, a[0]), a[1]);
                break;
            case "expect":
                Need(a.Count >= 1, "expect ...");
                switch (a[0])
                {
                    case "visible" or "hidden" or "scene":
                        Need(a.Count == 2, $"expect {a[0]} NAME");
                        break;
                    case "pos":
                        Need(a.Count == 4 && TryNumber(a[2], out _) && TryNumber(a[3], out _), "expect pos NAME X Y");
                        break;
                    case "store":
                        Need(a.Count == 4 && a[2] == "==" && int.TryParse(a[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out _), "expect store KEY == VALUE");
                        break;
                    case "log":
                        Need(a.Count >= 2, "expect log TEXT");
                        break;
                    default:
                        Need(a.Count == 3 && a[1] is "==" or "!=", "expect Script.Field == VALUE (or !=)");
                        CheckValue(line, StaticField(line, a[0]), a[2]);
                        break;
                }

                break;
            default:
                throw new AutomationSyntaxException(line.Number, line.Text, $"unknown command '{line.Verb}'");
        }
    }

    /// <summary>The longest <c>wait</c>: ten minutes of game time, far beyond any clip or timer.</summary>
    public const double MaxWait = 600;

    // A value that cannot be the field's (too large for an int, a word for a number) is a malformed line.
    private static void CheckValue(ScriptLine line, FieldInfo field, string token)
    {
        try
        {
            _ = ParseValue(token, field.FieldType);
        }
        catch (FormatException e)
        {
            throw new AutomationSyntaxException(line.Number, line.Text, e.Message);
        }
    }

    /// <summary>A script's value for a field of <paramref name="type"/>; throws <see cref="FormatException"/> saying why not.</summary>
    public static object? ParseValue(string token, Type type)
    {
        if (token.StartsWith('"'))
        {
            return type == typeof(string) ? token[1..^1] : throw new FormatException($"a string given for a {type.Name} field");
        }

        try
        {
            return type == typeof(int) ? int.Parse(token, NumberStyles.Integer, CultureInfo.InvariantCulture)
                : type == typeof(bool) ? bool.Parse(token)
                : type == typeof(float) ? Finite(float.Parse(token, NumberStyles.Float, CultureInfo.InvariantCulture))
                : type == typeof(double) ? Finite(double.Parse(token, NumberStyles.Float, CultureInfo.InvariantCulture))
                : type == typeof(string) ? token
                : throw new FormatException($"fields of type {type.Name} cannot be set");
        }
        catch (OverflowException)
        {
            throw new FormatException($"'{token}' is too large for a {type.Name} field");
        }
        catch (FormatException e) when (!e.Message.StartsWith("fields of type", StringComparison.Ordinal))
        {
            throw new FormatException($"'{token}' is not a {type.Name}");
        }
    }

    private static object Finite(double value) =>
        double.IsFinite(value) ? value : throw new FormatException("not a finite number");

    private static object Finite(float value) =>
        float.IsFinite(value) ? value : throw new FormatException("not a finite number");

    /// <summary>The static field named Script.Field of one of the game's scripts.</summary>
    public static FieldInfo StaticField(ScriptLine line, string name)
    {
        var dot = name.IndexOf('.');
        if (dot <= 0 || !ScriptTypes.TryGetValue(name[..dot], out var type))
        {
            throw new AutomationSyntaxException(line.Number, line.Text, $"'{name}' is not Script.Field of a known script");
        }

        return type.GetField(name[(dot + 1)..], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new AutomationSyntaxException(line.Number, line.Text, $"{type.Name} has no static field '{name[(dot + 1)..]}'");
    }

    public static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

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
        foreach (var c in line)
        {
            if (c == '"')
            {
                quoted = !quoted;
                current.Append(c);
            }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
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

        if (current.Length > 0)
        {
            tokens.Add(current.ToString());
        }

        return tokens;
    }
}
