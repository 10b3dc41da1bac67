/*
 * Checks that the scene loader turns YAML into a scene tree, and that it refuses faulty YAML with
 * a SceneLoadException naming the file, the line and the offending word. The first class feeds
 * text straight to SceneLoader as Test.yaml, often as a snippet appended to a shared Header. The
 * second writes part files to disk and follows include entries. The third goes through
 * ContentLibrary.LoadScene to check what is kept between reads. TestContent supplies a temporary
 * folder with the pictures, sounds and ProbeScript that the YAML refers to.
 */
using FourDoors.Engine.Content;
using FourDoors.Engine.Scenes;

namespace FourDoors.Tests.Engine;

/// <summary>
/// A bad value is mostly reported where its key stands, while a missing key or a name that cannot
/// be matched is often reported at the start of the element that owns it. The cases pin both, so
/// moving an error to another node breaks them even when the message stays the same.
/// </summary>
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
        // Assert.Throws accepts this exact type and no subclass, so a YAML parser exception that
        // escaped unwrapped would fail the unclosed bracket case.
        var error = Assert.Throws<SceneLoadException>(() => Load(Header + element));
        Assert.Equal("Test.yaml", error.Where.File);
        Assert.Equal(line, error.Where.Line);
        Assert.Contains(message, error.Message);
        // The position is also part of the message text, so it survives where the message is shown
        // without the Where property.
        Assert.StartsWith($"Test.yaml:{line}: ", error.Message);
    }

    // Every shape a key's value can be refused for, and every rule between keys: each still names its line.
    [Theory]
    [InlineData("  - name: P\n    kind: picture\n    picture: box.svg\n    tap: show Back\n", 11, "only a control takes 'tap' ('P' is a picture)")]
    [InlineData("  - name: C\n    kind: control\n", 8, "control 'C' has no 'tap'")]
    [InlineData("  - name: H\n    kind: clip\n", 8, "clip holder 'H' names no clip ('clip' or 'plays')")]
    [InlineData("  - name: F\n    kind: fade\n", 8, "fade 'F' has no 'fade' settings")]
    [InlineData("  - name: S\n    kind: strip\n", 8, "strip 'S' must sit inside a window")]
    [InlineData("  - name: K\n    kind: \"3\"\n", 9, "unknown kind '3'")]
    [InlineData("  - name: B\n    fill: red\n", 9, "'fill' is a colour \"#rrggbb\" or \"#rrggbbaa\", not 'red'")]
    [InlineData("  - name: B\n    hit: [0, 0, 5]\n", 9, "'hit' is [x, y, width, height]")]
    [InlineData("  - name: B\n    hit: 5\n", 9, "expected a list for hit")]
    [InlineData("  - name: B\n    scale: big\n", 9, "expected a number, found 'big'")]
    [InlineData("  - name: B\n    alpha: [1]\n", 9, "expected a number here")]
    [InlineData("  - name: B\n    shown: maybe\n", 9, "'shown' is true or false, found 'maybe'")]
    [InlineData("  - name: B\n    at: [1]\n", 9, "expected [x, y]")]
    [InlineData("  - name: B\n    size: 5\n", 9, "expected a list for a point")]
    [InlineData("  - picture: box.svg\n", 8, "missing 'name'")]
    [InlineData("  - just-a-name\n", 8, "expected an element (a mapping) here")]
    [InlineData("  - name: B\n    children: x\n", 9, "expected a list for children")]
    [InlineData("  - name: B\n    children:\n      - name: Back\n", 10, "element 'Back' is defined twice")]
    [InlineData("  - name: B\n    picture: [a]\n", 9, "expected 'picture' here")]
    [InlineData("  - name: F\n    fade: { color: \"#000000\" }\n", 9, "unknown key 'color' in fade")]
    [InlineData("  - name: F\n    fade: dark\n", 9, "expected fade (a mapping) here")]
    [InlineData("  - name: F\n    fade: { duration: soon }\n", 9, "expected a number, found 'soon'")]
    [InlineData("  - name: T\n    text: { font: x }\n", 9, "unknown key 'font' in text")]
    [InlineData("  - name: T\n    text: { bind: weather }\n", 9, "unknown text binding 'weather'")]
    [InlineData("  - name: T\n    text: { colour: blue }\n", 9, "'colour' is a colour")]
    [InlineData("  - name: T\n    text: { bold: very }\n", 9, "'bold' is true or false, found 'very'")]
    [InlineData("  - name: T\n    text: { content: x, last: 2.5 }\n", 9, "'last' is a whole number of characters")]
    [InlineData("  - name: B\n    picture: box.svg\n    tap: show Back\n    pressed: square\n", 11, "'pressed' is round or box, not 'square'")]
    [InlineData("  - name: B\n    picture: box.svg\n    tap: show Back\n    back: sometimes\n", 11, "'back' is true or false, found 'sometimes'")]
    [InlineData("  - name: H\n    plays: [c]\n", 9, "expected plays (a mapping) here")]
    [InlineData("  - name: H\n    plays: { probe.PressA: nothing }\n", 8, "unknown clip 'nothing' for 'H' shown by probe.PressA")]
    [InlineData("  - name: B\n    follow: [x]\n", 9, "expected Script.Field here")]
    public void Refuses_a_bad_value_or_a_key_that_does_not_fit_naming_its_line(string element, int line, string message)
    {
        // A missing key has no line of its own, so control C without a tap expects 8, where the
        // element begins. A wrong value expects its key's line, as 'scale: big' does with 9. The
        // unknown clip under plays is matched up like a clip key, so it expects 8 as well. The
        // quoted 3 makes sure a kind is not read as an enum number, which .NET's own enum parsing
        // would accept.
        var error = Assert.Throws<SceneLoadException>(() => Load(Header + element));
        Assert.Equal(line, error.Where.Line);
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The list case shows that a faulty action is found behind a valid one: 'show Back' passes,
    /// then 'clear Back' fails because Back is a picture and not a bound text. The last case adds a
    /// second key through its line break, to show that 'unchanged' is checked in the same way as
    /// 'tap'.
    /// </summary>
    [Theory]
    [InlineData("tap: jump Back", "unknown action 'jump' (show, hide, clear, load, sound, volume, language, or attachment.Handler)")]
    [InlineData("tap: nonsense", "'nonsense' is not an action")]
    [InlineData("tap: [show Back, clear Back]", "'Back' is not a text bound to a script's string, which 'clear' empties")]
    [InlineData("tap: volume loud", "unknown volume change 'loud' (down, up, mute)")]
    [InlineData("tap: language loud", "unknown language change 'loud' (next)")]
    [InlineData("tap: sound boom", "unknown sound 'boom'")]
    [InlineData("tap: { show: Back }", "expected an action here")]
    [InlineData("tap: probe.PressA\n    unchanged: hide Nowhere", "unknown element 'Nowhere'")]
    public void Refuses_an_action_it_cannot_perform_naming_its_line(string tap, string message)
    {
        // The four spaces place the text among the element's keys. A case with a second key has to
        // bring its own line break and the same indentation, or the keys would not form one
        // mapping.
        var error = Assert.Throws<SceneLoadException>(() => Load(Header + "  - name: B\n    picture: box.svg\n    " + tap + "\n"));
        // A line break in the case means that the faulty action is on its second line: name on 8,
        // picture on 9, tap on 10, unchanged on 11.
        Assert.Equal(tap.Contains('\n') ? 11 : 10, error.Where.Line);
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// These texts are whole files without Header, so counting starts at their own first line. Two
    /// ProbeScript attachments clash though neither gives an id, because the id falls back to the
    /// script's name. Calls is refused as a field because ProbeScript declares it as a property. An
    /// empty keyframe list gets the same message as one out of order, and a track that animates
    /// nothing the same as one that animates two things.
    /// </summary>
    [Theory]
    [InlineData("scene: Test\ncolour: x\n", 2, "unknown key 'colour' in scene")]
    [InlineData("elements: []\n", 1, "missing 'scene'")]
    [InlineData("- a\n", 1, "a scene file holds one mapping")]
    [InlineData("scene: Test\nelements: x\n", 2, "expected a list for elements")]
    [InlineData("scene: Test\ninclude: [[a]]\n", 2, "expected a part file name here")]
    [InlineData("scene: Test\nscripts:\n  - script: ProbeScript\n    colour: x\n", 4, "unknown key 'colour' in script attachment")]
    [InlineData("scene: Test\nscripts:\n  - script: ProbeScript\n  - script: ProbeScript\n", 4, "attachment id 'ProbeScript' is used twice")]
    [InlineData("scene: Test\nscripts:\n  - id: p\n", 3, "missing 'script'")]
    [InlineData("scene: Test\nscripts:\n  - script: ProbeScript\n    sounds: tap\n", 4, "expected a list for sounds")]
    [InlineData("scene: Test\nscripts:\n  - script: ProbeScript\n    fields: [Holder]\n", 4, "expected fields (a mapping) here")]
    [InlineData("scene: Test\nscripts:\n  - script: ProbeScript\n    fields:\n      Calls: Back\n", 5, "unknown field 'Calls' on ProbeScript")]
    [InlineData("scene: Test\nscripts: [ProbeScript]\n", 2, "expected a script attachment (a mapping) here")]
    [InlineData("scene: Test\nclips:\n  - name: c\n    loop: true\n", 4, "unknown key 'loop' in clip")]
    [InlineData("scene: Test\nclips:\n  - name: c\n  - name: c\n", 4, "clip 'c' is defined twice")]
    [InlineData("scene: Test\nclips:\n  - duration: 1\n", 3, "missing 'name'")]
    [InlineData("scene: Test\nclips:\n  - name: c\n    stay: later\n", 4, "'stay' is true or false, found 'later'")]
    [InlineData("scene: Test\nelements:\n  - name: B\nclips:\n  - name: c\n    tracks:\n      - { element: B, x: [[0, 0]], y: [[0, 0]] }\n", 7, "a track animates exactly one of alpha, x, y, scale, rotation")]
    [InlineData("scene: Test\nelements:\n  - name: B\nclips:\n  - name: c\n    tracks:\n      - { element: B }\n", 7, "a track animates exactly one of alpha, x, y, scale, rotation")]
    [InlineData("scene: Test\nelements:\n  - name: B\nclips:\n  - name: c\n    tracks:\n      - { element: B, colour: [[0, 0]] }\n", 7, "unknown key 'colour' in track")]
    [InlineData("scene: Test\nelements:\n  - name: B\nclips:\n  - name: c\n    tracks:\n      - { x: [[0, 0]] }\n", 7, "missing 'element'")]
    [InlineData("scene: Test\nelements:\n  - name: B\nclips:\n  - name: c\n    tracks:\n      - { element: B, x: [[0]] }\n", 7, "a keyframe is [time, value]")]
    [InlineData("scene: Test\nelements:\n  - name: B\nclips:\n  - name: c\n    tracks:\n      - { element: B, x: [[1, 0], [0, 1]] }\n", 7, "keyframes must be given in time order")]
    [InlineData("scene: Test\nelements:\n  - name: B\nclips:\n  - name: c\n    tracks:\n      - { element: B, x: [] }\n", 7, "keyframes must be given in time order")]
    [InlineData("scene: Test\nelements:\n  - name: B\nclips:\n  - name: c\n    tracks:\n      - { element: B, x: 3 }\n", 7, "expected a list for x")]
    [InlineData("scene: Test\nelements:\n  - name: B\nclips:\n  - name: c\n    tracks:\n      - { element: B, x: [[0, 0]], ease: gently }\n", 7, "'ease' is true or false, found 'gently'")]
    [InlineData("scene: Test\nclips:\n  - name: c\n    events:\n      - { at: 1 }\n", 5, "an event needs 'do'")]
    [InlineData("scene: Test\nclips:\n  - name: c\n    events:\n      - { at: 1, do: sound tap, when: x }\n", 5, "unknown key 'when' in event")]
    [InlineData("scene: Test\nclips:\n  - name: c\n    events:\n      - { at: soon, do: sound tap }\n", 5, "expected a number, found 'soon'")]
    [InlineData("scene: Test\nclips:\n  - name: c\n    end: [sound boom]\n", 4, "unknown sound 'boom'")]
    public void Refuses_a_bad_file_attachment_or_clip_naming_its_line(string yaml, int line, string message)
    {
        var error = Assert.Throws<SceneLoadException>(() => Load(yaml));
        Assert.Equal(line, error.Where.Line);
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// These refusals need more than the Load helper offers: a reader for parts, copied settings
    /// files, and a list of elements too long for an attribute.
    /// </summary>
    [Fact]
    public void A_part_is_refused_a_key_a_part_cannot_give_a_picture_an_unknown_setting_and_a_scene_too_many_elements()
    {
        using var content = new TestContent();
        content.CopySettings();
        var loader = new SceneLoader(content.Library);
        var part = Assert.Throws<SceneLoadException>(() => loader.Load("Test.yaml", "scene: Test\ninclude: [p.yaml]\n", _ => "part: Test\ninclude: [q.yaml]\n"));
        Assert.Equal("p.yaml:2: unknown key 'include' in scene part", part.Message);

        var setting = Assert.Throws<SceneLoadException>(() => loader.Load("Test.yaml", "scene: Test\nelements:\n  - name: B\n    picture: \"tally-${nothing}.svg\"\n"));
        // The setting is resolved before the picture is looked for; otherwise this would come out
        // as an unknown picture.
        Assert.Equal("Test.yaml:4: unknown setting 'nothing' in picture 'tally-${nothing}.svg'", setting.Message);

        var many = "scene: Test\nelements:\n" + string.Concat(Enumerable.Range(0, 5001).Select(i => $"  - name: E{i}\n"));
        var limit = Assert.Throws<SceneLoadException>(() => loader.Load("Test.yaml", many));
        Assert.Equal($"Test.yaml:{3 + 5000}: more than 5000 elements in scene 'Test', the most a scene may have", limit.Message);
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
        // The closing quotes stand two columns left of the outer dashes, so the items keep the
        // two-space indentation that makes them continue Header's elements list.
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

        // The tree is flattened with a parent before its children and the children before the
        // parent's next sibling, so Button falls between Panel and Top.
        Assert.Equal(["Back", "Panel", "Button", "Top"], scene.Elements.Select(e => e.Name));
        var button = scene.ByName["Button"];
        // No kind is written in the YAML; the tap makes it a control.
        Assert.Equal(ElementKind.Control, button.Kind);
        // The size comes from box.svg, which is 200 by 200. The 50 by 50 hit area does not change
        // it.
        Assert.Equal(new Vec(200, 200), button.Size);
        // Parent has to be the very object that ByName holds, not an equal copy.
        Assert.Same(scene.ByName["Panel"], button.Parent);
        Assert.Equal(3, button.Tap.Count);
        Assert.False(scene.ByName["Panel"].Shown);
        Assert.False(scene.ByName["Top"].Blocks);
        // Back does not mention 'block', so this pins the default, which Top switched off.
        Assert.True(scene.ByName["Back"].Blocks);
    }

    /// <summary>
    /// In the expected name, {n} and {e} are this test's own marks for the two setting values. If
    /// blue_dial_n were 4, the third case would give r-$4-${}.svg: the first dollar stays, and
    /// empty braces are plain text. ${Up} and an unclosed ${ are likewise left as written.
    /// </summary>
    [Theory]
    [InlineData("p-${blue_dial_n}-${blue_dial_e}.svg", "p-{n}-{e}.svg")]
    [InlineData("q-${Up}-${blue_dial_n}.svg", "q-${Up}-{n}.svg")]
    [InlineData("r-$${blue_dial_n}-${}.svg", "r-${n}-${}.svg")]
    [InlineData("s-${blue_dial_n.svg", "s-${blue_dial_n.svg")]
    public void A_picture_names_the_settings_it_shows(string written, string named)
    {
        using var content = new TestContent();
        // The library was opened before this copy, so the test relies on settings being read later
        // than Open. The copy has to come before the first lookup below.
        content.CopySettings();
        // The expected name is built from the same library's settings, so the test does not depend
        // on the values in the copied files.
        var picture = named.Replace("{n}", $"{content.Library.Setting("blue_dial_n")}").Replace("{e}", $"{content.Library.Setting("blue_dial_e")}");
        // The picture has to exist under its resolved name, or the load would be refused for an
        // unknown picture.
        File.Copy(Path.Combine(content.Root, "art", "box.svg"), Path.Combine(content.Root, "art", picture));

        var scene = new SceneLoader(content.Library).Load("Test.yaml", Header + $"  - name: Clue\n    picture: \"{written}\"\n");

        Assert.Equal(picture, scene.ByName["Clue"].Picture);
        // A name like this one is taken for a setting and must exist, unlike ${Up}, which passes
        // through untouched.
        var unknown = Assert.Throws<SceneLoadException>(() => new SceneLoader(content.Library).Load("Test.yaml", Header + "  - name: Clue\n    picture: t-${no_such}.svg\n"));
        Assert.Contains("unknown setting 'no_such' in picture 't-${no_such}.svg'", unknown.Message);
    }

    private static string ContentRoot => ContentLibrary.Open().Root;

    /// <summary>
    /// The folder is deleted once the result is computed, and also when the load throws, so callers
    /// can inspect the returned scene but can no longer open its files. No puzzle settings are
    /// copied here, which is why tests that name a setting build their own TestContent.
    /// </summary>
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
        // The clip in this part moves Low, which the other part defines, so element names are
        // matched across the joined parts and not within one file.
        File.WriteAllText(Path.Combine(parts, "high.yaml"), "part: Test\nelements:\n  - name: High\n    clip: c\nclips:\n  - name: c\n    tracks:\n      - { element: Low, x: [[0, 1]] }\n");
        // The scene's own elements come first, then those of its parts.
        Assert.Equal(["Root", "Low", "High"], content.Library.LoadScene("Test").Elements.Select(e => e.Name));

        File.WriteAllText(Path.Combine(parts, "high.yaml"), "part: Other\n");
        // A new loader reads the changed file from disk. Library.LoadScene would hand back the
        // scene it kept from the read above.
        var wrongScene = Assert.Throws<SceneLoadException>(() => new SceneLoader(content.Library).LoadFile(Path.Combine(content.Root, "scenes", "Test.yaml")));
        Assert.Equal("Test/high.yaml:1: this part belongs to scene 'Other', not 'Test'", wrongScene.Message);

        File.WriteAllText(Path.Combine(parts, "high.yaml"), "part: Test\nelements:\n  - name: High\n    picture: nope.svg\n");
        var badPicture = Assert.Throws<SceneLoadException>(() => new SceneLoader(content.Library).LoadFile(Path.Combine(content.Root, "scenes", "Test.yaml")));
        Assert.StartsWith("Test/high.yaml:4: unknown picture 'nope.svg'", badPicture.Message);

        // TestContent does write a build.yaml at that place, so the entry is refused for where it
        // points and not because the file is missing.
        File.WriteAllText(Path.Combine(content.Root, "scenes", "Test.yaml"), "scene: Test\ninclude: [../settings/build.yaml]\n");
        var outside = Assert.Throws<SceneLoadException>(() => new SceneLoader(content.Library).LoadFile(Path.Combine(content.Root, "scenes", "Test.yaml")));
        Assert.Contains("cannot include '../settings/build.yaml'", outside.Message);
    }

    [Fact]
    public void A_folder_entry_includes_its_parts_in_name_order_and_errors_name_the_part()
    {
        using var content = new TestContent(("Test", "scene: Test\ninclude:\n  - Test/rooms/\n  - Test/top.yaml\n"));
        var parts = Path.Combine(content.Root, "scenes", "Test");
        Directory.CreateDirectory(Path.Combine(parts, "rooms"));
        File.WriteAllText(Path.Combine(parts, "top.yaml"), "part: Test\nelements:\n  - name: Top\n    picture: box.svg\n");
        // The folder now exists and is not empty, yet it still counts as holding no part, because
        // a .txt file is passed over.
        File.WriteAllText(Path.Combine(parts, "rooms", "notes.txt"), "not a part");
        // Each call makes a new loader, so every step sees the files as they are at that moment.
        SceneDef Load() => new SceneLoader(content.Library).LoadFile(Path.Combine(content.Root, "scenes", "Test.yaml"));

        Assert.Equal("Test.yaml:3: the folder 'Test/rooms/' holds no .yaml part", Assert.Throws<SceneLoadException>(Load).Message);

        // Red is written before Blue, so the order expected below comes from the file names and
        // not from when they were created. Top follows because its include entry is second.
        File.WriteAllText(Path.Combine(parts, "rooms", "red.yaml"), "part: Test\nelements:\n  - name: Red\n    picture: box.svg\n");
        File.WriteAllText(Path.Combine(parts, "rooms", "blue.yaml"), "part: Test\nelements:\n  - name: Blue\n    picture: box.svg\n");
        Assert.Equal(["Blue", "Red", "Top"], Load().Elements.Select(e => e.Name));

        File.WriteAllText(Path.Combine(parts, "rooms", "red.yaml"), "part: Test\nelements:\n  - name: Red\n    picture: nope.svg\n");
        Assert.StartsWith("Test/rooms/red.yaml:4: unknown picture 'nope.svg'", Assert.Throws<SceneLoadException>(Load).Message);

        foreach (var folder in new[] { "Test/none/", "../settings/" })
        {
            File.WriteAllText(Path.Combine(content.Root, "scenes", "Test.yaml"), $"scene: Test\ninclude: [{folder}]\n");
            Assert.StartsWith($"Test.yaml:2: cannot include '{folder}'", Assert.Throws<SceneLoadException>(Load).Message);
        }
    }
}

public sealed class SceneReadingTests
{
    [Fact]
    public void A_broken_scene_is_refused_on_every_read_and_read_once_mended()
    {
        using var content = new TestContent(("Title", "scene: Title\nelements:\n  - name: [unclosed\n"));

        var first = Assert.Throws<SceneLoadException>(() => content.Library.LoadScene("Title"));
        // A failed read is not kept as a result: the second call has to fail again with the same
        // message.
        var again = Assert.Throws<SceneLoadException>(() => content.Library.LoadScene("Title"));
        Assert.Equal(first.Message, again.Message);

        // The same library picks up the mended text, so the earlier failures must leave nothing
        // behind. From then on the scene is kept, and a further call returns the same object.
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
        // Has to be called before the first load, because a scene that has been read is kept and
        // would not be sized again.
        trusted.Library.TrustPicturesFoundSound();

        // Name and size are paired as value tuples, so the lists match only if order, names and
        // sizes all agree.
        var sizes = (TestContent c) => c.Library.LoadScene("Title").Elements.Select(e => (e.Name, e.Size)).ToList();
        Assert.Equal(sizes(checkedContent), sizes(trusted));

        using var broken = new TestContent(("Title", Yaml));
        // This is well-formed XML with the wrong root element, so it is the root that gives it
        // away and not a parse error. The refusal is an InvalidDataException, not the
        // SceneLoadException used for faulty YAML.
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

        // Different scenes are read at the same time by up to eight workers, while the four loads
        // of one scene follow each other on its worker.
        var read = scenes.AsParallel().WithDegreeOfParallelism(8).SelectMany(s => Enumerable.Range(0, 4).Select(_ => content.Library.LoadScene(s.Item1))).ToList();

        // The 32 loads must come down to eight scenes, one for each name; a scene read twice would
        // show up as a ninth.
        Assert.Equal(8, read.Distinct().Count());
    }
}
