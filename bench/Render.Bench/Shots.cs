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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var lines = new StringBuilder();
        foreach (var mode in modes)
        {
            var shares = Frames.Select(f => Differing(File(folder, mode, f), File(folder, "bare-city", f), Path.Combine(folder, $"{mode}-vs-bare-city-frame-{f}.png")));
            lines.AppendLine($"pixels differing by more than 3 % from bare-city's, HUD-free crop, {mode}: " + string.Join(", ", Frames.Zip(shares, (f, s) =>
                s is { } share ? string.Create(CultureInfo.InvariantCulture, $"frame {f} {share * 100:F1} %") : $"frame {f} –")));
        }
        return lines.ToString();
    }

    /// <summary>
    /// The share of the crop's pixels in which any channel differs by more than <see cref="Tolerance"/>; null
    /// when a picture is missing or the sizes differ. <paramref name="sideBySide"/> gets the two pictures and,
    /// under them, the differing pixels in red over a pale copy of the first (outside the crop left dark).
    /// </summary>
    public static double? Differing(string a, string b, string sideBySide)
    {
        if (Decode(a) is not var (w, h, pa) || Decode(b) is not var (w2, h2, pb) || w != w2 || h != h2)
        {
            return null;
        }
        var sky = new LightingSettings().SkyHorizonColor;
        var (skyR, skyG, skyB) = (Color.ToByte(sky.R), Color.ToByte(sky.G), Color.ToByte(sky.B));
        var limit = (int)(255 * Tolerance);
        var (compared, differing) = (0, 0);
        var map = new byte[pa.Length];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                var inCrop = y >= (int)(h * CropTop) && x >= (int)(w * CropLeft) && x < (int)(w * CropRight)
                    && !(pb[i] == skyR && pb[i + 1] == skyG && pb[i + 2] == skyB);
                var differs = Math.Abs(pa[i] - pb[i]) > limit || Math.Abs(pa[i + 1] - pb[i + 1]) > limit || Math.Abs(pa[i + 2] - pb[i + 2]) > limit;
                compared += inCrop ? 1 : 0;
                differing += inCrop && differs ? 1 : 0;
                var pale = (byte)(inCrop ? 160 + pa[i + 1] / 3 : pa[i + 1] / 4);
                (map[i], map[i + 1], map[i + 2], map[i + 3]) = inCrop && differs ? ((byte)230, (byte)30, (byte)30, (byte)255) : (pale, pale, pale, (byte)255);
            }
        }
        Save(sideBySide, w, h, [pa, pb, map]);
        return differing / (double)Math.Max(compared, 1);
    }

    /// <summary>Writes pictures of one size as one PNG: the first two side by side, the third below them on the left.</summary>
    private static unsafe void Save(string file, int w, int h, byte[][] pictures)
    {
        var sheet = new byte[w * 2 * h * 2 * 4];
        for (var p = 0; p < pictures.Length; p++)
        {
            var (left, top) = (p % 2 * w, p / 2 * h);
            for (var y = 0; y < h; y++)
            {
                pictures[p].AsSpan(y * w * 4, w * 4).CopyTo(sheet.AsSpan(((top + y) * w * 2 + left) * 4));
            }
        }
        fixed (byte* data = sheet)
        {
            Raylib.ExportImage(new Image { Data = data, Width = w * 2, Height = h * 2, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, file);
        }
    }

    private static (int Width, int Height, byte[] Pixels)? Decode(string file) =>
        System.IO.File.Exists(file) && ImageDecoder.TryDecode(System.IO.File.ReadAllBytes(file), out var w, out var h, out var pixels, out _) ? (w, h, pixels) : null;
}
