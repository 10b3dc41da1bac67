/*
 * Reads named sound recipes from YAML and synthesises each into 16-bit samples. LoadAll rejects
 * unknown keys, fills in defaults and builds one record per sound; Render then works from the
 * record alone, adding up oscillator, low-pass filter and envelope sample by sample. Rendering
 * changes nothing in the record, and its noise has a fixed seed, so a repeated call gives the same
 * samples.
 */
using FourDoors.Engine.Files;
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace FourDoors.Engine.Content;

/// <summary>
/// The member names are what a file's "wave" key may say, in any case, so renaming one changes the
/// file format.
/// </summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Noise,
}

/// <summary>
/// A sound described by numbers rather than recorded: a run of notes (or noise) with an envelope.
/// The desktop host renders each once at start-up.
/// </summary>
public sealed record SoundRecipe(Wave Wave, IReadOnlyList<float> Notes, float NoteLength, float Attack, float Volume, float PitchEnd, float Cutoff)
{
    /// <summary>
    /// A new key needs an entry here and a matching read where LoadAll builds the record.
    /// </summary>
    private static readonly HashSet<string> Keys = ["wave", "notes", "note", "attack", "volume", "pitch_end", "cutoff"];

    /// <summary>
    /// In seconds. A recipe without notes still lasts one note, which matches the count Render
    /// uses: three notes of 0.15 give 0.45, none gives 0.15.
    /// </summary>
    public float Length => NoteLength * Math.Max(1, Notes.Count);

    public static IReadOnlyDictionary<string, SoundRecipe> LoadAll(string path)
    {
        // No file means no sounds, not an error.
        if (!Path.Exists(path))
        {
            return new Dictionary<string, SoundRecipe>();
        }

        YamlStream stream;
        try
        {
            stream = YamlGuard.Load(ContentFile.ReadText(path), Path.GetFileName(path));
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)}:{e.Start.Line}: not valid YAML: {e.InnerException?.Message ?? e.Message}", e);
        }

        var result = new Dictionary<string, SoundRecipe>(StringComparer.Ordinal);
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            return result;
        }

        foreach (var (key, value) in root.Children)
        {
            var name = ((YamlScalarNode)key).Value!;
            var where = $"{Path.GetFileName(path)}:{key.Start.Line}";
            if (value is not YamlMappingNode map)
            {
                throw new InvalidDataException($"{where}: sound '{name}' needs a mapping");
            }

            // Without this check a misspelt key would go unnoticed and its default would be used.
            foreach (var k in map.Children.Keys.Select(k => ((YamlScalarNode)k).Value!))
            {
                if (!Keys.Contains(k))
                {
                    throw new InvalidDataException($"{where}: unknown key '{k}' in sound '{name}'");
                }
            }

            // YAML nodes compare by content, so a freshly made scalar finds the key.
            string? Get(string k) => map.Children.TryGetValue(new YamlScalarNode(k), out var v) ? ((YamlScalarNode)v).Value : null;
            float Num(string k, float fallback) => Get(k) is { } s
                ? float.Parse(s, CultureInfo.InvariantCulture)
                : fallback;

            try
            {
                var wave = Enum.Parse<Wave>(Get("wave") ?? "sine", ignoreCase: true);
                var notes = map.Children.TryGetValue(new YamlScalarNode("notes"), out var n) && n is YamlSequenceNode seq
                    ? seq.Children.Select(c => float.Parse(((YamlScalarNode)c).Value!, CultureInfo.InvariantCulture)).ToList()
                    : [];
                // Volume is pulled into 0 to 1, so 1.5 plays as 1. The defaults for pitch_end and
                // cutoff, 1 and 0, mean a steady pitch and no filter.
                result[name] = new SoundRecipe(wave, notes, Num("note", 0.15f), Num("attack", 0.005f), Math.Clamp(Num("volume", 0.3f), 0, 1), Num("pitch_end", 1), Num("cutoff", 0));
            }
            catch (Exception e) when (e is FormatException or ArgumentException or OverflowException or InvalidCastException)
            {
                throw new InvalidDataException($"{where}: sound '{name}' has a bad value: {e.Message}", e);
            }
        }

        return result;
    }

    /// <summary>Mono 16-bit samples. Each note rises over the attack and dies away exponentially, so nothing clicks.</summary>
    public short[] Render(int sampleRate = 44100)
    {
        var random = new Random(Notes.Count * 7919);
        // At 44100 samples a second, 0.15 seconds is 6615 samples. At least one is made, however
        // short the note.
        var perNote = Math.Max(1, (int)(NoteLength * sampleRate));
        var count = Math.Max(1, Notes.Count);
        var samples = new short[perNote * count];
        // Declared outside the note loop, so the filter runs on from one note into the next.
        var lowpass = 0.0;
        // Smoothing factor of a one-pole low-pass: a cutoff of 1000 at 44100 gives about 0.13,
        // while 1 lets the raw wave through unchanged.
        var alpha = Cutoff > 0 ? 1 - Math.Exp(-2 * Math.PI * Cutoff / sampleRate) : 1;
        for (var note = 0; note < count; note++)
        {
            var frequency = Notes.Count > 0 ? Notes[note] : 440;
            var phase = 0.0;
            for (var i = 0; i < perNote; i++)
            {
                var t = (double)i / sampleRate;
                var progress = (double)i / perNote;
                var f = frequency * (1 + ((PitchEnd - 1) * progress));
                // The phase is summed step by step and not computed from t, so the wave stays
                // continuous while the pitch glides. With 440 and a PitchEnd of 0.5, f is 330
                // halfway through.
                phase += 2 * Math.PI * f / sampleRate;
                var raw = Wave switch
                {
                    Wave.Sine => Math.Sin(phase),
                    Wave.Triangle => (2 / Math.PI) * Math.Asin(Math.Sin(phase)),
                    Wave.Square => Math.Sign(Math.Sin(phase)) * 0.6,
                    _ => (random.NextDouble() * 2) - 1,
                };
                lowpass += alpha * (raw - lowpass);
                // Three factors: a linear rise over Attack seconds, with a floor that avoids
                // dividing by zero; a decay to about 0.007 at the end; and a fade to nothing over
                // the last twentieth of the note.
                var envelope = Math.Min(1, t / Math.Max(1e-4, Attack)) * Math.Exp(-5 * progress) * Math.Min(1, (1 - progress) * 20);
                // Clamped before the cast, so a loud sample flattens at the limit instead of
                // wrapping round to the other sign.
                samples[(note * perNote) + i] = (short)Math.Clamp(lowpass * envelope * Volume * short.MaxValue, short.MinValue, short.MaxValue);
            }
        }

        return samples;
    }
}
