using FourDoors.Desktop.Pictures;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;
using FourDoors.Game.State;

namespace FourDoors.Desktop.Startup;

/// <summary>What a start makes ready beside the window: the fonts checked, the content proved or
/// checked, the save folder locked and its save read, or why the game will not start.</summary>
public static partial class Launcher
{
    /// <summary>Why the game will not start, said on standard error and in the window, with its exit code.</summary>
    private sealed record Refusal(int Code, string Heading, string Said);

    /// <summary>What the start did beside the window: a refusal, or the save folder held and the content check under way.</summary>
    /// <param name="Check">Null when every scene and setting reads well, else what is broken.</param>
    /// <param name="Proven">These very files were found sound by an earlier start, so the title need not wait for the check.</param>
    /// <param name="Save">The save as read for the window's game, if asked for.</param>
    private sealed record Preparation(Refusal? Refusal, SaveFolderLock? FolderLock, Task<string?> Check, bool Proven, Task<SaveStore>? Save = null);

    /// <param name="checkAfter">What a proven start's content check waits for: the window's first frame.</param>
    private static Preparation Prepare(ContentLibrary content, string startScene, string saveDir, DeveloperLog log, bool readSave, Task? checkAfter)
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
            return new Preparation(new Refusal(3, "The game cannot start", $"the game's content is broken: {e.Message}"), null, Task.FromResult<string?>(null), false);
        }

        StartMarks.Mark("fonts");

        // Every scene is read and checked; nothing starts before the check is done, unless this program
        // has found these very files sound before (the scenes are then read on behind the title, for
        // the hall not to wait for them, and their pictures are not checked again).
        var proof = ContentProof.Name(content);
        var sizes = ContentProof.Find(proof, RasterDiskCache.DefaultFolder(), ShippedPictures.Folder);
        var proven = sizes != null;
        if (proven)
        {
            content.TrustPicturesFoundSound(sizes);
        }

        // On a proven start nothing waits for the check, so it waits in turn for the title to be on
        // screen: reading every scene beside the window's opening slowed it (measured: 3 to 7 ms).
        var check = proven && checkAfter != null
            ? checkAfter.ContinueWith(_ => CheckContent(content, startScene, proof), TaskScheduler.Default)
            : Task.Run(() => CheckContent(content, startScene, proof));
        StartMarks.Mark("proof");
        var folderLock = TakeFolder(saveDir, log, out var heldElsewhere);
        if (heldElsewhere)
        {
            var said = $"Four Doors is already running with the save folder {saveDir}. Close that copy first, or give this one another folder with --save-dir.";
            return new Preparation(new Refusal(AlreadyRunning, "The game is already running", said), null, check, proven);
        }

        // Read only now that the folder is this copy's. A failure waits for the runtime, which reports it.
        Task<SaveStore>? save = null;
        if (readSave)
        {
            StaticState.Capture();
            try
            {
                save = Task.FromResult<SaveStore>(FileSaveStore.Open(saveDir, log, rules: RulesFor(folderLock)));
            }
            catch (SaveUnreadableException e)
            {
                folderLock?.Dispose();
                return new Preparation(new Refusal(3, "The saved game cannot be read", e.Message), null, check, proven);
            }
            catch (Exception e)
            {
                save = Task.FromException<SaveStore>(e);
            }
        }

        StartMarks.Mark("locked");
        return new Preparation(null, folderLock, check, proven, save);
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

    /// <summary>Null when every scene and setting reads well, else the message that says what is broken.</summary>
    private static string? CheckContent(ContentLibrary content, string startScene, string? proof)
    {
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
            content.Words.CheckTables();
            ContentProof.Leave(proof, RasterDiskCache.DefaultFolder(), content.PictureSizesRead);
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

    /// <summary>What keeps a window's start from playing: the preparation's refusal, or content found
    /// broken where no earlier start proved it sound.</summary>
    private static Refusal? RefusalOf(Preparation ready) =>
        ready.Refusal ?? ((ready.Proven ? null : ready.Check.Result) is { } broken ? new Refusal(3, "The game cannot start", broken) : null);
}
