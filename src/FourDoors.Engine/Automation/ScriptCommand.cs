using System.Reflection;
using FourDoors.Engine.Runtime;

namespace FourDoors.Engine.Automation;

/// <summary>One line of an automation script, parsed and checked: its number and text for messages, and what it does.</summary>
public sealed record ScriptLine(int Number, string Text, ScriptCommand Command);

/// <summary>What a script line does, one record per command. The constructor is private, so the set is
/// closed to the records below and the runner's match over them is the whole language.</summary>
public abstract record ScriptCommand
{
    private ScriptCommand()
    {
    }

    public sealed record Tap(string Name) : ScriptCommand;

    /// <summary><paramref name="Script"/> is null when any script's handler of that name will do.</summary>
    public sealed record Press(string? Script, string Handler) : ScriptCommand
    {
        public string Written => Script == null ? Handler : $"{Script}.{Handler}";
    }

    /// <summary>A key pressed, or with <paramref name="How"/> "down" or "up" held and let go (Space).</summary>
    public sealed record KeyPress(string Key, string? How = null) : ScriptCommand
    {
        public IReadOnlyList<string> Args => How == null ? [Key] : [Key, How];
    }

    public sealed record Wait(double Seconds) : ScriptCommand;

    public sealed record Idle : ScriptCommand;

    public sealed record Dump : ScriptCommand;

    public sealed record Restart : ScriptCommand;

    public sealed record Shot(string File) : ScriptCommand;

    public sealed record Store(string Key, int Value) : ScriptCommand;

    /// <summary>The field and the value are resolved when the script is read, so a wrong one stops it before it runs.</summary>
    public sealed record Set(string Name, FieldInfo Field, object? Value) : ScriptCommand;

    public sealed record ExpectVisible(string Name) : ScriptCommand;

    public sealed record ExpectHidden(string Name) : ScriptCommand;

    public sealed record ExpectScene(string Name) : ScriptCommand;

    public sealed record ExpectPos(string Name, double X, double Y) : ScriptCommand;

    public sealed record ExpectStore(string Key, int Value) : ScriptCommand;

    public sealed record ExpectLog(string Text) : ScriptCommand;

    /// <summary>How many frames the window presented during the line before this one.</summary>
    public sealed record ExpectPresented(int Frames) : ScriptCommand;

    public sealed record ExpectField(string Name, FieldInfo Field, bool Equal, object? Value) : ScriptCommand;
}
