/*
 * Checks how the screenshot folder is chosen, from the XDG path, then the system's own, then one
 * under home, and how a new file name steps round those already in the folder.
 */
using FourDoors.Engine.Comfort;

namespace FourDoors.Tests.Comfort;

/// <summary>Where F12's pictures go and what they are called.</summary>
public class ScreenshotFileTests
{
    [Theory]
    [InlineData("/data/pics", "/home/p/Bilder", "/data/pics/FourDoors")]
    [InlineData("", "/home/p/Bilder", "/home/p/Bilder/FourDoors")]
    [InlineData("relative/pics", "", "/home/p/Pictures/FourDoors")] // a relative XDG path is not a place
    [InlineData(null, null, "/home/p/Pictures/FourDoors")]
    public void The_pictures_folder_follows_XDG_then_the_system_then_home(string? xdg, string? system, string expected)
    {
        // The expected paths are written with forward slashes and a leading root, so on Windows
        // the cases pass without checking anything.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(expected, Screenshots.Folder(xdg, system, "/home/p"));
        }
    }

    [Fact]
    public void Shots_in_the_same_second_never_overwrite_each_other()
    {
        var folder = Directory.CreateTempSubdirectory("fourdoors-shots-").FullName;
        try
        {
            var now = new DateTime(2026, 12, 23, 20, 5, 9);
            var first = Screenshots.NewFile(folder, now);
            Assert.Equal("FourDoors 2026-12-23 20-05-09.png", Path.GetFileName(first));
            // The name depends on what is in the folder, so each file has to be written before the
            // next name is asked for. The moment stays the same, which forces the (2) and (3).
            File.WriteAllText(first, "");
            var second = Screenshots.NewFile(folder, now);
            Assert.Equal("FourDoors 2026-12-23 20-05-09 (2).png", Path.GetFileName(second));
            File.WriteAllText(second, "");
            Assert.Equal("FourDoors 2026-12-23 20-05-09 (3).png", Path.GetFileName(Screenshots.NewFile(folder, now)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
