using FourDoors.Desktop;
using FourDoors.Desktop.Window;
using FourDoors.Engine.Automation;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;

// Exit codes: 0 all well; 1 an automation line failed; 2 bad arguments or a malformed script;
// 3 the game could not start (content, display).
return Launcher.Run(args, Console.In, Console.Out, Console.Error);

namespace FourDoors.Desktop
{
    public static class Launcher
    {
        public static int Run(IReadOnlyList<string> args, TextReader stdin, TextWriter stdout, TextWriter stderr)
        {
            CommandLine options;
            List<ScriptLine>? script = null;
            try
            {
                options = CommandLine.Parse(args);
                if (options.Help)
                {
                    stdout.WriteLine(CommandLine.Usage);
                    return 0;
                }

                if (options.Script != null)
                {
                    var text = options.Script == "-" ? stdin.ReadToEnd() : File.ReadAllText(options.Script);
                    script = AutomationScript.Parse(text);
                }
            }
            catch (CommandLineException e)
            {
                stderr.WriteLine($"FourDoors: {e.Message}");
                stderr.WriteLine(CommandLine.Usage);
                return 2;
            }
            catch (AutomationSyntaxException e)
            {
                stderr.WriteLine($"FourDoors: malformed script, {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"FourDoors: cannot read the script: {e.Message}");
                return 2;
            }

            ContentLibrary content;
            try
            {
                content = ContentLibrary.Open(options.ContentDir);
                if (content.FontFiles.Count == 0)
                {
                    throw new InvalidDataException($"no font in {Path.Combine(content.Root, "fonts")}: text could not be drawn");
                }
            }
            catch (Exception e) when (e is DirectoryNotFoundException or InvalidDataException or IOException)
            {
                stderr.WriteLine($"FourDoors: the game's content is broken: {e.Message}");
                return 3;
            }

            var startScene = options.Scene ?? "OpeningScene";
            if (!content.HasScene(startScene))
            {
                stderr.WriteLine($"FourDoors: unknown scene '{startScene}' (scenes: {string.Join(", ", content.SceneNames)})");
                return 2;
            }

            // Every scene is read and checked while the window opens; nothing starts before the check is done.
            var check = Task.Run(() => CheckContent(content));
            var saveDir = Path.GetFullPath(options.SaveDir ?? SaveLocation.DefaultFolder());
            using var log = new DeveloperLog(stderr, Path.Combine(saveDir, "fourdoors.log"));
            if (options.Headless)
            {
                if (check.Result is { } broken)
                {
                    stderr.WriteLine(broken);
                    return 3;
                }

                return RunHeadless(content, log, saveDir, startScene, script, stdout);
            }

            return RunWindowed(content, check, log, saveDir, startScene, script, stdout, stderr);
        }

        /// <summary>Null when every scene and setting reads well, else the message that says what is broken.</summary>
        private static string? CheckContent(ContentLibrary content)
        {
            try
            {
                _ = content.Sounds;
                foreach (var scene in content.SceneNames)
                {
                    content.LoadScene(scene);
                }

                _ = content.Build;
                _ = content.ContentSettings;
                return null;
            }
            catch (Exception e) when (e is SceneLoadException or DirectoryNotFoundException or InvalidDataException or IOException)
            {
                return $"FourDoors: the game's content is broken: {e.Message}";
            }
        }

        /// <summary>The runtime as the program runs it, with the save store in <paramref name="saveDir"/>;
        /// without devices it is silent and opens no web page.</summary>
        public static GameRuntime NewRuntime(ContentLibrary content, DevLog log, string saveDir, SoundOutput? sound = null, WebOpener? web = null, Action? toggleFullScreen = null) =>
            new(new RuntimeOptions
            {
                Content = content,
                Log = log,
                OpenStore = () => FileSaveStore.Open(saveDir, log),
                Sound = sound ?? new SilentSound(),
                Web = web ?? new NoWebOpener(),
                ToggleFullScreen = toggleFullScreen,
            });

        private static int RunHeadless(ContentLibrary content, DeveloperLog log, string saveDir, string scene, List<ScriptLine>? script, TextWriter stdout)
        {
            var runtime = NewRuntime(content, log, saveDir);
            runtime.Start(scene);
            var host = new HeadlessHost(runtime);
            return script == null ? 0 : new AutomationRunner(runtime, host, () => FileSaveStore.ReadFromDisk(saveDir), stdout).Run(script);
        }

        private static int RunWindowed(ContentLibrary content, Task<string?> check, DeveloperLog log, string saveDir, string scene, List<ScriptLine>? script, TextWriter stdout, TextWriter stderr)
        {
            WindowHost host;
            try
            {
                host = WindowHost.Open(content, log, forAutomation: script != null);
            }
            catch (DisplayUnavailableException e)
            {
                stderr.WriteLine($"FourDoors: {e.Message}");
                return 3;
            }
            catch (InvalidDataException) when (check.Result is { } broken)
            {
                // The window reads the sounds too; the content check says what is wrong with them.
                stderr.WriteLine(broken);
                return 3;
            }

            using (host)
            {
                if (check.Result is { } broken)
                {
                    stderr.WriteLine(broken);
                    return 3;
                }

                var runtime = NewRuntime(content, log, saveDir, host.Sound, host.Web, host.ToggleFullScreen);
                host.Attach(runtime);
                runtime.Start(scene);
                if (script == null)
                {
                    host.RunInteractive();
                    return 0;
                }

                return new AutomationRunner(runtime, host, () => FileSaveStore.ReadFromDisk(saveDir), stdout).Run(script);
            }
        }
    }

    /// <summary>The real engine with no window: time moves only when a script says so.</summary>
    public sealed class HeadlessHost(GameRuntime runtime) : AutomationHost
    {
        public void Frame(double dt) => runtime.Frame(dt);

        public void Shot(string path) =>
            throw new AutomationFailure("shot needs the real window; run without --headless");
    }
}
