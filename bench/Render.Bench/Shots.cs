using System.Globalization;
using System.Text;
using CityFare.Platform.Rendering;
using Raylib_cs;
using Color = CityFare.Platform.Rendering.Color;

namespace CityFare.Render.Bench;

/// <summary>
/// Pictures of the level programs at the same frames, saved as MODE + "-frame-N.png", and how much of each
/// differs from bare-city's on a crop the HUD does not reach. Bare-city paints no sky (it clears to the
/// horizon colour), so the pixels where it shows that colour are left out as well.
/// </summary>
internal static class Shots
{
    /// <summary>Frames (counted from the first shown, 1) at which every level program saves its picture.</summary>
    public static readonly int[] Frames = [150, 330, 520];

    /// <summary>A channel differing by more than this share of its range counts the pixel as different.</summary>
    private const double Tolerance = 0.03;

    /// <summary>The crop, as shares of the picture from the top left: below the HUD's top row, between the map and pedals on the right and the steering on the left.</summary>
    private const double CropTop = 0.16;
    private const double CropLeft = 0.27;
    private const double CropRight = 0.73;

    public static string File(string folder, string mode, int frame) => Path.Combine(folder, $"{mode}-frame-{frame}.png");

    /// <summary>Saves what the window shows so far when <paramref name="frame"/> is one of <see cref="Frames"/>; between BeginDrawing and EndDrawing.</summary>
    public static void SaveAt(string folder, string mode, int frame)
    {
        if (!Frames.Contains(frame))
        {
            return;
        }
        Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, File(folder, mode, frame));
        Raylib.UnloadImage(image);
    }

    /// <summary>Per view, the share of the crop's pixels in which each other program's picture in <paramref name="folder"/> differs from bare-city's, a line a program.</summary>
    public static string Differences(string folder)
    {
        string[] files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*-frame-*.png") : [];
        var modes = files.Select(f => Path.GetFileName(f)[..Path.GetFileName(f).IndexOf("-frame-", StringComparison.Ordinal)]).Distinct().Where(m => m != "bare-city").Order();
        var lines = new StringBuilder();
        foreach (var mode in modes)
        {
            var shares = Frames.Select(f => Differing(File(folder, mode, f), File(folder, "bare-city", f)));
            lines.AppendLine($"pixels differing by more than 3 % from bare-city's, HUD-free crop, {mode}: " + string.Join(", ", Frames.Zip(shares, (f, s) =>
                s is { } share ? string.Create(CultureInfo.InvariantCulture, $"frame {f} {share * 100:F1} %") : $"frame {f} –")));
        }
        return lines.ToString();
    }

    /// <summary>The share of the crop's pixels in which any channel differs by more than <see cref="Tolerance"/>; null when a picture is missing or the sizes differ.</summary>
    public static double? Differing(string a, string b)
    {
        if (Decode(a) is not var (w, h, pa) || Decode(b) is not var (w2, h2, pb) || w != w2 || h != h2)
        {
            return null;
        }
        var sky = new LightingSettings().SkyHorizonColor;
        var (skyR, skyG, skyB) = (Color.ToByte(sky.R), Color.ToByte(sky.G), Color.ToByte(sky.B));
        var limit = (int)(255 * Tolerance);
        var (compared, differing) = (0, 0);
        for (var y = (int)(h * CropTop); y < h; y++)
        {
            for (var x = (int)(w * CropLeft); x < (int)(w * CropRight); x++)
            {
                var i = (y * w + x) * 4;
                if (pb[i] == skyR && pb[i + 1] == skyG && pb[i + 2] == skyB)
                {
                    continue;
                }
                compared++;
                if (Math.Abs(pa[i] - pb[i]) > limit || Math.Abs(pa[i + 1] - pb[i + 1]) > limit || Math.Abs(pa[i + 2] - pb[i + 2]) > limit)
                {
                    differing++;
                }
            }
        }
        return differing / (double)Math.Max(compared, 1);
    }

    private static (int Width, int Height, byte[] Pixels)? Decode(string file) =>
        System.IO.File.Exists(file) && ImageDecoder.TryDecode(System.IO.File.ReadAllBytes(file), out var w, out var h, out var pixels, out _) ? (w, h, pixels) : null;
}
