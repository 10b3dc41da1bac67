/*
 * Checks which folders UserFolders picks for the save, log, preferences, screenshots and cache,
 * and whether the game can start with them. Most of the checks pass UserFolders.For a platform, a
 * lookup for environment variables and a lookup for system folders, so they need no real home.
 * WithSaveDir then lays a save folder from the command line over the result. The last test runs
 * the built program in a child process with a useless HOME, and looks at its exit code, its
 * messages and the folder it was started in.
 */
using System.Diagnostics;
using FourDoors.Engine;
using FourDoors.Tests.WholeGame;
using static System.Environment;

namespace FourDoors.Tests.Engine;

/// <summary>The platform's folders for the user's files, and what the game does where there is no home.</summary>
public class UserFoldersTests
{
    /// <summary>
    /// Builds the Linux folders from the variables given. A name that is not listed yields the
    /// default tuple, whose Value is null, just as an unset variable would.
    /// </summary>
    private static UserFolders Linux(params (string Name, string Value)[] environment)
    {
        // Without a HOME entry the system lookup still answers /home/p while the variable itself
        // reads as null, so the rows without a home test the fallback to the system's answer.
        var home = environment.FirstOrDefault(e => e.Name == "HOME").Value ?? "/home/p";
        return UserFolders.For(UserFolders.Platform.Linux, n => environment.FirstOrDefault(e => e.Name == n).Value, SystemOf(home));
    }

    /// <summary>
    /// Joins the five folders in the order data, state, config, pictures, cache, with "-" for a
    /// null one, so that one string can pin them all.
    /// </summary>
    private static string All(UserFolders f) => string.Join('|', new[] { f.Data, f.State, f.Config, f.Pictures, f.Cache }.Select(p => p ?? "-"));

    // What .NET answers on Unix: HOME as it stands, else the password file's home.
    private static Func<SpecialFolder, string> SystemOf(string home) => f => f switch
    {
        SpecialFolder.UserProfile => home,
        SpecialFolder.MyPictures => home.Length > 0 ? home + "/Bilder" : "",
        _ => "",
    };

    [Theory]
    [InlineData(null, null, "/home/p/.local/share/FourDoors|/home/p/.local/state/FourDoors|/home/p/.config/FourDoors|/home/p/Bilder/FourDoors|/home/p/.cache/FourDoors")]
    [InlineData("/x", null, "/x/data/FourDoors|/x/state/FourDoors|/x/config/FourDoors|/x/pics/FourDoors|/x/cache/FourDoors")]
    [InlineData("relative", null, "/home/p/.local/share/FourDoors|/home/p/.local/state/FourDoors|/home/p/.config/FourDoors|/home/p/Bilder/FourDoors|/home/p/.cache/FourDoors")] // a relative XDG path is no place
    [InlineData(null, "nowhere", "-|-|-|-|-")] // a relative HOME is none
    [InlineData("/x", "nowhere", "/x/data/FourDoors|/x/state/FourDoors|/x/config/FourDoors|/x/pics/FourDoors|/x/cache/FourDoors")]
    public void Linux_follows_XDG_where_it_is_a_full_path_then_the_home(string? xdgRoot, string? home, string expected)
    {
        var environment = new List<(string Name, string Value)>();
        if (home != null)
        {
            environment.Add(("HOME", home));
        }

        if (xdgRoot != null)
        {
            // For "relative" the values become bare names such as "data", which are set but are
            // not full paths. They must be passed over in favour of the home, not resolved against
            // the current folder.
            var sub = xdgRoot == "relative" ? "" : xdgRoot + "/";
            environment.AddRange([("XDG_DATA_HOME", sub + "data"), ("XDG_STATE_HOME", sub + "state"), ("XDG_CONFIG_HOME", sub + "config"),
                ("XDG_PICTURES_DIR", sub + "pics"), ("XDG_CACHE_HOME", sub + "cache")]);
        }

        var folders = Linux([.. environment]);

        Assert.Equal(expected, All(folders));
        // With all five folders missing the game must not start. In the other rows all five are
        // present.
        Assert.Equal(expected != "-|-|-|-|-", folders.CanStart);
    }

