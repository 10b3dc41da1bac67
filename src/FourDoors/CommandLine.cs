/*
 * Turns the argument list into one immutable record of options, and builds the text that names the
 * build. Parse walks the arguments once from left to right, copying the record for each option it
 * recognises. The first bad argument ends the walk with a CommandLineException, so no half-read
 * record is returned.
 */
namespace FourDoors.Desktop;

/// <summary>The program's options; anything else is refused with a usage line.</summary>
public sealed record CommandLine(bool Headless, string? Script, string? SaveDir, string? Scene, string? ContentDir, bool Help, bool Version = false)
{
    public const string Usage =
        "usage: FourDoors [--headless] [--script FILE|-] [--save-dir DIR] [--scene NAME] [--content DIR] [--version]";

    /// <summary>The build's version, as the release gave it (a tag or a property), and the commit it was built from.</summary>
    public static string VersionText
    {
        get
        {
            var version = typeof(CommandLine).Assembly
                .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "unknown";

            // The SDK appends the whole commit hash after a '+'; people quote the first few letters.
            var plus = version.IndexOf('+', StringComparison.Ordinal);
            // At most twelve characters after the '+' are kept: "1.2.0+0123456789abcdef" gives
            // "Four Doors 1.2.0 (0123456789ab)". Math.Min keeps a shorter suffix from running past
            // the end.
            return plus < 0 ? $"Four Doors {version}" : $"Four Doors {version[..plus]} ({version[(plus + 1)..Math.Min(version.Length, plus + 13)]})";
        }
    }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLine(false, null, null, null, null, false);
        for (var i = 0; i < args.Count; i++)
        {
            string Value()
            {
                // A following option is not swallowed as a value: "--save-dir --headless" throws,
                // while a lone "-" passes.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1] != "-"))
                {
                    throw new CommandLineException($"{args[i]} needs a value");
                }

                if (string.IsNullOrWhiteSpace(args[i + 1]))
                {
                    throw new CommandLineException($"{args[i]} needs a value, not an empty one");
                }

                // Advances the loop's own index, so the value is not read again as an option.
                return args[++i];
            }

            // Matching is exact and case-sensitive, so "--script=FILE" is unknown. A repeated
            // option keeps its last value, and "--help" does not stop later arguments from being
            // checked.
            options = args[i] switch
            {
                "--headless" => options with { Headless = true },
                "--script" => options with { Script = Value() },
                "--save-dir" => options with { SaveDir = Value() },
                "--scene" => options with { Scene = Value() },
                "--content" => options with { ContentDir = Value() },
                "--help" or "-h" => options with { Help = true },
                "--version" => options with { Version = true },
                var other => throw new CommandLineException($"unknown option '{other}'"),
            };
        }

        return options;
    }
}

public sealed class CommandLineException(string message) : Exception(message);
