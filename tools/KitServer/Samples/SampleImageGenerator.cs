using CityFare.Platform.Addresses;
using System.Text.Json;
using CityFare.KitServer.Http;
using StbImageWriteSharp;

namespace CityFare.KitServer.Samples;

/// <summary>
/// Draws the icon (PNG) and the interstitial picture (JPEG) of every app listed in a data folder's
/// promoted-app list, so a data folder can be filled in without any image files from elsewhere.
/// </summary>
internal static class SampleImageGenerator
{
    public const int IconSize = 128;
    public const int InterstitialWidth = 640;
    public const int InterstitialHeight = 360;
    private const int JpegQuality = 88;

    /// <summary>Writes the images into the data folder and returns the files written.</summary>
    /// <exception cref="InvalidDataException">The promoted-app list is missing or not in the expected shape.</exception>
    public static IReadOnlyList<string> Generate(string dataDirectory)
    {
        string iconFolder = Path.Combine(dataDirectory, "CrossPromotion", "Icons");
        string interstitialFolder = Path.Combine(dataDirectory, "CrossPromotion", "Interstitials");
        Directory.CreateDirectory(iconFolder);
        Directory.CreateDirectory(interstitialFolder);

        List<string> written = [];
        foreach (string app in ListedApps(dataDirectory))
        {
            string icon = Path.Combine(iconFolder, app + ".png");
            File.WriteAllBytes(icon, Icon(app));
            string interstitial = Path.Combine(interstitialFolder, app + ".jpg");
            File.WriteAllBytes(interstitial, Interstitial(app));
            written.Add(icon);
            written.Add(interstitial);
        }

        return written;
    }

    public static byte[] Icon(string appIdentifier)
    {
        Canvas canvas = new(IconSize, IconSize);
        new AppArt(appIdentifier).PaintIcon(canvas, 0f, 0f, IconSize);
        using MemoryStream png = new();
        new ImageWriter().WritePng(canvas.ToBytes(withAlpha: true), IconSize, IconSize, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    public static byte[] Interstitial(string appIdentifier)
    {
        Canvas canvas = new(InterstitialWidth, InterstitialHeight);
        new AppArt(appIdentifier).PaintInterstitial(canvas);
        using MemoryStream jpeg = new();
        new ImageWriter().WriteJpg(canvas.ToBytes(withAlpha: false), InterstitialWidth, InterstitialHeight, ColorComponents.RedGreenBlue, jpeg, JpegQuality);
        return jpeg.ToArray();
    }

    /// <summary>Every identifier in any group of the list, each once, in the order first listed.</summary>
    public static IReadOnlyList<string> ListedApps(string dataDirectory)
    {
        string listPath = Path.Combine(dataDirectory, "CrossPromotion", "MoreApps.json");
        try
        {
            Dictionary<string, string[]>? groups = JsonSerializer.Deserialize<Dictionary<string, string[]>>(File.ReadAllBytes(listPath));
            string[] apps = [.. (groups ?? []).Values.SelectMany(group => group).Distinct(StringComparer.Ordinal)];
            string? unsafeName = apps.FirstOrDefault(app => !PackageName.IsValid(app));
            return unsafeName is null ? apps : throw new InvalidDataException($"{listPath} lists \"{unsafeName}\", which is not an app identifier.");
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            throw new InvalidDataException($"{listPath} is not a readable list of groups of app identifiers: {e.Message}", e);
        }
    }
}
