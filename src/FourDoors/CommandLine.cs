/*
 * Turns the argument list into an immutable options record, reading left to right from defaults of
 * false and null. Each option replaces the record with a changed copy, so a repeated option keeps
 * its last value, and bad input ends in a CommandLineException.
 */
namespace FourDoors.Desktop;

/// <summary>The program's options; anything else is refused with a usage line.</summary>
public sealed record CommandLine(bool Headless, string? Script, string? SaveDir, string? Scene, string? ContentDir, bool Help)
{
    public const string Usage =
        "usage: FourDoors [--headless] [--script FILE|-] [--save-dir DIR] [--scene NAME] [--content DIR]";

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLine(false, null, null, null, null, false);
        for (var i = 0; i < args.Count; i++)
        {
            string Value()
            {
                // A following option is not taken as a value, so "--script --headless" fails,
                // while a lone "-" passes.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1] != "-"))
                {
                    throw new CommandLineException($"{args[i]} needs a value");
                }

                if (string.IsNullOrWhiteSpace(args[i + 1]))
                {
                    throw new CommandLineException($"{args[i]} needs a value, not an empty one");
                }

                // Advancing the loop's own index skips the value: with "--scene X --headless", i
                // goes from 0 to 1 here and the loop moves on to 2.
                return args[++i];
            }

            // Help only sets a flag and parsing goes on, so an unknown option after it still
            // throws.
            options = args[i] switch
            {
                "--headless" => options with { Headless = true },
                "--script" => options with { Script = Value() },
                "--save-dir" => options with { SaveDir = Value() },
                "--scene" => options with { Scene = Value() },
                "--content" => options with { ContentDir = Value() },
                "--help" or "-h" => options with { Help = true },
                var other => throw new CommandLineException($"unknown option '{other}'"),
            };
        }

        return options;
    }
}

public sealed class CommandLineException(string message) : Exception(message);
