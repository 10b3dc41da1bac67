using System.Globalization;
using System.Text;
using FourDoors.Engine.Content;
using FourDoors.Engine.Files;
using FourDoors.Engine.Hashing;
using FourDoors.Engine.Scenes;

namespace FourDoors.Desktop.Startup;

/// <summary>
/// A note that this program found exactly these content files sound. The check reads every scene, which
/// takes longer than opening the window; a later start on the same bytes with the same program would find
/// the same, so it lets the title show while the scenes are read behind it, their pictures not checked
/// again. Any changed byte, file or build is another note, and the check holds the start again. The note
/// keeps each picture's size as the check read it ("picture TAB width TAB height" a line), so such a start
/// need not open the pictures at all.
/// </summary>
internal static class ContentProof
{
    /// <summary>The note's name for this content and program; null if the content cannot be read whole (the check will say why).</summary>
    public static string? Name(ContentLibrary content)
    {
        try
        {
            // Every start hashes the whole content folder beside the window's opening: a fast hash, not a
            // cryptographic one (SHA-256 took 23 ms there). It tells changed files from the same ones; anyone
            // who could forge a match could as well write the note.
            var hash = new XxHash64();
            foreach (var assembly in new[] { typeof(ContentProof).Assembly, typeof(ContentLibrary).Assembly })
            {
                hash.Append(assembly.ManifestModule.ModuleVersionId.ToByteArray());
            }

            var buffer = new byte[64 << 10];
            foreach (var file in Directory.EnumerateFiles(content.Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                hash.Append(Encoding.UTF8.GetBytes(Path.GetRelativePath(content.Root, file) + "\0"));
                // No content file is larger than a font may be; a pipe or a device is no content file.
                using var bytes = BoundedFile.OpenRead(file, ReadLimits.Font, out var length);
                hash.Append(BitConverter.GetBytes(length));
                int read;
                while ((read = bytes.Read(buffer)) > 0)
                {
                    hash.Append(buffer.AsSpan(0, read));
                }
            }

            return $"content-{Convert.ToHexStringLower(hash.Finish())}.ok";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether the note is in any of these folders.</summary>
    public static bool Held(string? name, params string?[] folders) => Find(name, folders) != null;

    /// <summary>
    /// The pictures' sizes the note keeps, from the first of these folders that holds it; null where none
    /// does. A line that does not read as a size is left out: that picture is then read as before.
    /// </summary>
    public static Dictionary<string, Vec>? Find(string? name, params string?[] folders)
    {
        foreach (var folder in folders)
        {
            if (name == null || folder == null)
            {
                continue;
            }

            try
            {
                var path = Path.Combine(folder, name);
                if (!File.Exists(path))
                {
                    continue;
                }

                var sizes = new Dictionary<string, Vec>(StringComparer.Ordinal);
                foreach (var line in BoundedFile.ReadAllText(path, ReadLimits.Proof).Split('\n'))
                {
                    if (line.Split('\t') is [var picture, var w, var h] && Number(w) is { } width && Number(h) is { } height)
                    {
                        sizes[picture] = new Vec(width, height);
                    }
                }

                return sizes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // As though it were not there: the check runs.
            }
        }

        return null;
    }

    private static float? Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= ReadLimits.PictureSide ? n : null;

    /// <summary>Leaves the note in <paramref name="folder"/>; only a shortcut, so a folder that refuses it is let be.</summary>
    public static void Leave(string? name, string? folder, IReadOnlyDictionary<string, Vec>? sizes = null)
    {
        if (name == null || folder == null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
            var lines = (sizes ?? new Dictionary<string, Vec>())
                .Where(s => !s.Key.Contains('\t') && !s.Key.Contains('\n') && !s.Key.Contains('\r'))
                .OrderBy(s => s.Key, StringComparer.Ordinal)
                .Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Key}\t{s.Value.X:R}\t{s.Value.Y:R}"));

            // Whole or not at all: a cut line could read as another size.
            var path = Path.Combine(folder, name);
            var temp = $"{path}.{Guid.NewGuid():N}.tmp";
            File.WriteAllLines(temp, lines);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next start checks before showing anything, as this one did.
        }
    }
}
