namespace FourDoors.Desktop.Window;

/// <summary>There is no screen to open the window on.</summary>
public sealed class DisplayUnavailableException(string reason = "DISPLAY is not set")
    : Exception($"No display found ({reason}). To play in a window without a screen, run it under a virtual X server: "
        + "xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run --project src/FourDoors. "
        + "To run automation scripts without a window, use --headless.");
