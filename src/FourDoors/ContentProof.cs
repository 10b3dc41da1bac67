using System.Security.Cryptography;
using System.Text;
using FourDoors.Engine.Content;

namespace FourDoors.Desktop;

/// <summary>
/// A note that this program found exactly these content files sound. The check reads every scene, which
/// takes longer than opening the window; a later start on the same bytes with the same program would find
/// the same, so it lets the title show while the scenes are read behind it, their pictures not checked
/// again. Any changed byte, file or build is another note, and the check holds the start again.
/// </summary>
internal static class ContentProof
{
    /// <summary>The note's name for this content and program; null if the content cannot be read whole (the check will say why).</summary>
    public static string? Name(ContentLibrary content)
    {
        try
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            foreach (var assembly in new[] { typeof(ContentProof).Assembly, typeof(ContentLibrary).Assembly })
            {
                hash.AppendData(assembly.ManifestModule.ModuleVersionId.ToByteArray());
            }

            foreach (var file in Directory.EnumerateFiles(content.Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(content.Root, file) + "\0"));
                using var bytes = File.OpenRead(file);
                hash.AppendData(SHA256.HashData(bytes));
            }

            return $"content-{Convert.ToHexStringLower(hash.GetHashAndReset())}.ok";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether the note is in any of these folders.</summary>
    public static bool Held(string? name, params string?[] folders) =>
        name != null && folders.Any(f => f != null && File.Exists(Path.Combine(f, name)));

    /// <summary>Leaves the note in <paramref name="folder"/>; only a shortcut, so a folder that refuses it is let be.</summary>
    public static void Leave(string? name, string? folder)
    {
        if (name == null || folder == null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, name), []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next start checks before showing anything, as this one did.
        }
    }
}
