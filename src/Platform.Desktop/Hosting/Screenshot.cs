/*
 * Reads the window's current picture back and exports it to a file, reporting the result both in
 * the log and as the return value. DesktopHost calls it between the overlays' drawing and
 * EndDrawing, and marks the picture as taken first, so a failed save is not retried.
 */
using CityFare.Platform.Diagnostics;
using Raylib_cs;

namespace CityFare.Platform.Desktop.Hosting;

/// <summary>Writes what the window shows to a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>Call after the frame is drawn and before it is shown.</summary>
    public static bool Save(string path, PlatformLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            // Raylib queues draws in a batch; without this flush, what the overlays queued last
            // could be missing from the pixels read next.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
            {
                log.Info($"Screenshot saved: {full}");
            }
            else
            {
                log.Error($"Screenshot could not be written: {full}");
            }
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot could not be written ({ex.Message}): {path}");
            return false;
        }
    }
}
