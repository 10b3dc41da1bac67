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

    /// <summary>Presses the key (the host's own keys go to the host), or holds or lets go of Space.</summary>
    public static void Press(Runtime.GameRuntime runtime, Automation.AutomationHost host, IReadOnlyList<string> args)
    {
        if (args is ["Space", var how])
        {
            runtime.Reveal.HoldReveal(byKey: true, held: how == "down");
            return;
        }

        Route(runtime, host, Parse(args[0]) ?? throw new ArgumentException($"no key named '{args[0]}'", nameof(args)));
    }

    /// <summary>A key pressed, by the player or by a script: the host's own keys stay with the host, the rest go to the game.</summary>
    public static void Route(Runtime.GameRuntime runtime, Automation.AutomationHost host, Runtime.GameKey key)
    {
        if (!host.TakeKey(key))
        {
            runtime.Key(key);
        }
    }

    private static Runtime.GameKey? Parse(string name) => name switch
    {
        "1" or "2" or "3" or "4" or "5" => Runtime.GameKey.Digit1 + (name[0] - '1'),
        _ when !name.StartsWith("Digit", StringComparison.Ordinal) && Enum.TryParse<Runtime.GameKey>(name, ignoreCase: false, out var key) && Enum.IsDefined(key) && !int.TryParse(name, out _) => key,
        _ => null,
    };
}
