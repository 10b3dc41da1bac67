using FourDoors.Desktop.Startup;
using FourDoors.Engine.Automation;
using FourDoors.Engine.Content;
using FourDoors.Engine.Save;
using FourDoors.Game.Platform;

namespace FourDoors.Tests.Automation;

internal static class HeadlessPlay
{
    /// <summary>The game made as the program makes it, started on the save folder at <paramref name="scene"/>,
    /// and the script played without a window: 0 when every line passed, 1 at the first that failed.</summary>
    public static int Run(ContentLibrary content, DevLog log, string saveDir, string scene, IReadOnlyList<ScriptLine> script, TextWriter output)
    {
        var runtime = RuntimeFactory.New(content, log, () => FileSaveStore.Open(saveDir, log));
        runtime.Start(scene);
        return new AutomationRunner(runtime, new HeadlessHost(runtime), () => FileSaveStore.ReadFromDisk(saveDir), output).Run(script);
    }
}
