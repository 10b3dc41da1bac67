using FourDoors.Engine.Scenes;

namespace FourDoors.Tests.Engine;

public class SceneLoaderTests
{
    private const string Header = """
        scene: Test
        scripts:
          - script: ProbeScript
            id: probe
        elements:
          - name: Back
            picture: full.svg

        """;

    [Theory]
    [InlineData("  - name: Button\n    picture: box.svg\n    tap: probe.NoSuchHandler\n", 10, "unknown handler 'NoSuchHandler' on ProbeScript")]
    [InlineData("  - name: Button\n    picture: box.svg\n    tap: show Nowhere\n", 10, "unknown element 'Nowhere'")]
    [InlineData("  - name: Button\n    picture: nothing-here.svg\n", 9, "unknown picture 'nothing-here.svg'")]
    [InlineData("  - name: Holder\n    clip: no-such-clip\n", 8, "unknown clip 'no-such-clip'")]
    [InlineData("  - name: Button\n    colour: red\n", 9, "unknown key 'colour' in element")]
    [InlineData("  - name: Back\n    picture: box.svg\n", 8, "element 'Back' is defined twice")]
    [InlineData("  - name: Button\n    picture: box.svg\n    tap: load Atlantis\n", 10, "unknown scene 'Atlantis'")]
    [InlineData("  - name: Button\n    picture: box.svg\n    tap: nobody.Handler\n", 10, "unknown script attachment 'nobody'")]
    [InlineData("  - name: Button\n    kind: widget\n", 9, "unknown kind 'widget'")]
    [InlineData("  - name: [unclosed\n", 9, "not valid YAML")]
    [InlineData("  - name: Button\n    picture: box.svg\n    back: true\n", 10, "only a control can be the way back ('Button' is a picture)")]
    [InlineData("  - name: Button\n    picture: box.svg\n    key: back\n", 10, "only a control takes 'key' ('Button' is a picture)")]
    [InlineData("  - name: Button\n    picture: box.svg\n    tap: probe.Handler\n    key: Escape\n", 11, "'key' is back or a digit 1 to 9, not 'Escape'")]
    [InlineData("  - name: Button\n    picture: box.svg\n    needs: shop_page\n", 10, "unknown web page 'shop_page'")]
    public void Refuses_a_bad_element_naming_file_line_and_name(string element, int line, string message)
    {
        var error = Assert.Throws<SceneLoadException>(() => Load(Header + element));
        Assert.Equal("Test.yaml", error.Where.File);
        Assert.Equal(line, error.Where.Line);
        Assert.Contains(message, error.Message);
        Assert.StartsWith($"Test.yaml:{line}: ", error.Message);
    }

