using System.ComponentModel;
using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Corvaine.Desktop;

/// <summary>Opens a web address in the desktop's browser.</summary>
internal static class SystemBrowser
{
    /// <summary>Hands <paramref name="address"/> (an absolute http or https address, checked by the caller) to the desktop's opener.</summary>
    public static void Open(Uri address, ILogger logger)
    {
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            return;
        }
        try
        {
            // The address is one argument of its own, never part of a command line a shell would read.
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            start.ArgumentList.Add(address.AbsoluteUri);
            using var process = Process.Start(start);
        }
        catch (Exception error) when (error is Win32Exception or InvalidOperationException)
        {
            DesktopLog.BrowserUnavailable(logger, error.Message);
        }
    }
}
