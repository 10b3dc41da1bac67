using System.Text;
using System.Text.Json;

namespace FourDoors.Engine.Comfort;

/// <summary>
/// The preferences file's JSON, read and written by hand. The framework's serializer, reflected or
/// generated, spent 30 ms of a start's CPU building its metadata (most of it code compiled at run time
/// for its own structs) for five values. The format is the serializer's as it was: camelCase names,
/// indented, nulls left out, names it does not know skipped, anything else not preferences.
/// </summary>
internal static class PreferencesFile
{
    /// <summary>The preferences the text holds, as written (not yet brought into range); a
    /// <see cref="JsonException"/> for anything that is not an object of them.</summary>
    public static Preferences Read(string text)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        if (!reader.Read())
        {
            throw new JsonException("the file is empty");
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException(reader.TokenType == JsonTokenType.Null ? "the file holds null" : $"the file holds a {reader.TokenType}, not an object");
        }

        var read = new Preferences();
        while (Next(ref reader) is { } name)
        {
            read = name switch
            {
                "volume" => read with { Volume = Int(ref reader, name) },
                "muted" => read with { Muted = Bool(ref reader, name) },
                "fullScreen" => read with { FullScreen = Bool(ref reader, name) },
                "window" => read with { Window = reader.TokenType == JsonTokenType.Null ? null : Place(ref reader) },
                "language" => read with { Language = reader.TokenType == JsonTokenType.Null ? null : String(ref reader, name) },
                _ => Skipped(ref reader, read),
            };
        }

        // Anything after the object is refused by the reader itself.
        if (reader.Read())
        {
            throw new JsonException("more than one value in the file");
        }

        return read;
    }

    public static string Write(Preferences preferences)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("volume", preferences.Volume);
            json.WriteBoolean("muted", preferences.Muted);
            json.WriteBoolean("fullScreen", preferences.FullScreen);
            if (preferences.Window is { } place)
            {
                json.WriteStartObject("window");
                json.WriteNumber("x", place.X);
                json.WriteNumber("y", place.Y);
                json.WriteNumber("width", place.Width);
                json.WriteNumber("height", place.Height);
                json.WriteEndObject();
            }

            if (preferences.Language is { } language)
            {
                json.WriteString("language", language);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The next property's name, the reader on its value; null at the object's end.</summary>
    private static string? Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read() || reader.TokenType == JsonTokenType.EndObject)
        {
            return null;
        }

        var name = reader.GetString()!;
        reader.Read();
        return name;
    }

    private static WindowPlace Place(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"window is a {reader.TokenType}, not an object");
        }

        // A side left out is 0, which the mending then drops as no place at all.
        var (x, y, width, height) = (0, 0, 0, 0);
        while (Next(ref reader) is { } name)
        {
            switch (name)
            {
                case "x": x = Int(ref reader, name); break;
                case "y": y = Int(ref reader, name); break;
                case "width": width = Int(ref reader, name); break;
                case "height": height = Int(ref reader, name); break;
                default: reader.Skip(); break;
            }
        }

        return new WindowPlace(x, y, width, height);
    }

    private static int Int(ref Utf8JsonReader reader, string name) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value) ? value : throw new JsonException($"{name} is not a whole number");

    private static bool Bool(ref Utf8JsonReader reader, string name) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new JsonException($"{name} is not true or false"),
    };

    private static string String(ref Utf8JsonReader reader, string name) =>
        reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw new JsonException($"{name} is not a string");

    private static Preferences Skipped(ref Utf8JsonReader reader, Preferences read)
    {
        reader.Skip();
        return read;
    }
}
