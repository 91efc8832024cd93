/*
 * Checks that an address is absolute http or https, then starts the system's opener for it;
 * refusals and failed starts are logged and returned as false.
 */
using System.Diagnostics;

namespace Homestead.Engine.Desktop;

/// <summary>Opens web addresses in the user's browser.</summary>
public sealed class DesktopPlatform(Log log) : IPlatformServices
{
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            // the address goes as one argument, never through a shell
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(u.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(u.AbsoluteUri);
            using var p = Process.Start(psi);
            // With shell execute, Windows may hand the address to a running browser and return no
            // process, so null counts as success there. True means only that the opener started.
            return p is not null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"could not open {u.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
