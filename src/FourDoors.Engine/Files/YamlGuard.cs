using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace FourDoors.Engine.Files;

/// <summary>
/// Counts a YAML text's nodes and nesting as the streaming parser, which keeps its own stack, hands its
/// events on, before the document model (which recurses once a level) sees them: a file of a hundred
/// thousand '[' would overflow the thread's stack, which no handler can catch.
/// </summary>
public static class YamlGuard
{
    /// <summary>
    /// The text read into a document model in one pass, its limits counted as it goes: past one,
    /// <see cref="InvalidDataException"/> naming <paramref name="name"/>, the line and the limit. Malformed
    /// YAML is the caller's to name, with its own words (<see cref="YamlException"/>).
    /// </summary>
    public static YamlStream Load(string text, string name)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new Guarded(new Parser(new StringReader(text))));
        }
        catch (LimitException e)
        {
            throw new InvalidDataException($"{name}:{e.Line}: {e.Problem}");
        }

        return stream;
    }

    /// <summary>A line past a limit, found while the events passed.</summary>
    public sealed class LimitException(int line, string problem) : Exception($"{line}: {problem}")
    {
        public int Line { get; } = line;

        public string Problem { get; } = problem;
    }

    /// <summary>
    /// A parser whose events are counted as they pass: a document model built from it is read in the same
    /// pass, and stops at the first event past a limit (<see cref="LimitException"/>) before it recurses
    /// deeper or meets an alias.
    /// </summary>
    public sealed class Guarded(IParser parser) : IParser
    {
        private int _depth;
        private int _nodes;

        public ParsingEvent? Current => parser.Current;

        public bool MoveNext()
        {
            if (!parser.MoveNext())
            {
                return false;
            }

            var current = parser.Current!;
            switch (current)
            {
                case MappingStart or SequenceStart:
                    _nodes++;
                    if (++_depth > ReadLimits.YamlDepth)
                    {
                        throw new LimitException((int)current.Start.Line, $"nested more than {ReadLimits.YamlDepth} deep, the most a content file may be");
                    }

                    break;
                case MappingEnd or SequenceEnd:
                    _depth--;
                    break;
                case AnchorAlias:
                    // An alias repeats a whole subtree where it stands: a few lines could stand for billions.
                    throw new LimitException((int)current.Start.Line, "an alias (*name); content files spell every value out");
                case Scalar:
                    _nodes++;
                    break;
            }

            return _nodes <= ReadLimits.YamlNodes
                ? true
                : throw new LimitException((int)current.Start.Line, $"more than {ReadLimits.YamlNodes} values, the most a content file may hold");
        }
    }
}
