using System.Runtime.CompilerServices;

namespace FourDoors.Game.Platform;

/// <summary>
/// Base of every script. The engine binds the instance fields to scene elements, gives the
/// attachment its services and sounds, then calls <see cref="Start"/> once the scene is built.
/// Handlers are public parameterless methods.
/// </summary>
public abstract class GameScript
{
    private ScriptServices? _services;

    public ScriptServices Services =>
        _services ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene.");

    /// <summary>The script's sound clips; filled by the scene.</summary>
    public SoundBank? Sounds { get; private set; }

    public void Attach(ScriptServices services, SoundBank? sounds)
    {
        _services = services;
        Sounds = sounds;
        Attached();
    }

    /// <summary>Called once the services are given, before any field is read: values a script takes from its build.</summary>
    protected virtual void Attached()
    {
    }

    /// <summary>Called once when the scene has started, after every attachment is bound.</summary>
    public virtual void Start()
    {
    }

    /// <summary>Called once per frame for scripts that watch something every frame.</summary>
    public virtual void Step()
    {
    }

    protected void ScheduleCall(string handler, float delaySeconds) =>
        Services.ScheduleCall(this, handler, delaySeconds);

    protected void PlaySound(int index) => Sounds?.PlayOneShot(index);

    /// <summary>Writes a saved flag's value under its key; the handler flushes once after its last write.</summary>
    protected void Save(string flag, int value) => Services.Store.Write(State.SaveKeys.KeyOf(flag), value);

    /// <summary>Sets a saved flag and writes it under its key: <c>SetAndSave(ref ItemScript.RanpOwari, 1)</c>,
    /// the field named once, so the value kept and the value saved cannot part.</summary>
    protected void SetAndSave(ref int flag, int value, [CallerArgumentExpression(nameof(flag))] string field = "")
    {
        flag = value;
        Save(field[(field.LastIndexOfAny(['.', ' ']) + 1)..], value);
    }

    protected void FlushSaves() => Services.Store.Flush();

    protected static void Hide(params ViewObject?[] elements)
    {
        foreach (var element in elements)
        {
            element?.Hide();
        }
    }
}
