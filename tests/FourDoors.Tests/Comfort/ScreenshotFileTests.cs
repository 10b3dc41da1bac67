/*
 * Checks that Screenshots.NewFile names a picture by its time to the second and adds a number once
 * that name is taken.
 */
using FourDoors.Engine.Comfort;

namespace FourDoors.Tests.Comfort;

/// <summary>Where F12's pictures go and what they are called.</summary>
public class ScreenshotFileTests
{
    [Fact]
    public void Shots_in_the_same_second_never_overwrite_each_other()
    {
        var folder = Directory.CreateTempSubdirectory("fourdoors-shots-").FullName;
        try
        {
            var now = new DateTime(2026, 12, 23, 20, 5, 9);
            var first = Screenshots.NewFile(folder, now);
            Assert.Equal("FourDoors 2026-12-23 20-05-09.png", Path.GetFileName(first));
            // The empty file takes the name on disk. The time stays the same, so the next call has
            // to move on to (2), and after that to (3).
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
