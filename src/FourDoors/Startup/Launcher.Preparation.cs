using FourDoors.Desktop.Pictures;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;

namespace FourDoors.Desktop.Startup;

/// <summary>What a start makes ready beside the window: the fonts checked, the content proved or
/// checked, the save folder locked and its save read, or why the game will not start.</summary>
public static partial class Launcher
{
    /// <summary>Why the game will not start, said on standard error and in the window, with its exit code.</summary>
    /// <summary>What keeps the game from starting: said on standard error in English, and shown in the
    /// window, from the table of strings where <paramref name="Shown"/> names its entries.</summary>
    private sealed record Refusal(int Code, string Heading, string Said, (string Heading, string Body, (string Name, string Value)[] Args)? Shown = null);

    /// <summary>What the start did beside the window: a refusal, or the save folder held and the content check under way.</summary>
    /// <param name="Check">Null when every scene and setting reads well, else what is broken.</param>
    /// <param name="Proven">These very files were found sound by an earlier start, so the title need not wait for the check.</param>
    /// <param name="Save">The save as read for the game.</param>
    private sealed record Preparation(Refusal? Refusal, SaveFolderLock? FolderLock, Task<string?> Check, bool Proven, Task<SaveStore>? Save = null);

    /// <summary>The fonts checked and the content proof looked for: a refusal, or the proof's name and whether it was found.</summary>
    private sealed record Proof(Refusal? Refusal, string? Name, bool Proven);

    private static Proof Prove(ContentLibrary content, StartPhases phases)
    {
        try
        {
            if (content.FontFiles.Count == 0)
            {
                throw new InvalidDataException($"no font in {Path.Combine(content.Root, "fonts")}: text could not be drawn");
            }

            // A font Skia cannot read leaves every text blank without a word; better not to start.
            SvgRasterizer.CheckFonts(content.FontFiles, RasterDiskCache.DefaultFolder(), ShippedPictures.Folder);
        }
        catch (Exception e) when (e is DirectoryNotFoundException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return new Proof(new Refusal(3, "The game cannot start", $"the game's content is broken: {e.Message}", Broken(e.Message)), null, false);
        }

        StartMarks.Mark("fonts");

        // Every scene is read and checked; nothing starts before the check is done, unless this program
        // has found these very files sound before (the scenes are then read on behind the title, for
        // the hall not to wait for them, and their pictures are not checked again).
        var name = ContentProof.Name(content);
        var sizes = ContentProof.Find(name, RasterDiskCache.DefaultFolder(), ShippedPictures.Folder);
        var proven = sizes != null;
        if (proven)
        {
            content.TrustPicturesFoundSound(sizes);
        }

        phases.Proven(proven);
        StartMarks.Mark("proof");
        return new Proof(null, name, proven);
    }

    /// <summary>The save folder taken and its save read, once the proof has let the start go on.</summary>
    private static Preparation TakeSave(Proof proof, Task<string?> check, string saveDir, DeveloperLog log)
    {
        if (proof.Refusal != null)
        {
            return new Preparation(proof.Refusal, null, check, false);
        }

        var folderLock = TakeFolder(saveDir, log, out var heldElsewhere);
        if (heldElsewhere)
        {
            var said = $"Four Doors is already running with the save folder {saveDir}. Close that copy first, or give this one another folder with --save-dir.";
            var shown = ("refusal.running.heading", "refusal.running.body", new[] { ("folder", saveDir) });
            return new Preparation(new Refusal(AlreadyRunning, "The game is already running", said, shown), null, check, proof.Proven);
        }

        // Read only now that the folder is this copy's. A failure waits for the runtime, which reports it.
        Task<SaveStore> save;
        try
        {
            save = Task.FromResult<SaveStore>(FileSaveStore.Open(saveDir, log, rules: RuntimeFactory.RulesFor(folderLock)));
        }
        catch (SaveUnreadableException e)
        {
            folderLock?.Dispose();
            return new Preparation(new Refusal(3, "The saved game cannot be read", e.Message, ("refusal.save-unreadable.heading", "refusal.save-unreadable.body", [("detail", Capitalised(e.Message))])), null, check, proof.Proven);
        }
        catch (Exception e)
        {
            save = Task.FromException<SaveStore>(e);
        }

        StartMarks.Mark("locked");
        return new Preparation(null, folderLock, check, proof.Proven, save);
    }

    /// <summary>The save folder's lock, or null when another process holds it. A folder that cannot
    /// hold a lock file cannot be written by a second copy either, so play goes on without one.</summary>
    private static SaveFolderLock? TakeFolder(string saveDir, DeveloperLog log, out bool heldElsewhere)
    {
        heldElsewhere = false;
        try
        {
            var taken = SaveFolderLock.TryTake(saveDir);
            heldElsewhere = taken is null;
            if (taken?.FileProblem is { } problem)
            {
                log.Info($"cannot lock the file in the save folder {saveDir} ({problem}); its path is held");
            }

            return taken;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"cannot lock the save folder {saveDir}: {e.Message}");
            return null;
        }
    }

    /// <summary>Null when every scene and setting reads well (or the proof refused the start already),
    /// else the message that says what is broken.</summary>
    private static string? CheckContent(ContentLibrary content, string startScene, Proof proof)
    {
        if (proof.Refusal != null)
        {
            return null;
        }

        try
        {
            // The first scene first: the runtime waits for the one it starts in, not for the others.
            foreach (var scene in content.SceneNames.OrderBy(s => s != startScene))
            {
                content.LoadScene(scene);
            }

            _ = content.Sounds;

            _ = content.Build;
            _ = content.AdvertLook;
            _ = content.ContentSettings;
            // A proven start found the note where it is; writing it again at every start would change nothing.
            // The note covers the tables too: read again, they would only load the XML reader for nothing.
            if (!proof.Proven)
            {
                content.Words.CheckTables();
                ContentProof.Leave(proof.Name, RasterDiskCache.DefaultFolder(), content.PictureSizesRead);
            }

            return null;
        }
        catch (Exception e) when (e is SceneLoadException or DirectoryNotFoundException or InvalidDataException or IOException)
        {
            return $"the game's content is broken: {e.Message}";
        }
    }

    /// <summary>The preparation, with its content check let run if it was waiting for a frame that will not come.</summary>
    private static Preparation CheckNow(Start start)
    {
        start.Beside?.FirstFrameOver();
        return start.Preparing.GetAwaiter().GetResult();
    }

    /// <summary>What keeps a start from playing: the preparation's refusal, or content found broken. A
    /// window's start trusts an earlier start's proof and does not wait for the check; one without a
    /// window always does.</summary>
    private static Refusal? RefusalOf(Preparation ready, bool trustProof) =>
        ready.Refusal ?? (((trustProof && ready.Proven) ? null : ready.Check.Result) is { } broken ? new Refusal(3, "The game cannot start", broken, ("refusal.content.heading", "refusal.detail", [("detail", Capitalised(broken))])) : null);

    // The fault itself is the content's or the system's words, shown as they are in every language.
    private static (string, string, (string, string)[]) Broken(string detail) =>
        ("refusal.content.heading", "refusal.content.body", [("detail", detail)]);
}
