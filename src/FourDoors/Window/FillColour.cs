using System.Globalization;

namespace FourDoors.Desktop.Window;

/// <summary>Reads the scene files' flat colours, "#rrggbb" or "#rrggbbaa".</summary>
public static class FillColour
{
    /// <summary>The colour as (r, g, b, a), or null when it is not one of the two forms.</summary>
    public static (byte R, byte G, byte B, byte A)? Parse(string text)
    {
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return null;
        }

        if (text.Length == 7)
        {
            value = (value << 8) | 0xff;
        }

        return ((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }
}
