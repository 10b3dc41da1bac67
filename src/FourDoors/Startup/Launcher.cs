using FourDoors.Desktop.Window;
using FourDoors.Engine;
using FourDoors.Engine.Automation;
using FourDoors.Engine.Comfort;
using FourDoors.Engine.Content;
using FourDoors.Engine.Files;
using FourDoors.Engine.Languages;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Engine.Scenes;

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
            return Begin(options, null, new StartPhases(StartPhases.Headless), stdin, stdout, stderr);
        }

        var phases = new StartPhases(StartPhases.Windowed);
        WindowOpening opening;
        try
        {
            opening = phases.Begin(StartPhase.Display, WindowOpening.Probe).Result;
        }
        catch (DisplayUnavailableException e)
        {
            // What the reading refuses is said first, as it would be with a screen.
            var (read, refused) = Read(options, stdin, stderr);
            if (read == null)
            {
                return refused;
            }

            stderr.WriteLine($"FourDoors: {e.Message}");
            AppDomain.CurrentDomain.UnhandledException -= read.OnCrash;
            read.Log.Dispose();
            return 3;
        }

        return Begin(options, opening, phases, stdin, stdout, stderr);
    }

    /// <summary>The start from its reading on, in the window <paramref name="opening"/> opens, or with none.</summary>
    private static int Begin(CommandLine options, WindowOpening? opening, StartPhases phases, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        var refused = 0;
        var reading = phases.Begin(StartPhase.Read, () =>
        {
            var (read, code) = Read(options, stdin, stderr);
            refused = code;
            return read == null ? null : BeginBeside(read, phases);
        });
        if (opening != null)
        {
            phases.Begin(StartPhase.Window, opening.Open);
        }

        var start = reading.GetAwaiter().GetResult();
        if (start == null)
        {
            if (opening != null)
            {
                WindowOpening.Close();
            }

            return refused;
        }

        return Play(start, stdout, stderr, opening != null
            ? () => PlayWindowed(start, opening, phases, stdout, stderr)
            : () => PlayHeadless(start, phases, stdout, stderr));
    }

    /// <summary>What a start has read: the script, the content, the folders and the log.</summary>
    private sealed record Reading(
        List<ScriptLine>? Script,
        ContentLibrary Content,
        string Scene,
        UserFolders Folders,
        DeveloperLog Log,
        UnhandledExceptionEventHandler OnCrash)
    {
        public string SaveDir => Folders.Data!;
    }

    /// <summary>A start read, and what goes on beside its window: the save folder taken and read, the
    /// content checked, the title's runtime made.</summary>
    private sealed record Start(Reading Read, Task<Preparation> Preparing, OpeningWork? Beside, Task<GameRuntime?> Starting)
    {
        public DeveloperLog Log => Read.Log;
    }

    /// <summary>The start read, or null and the exit code of what refused it (said on standard error).</summary>
    private static (Reading? Read, int Code) Read(CommandLine options, TextReader stdin, TextWriter stderr)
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

        // A worker thread's failure ends the process at once; its stack at least reaches the log.
        UnhandledExceptionEventHandler onCrash = (_, e) => log.Error(
            $"the game stopped on an unexpected error on another thread: {(e.ExceptionObject as Exception)?.Message ?? e.ExceptionObject}; the details are in the log",
            $"the game stopped on an unexpected error on another thread: {e.ExceptionObject}");
        AppDomain.CurrentDomain.UnhandledException += onCrash;
        return (new Reading(script, content, startScene, folders, log, onCrash), 0);
    }

    /// <summary>Begins what needs nothing of the window, which takes longest of all to open: the work
    /// beside it, the preparation and its content check, and the title's runtime, made and started while
    /// the window still opens so that the window's first frame only has to draw it.</summary>
    private static Start BeginBeside(Reading read, StartPhases phases)
    {
        var (content, log) = (read.Content, read.Log);
        OpeningWork? beside = null;
        if (phases.Has(StartPhase.Pictures))
        {
            beside = new OpeningWork(phases.Begin(StartPhase.Pictures, () => OpeningWork.OpenPictures(content, log)), phases.Begin(StartPhase.Audio, () => OpeningWork.OpenAudio(content, log)));
            phases.Over(StartPhase.FirstFrame, beside.FirstFrame);
        }

        var proving = phases.Begin(StartPhase.Proof, () => Prove(content, phases));
        var checking = phases.Begin(StartPhase.Check, () => CheckContent(content, read.Scene, proving.Result));
        var preparing = phases.Begin(StartPhase.Save, () => TakeSave(proving.Result, checking, read.SaveDir, log));
        if (phases.Has(StartPhase.Declaration))
        {
            phases.Begin(StartPhase.Declaration, SceneLoader.ReadDeclaration);
        }

        var starting = phases.Begin(StartPhase.Runtime, () =>
        {
            var ready = preparing.Result;
            if (RefusalOf(ready, trustProof: beside != null) != null)
            {
                return null;
            }

            var runtime = RuntimeFactory.New(content, log, RuntimeFactory.SaveFolder(read.SaveDir, log, ready.FolderLock, ready.Save), beside?.Audio.Result.Sound, beside != null ? new SystemWebOpener() : null, PreferencesPath(read.Folders));
            runtime.Start(read.Scene);
            StartMarks.Mark("started");
            return (GameRuntime?)runtime;
        });
        return new Start(read, preparing, beside, starting);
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
            ((IAsyncResult)start.Starting).AsyncWaitHandle.WaitOne();
            ((IAsyncResult)start.Preparing).AsyncWaitHandle.WaitOne();
            if (start.Preparing.IsCompletedSuccessfully)
            {
                start.Preparing.Result.FolderLock?.Dispose();
            }

            AppDomain.CurrentDomain.UnhandledException -= start.Read.OnCrash;
            start.Log.Dispose();
        }
    }

    private static int PlayHeadless(Start start, StartPhases phases, TextWriter stdout, TextWriter stderr)
    {
        var refused = phases.Begin(StartPhase.Refusal, () =>
        {
            var refusal = RefusalOf(start.Preparing.Result, trustProof: false);
            if (refusal != null)
            {
                stderr.WriteLine($"FourDoors: {refusal.Said}");
            }

            return refusal;
        }).Result;
        if (refused != null)
        {
            return refused.Code;
        }

        var code = 0;
        phases.Begin(StartPhase.Play, () =>
        {
            var runtime = start.Starting.Result!;
            code = new AutomationRunner(runtime, new HeadlessHost(runtime), () => FileSaveStore.ReadFromDisk(start.Read.SaveDir), stdout).Run(start.Read.Script ?? []);
        });
        return code;
    }

    public const string LogName = "fourdoors.log";

    /// <summary>Writes what went wrong to the log with its stack and says, on standard error and in
    /// the window if there is one, that the game stopped and where the log is.</summary>
    public static int Report(Exception e, DeveloperLog log, TextWriter stderr, WindowHost? host, Words? words = null)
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
                if (words != null)
                {
                    // The window says it in the language being played; standard error and the log keep English.
                    var language = words.Language;
                    var error = ("error", e.Message.TrimEnd('.', ' '));
                    var told = log.FilePath is { } file ? words.In(language, "refusal.stopped.log", ("path", file)) : words.In(language, "refusal.stopped.no-log");
                    host.ShowMessage(words.In(language, "refusal.stopped.heading"), words.In(language, "refusal.stopped.body", error) + "\n" + told, null, language);
                }
                else
                {
                    host.ShowMessage("The game stopped", said, null);
                }
            }
            catch (Exception shown) when (shown is not OutOfMemoryException)
            {
                log.Error($"cannot show that the game stopped: {shown.Message}");
            }
        }

        return Stopped;
    }

    private static string PreferencesPath(UserFolders folders) => Path.Combine(folders.Config!, Preferences.FileName);

    private static int PlayWindowed(Start start, WindowOpening opening, StartPhases phases, TextWriter stdout, TextWriter stderr)
    {
        var (content, log, script) = (start.Read.Content, start.Log, start.Read.Script);
        var shot = script?.Select(l => l.Command).OfType<ScriptCommand.Shot>().FirstOrDefault()?.File;
        WindowHost host;
        try
        {
            host = phases.Begin(StartPhase.Host, () => opening.Host(content, log, forAutomation: script != null, start.Beside!, start.Read.Folders.Pictures)).Result;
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
            var refused = phases.Begin(StartPhase.Refusal, () =>
            {
                var refusal = RefusalOf(start.Preparing.Result, trustProof: true);
                if (refusal != null)
                {
                    stderr.WriteLine($"FourDoors: {refusal.Said}");
                    if (refusal.Shown is { } shown)
                    {
                        var words = content.Words;
                        var wanted = Preferences.PeekLanguage(PreferencesPath(start.Read.Folders)) ?? SystemLanguage.Choose(SystemLanguage.Detect(), words.Languages);
                        var language = wanted == Words.Pseudo || words.Languages.Contains(wanted) ? wanted : Words.English;
                        host.ShowMessage(words.In(language, shown.Heading, shown.Args), words.In(language, shown.Body, shown.Args), shot, language);
                    }
                    else
                    {
                        host.ShowMessage(refusal.Heading, Capitalised(refusal.Said), shot);
                    }
                }

                return refusal;
            }).Result;
            if (refused != null)
            {
                return refused.Code;
            }

            try
            {
                var code = 0;
                phases.Begin(StartPhase.Play, () =>
                {
                    var runtime = start.Starting.Result!;
                    var game = host.Attach(runtime);
                    if (script == null)
                    {
                        host.RunInteractive();
                        return;
                    }

                    code = new AutomationRunner(runtime, game, () => FileSaveStore.ReadFromDisk(start.Read.SaveDir), stdout).Run(script);
                });
                return code;
            }
            catch (Exception e)
            {
                // Said in the window while it is still open; the caller only passes the code on.
                throw new StoppedException(Report(e, log, stderr, host, content.Words));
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
