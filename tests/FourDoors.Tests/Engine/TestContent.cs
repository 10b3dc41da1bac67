/*
 * Builds a temporary content folder, opens a ContentLibrary on it and can start a game from it,
 * with an in-memory save store and recorded sound in place of real ones. Tests pass scenes as name
 * and YAML pairs, or none when they hand text to a loader themselves. ProbeScript is registered
 * with the library, so that YAML can attach it, wire its fields and call its handlers, and tests
 * then read its Calls list.
 */
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Game.Platform;

namespace FourDoors.Tests.Engine;

/// <summary>A throwaway content folder with tiny pictures, for engine tests that should not depend on the real house.</summary>
public sealed class TestContent : IDisposable
{
    public TestContent(params (string Name, string Yaml)[] scenes)
    {
        Root = Directory.CreateTempSubdirectory("fourdoors-content-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "art"));
        Directory.CreateDirectory(Path.Combine(Root, "sounds"));
        Directory.CreateDirectory(Path.Combine(Root, "settings"));
        // Tests rely on these sizes for element sizes and tap positions.
        foreach (var (name, w, h) in new[] { ("full", 1080, 1920), ("box", 200, 200), ("wide", 600, 100) })
        {
            File.WriteAllText(Path.Combine(Root, "art", name + ".svg"), $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\"><rect width=\"{w}\" height=\"{h}\" fill=\"#888\"/></svg>");
        }

        File.WriteAllText(Path.Combine(Root, "sounds", "sounds.yaml"), "tap: { wave: sine, notes: [880], note: 0.05 }\nchime: { wave: sine, notes: [660, 990] }\n");
        // The first scene passed becomes the first scene of the game; without scenes the key is
        // left out.
        File.WriteAllText(Path.Combine(Root, "settings", "build.yaml"), "store_site: https://store.example.com\npackage_id: a.b\ndeveloper_id: \"1\"\nmaker_site: https://maker.example.com\nbanner_app_id: app\nbanner_unit_id: unit\nrewarded_video_game_id: \"1\"\n"
            + (scenes.Length > 0 ? $"first_scene: {scenes[0].Name}\n" : ""));
        foreach (var (name, yaml) in scenes)
        {
            File.WriteAllText(Path.Combine(Root, "scenes", name + ".yaml"), yaml);
        }

        // Comes last, because the folder has to be filled before it is opened.
        Library = ContentLibrary.Open(Root, [typeof(ProbeScript)]);
    }

    public string Root { get; }

    public ContentLibrary Library { get; }

    public DeveloperLog Log { get; } = new(null, null);

    /// <summary>
    /// Runtimes started from this object share the one store, so what one saves is there for the
    /// next.
    /// </summary>
    public MemorySaveStore Store { get; } = new();

    public RecordedSound Sound { get; } = new();

    public GameRuntime Start(string scene)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Content = Library, Log = Log, OpenStore = () => Store, Sound = Sound });
        runtime.Start(scene);
        return runtime;
    }

    /// <summary>The real house's puzzle settings, each room's file, for a test whose scene shows them.</summary>
    public void CopySettings()
    {
        var from = Path.Combine(ContentLibrary.Open().Root, Settings.RoomsFolder);
        var to = Path.Combine(Root, Settings.RoomsFolder);
        Directory.CreateDirectory(to);
        // File.Copy does not overwrite, so a second call on the same content would throw.
        foreach (var file in Directory.GetFiles(from, "*.yaml"))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }

    /// <summary>
    /// Whatever still reads from the folder must be finished by now.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>A script that records what the engine calls, per instance so parallel tests cannot see each other.</summary>
// Binds whichever fields a test needs.
[AttachedInSlots]
public sealed class ProbeScript : GameScript
{
    /// <summary>
    /// These fields are set from the attachment's 'fields' in YAML and stay null when not named
    /// there, hence the null checks in the handlers.
    /// </summary>
    public ViewObject? Holder;
    public InputCover? Cover;
    public FadeOverlay? Fade;

    /// <summary>A counter for pictures that follow a static field.</summary>
#pragma warning disable CA2211 // a script's state is a public static field, as the game's scripts keep theirs
    public static int Followed;
#pragma warning restore CA2211

    public List<string> Calls { get; } = [];

    public override void Start() => Calls.Add("Start");

    public void PressA()
    {
        Calls.Add("PressA");
        Cover?.Show();
        Holder?.Show();
    }

    /// <summary>
    /// Does the same as PressA under another name, so a holder's 'plays' can pick a clip by
    /// handler.
    /// </summary>
    public void PressB()
    {
        Calls.Add("PressB");
        Cover?.Show();
        Holder?.Show();
    }

    public void EndA()
    {
        Calls.Add("EndA");
        Cover?.Hide();
    }

    public void EndB()
    {
        Calls.Add("EndB");
        Cover?.Hide();
    }

    public void Later() => Calls.Add("Later");

    public void ScheduleLater()
    {
        Calls.Add("ScheduleLater");
        // Later is found by name, so it enters Calls only once the scheduled call runs.
        ScheduleCall(nameof(Later), 1f);
    }

    public void Leave() => Services.LoadScene("Other");

    public void ShowFade() => Fade?.Show();

    public void Beep() => PlaySound(0);

    /// <summary>
    /// The default id matches the one the scene tests give their attachment. A scene must be
    /// running, and the cast fails for an attachment of another script.
    /// </summary>
    public static ProbeScript Of(GameRuntime runtime, string id = "probe") => (ProbeScript)runtime.Scene!.AttachmentById[id].Script;
}
