/*
 * Takes both display variables away on Linux, starts the launcher for a window and checks that the
 * refusal names the virtual display as well as headless mode.
 */
using FourDoors.Desktop;
using FourDoors.Desktop.Startup;

namespace FourDoors.Tests.Automation;

/// <summary>Started for a window where there is no screen, the program says both ways to go on.</summary>
[Collection(nameof(WholeGame.GameStateCollection))]
public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_message_names_xvfb_run_and_headless()
    {
        // On other systems these variables do not decide whether there is a screen, so the test
        // passes without checking.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var saveDir = Directory.CreateTempSubdirectory("fourdoors-nodisplay-").FullName;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var errors = new StringWriter();

            var code = Launcher.Run(["--save-dir", saveDir], TextReader.Null, TextWriter.Null, errors);

            Assert.Equal(3, code);
            Assert.Contains("xvfb-run -a", errors.ToString());
            Assert.Contains("--headless", errors.ToString());
        }
        finally
        {
            // The variables belong to the whole process, so they are restored even when an
            // assertion fails, or later tests would run without a display.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            Directory.Delete(saveDir, recursive: true);
        }
    }
}
