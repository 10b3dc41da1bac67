namespace FourDoors.Engine.Save;

/// <summary>
/// What the store tells the player, as an entry of the table of strings and what fills its <c>{name}</c>s
/// in: words of their own, or a file's name or the system's message as it stands. The player reads it in
/// the language being played; the log keeps the English.
/// </summary>
public sealed class StoreWords
{
    private readonly string? _id;
    private readonly string? _verbatim;
    private readonly (string Name, StoreWords Value)[] _args;

    private StoreWords(string? id, string? verbatim, (string Name, StoreWords Value)[] args)
    {
        _id = id;
        _verbatim = verbatim;
        _args = args;
    }

    public static StoreWords Entry(string id, params (string Name, StoreWords Value)[] args) => new(id, null, args);

    /// <summary>Text no table translates: a file's name, a folder, what the system said.</summary>
    public static StoreWords Verbatim(string text) => new(null, text, []);

    /// <summary>Said through <paramref name="say"/>, which looks an entry up and fills it in.</summary>
    public string In(Func<string, (string Name, string Value)[], string> say) =>
        _verbatim ?? say(_id!, [.. _args.Select(a => (a.Name, a.Value.In(say)))]);
}
