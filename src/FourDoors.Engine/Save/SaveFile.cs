/*
 * Turns a dictionary of whole-number values into the bytes of a save and back, without touching
 * the disk. Encode writes the text, hashes it and appends the hash; Decode goes the other way and
 * checks the shape and the hash before it reads a header or a key. A failed check in Decode ends
 * in an InvalidDataException whose message says why, so a caller gets the complete set of values
 * or none.
 */
using System.Globalization;
using System.Text;
using FourDoors.Engine.Hashing;

namespace FourDoors.Engine.Save;

/// <summary>
/// The save file's bytes. A text body a person can read, between a version header and a SHA-256 line
/// over everything before it:
/// <code>
/// FourDoors save v1
/// RanpOwariSave=3
/// sha256=…64 hex digits…
/// </code>
/// The checksum line must be the very last thing in the file, so a cut, a flipped bit or anything
/// appended is caught.
/// </summary>
internal static class SaveFile
{
    public const int Version = 1;

    private const string HeaderPrefix = "FourDoors save v";
    private const string ChecksumPrefix = "sha256=";
    /// <summary>
    /// 7 characters for "sha256=" and 64 for the hash in hex, 71 in all. The newline is not
    /// counted, because Decode strips it before it compares lengths.
    /// </summary>
    private const int ChecksumLineLength = 7 + 64;

    /// <summary>
    /// A key holding '=' or a newline would break the line format. Decode refuses a line whose key
    /// fails this test, so keys given to Encode must pass it too.
    /// </summary>
    public static bool IsValidKey(string key)
    {
        if (key.Length == 0)
        {
            return false;
        }

        foreach (char c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    public static byte[] Encode(IReadOnlyDictionary<string, int> values)
    {
        var body = new StringBuilder();
        body.Append(HeaderPrefix).Append(Version.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // Ordinal order makes equal values give equal bytes, whatever order the dictionary lists
        // them in and whatever the culture.
        foreach (string key in values.Keys.Order(StringComparer.Ordinal))
        {
            body.Append(key).Append('=').Append(values[key].ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        byte[] bodyBytes = Encoding.ASCII.GetBytes(body.ToString());
        string checksumLine = ChecksumPrefix + Convert.ToHexStringLower(Sha256.Hash(bodyBytes)) + "\n";
        return [.. bodyBytes, .. Encoding.ASCII.GetBytes(checksumLine)];
    }

    /// <summary>The values the file holds; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static Dictionary<string, int> Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0)
        {
            throw new InvalidDataException("the file is empty");
        }

        if (bytes[^1] != (byte)'\n')
        {
            throw new InvalidDataException("the file is cut short or has something added at its end");
        }

        // With only newlines and 0x20 to 0x7E let through, the ASCII decoding below cannot replace
        // a byte unnoticed. A carriage return is refused as well.
        foreach (byte b in bytes)
        {
            if (b != (byte)'\n' && (b < 0x20 || b > 0x7E))
            {
                throw new InvalidDataException("the file holds bytes that are not text");
            }
        }

        // The search leaves out the final newline to find the one before it. If there is none,
        // LastIndexOf gives -1, the start becomes 0 and the body is empty, which later fails as a
        // missing header.
        int checksumStart = bytes[..^1].LastIndexOf((byte)'\n') + 1;
        ReadOnlySpan<byte> checksumLine = bytes[checksumStart..^1];
        if (checksumLine.Length != ChecksumLineLength || !checksumLine.StartsWith("sha256="u8))
        {
            throw new InvalidDataException("the file does not end with its checksum line");
        }

        ReadOnlySpan<byte> body = bytes[..checksumStart];
        string expected = Encoding.ASCII.GetString(checksumLine[ChecksumPrefix.Length..]);
        if (expected != Convert.ToHexStringLower(Sha256.Hash(body)))
        {
            throw new InvalidDataException("the checksum does not match the contents");
        }

        string[] lines = Encoding.ASCII.GetString(body).Split('\n');
        string header = lines[0];
        if (!header.StartsWith(HeaderPrefix, StringComparison.Ordinal)
            || !int.TryParse(header.AsSpan(HeaderPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int version))
        {
            throw new InvalidDataException("the file does not start with the save header");
        }

        if (version > Version)
        {
            throw new InvalidDataException($"the file is format version {version}, from a newer build; this build reads version {Version}");
        }

        if (version != Version)
        {
            throw new InvalidDataException($"the file claims format version {version}, which never existed");
        }

        var values = new Dictionary<string, int>(StringComparer.Ordinal);

        // The body ends with '\n', so the last piece is always empty.
        for (int i = 1; i < lines.Length - 1; i++)
        {
            string line = lines[i];
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0 || !IsValidKey(line[..eq])
                || !int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
                || !values.TryAdd(line[..eq], value))
            {
                throw new InvalidDataException($"line {i + 1} is not a key and value");
            }
        }

        return values;
    }
}
