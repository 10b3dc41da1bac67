namespace FourDoors.Engine.Comfort;

/// <summary>The key names a script's <c>key</c> line takes: the game's keys, 1 to 5, and Space held down or let go.</summary>
public static class KeyNames
{
    public const string Usage = "key Escape|F11|M|Minus|Equal|LeftBracket|RightBracket|F12|Tab|ShiftTab|Enter|Backspace|1..5, or key Space down|up";

    public static bool IsValid(IReadOnlyList<string> args) => args switch
    {
        ["Space", "down" or "up"] => true,
        [var name] => Parse(name) != null,
        _ => false,
    };

    /// <summary>Presses the key, or holds or lets go of Space, as the player's keyboard would: through the
    /// host, whose own keys stay with it.</summary>
    public static void Press(Hosting.ScriptInput input, IReadOnlyList<string> args)
    {
        if (args is ["Space", var how])
        {
            input.Reveal(held: how == "down");
            return;
        }

        input.Key(Parse(args[0]) ?? throw new ArgumentException($"no key named '{args[0]}'", nameof(args)));
    }

    private static Runtime.GameKey? Parse(string name) => name switch
    {
        "1" or "2" or "3" or "4" or "5" => Runtime.GameKey.Digit1 + (name[0] - '1'),
        _ when !name.StartsWith("Digit", StringComparison.Ordinal) && Enum.TryParse<Runtime.GameKey>(name, ignoreCase: false, out var key) && Enum.IsDefined(key) && !int.TryParse(name, out _) => key,
        _ => null,
    };
}
