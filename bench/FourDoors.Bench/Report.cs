/*
 * Gathers what the benchmarks measured and gives it out as a text table and a JSON file. Detail
 * prints a supporting value at once and keeps it for the JSON; Add keeps a headline figure
 * silently for both outputs. Table and WriteJson read the lists as they stand, so they belong
 * after the last benchmark. Numbers are formatted with the invariant culture, whatever the
 * machine's locale.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace FourDoors.Bench;

/// <summary>One line of the final table. <see cref="Met"/> is null where there is no goal.</summary>
internal sealed record Figure(
    string Name,
    double Value,
    string Unit,
    double? Baseline,
    string BaselineWhat,
    string Goal,
    bool? Met,
    string Note = "")
{
    /// <summary>
    /// Null without a baseline and for a zero or negative one, so no division yields infinity,
    /// which the JSON serializer refuses by default. 3 ms against 2 ms gives 1.5.
    /// </summary>
    public double? Ratio => Baseline is > 0 ? Value / Baseline : null;
}

internal sealed class Report
{
    private readonly Dictionary<string, Dictionary<string, object?>> _details = new(StringComparer.Ordinal);

    public List<Figure> Figures { get; } = [];

    public Dictionary<string, object?> Machine { get; } = new(StringComparer.Ordinal);

    public void Add(Figure figure) => Figures.Add(figure);

    /// <summary>A supporting measurement, printed as it comes and kept in the JSON under its section.</summary>
    public void Detail(string section, string key, object? value, string? shown = null)
    {
        // A section is created by its first entry. A key repeated within it replaces the stored
        // value, though both were printed.
        if (!_details.TryGetValue(section, out var entries))
        {
            _details[section] = entries = new(StringComparer.Ordinal);
        }

        entries[key] = value;
        Console.WriteLine($"  {key}: {shown ?? Show(value)}");
    }

    public string Table()
    {
        string[] header = ["figure", "value", "baseline", "ratio", "goal", "met"];
        var rows = Figures.Select(f => new[]
        {
            f.Name,
            Number(f.Value, f.Unit),
            f.Baseline is { } b ? $"{Number(b, f.Unit)} ({f.BaselineWhat})" : "-",
            f.Ratio is { } r ? r.ToString("0.00", CultureInfo.InvariantCulture) + "x" : "-",
            f.Goal,
            f.Met switch { true => "met", false => "NOT MET", null => "n/a" },
        }).ToList();
        // Each column is as wide as its longest cell. Appending the header's length also keeps Max
        // from throwing on an empty sequence when no figure was added.
        var widths = Enumerable.Range(0, header.Length).Select(i => rows.Select(r => r[i].Length).Append(header[i].Length).Max()).ToArray();
        var text = new StringBuilder();
        void Line(string[] cells) => text.AppendLine("| " + string.Join(" | ", cells.Select((c, i) => c.PadRight(widths[i]))) + " |");
        Line(header);
        text.AppendLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        rows.ForEach(Line);
        foreach (var note in Figures.Where(f => f.Note.Length > 0))
        {
            text.AppendLine($"- {note.Name}: {note.Note}");
        }

        return text.ToString();
    }

    public void WriteJson(string path)
    {
        var document = new Dictionary<string, object?>
        {
            ["when"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            ["machine"] = Machine,
            ["figures"] = Figures.Select(f => new Dictionary<string, object?>
            {
                ["figure"] = f.Name,
                ["value"] = Round(f.Value),
                ["unit"] = f.Unit,
                ["baseline"] = f.Baseline is { } b ? Round(b) : null,
                ["baseline_what"] = f.BaselineWhat,
                ["ratio"] = f.Ratio is { } r ? Round(r) : null,
                ["goal"] = f.Goal,
                ["met"] = f.Met,
                ["note"] = f.Note,
            }).ToList(),
            ["details"] = _details,
        };
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(document, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>
    /// Three decimals for values strictly between -10 and 10, one for the rest: 1.23456 becomes
    /// 1.235, 12.345 becomes 12.3.
    /// </summary>
    public static double Round(double value) => Math.Round(value, value is > -10 and < 10 ? 3 : 1);

    /// <summary>
    /// The decimals are chosen before rounding, so 9.996 shows as 10.00 while 10 shows as 10.0.
    /// </summary>
    private static string Number(double value, string unit) =>
        value.ToString(Math.Abs(value) < 10 ? "0.00" : "0.0", CultureInfo.InvariantCulture) + " " + unit;

    /// <summary>
    /// Lists of doubles need their own arm, as the last one would print their type name.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        double d => d.ToString(Math.Abs(d) < 10 ? "0.000" : "0.0", CultureInfo.InvariantCulture),
        IEnumerable<double> list => "[" + string.Join(", ", list.Select(d => d.ToString(Math.Abs(d) < 10 ? "0.00" : "0.0", CultureInfo.InvariantCulture))) + "]",
        null => "-",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
