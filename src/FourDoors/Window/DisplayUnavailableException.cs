namespace FourDoors.Desktop.Window;

/// <summary>There is no screen to open the window on.</summary>
public sealed class DisplayUnavailableException(string reason = "DISPLAY is not set")
    : Exception($"No display found ({reason}). Run with --headless to play without a window, e.g. for automation scripts.");
