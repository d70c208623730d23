namespace CityFare.KitServer.Tests;

/// <summary>
/// A fresh copy of the sample data in a temp folder, so a test may edit it. Secret files holding
/// <see cref="SecretMarker"/> sit in the data folder's parent and at the data folder's top level,
/// where no kit address points: a request that reaches one has escaped.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    public const string SecretMarker = "TOP-SECRET-MARKER";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "kitserver-tests-" + Guid.NewGuid().ToString("N"));

    public TempDataFolder()
    {
        DataDirectory = Path.Combine(_root, "data");
        CopyDirectory(KitServerOptions.DefaultDataDirectory, DataDirectory);
        foreach (string name in (string[])["secret.json", "secret.png", "secret.jpg", "secret.txt"])
        {
            File.WriteAllText(Path.Combine(_root, name), SecretMarker);
            File.WriteAllText(Path.Combine(DataDirectory, name), SecretMarker);
        }
    }

    public string DataDirectory { get; }

    public string Root => _root;

    public string PathOf(string relativePath) => Path.Combine(DataDirectory, relativePath);

    public byte[] Bytes(string relativePath) => File.ReadAllBytes(PathOf(relativePath));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
