/*
 * Passes a URL through UrlOpenPolicy and hands the resolved target, not the caller's text, to the
 * operating system's opener program. A refusal or a failed start is logged and returned as false.
 */
using System.ComponentModel;
using System.Diagnostics;
using CityFare.Platform.Addresses;
using CityFare.Platform.Diagnostics;

namespace CityFare.Platform.Desktop.Hosting;

/// <summary>Opens allowed URLs in the system browser, starting the opener directly (no shell) with the URL as its one argument.</summary>
public sealed class UrlLauncher(PlatformLog log)
{
    public bool Open(string url)
    {
        if (!UrlOpenPolicy.TryResolve(url, out var target, out var reason))
        {
            log.Info($"Open URL refused ({reason}): {url}");
            return false;
        }
        var start = new ProcessStartInfo(Opener()) { UseShellExecute = false, CreateNoWindow = true };
        // ArgumentList does its own quoting, so a target containing spaces still arrives as one
        // argument.
        start.ArgumentList.Add(target);
        try
        {
            // Disposing releases only the handle; the opener runs on and its exit code is not
            // read.
            using var process = Process.Start(start);
            log.Info($"Opened URL: {target}");
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"Open URL failed ({ex.Message}): {target}");
            return false;
        }
    }

    private static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
