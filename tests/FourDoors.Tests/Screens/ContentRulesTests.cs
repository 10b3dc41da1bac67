using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;

namespace FourDoors.Tests.Screens;

/// <summary>Rules of the house that every scene must keep, checked on the real content.</summary>
/// <remarks>Starting the main scene loads the save into the game's static state, so it waits its turn with the other games.</remarks>
[Collection(nameof(FourDoors.Tests.WholeGame.GameStateCollection))]
public class ContentRulesTests
{
    [Theory]
    [InlineData("OpeningScene")]
    [InlineData("MainScene")]
    [InlineData("EndingScene")]
    public void Every_control_is_at_least_120_units_square_as_drawn(string scene)
    {
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Content = ContentLibrary.Open(),
            Log = new DeveloperLog(null, null),
            OpenStore = () => new MemorySaveStore(),
        });
        runtime.Start(scene);
        var small = runtime.Scene!.Layout()
            .Where(p => p.Element.Kind == ElementKind.Control)
            .Select(p => (p.Element.Name, Hit: p.Clip.Intersect(p.HitRect)))
            .Where(c => c.Hit.W < 120 || c.Hit.H < 120)
            .Select(c => $"{c.Name} {c.Hit.W:0}x{c.Hit.H:0}")
            .ToList();
        Assert.True(small.Count == 0, "controls smaller than 120 x 120: " + string.Join(", ", small));
    }

    [Fact]
    public void Every_setting_a_picture_names_is_a_declared_one_and_each_is_declared_once()
    {
        // The logic reads settings through their typed declarations; a picture names one in text,
        // which the loader resolves only when that scene loads.
        var root = WholeGame.ScriptTests.RepoRoot();
        var declared = Setting.All.Select(k => k.Name).ToList();
        Assert.Equal(declared.Distinct(StringComparer.Ordinal), declared);
        var named = Directory.GetFiles(Path.Combine(root, "content", "scenes"), "*.yaml", SearchOption.AllDirectories)
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), @"\$\{([a-z0-9_]+)\}").Select(m => (File: f, Name: m.Groups[1].Value)))
            .ToList();

        Assert.NotEmpty(named);
        var unknown = named.Where(n => !declared.Contains(n.Name)).Select(n => $"{Path.GetFileName(n.File)}: {n.Name}").ToList();
        Assert.True(unknown.Count == 0, "settings no script declares: " + string.Join(", ", unknown));
    }

    [Fact]
    public void The_tools_list_the_rooms_the_hall_has_doors_into()
    {
        // CI and the window runs check a screenshot of each room from this list, so it must not lose one.
        var scene = ContentLibrary.Open().LoadScene("MainScene");
        var doors = scene.Elements
            .Where(e => e.Name.EndsWith("OpenObject", StringComparison.Ordinal) && scene.ByName.ContainsKey(e.Name.Replace("OpenObject", "CloseObject", StringComparison.Ordinal)))
            .Where(e => e.Tap.OfType<CallAction>().Any(c => scene.Attachments.Single(a => a.Id == c.Attachment).Source.File != e.Source.File))
            .Select(e => e.Name[..^"OpenObject".Length].ToLowerInvariant())
            .ToList();

        var info = new System.Diagnostics.ProcessStartInfo("bash", [Path.Combine(WholeGame.ScriptTests.RepoRoot(), "tools", "rooms.sh")]) { RedirectStandardOutput = true };
        using var tool = System.Diagnostics.Process.Start(info)!;
        var listed = tool.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        tool.WaitForExit();

        Assert.Equal(0, tool.ExitCode);
        Assert.Equal(["red", "blue", "yellow", "green"], doors);
        Assert.Equal(doors, listed);
    }
}