    [Fact]
    public void Windows_and_macOS_keep_each_kind_in_the_system_place()
    {
        // The environment lookup answers null throughout, so the Windows folders can come from the
        // system lookup alone.
        var windows = UserFolders.For(UserFolders.Platform.Windows, _ => null, f => f switch
        {
            SpecialFolder.ApplicationData => @"C:\Users\p\AppData\Roaming",
            SpecialFolder.LocalApplicationData => @"C:\Users\p\AppData\Local",
            SpecialFolder.MyPictures => @"C:\Users\p\Pictures",
            SpecialFolder.UserProfile => @"C:\Users\p",
            _ => "",
        });
        var mac = UserFolders.For(UserFolders.Platform.MacOS, n => n == "HOME" ? "/Users/p" : null, SystemOf("/Users/p"));

        // What counts as a full path depends on the system running the test: a path with a drive
        // letter is one on Windows and a relative one elsewhere. So the exact paths are compared
        // on the matching kind of host.
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(@"C:\Users\p\AppData\Roaming\FourDoors", windows.Data);
            Assert.Equal(@"C:\Users\p\AppData\Local\FourDoors", windows.Cache);
        }
        else
        {
            // Windows paths are not full paths here, so only the shape of the rules shows: nothing relative is taken.
            Assert.False(windows.CanStart);
            Assert.Equal(
                "/Users/p/Library/Application Support/FourDoors|/Users/p/Library/Logs/FourDoors|/Users/p/Library/Preferences/FourDoors|/Users/p/Pictures/FourDoors|/Users/p/Library/Caches/FourDoors",
                All(mac));
        }
    }

    [Fact]
    public void A_save_folder_on_the_command_line_takes_the_save_the_log_and_the_preferences_and_the_shots_only_without_a_home()
    {
        // The relative HOME leaves all five folders null. The save folder then fills the first
        // four, screenshots included, and the cache stays null, which does not keep the game from
        // starting.
        var homeless = Linux(("HOME", "nowhere")).WithSaveDir("/saves");
        Assert.True(homeless.CanStart);
        Assert.Equal("/saves|/saves|/saves|/saves|-", All(homeless));

        // With a usable home the save folder replaces data, state and config, while pictures and
        // cache keep their places under the home.
        var home = Linux(("HOME", "/home/p")).WithSaveDir("/saves");
        Assert.Equal("/saves|/saves|/saves|/home/p/Bilder/FourDoors|/home/p/.cache/FourDoors", All(home));
        Assert.Equal("~/.local/share/FourDoors", Linux(("HOME", "/home/p")).Short("/home/p/.local/share/FourDoors"));
        // The home is shortened to ~ at a folder boundary, not by its letters: /home/pq/x begins
        // with /home/p but lies in another folder, so it stays whole.
        Assert.Equal("/home/pq/x", Linux(("HOME", "/home/p")).Short("/home/pq/x"));
    }

    /// <summary>The real program, with HOME set to a relative path and no XDG folders: it says so and writes nothing where it was started.</summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public async Task With_no_home_the_game_refuses_unless_given_a_save_folder_and_never_writes_under_the_current_folder(bool saveDir, int exit)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The child starts in a folder of its own that is empty, so any entry found there
        // afterwards was written by the program.
        var cwd = Directory.CreateTempSubdirectory("fourdoors-nohome-cwd-").FullName;
        var saves = Directory.CreateTempSubdirectory("fourdoors-nohome-save-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                WorkingDirectory = cwd,
                RedirectStandardInput = true,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // The "-" after --script makes the program read its script from standard input, which
            // is written below.
            foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "FourDoors.dll"), "--headless", "--script", "-", "--content", Path.Combine(ScriptTests.RepoRoot(), "content") })
            {
                start.ArgumentList.Add(arg);
            }

            if (saveDir)
            {
                start.ArgumentList.Add("--save-dir");
                start.ArgumentList.Add(saves);
            }

            // A relative HOME taken at face value would create "nowhere" under the current folder,
            // which the check for an empty folder would catch.
            start.Environment["HOME"] = "nowhere";
            // The child inherits this process's environment, so XDG folders set on the machine
            // running the tests would otherwise give it a place to write.
            foreach (var xdg in new[] { "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_PICTURES_DIR" })
            {
                start.Environment.Remove(xdg);
            }

            using var process = Process.Start(start)!;
            process.StandardInput.Write("press NextScene\nidle\nexpect scene MainScene\n");
            // Closing the input marks the end of the script, so a program reading it does not wait
            // for more.
            process.StandardInput.Close();
            // Both streams are read while the program runs. If they were read after the wait, a
            // full pipe could block the child and the wait would not end.
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            // A program that hangs makes the wait throw after 60 seconds, and the test fails
            // instead of stalling the run.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync(timeout.Token);

            // The program's own output goes into the failure message, since a bare exit code would
            // not tell what went wrong.
            Assert.True(exit == process.ExitCode, $"{await errors}\n{await output}");
            Assert.Empty(Directory.EnumerateFileSystemEntries(cwd));
            if (saveDir)
            {
                Assert.True(File.Exists(Path.Combine(saves, "fourdoors.log")));
            }
            else
            {
                Assert.Contains("--save-dir", await errors, StringComparison.Ordinal);
                Assert.Contains("no home folder", await errors, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(cwd, recursive: true);
            Directory.Delete(saves, recursive: true);
        }
    }
}
