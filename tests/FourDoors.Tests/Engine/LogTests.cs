/*
 * Checks DeveloperLog against real files in a temporary folder: it must not write through a
 * symbolic link, and it must keep the log and its one older copy within the byte cap. Each log is
 * closed by its using block before the files are read, so the assertions see what was finally
 * written.
 */
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;

namespace FourDoors.Tests.Engine;

/// <summary>The log file: never written through a link, never larger than its cap, kept with state.</summary>
public sealed class LogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fourdoors-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_log_path_that_is_a_symbolic_link_is_not_written_through()
    {
        // Creating a symbolic link on Windows can need extra rights, so the check runs on the
        // other systems.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var victim = Path.Combine(_folder, "precious.txt");
        File.WriteAllText(victim, "keep me");
        var path = Path.Combine(_folder, "fourdoors.log");
        File.CreateSymbolicLink(path, victim);
        var console = new StringWriter();

        using (var log = new DeveloperLog(console, path))
        {
            log.Error("a line that must not land in the link's target");
            // With the link refused the log has no file at all, and the reason goes to the console
            // instead.
            Assert.Null(log.FilePath);
        }

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Contains("symbolic link", console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_log_is_moved_aside_once_and_a_new_one_started()
    {
        var path = Path.Combine(_folder, "fourdoors.log");
        using (var log = new DeveloperLog(null, path, maxFileBytes: 1000))
        {
            // Each line holds at least 27 bytes with its line end, so 200 lines make 5,400 or more
            // against a cap of 1,000. The log has to be moved aside several times, yet only two
            // files may remain: each move replaces the previous ".1".
            for (var i = 0; i < 200; i++)
            {
                log.Info($"line {i:000} of a long session");
            }
        }

        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 1000);
        Assert.EndsWith("line 199 of a long session\n", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal(["fourdoors.log", "fourdoors.log.1"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // A file left full by an earlier run is moved aside at the start.
        File.WriteAllText(path, new string('x', 1200));
        using (var log = new DeveloperLog(null, path, maxFileBytes: 1000))
        {
            log.Info("the next run");
        }

        // The old file is moved whole, not cut to the cap, and takes the place of the ".1" left by
        // the first half of the test.
        Assert.Equal(1200, new FileInfo(path + ".1").Length);
        Assert.Contains("the next run", File.ReadAllText(path), StringComparison.Ordinal);
    }
}
