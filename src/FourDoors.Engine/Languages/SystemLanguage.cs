using System.Runtime.InteropServices;

namespace FourDoors.Engine.Languages;

/// <summary>
/// The language the player's system is set to, read from the system itself: the game runs with invariant
/// globalization, so .NET's cultures say nothing of it. On Linux the locale's variables as gettext reads
/// them; on Windows the user's interface language; on macOS the user's first preferred language.
/// </summary>
public static partial class SystemLanguage
{
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The languages the system asks for, most wanted first, as codes such as "ja" or "en".</summary>
    public static IReadOnlyList<string> Detect()
    {
        try
        {
            return OperatingSystem.IsWindows() ? Windows()
                : OperatingSystem.IsMacOS() ? Mac()
                : FromEnvironment(Environment.GetEnvironmentVariable);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return [];
        }
    }

    /// <summary>
    /// What gettext would use for messages: the first of LC_ALL, LC_MESSAGES and LANG that is set, and, unless
    /// that is the plain C locale, the list in LANGUAGE ahead of it.
    /// </summary>
    public static IReadOnlyList<string> FromEnvironment(Func<string, string?> variable)
    {
        var locale = LocaleVariables.Select(variable).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        if (locale is null || Code(locale) is null or "c" or "posix")
        {
            return [];
        }

        var wanted = (variable("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Select(Code).OfType<string>().ToList();
        wanted.Add(Code(locale)!);
        return wanted.Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>The first wanted language the game has a table for; else English.</summary>
    public static string Choose(IEnumerable<string> wanted, IReadOnlyList<string> available) =>
        wanted.FirstOrDefault(available.Contains) ?? Words.English;

    // "ja_JP.UTF-8@cjk", "ja-JP", "JA" -> "ja".
    private static string? Code(string locale)
    {
        var end = locale.IndexOfAny(['_', '-', '.', '@']);
        var code = (end >= 0 ? locale[..end] : locale).ToLowerInvariant();
        return code.Length is >= 1 and <= 8 && code.All(char.IsAsciiLetterLower) ? code : null;
    }

    private static List<string> Windows()
    {
        // The primary language of the user's interface language (LANGID's low 10 bits).
        var primary = GetUserDefaultUILanguage() & 0x3FF;
        return primary switch
        {
            0x09 => [Words.English],
            0x11 => ["ja"],
            _ => [],
        };
    }

    private static List<string> Mac()
    {
        var languages = CFLocaleCopyPreferredLanguages();
        if (languages == IntPtr.Zero)
        {
            return [];
        }

        try
        {
            var wanted = new List<string>();
            var count = CFArrayGetCount(languages);
            for (long i = 0; i < count; i++)
            {
                var buffer = new byte[64];
                if (CFStringGetCString(CFArrayGetValueAtIndex(languages, i), buffer, buffer.Length, 0x08000100) != 0
                    && Code(System.Text.Encoding.UTF8.GetString(buffer).TrimEnd('\0')) is { } code)
                {
                    wanted.Add(code);
                }
            }

            return wanted;
        }
        finally
        {
            CFRelease(languages);
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFLocaleCopyPreferredLanguages();

    [LibraryImport(CoreFoundation)]
    private static partial long CFArrayGetCount(IntPtr array);

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFArrayGetValueAtIndex(IntPtr array, long index);

    [LibraryImport(CoreFoundation)]
    private static partial byte CFStringGetCString(IntPtr text, [Out] byte[] buffer, long size, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(IntPtr value);
}
