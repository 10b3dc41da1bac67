using FourDoors.Engine.Content;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Runtime;

/// <summary>The keys a host passes on. F11 and F12 (full screen, a screenshot) are the window's own: it
/// answers them itself, and the runtime lets them by.</summary>
public enum GameKey
{
    Escape,
    F11,
    M,

    // The desktop's comforts: volume, screenshot, keyboard play.
    Minus,
    Equal,
    LeftBracket,
    RightBracket,
    F12,
    Tab,
    ShiftTab,
    Enter,
    Backspace,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
}

/// <summary>What a host plugs into the runtime: the device seams. Everything else is shared by every host.</summary>
public sealed class RuntimeOptions
{
    public required ContentLibrary Content { get; init; }

    /// <summary>Opens the save store; called again by a restart, as a new process would.</summary>
    public required Func<SaveStore> OpenStore { get; init; }

    public required DevLog Log { get; init; }

    public SoundOutput Sound { get; init; } = new SilentSound();

    public WebOpener Web { get; init; } = new NoWebOpener();

    /// <summary>The preferences file (volume, mute, window); null keeps them in memory only.</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>The languages the system asks for, until the player chooses one in the menu.</summary>
    public Func<IReadOnlyList<string>> SystemLanguages { get; init; } = Languages.SystemLanguage.Detect;

    /// <summary>Whether the advert stand-ins run; null takes the build setting.</summary>
    public bool? AdvertStandIns { get; init; }
}
