using FourDoors.Engine.Content;
using FourDoors.Engine.Languages;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Game.Platform;
using FourDoors.Game.State;

namespace FourDoors.Desktop.Startup;

/// <summary>
/// Where every runtime of the program is made: the start's, in a window or without one, and the plays of
/// the publishing step. A host differs only by the devices it plugs in; without them the runtime is silent
/// and opens no web page.
/// </summary>
public static class RuntimeFactory
{
    /// <param name="preferencesPath">The preferences file; null keeps them in memory only.</param>
    /// <param name="systemLanguages">The languages asked for until one is chosen; null reads the system's.</param>
    public static GameRuntime New(ContentLibrary content, DevLog log, Func<SaveStore> openStore, SoundOutput? sound = null, WebOpener? web = null, string? preferencesPath = null, Func<IReadOnlyList<string>>? systemLanguages = null) =>
        new GameRuntime(new RuntimeOptions
        {
            Content = content,
            Log = log,
            OpenStore = openStore,
            Sound = sound ?? new SilentSound(),
            Web = web ?? new NoWebOpener(),
            PreferencesPath = preferencesPath,
            SystemLanguages = systemLanguages ?? SystemLanguage.Detect,
        });

    /// <summary>Opens the save store in <paramref name="saveDir"/> on every call, a restart's included;
    /// the first call takes <paramref name="read"/> instead where the start has read the save already.</summary>
    public static Func<SaveStore> SaveFolder(string saveDir, DevLog log, SaveFolderLock? folderLock = null, Task<SaveStore>? read = null) =>
        () => Interlocked.Exchange(ref read, null) is { } first ? first.GetAwaiter().GetResult() : FileSaveStore.Open(saveDir, log, rules: RulesFor(folderLock));

    /// <summary>The game's own save keys and their ranges, and the folder's lock to take again if the folder goes.</summary>
    public static SaveRules RulesFor(SaveFolderLock? folderLock) => new() { Accepts = SaveKeys.Accepts, Lock = folderLock };
}
