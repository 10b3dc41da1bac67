/*
 * Turns the play scripts on disk into one test case apiece, named by file. Scripts lists the names
 * at discovery, and Plays_through rebuilds the path from the same RepoRoot, parses the text and
 * runs it from OpeningScene, where exit code 0 is a pass.
 */
using FourDoors.Engine.Automation;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Game.State;

namespace FourDoors.Tests.WholeGame;

/// <summary>Every script in tests/scripts/play/, played headless on the real content from a fresh save folder.</summary>
[OwnGameEach]
public class ScriptTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, so the ordinal sort keeps the case order the same across
        // file systems and cultures.
        foreach (var file in Directory.GetFiles(Path.Combine(RepoRoot(), "tests", "scripts", "play"), "*.txt").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Plays_through(string script)
    {
        var saveDir = Directory.CreateTempSubdirectory("fourdoors-play-").FullName;
        try
        {
            // Game state lives in statics that outlast a test, so a fresh save folder alone would
            // not give a fresh start.
            StaticState.Reset();
            var output = new StringWriter();
            var lines = AutomationScript.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "tests", "scripts", "play", script)));
            var code = Automation.HeadlessPlay.Run(ContentLibrary.Open(), new DeveloperLog(null, null), saveDir, "OpeningScene", lines, output);
            // The run's captured output appears only in the failure message.
            Assert.True(code == 0, $"{script} exited {code}\n{output}");
        }
        finally
        {
            Directory.Delete(saveDir, recursive: true);
        }
    }

    public static string RepoRoot()
    {
        // Climbs from the test binaries' folder; Parent is null at the drive root, which ends the
        // loop and leads to the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "FourDoors.slnx")))
            {
                return d.FullName;
            }
        }

        throw new DirectoryNotFoundException("cannot find the repository above the test assembly");
    }
}

/// <summary>Tests that touch the game's static state run one at a time, each from a process-start state.</summary>
[CollectionDefinition(nameof(GameStateCollection), DisableParallelization = true)]
public sealed class GameStateCollection;