    [Theory]
    [InlineData("scene: Test\nscripts:\n  - script: ProbeScript\n    fields:\n      NoSuchField: Back\n", 5, "unknown field 'NoSuchField' on ProbeScript")]
    [InlineData("scene: Test\nscripts:\n  - script: ProbeScript\n    fields:\n      Holder: Missing\nelements:\n  - name: Back\n    picture: full.svg\n", 5, "unknown element 'Missing' for field ProbeScript.Holder")]
    [InlineData("scene: Test\nscripts:\n  - script: ProbeScript\n    fields:\n      Cover: Back\nelements:\n  - name: Back\n    picture: full.svg\n", 7, "field ProbeScript.Cover needs a cover, but 'Back' is a picture")]
    [InlineData("scene: Test\nscripts:\n  - script: NoSuchScript\n", 3, "unknown script 'NoSuchScript'")]
    [InlineData("scene: Test\nscripts:\n  - script: ProbeScript\n    sounds: [tap, boom]\n", 4, "unknown sound 'boom'")]
    [InlineData("scene: Test\nscripts:\n  - script: ProbeScript\n    id: probe\nelements:\n  - name: H\n    plays: { NoSuchHandler: c }\nclips:\n  - name: c\n", 6, "unknown handler 'NoSuchHandler' choosing a clip of 'H'")]
    [InlineData("scene: Test\nelements:\n  - name: H\n    clip: c\nclips:\n  - name: c\n    tracks:\n      - { element: Ghost, x: [[0, 0]] }\n", 8, "unknown element 'Ghost' in clip 'c'")]
    public void Refuses_bad_wiring_naming_file_line_and_name(string yaml, int line, string message)
    {
        var error = Assert.Throws<SceneLoadException>(() => Load(yaml));
        Assert.Equal(line, error.Where.Line);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Reads_a_tree_in_draw_order_with_sizes_from_the_pictures()
    {
        var scene = Load(Header + """
              - name: Panel
                at: [100, 200]
                size: [400, 400]
                shown: false
                children:
                  - name: Button
                    picture: box.svg
                    at: [10, 20]
                    hit: [0, 0, 50, 50]
                    tap: [probe.PressA, show Back, sound tap]
              - name: Top
                picture: wide.svg
                block: false
            """);

        Assert.Equal(["Back", "Panel", "Button", "Top"], scene.Elements.Select(e => e.Name));
        var button = scene.ByName["Button"];
        Assert.Equal(ElementKind.Control, button.Kind);
        Assert.Equal(new Vec(200, 200), button.Size);
        Assert.Same(scene.ByName["Panel"], button.Parent);
        Assert.Equal(3, button.Tap.Count);
        Assert.False(scene.ByName["Panel"].Shown);
        Assert.False(scene.ByName["Top"].Blocks);
        Assert.True(scene.ByName["Back"].Blocks);
    }

    private static SceneDef Load(string yaml)
    {
        using var content = new TestContent();
        return new SceneLoader(content.Library).Load("Test.yaml", yaml);
    }
}

public class ScenePartTests
{
    [Fact]
    public void A_scene_draws_its_parts_in_include_order_and_refuses_what_is_not_its_own_part()
    {
        using var content = new TestContent(("Test", "scene: Test\ninclude: [Test/low.yaml, Test/high.yaml]\nelements:\n  - name: Root\n    picture: box.svg\n"));
        var parts = Path.Combine(content.Root, "scenes", "Test");
        Directory.CreateDirectory(parts);
        File.WriteAllText(Path.Combine(parts, "low.yaml"), "part: Test\nelements:\n  - name: Low\n    picture: box.svg\n");
        File.WriteAllText(Path.Combine(parts, "high.yaml"), "part: Test\nelements:\n  - name: High\n    clip: c\nclips:\n  - name: c\n    tracks:\n      - { element: Low, x: [[0, 1]] }\n");
        Assert.Equal(["Root", "Low", "High"], content.Library.LoadScene("Test").Elements.Select(e => e.Name));

        File.WriteAllText(Path.Combine(parts, "high.yaml"), "part: Other\n");
        var wrongScene = Assert.Throws<SceneLoadException>(() => new SceneLoader(content.Library).LoadFile(Path.Combine(content.Root, "scenes", "Test.yaml")));
        Assert.Equal("Test/high.yaml:1: this part belongs to scene 'Other', not 'Test'", wrongScene.Message);

        File.WriteAllText(Path.Combine(parts, "high.yaml"), "part: Test\nelements:\n  - name: High\n    picture: nope.svg\n");
        var badPicture = Assert.Throws<SceneLoadException>(() => new SceneLoader(content.Library).LoadFile(Path.Combine(content.Root, "scenes", "Test.yaml")));
        Assert.StartsWith("Test/high.yaml:4: unknown picture 'nope.svg'", badPicture.Message);

        File.WriteAllText(Path.Combine(content.Root, "scenes", "Test.yaml"), "scene: Test\ninclude: [../settings/build.yaml]\n");
        var outside = Assert.Throws<SceneLoadException>(() => new SceneLoader(content.Library).LoadFile(Path.Combine(content.Root, "scenes", "Test.yaml")));
        Assert.Contains("cannot include '../settings/build.yaml'", outside.Message);
    }
}

public sealed class SceneReadingTests
{
    [Fact]
    public void A_broken_scene_is_refused_on_every_read_and_read_once_mended()
    {
        using var content = new TestContent(("Title", "scene: Title\nelements:\n  - name: [unclosed\n"));

        var first = Assert.Throws<SceneLoadException>(() => content.Library.LoadScene("Title"));
        var again = Assert.Throws<SceneLoadException>(() => content.Library.LoadScene("Title"));
        Assert.Equal(first.Message, again.Message);

        File.WriteAllText(Path.Combine(content.Root, "scenes", "Title.yaml"), "scene: Title\nelements:\n  - name: Back\n    picture: full.svg\n");
        var scene = content.Library.LoadScene("Title");
        Assert.Same(scene, content.Library.LoadScene("Title"));
    }

    [Fact]
    public void Pictures_found_sound_before_are_sized_from_their_root_and_a_broken_one_is_still_refused()
    {
        const string Yaml = "scene: Title\nelements:\n  - name: Back\n    picture: full.svg\n  - name: Box\n    picture: box.svg\n";
        using var checkedContent = new TestContent(("Title", Yaml));
        using var trusted = new TestContent(("Title", Yaml));
        trusted.Library.TrustPicturesFoundSound();

        var sizes = (TestContent c) => c.Library.LoadScene("Title").Elements.Select(e => (e.Name, e.Size)).ToList();
        Assert.Equal(sizes(checkedContent), sizes(trusted));

        using var broken = new TestContent(("Title", Yaml));
        File.WriteAllText(Path.Combine(broken.Root, "art", "box.svg"), "<html/>");
        broken.Library.TrustPicturesFoundSound();
        var refused = Assert.Throws<InvalidDataException>(() => broken.Library.LoadScene("Title"));
        Assert.Contains("not an SVG picture", refused.Message);
    }

    [Fact]
    public void Scenes_read_side_by_side_are_each_read_once()
    {
        var scenes = Enumerable.Range(0, 8).Select(i => ($"S{i}", $"scene: S{i}\nelements:\n  - name: Back\n    picture: full.svg\n")).ToArray();
        using var content = new TestContent(scenes);

        var read = scenes.AsParallel().WithDegreeOfParallelism(8).SelectMany(s => Enumerable.Range(0, 4).Select(_ => content.Library.LoadScene(s.Item1))).ToList();

        Assert.Equal(8, read.Distinct().Count());
    }
}
