using FourDoors.Engine.Save;

namespace FourDoors.Engine.Runtime;

/// <summary>
/// What the engine has to say in a scene, each under the name a text binds to ("bind: notice"): the
/// title's account of the saved game, the notice in play while progress is not being saved, the volume
/// as the menu says it, and a short message of the runtime's own that goes again after a while. One way
/// for all of them: a scene's bound texts read them here as they are now.
/// </summary>
public sealed class Notices
{
    /// <summary>How long a short message stays on screen, in the game's time.</summary>
    public const double MessageSeconds = 5;

    public static readonly IReadOnlyList<string> Names = ["saveProblem", "saveNotice", "notice", "volume"];

    private readonly GameRuntime _runtime;
    private string? _message;

    // When the message goes; NaN while there is none.
    private double _until = double.NaN;

    internal Notices(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>What a text bound to this name shows now; null for nothing, and the text is hidden.</summary>
    public string? Text(string name) => name switch
    {
        "saveNotice" => _runtime.Store is FileSaveStore file ? Say(file.NotSavingWords) : _runtime.Store.NotSaving,
        "saveProblem" => _runtime.Store is FileSaveStore file ? Say(file.ProblemWords) : _runtime.Store.Problem,
        "volume" => _runtime.Comfort.VolumeText(),
        "notice" => _message,
        _ => null,
    };

    private string? Say(StoreWords? words) => words?.In(_runtime.Content.Words.Get);

    /// <summary>A short message in the scene's texts bound to "notice", shown at once and taken away after a while.</summary>
    internal void Show(string text)
    {
        _message = text;
        _until = _runtime.Clock.Now + MessageSeconds;
        _runtime.Scene?.RefreshBoundTexts();
        _runtime.Changed();
    }

    /// <summary>The game's time moved on: a message whose time is up goes.</summary>
    internal void Advance()
    {
        if (_runtime.Clock.Now >= _until)
        {
            Forget();
        }
    }

    /// <summary>A message belongs to the scene it was shown in.</summary>
    internal void Forget()
    {
        _message = null;
        _until = double.NaN;
    }
}
