/*
 * Checks the name ContentProof derives from a content folder, and the file of that name it leaves
 * in a cache folder. The constructor builds a tiny content folder for each test; Name reads it
 * afresh, Leave writes the proof, and Held and Find look for it in the folders they are given.
 */
using FourDoors.Desktop;
using FourDoors.Desktop.Startup;
using FourDoors.Engine.Content;
using FourDoors.Engine.Scenes;

namespace FourDoors.Tests.Desktop;

public sealed class ContentProofTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("fourdoors-proof-").FullName;

    public ContentProofTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "A.yaml"), "name: A\n");
        Directory.CreateDirectory(Path.Combine(_root, "art"));
        File.WriteAllText(Path.Combine(_root, "art", "p.svg"), "<svg/>");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Opens the library anew at each call, so a change on disk is seen.
    /// </summary>
    private string Name() => ContentProof.Name(ContentLibrary.Open(_root))!;

    [Theory]
    [InlineData("a byte of a scene", "scenes/A.yaml", "name: B\n")]
    [InlineData("a picture", "art/p.svg", "<svg />")]
    [InlineData("a new file", "art/q.svg", "<svg/>")]
    public void Any_change_to_the_content_is_another_proof(string what, string file, string text)
    {
        var before = Name();
        // Without this, a name that differed on every call would pass the check below.
        Assert.Equal(before, Name());

        File.WriteAllText(Path.Combine(_root, file), text);

        Assert.True(before != Name(), what);
    }

    [Fact]
    public void A_moved_file_is_another_proof_though_the_bytes_are_the_same()
    {
        var before = Name();
        File.Move(Path.Combine(_root, "art", "p.svg"), Path.Combine(_root, "art", "r.svg"));
        Assert.NotEqual(before, Name());
    }

    [Fact]
    public void The_proof_is_found_only_where_it_was_left()
    {
        var name = Name();
        var here = Path.Combine(_root, "cache");
        // Neither a folder that does not exist yet nor a null one is an error; the proof is just
        // not held.
        Assert.False(ContentProof.Held(name, here, null));

        ContentProof.Leave(name, here);

        // The null is passed over and the search goes on to the next folder.
        Assert.True(ContentProof.Held(name, null, here));
        Assert.False(ContentProof.Held(name, Path.Combine(_root, "elsewhere")));
    }

    [Fact]
    public void The_proof_keeps_the_pictures_sizes_and_leaves_out_a_line_that_does_not_read_as_one()
    {
        var name = Name();
        var here = Path.Combine(_root, "cache");
        ContentProof.Leave(name, here, new Dictionary<string, Vec> { ["a.svg"] = new(540, 960.5f), ["b.svg"] = new(1, 2) });
        Assert.Equal(new Vec(540, 960.5f), ContentProof.Find(name, null, here)!["a.svg"]);

        // A forged size would draw a picture a billion units wide over the title: no size a picture may not have.
        File.AppendAllLines(Path.Combine(here, name), ["c.svg\t54", "d.svg\tNaN\t3", "e.svg\t-1\t3", "f.svg\t7\t8", "g.svg\t1e9\t1e9", "h.svg\t4097\t1"]);
        // Only f.svg joins the two written by Leave: c has one number, d is not a number, e is
        // negative, and g and h are too large.
        Assert.Equal(["a.svg", "b.svg", "f.svg"], ContentProof.Find(name, here)!.Keys.Order());
        // No temporary file may remain beside the proof.
        Assert.Empty(Directory.GetFiles(here, "*.tmp"));
    }
}
