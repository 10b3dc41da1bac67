using System.Globalization;
using System.Text;

namespace FourDoors.Engine.Files;

/// <summary>Text from outside (a script line, a file name) made safe to print: control characters
/// shown as escapes, so that a line cannot clear or drive the terminal it is reported on.</summary>
public static class Printable
{
    public static string Escape(string text)
    {
        if (!text.Any(IsControl))
        {
            return text;
        }

        var shown = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            _ = IsControl(c) ? shown.Append(c switch
            {
                '\t' => "\\t",
                '\r' => "\\r",
                _ => c <= 0xFF ? $"\\x{((int)c).ToString("x2", CultureInfo.InvariantCulture)}" : $"\\u{((int)c).ToString("x4", CultureInfo.InvariantCulture)}",
            }) : shown.Append(c);
        }

        return shown.ToString();
    }

    // C0 but the line break, DEL and C1 (a lone 0x9b is a terminal's command introducer too), and the bidirectional overrides.
    private static bool IsControl(char c) => (char.IsControl(c) && c != '\n') || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';
}
