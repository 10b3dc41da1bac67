using FourDoors.Desktop;
using FourDoors.Desktop.Window;
using FourDoors.Engine;
using FourDoors.Engine.Automation;
using FourDoors.Engine.Comfort;
using FourDoors.Engine.Content;
using FourDoors.Engine.Files;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;
using FourDoors.Game.State;

namespace FourDoors.Desktop.Startup;

public static partial class Launcher
{
    public const int AlreadyRunning = 4;
    public const int Stopped = 5;

    public static int Run(IReadOnlyList<string> args, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
            if (options.Help)
            {
                stdout.WriteLine(CommandLine.Usage);
                return 0;
            }

            if (options.Version)
            {
                stdout.WriteLine(CommandLine.VersionText);
                return 0;
            }
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"FourDoors: {e.Message}");
            stderr.WriteLine(CommandLine.Usage);
            return 2;
        }

        StartMarks.Mark("parsed");
        if (options.Headless)
        {
            var (start, refused) = Read(options, stdin, stderr, window: false);
            return start == null ? refused : Play(start, stdout, stderr, () => PlayHeadless(start, stdout, stderr));
        }

        Action? probe;
        try
        {
            probe = WindowHost.ProbeDisplay();
        }
        catch (DisplayUnavailableException e)
        {
            // What the reading refuses is said first, as it would be with a screen.
            var (start, refused) = Read(options, stdin, stderr, window: false);
            return start == null ? refused : Play(start, stdout, stderr, () =>
            {
                stderr.WriteLine($"FourDoors: {e.Message}");
                return 3;
            });
        }

        // The window takes longest of all to open, and needs nothing the game reads: the rest is read
        // beside it, on a thread of its own (the thread pool's own start would hold up the window).
        WindowHost.QuietWhileOpening();
        var reading = new TaskCompletionSource<(Start?, int)>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try
            {
                reading.SetResult(Read(options, stdin, stderr, window: true));
            }
            catch (Exception e)
            {
                reading.SetException(e);
            }
        })
        { IsBackground = true, Name = "start" }.Start();

        WindowHost.OpenWindow(probe);
        var (windowed, code) = reading.Task.GetAwaiter().GetResult();
        if (windowed == null)
        {
            WindowHost.CloseOpened();
            return code;
        }

        return Play(windowed, stdout, stderr, () => PlayWindowed(windowed, stdout, stderr));
    }

    /// <summary>What a start has read before it plays: the script, the content, the log, and the
    /// preparation going on beside (the save folder taken and read, the content checked).</summary>
    private sealed record Start(
        CommandLine Options,
        List<ScriptLine>? Script,
        ContentLibrary Content,
        string Scene,
        string SaveDir,
        UserFolders Folders,
        DeveloperLog Log,
        UnhandledExceptionEventHandler OnCrash,
        Task<Preparation> Preparing,
        OpeningWork? Beside,
        Task<GameRuntime?>? Starting = null);

    /// <summary>The start read, or null and the exit code of what refused it (said on standard error).</summary>
    private static (Start? Start, int Code) Read(CommandLine options, TextReader stdin, TextWriter stderr, bool window)
    {
        List<ScriptLine>? script = null;
        try
        {
            if (options.Script != null)
            {
                var text = options.Script == "-"
                    ? BoundedFile.ReadAllText(stdin, ReadLimits.Script, "the script on standard input")
                    : BoundedFile.ReadAllText(options.Script, ReadLimits.Script);
                script = AutomationScript.Parse(text);
            }
        }
        catch (AutomationSyntaxException e)
        {
            stderr.WriteLine($"FourDoors: malformed script, {e.Message}");
            return (null, 2);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine(Printable.Escape($"FourDoors: cannot read the script: {e.Message}"));
            return (null, 2);
        }

        ContentLibrary content;
        try
        {
            content = ContentLibrary.Open(options.ContentDir);
            _ = content.FirstScene;
        }
        catch (Exception e) when (e is DirectoryNotFoundException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"FourDoors: the game's content is broken: {e.Message}");
            return (null, 3);
        }

        var startScene = options.Scene ?? content.FirstScene;
        if (!content.HasScene(startScene))
        {
            stderr.WriteLine($"FourDoors: unknown scene '{startScene}' (scenes: {string.Join(", ", content.SceneNames)})");
            return (null, 2);
        }

        // A save folder given on the command line keeps the log and the preferences beside the save,
        // so that a test's files stay together; else each is in the platform's place for it.
        var folders = UserFolders.ForThisUser().WithSaveDir(options.SaveDir is { } given ? Path.GetFullPath(given) : null);
        if (!folders.CanStart)
        {
            stderr.WriteLine($"FourDoors: {UserFolders.NoHomeMessage}");
            return (null, 3);
        }

        var saveDir = folders.Data!;
        var logPath = Path.Combine(folders.State!, LogName);
        var log = new DeveloperLog(stderr, logPath);
        var beside = window ? OpeningWork.Begin(content, log) : null;

        // A worker thread's failure ends the process at once; its stack at least reaches the log.
        UnhandledExceptionEventHandler onCrash = (_, e) => log.Error(
            $"the game stopped on an unexpected error on another thread: {(e.ExceptionObject as Exception)?.Message ?? e.ExceptionObject}; the details are in the log",
            $"the game stopped on an unexpected error on another thread: {e.ExceptionObject}");
        AppDomain.CurrentDomain.UnhandledException += onCrash;

        // Nothing of this needs the window, and the window takes longest of all to open: both at once.
        var preparing = Task.Run(() => Prepare(content, startScene, saveDir, log, readSave: window, beside?.FirstFrame));
        if (beside == null)
        {
            return (new Start(options, script, content, startScene, saveDir, folders, log, onCrash, preparing, beside), 0);
        }

        // The title's runtime is made and started while the window still opens, so that the window's
        // first frame only has to draw it; the scene format's declaration is read while the save is.
        var preferencesPath = PreferencesPath(folders);
        var starting = Task.Run(() =>
        {
            SceneLoader.ReadDeclaration();
            var ready = preparing.GetAwaiter().GetResult();
            if (RefusalOf(ready) != null)
            {
                return null;
            }

            var (_, sound) = beside.Audio.GetAwaiter().GetResult();
            var runtime = NewRuntime(content, log, saveDir, sound, new SystemWebOpener(), preferencesPath, ready.Save, RulesFor(ready.FolderLock));
            runtime.Start(startScene);
            StartMarks.Mark("started");
            return (GameRuntime?)runtime;
        });
        return (new Start(options, script, content, startScene, saveDir, folders, log, onCrash, preparing, beside, starting), 0);
    }

    /// <summary>Plays a start read, and lets go of what it held however it ended.</summary>
    private static int Play(Start start, TextWriter stdout, TextWriter stderr, Func<int> play)
    {
        try
        {
            return play();
        }
        catch (SaveUnreadableException e)
        {
            stderr.WriteLine($"FourDoors: {e.Message}");
            return 3;
        }
        catch (Exception e) when (e is not StoppedException)
        {
            return Report(e, start.Log, stderr, null);
        }
        catch (StoppedException e)
        {
            return e.Code;
        }
        finally
        {
            // The save folder stays this copy's until the game is over, however it ended, and no
            // runtime made beside is still at work on it.
            ((IAsyncResult?)start.Starting)?.AsyncWaitHandle.WaitOne();
            ((IAsyncResult)start.Preparing).AsyncWaitHandle.WaitOne();
            if (start.Preparing.IsCompletedSuccessfully)
            {
                start.Preparing.Result.FolderLock?.Dispose();
            }

            AppDomain.CurrentDomain.UnhandledException -= start.OnCrash;
            start.Log.Dispose();
        }
    }

    private static int PlayHeadless(Start start, TextWriter stdout, TextWriter stderr)
    {
        var ready = start.Preparing.GetAwaiter().GetResult();
        if (ready.Refusal is { } refusal)
        {
            stderr.WriteLine($"FourDoors: {refusal.Said}");
            return refusal.Code;
        }

        if (ready.Check.Result is { } broken)
        {
            stderr.WriteLine($"FourDoors: {broken}");
            return 3;
        }

        var rules = RulesFor(ready.FolderLock);
        return HeadlessHost.Play(start.Content, start.Log, start.SaveDir, start.Scene, start.Script ?? [], stdout, PreferencesPath(start.Folders), () => FileSaveStore.Open(start.SaveDir, start.Log, rules: rules));
    }

    public const string LogName = "fourdoors.log";

    /// <summary>The game's own save keys and their ranges, and the folder's lock to take again if the folder goes.</summary>
    public static SaveRules RulesFor(SaveFolderLock? folderLock) => new() { Accepts = SaveKeys.Accepts, Lock = folderLock };

    /// <summary>Writes what went wrong to the log with its stack and says, on standard error and in
    /// the window if there is one, that the game stopped and where the log is.</summary>
    public static int Report(Exception e, DeveloperLog log, TextWriter stderr, WindowHost? host)
    {
        // The stack is for the log: standard error gets what happened and where the log is.
        log.Error($"the game stopped on an unexpected error: {e.GetType().Name}: {e.Message}", $"the game stopped on an unexpected error: {e}");
        var where = log.FilePath is { } path ? $"The log is {path}." : "No log file could be written; the details went to standard error.";
        var said = $"Four Doors stopped on an error it did not expect: {e.Message.TrimEnd('.', ' ')}.\n{where}";
        stderr.WriteLine($"FourDoors: {said}");
        if (host != null)
        {
            try
            {
                host.ShowMessage("The game stopped", said, null);
            }
            catch (Exception shown) when (shown is not OutOfMemoryException)
            {
                log.Error($"cannot show that the game stopped: {shown.Message}");
            }
        }

        return Stopped;
    }

    /// <summary>The runtime as the program runs it, with the save store in <paramref name="saveDir"/>;
    /// without devices it is silent and opens no web page.</summary>
    /// <param name="read">The save as already read, for the runtime's first opening of the store.</param>
    public static GameRuntime NewRuntime(ContentLibrary content, DevLog log, string saveDir, SoundOutput? sound = null, WebOpener? web = null, string? preferencesPath = null, Task<SaveStore>? read = null, SaveRules? rules = null) =>
        new(new RuntimeOptions
        {
            Content = content,
            Log = log,
            OpenStore = () => Interlocked.Exchange(ref read, null) is { } first ? first.GetAwaiter().GetResult() : FileSaveStore.Open(saveDir, log, rules: rules ?? RulesFor(null)),
            Sound = sound ?? new SilentSound(),
            Web = web ?? new NoWebOpener(),
            PreferencesPath = preferencesPath,
        });

    private static string PreferencesPath(UserFolders folders) => Path.Combine(folders.Config!, Preferences.FileName);

    private static int PlayWindowed(Start start, TextWriter stdout, TextWriter stderr)
    {
        var (content, preparing, log, script) = (start.Content, start.Preparing, start.Log, start.Script);
        var shot = script?.Select(l => l.Command).OfType<ScriptCommand.Shot>().FirstOrDefault()?.File;
        WindowHost host;
        try
        {
            host = WindowHost.Open(content, log, forAutomation: script != null, start.Beside!, start.Folders.Pictures);
            StartMarks.Mark("window");
        }
        catch (DisplayUnavailableException e)
        {
            stderr.WriteLine($"FourDoors: {e.Message}");
            return 3;
        }
        catch (InvalidDataException) when (CheckNow(start).Check.Result is { } broken)
        {
            // The window reads the sounds too; the content check says what is wrong with them.
            stderr.WriteLine($"FourDoors: {broken}");
            return 3;
        }

        using (host)
        {
            var refusal = RefusalOf(preparing.GetAwaiter().GetResult());
            if (refusal != null)
            {
                stderr.WriteLine($"FourDoors: {refusal.Said}");
                host.ShowMessage(refusal.Heading, Capitalised(refusal.Said), shot);
                return refusal.Code;
            }

            try
            {
                var runtime = start.Starting!.GetAwaiter().GetResult()!;
                host.Attach(runtime);
                if (script == null)
                {
                    host.RunInteractive();
                    return 0;
                }

                return new AutomationRunner(runtime, host, () => FileSaveStore.ReadFromDisk(start.SaveDir), stdout).Run(script);
            }
            catch (Exception e)
            {
                // Said in the window while it is still open; the caller only passes the code on.
                throw new StoppedException(Report(e, log, stderr, host));
            }
        }
    }

    private static string Capitalised(string said) => said.Length > 0 ? char.ToUpperInvariant(said[0]) + said[1..] : said;
}

/// <summary>The game has stopped and said so; carries the exit code out of the window's scope.</summary>
internal sealed class StoppedException(int code) : Exception
{
    public int Code { get; } = code;
}
