using System.Diagnostics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Desktop;

/// <summary>
/// The desktop's address opener: the system's own handler (xdg-open, open, or the Windows shell). The address
/// goes as one argument, never through a command line, and only addresses the game itself checked get here.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(url);
            }
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e)
        {
            Log.Warning($"DesktopUrlOpener: The system could not open the address ({e.GetType().Name})");
            return false;
        }
    }
}
