namespace FourDoors.Desktop.Window;

/// <summary>There is no screen to open the window on.</summary>
public sealed class DisplayUnavailableException()
    : Exception("No display found (DISPLAY is not set). Run with --headless to play without a window, e.g. for automation scripts.");
