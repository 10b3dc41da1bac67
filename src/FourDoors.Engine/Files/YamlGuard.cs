using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace FourDoors.Engine.Files;

/// <summary>
/// Counts a YAML text's nodes and nesting with the streaming parser, which keeps its own stack, before
/// the document model (which recurses once a level) is built: a file of a hundred thousand '[' would
/// overflow the thread's stack, which no handler can catch.
/// </summary>
public static class YamlGuard
{
    /// <summary>Throws <see cref="InvalidDataException"/> naming <paramref name="name"/>, the line and the limit.</summary>
    public static void Check(string text, string name)
    {
        if (Find(text) is var (line, problem))
        {
            throw new InvalidDataException($"{name}:{line}: {problem}");
        }
    }

    /// <summary>The first line past a limit and what it is, or null.</summary>
    public static (int Line, string Problem)? Find(string text)
    {
        var parser = new Parser(new StringReader(text));
        int depth = 0;
        int nodes = 0;
        try
        {
            while (parser.MoveNext())
            {
                switch (parser.Current)
                {
                    case MappingStart or SequenceStart:
                        nodes++;
                        if (++depth > ReadLimits.YamlDepth)
                        {
                            return ((int)parser.Current.Start.Line, $"nested more than {ReadLimits.YamlDepth} deep, the most a content file may be");
                        }

                        break;
                    case MappingEnd or SequenceEnd:
                        depth--;
                        break;
                    case AnchorAlias:
                        // An alias repeats a whole subtree where it stands: a few lines could stand for billions.
                        return ((int)parser.Current.Start.Line, "an alias (*name); content files spell every value out");
                    case Scalar:
                        nodes++;
                        break;
                }

                if (nodes > ReadLimits.YamlNodes)
                {
                    return ((int)parser.Current!.Start.Line, $"more than {ReadLimits.YamlNodes} values, the most a content file may hold");
                }
            }
        }
        catch (YamlException)
        {
            // Malformed YAML is for the loader to name, with its own words.
        }

        return null;
    }
}
