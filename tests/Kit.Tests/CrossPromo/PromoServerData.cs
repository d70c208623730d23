using System.Text.Json;
using CityFare.KitServer;
using StbImageWriteSharp;

namespace CityFare.Kit.Tests.CrossPromo;

/// <summary>
/// A private copy of the kit server's sample data that a test may edit: the game
/// (com.cityfare.taxi) in Group1 with cross promotion on, six other apps with icons and pictures.
/// </summary>
public sealed class PromoServerData : IDisposable
{
    public const string Game = "com.cityfare.taxi";

    public PromoServerData()
    {
        Folder = Directory.CreateTempSubdirectory("cityfare-crosspromo-server-").FullName;
        foreach (var file in Directory.EnumerateFiles(KitServerOptions.DefaultDataDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Folder, Path.GetRelativePath(KitServerOptions.DefaultDataDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Folder { get; }

    /// <summary>The group text the server answers for the game, served exactly as given.</summary>
    public PromoServerData Group(string text) => WriteAppText("AppGroups.json", text);

    /// <summary>The on/off text the server answers for the game.</summary>
    public PromoServerData Switch(string text) => WriteAppText("AppSwitches.json", text);

    /// <summary>Replaces the shared list with one group's array.</summary>
    public PromoServerData List(string group, params string[] identifiers) =>
        ListDocument(JsonSerializer.Serialize(new Dictionary<string, string[]> { [group] = identifiers }));

    public PromoServerData ListDocument(string json)
    {
        File.WriteAllText(PathOf("MoreApps.json"), json);
        return this;
    }

    /// <summary>Writes a PNG of the given size as an app's icon.</summary>
    public PromoServerData Icon(string app, int width, int height)
    {
        using var file = File.Create(PathOf($"Icons/{app}.png"));
        new ImageWriter().WritePng(new byte[width * height * 4], width, height, ColorComponents.RedGreenBlueAlpha, file);
        return this;
    }

    public string PathOf(string crossPromotionFile) => Path.Combine(Folder, "CrossPromotion", crossPromotionFile);

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    private PromoServerData WriteAppText(string file, string text)
    {
        File.WriteAllText(PathOf(file), JsonSerializer.Serialize(new Dictionary<string, string> { [Game] = text }));
        return this;
    }
}
