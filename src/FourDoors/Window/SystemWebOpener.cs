/*
 * Starts the platform's own launcher for an address: rundll32 on Windows, open on macOS, xdg-open
 * elsewhere. StartInfo only builds the command, and Open runs it with the address in its escaped
 * absolute form.
 */
using System.Diagnostics;
using FourDoors.Engine.Runtime;

namespace FourDoors.Desktop.Window;

/// <summary>Hands the address to the system's opener as a single argument, never through a shell.</summary>
public sealed class SystemWebOpener : WebOpener
{
    public void Open(Uri address)
    {
        // Disposing frees only our handle: the launcher runs on, and its exit code is not read.
        using var process = Process.Start(StartInfo(address.AbsoluteUri));
    }

    public static ProcessStartInfo StartInfo(string url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", url } };
        }
        else if (OperatingSystem.IsMacOS())
        {
            info = new ProcessStartInfo("open") { ArgumentList = { url } };
        }
        else
        {
            info = new ProcessStartInfo("xdg-open") { ArgumentList = { url } };
        }

        info.UseShellExecute = false;
        return info;
    }
}
