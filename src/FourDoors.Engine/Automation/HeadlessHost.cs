using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Automation;

/// <summary>The real engine with no window: time moves only when a script says so.</summary>
public sealed class HeadlessHost(GameRuntime runtime) : AutomationHost
{
    public void Frame(double dt) => runtime.Frame(dt);

    public void Shot(string path) =>
        throw new AutomationFailure("shot needs the real window; run without --headless");

    /// <summary>Starts the game on the save folder at <paramref name="scene"/> and plays the script:
    /// 0 when every line passed, 1 at the first failed line (said on <paramref name="output"/>).</summary>
    public static int Play(ContentLibrary content, DevLog log, string saveDir, string scene, IReadOnlyList<ScriptLine> script, TextWriter output, string? preferencesPath = null, Func<SaveStore>? openStore = null)
    {
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Content = content,
            Log = log,
            OpenStore = openStore ?? (() => FileSaveStore.Open(saveDir, log)),
            PreferencesPath = preferencesPath,
        });
        runtime.Start(scene);
        return new AutomationRunner(runtime, new HeadlessHost(runtime), () => FileSaveStore.ReadFromDisk(saveDir), output).Run(script);
    }
}
