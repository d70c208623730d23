using CityFare.KitServer.Http;

namespace CityFare.KitServer.Tests;

public sealed class CachedFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cachedfiles-tests-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_settled_file_is_read_once_and_any_later_edit_is_served_even_of_the_same_length()
    {
        CachedFiles files = new(_folder);
        string path = Path.Combine(_folder, "doc.json");
        File.WriteAllText(path, "{\"a\":1}");
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow - TimeSpan.FromMinutes(5));

        byte[]? first = files.Read(path);
        Assert.NotNull(first);
        Assert.Same(first, files.Read(path));

        File.WriteAllText(path, "{\"a\":2}");
        Assert.Equal("{\"a\":2}"u8.ToArray(), files.Read(path));
        File.WriteAllText(path, "{\"a\":3}");
        Assert.Equal("{\"a\":3}"u8.ToArray(), files.Read(path));
    }

    [Fact]
    public void A_deleted_file_and_a_folder_read_as_no_file()
    {
        CachedFiles files = new(_folder);
        string path = Path.Combine(_folder, "icon.png");
        File.WriteAllBytes(path, [1, 2, 3]);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow - TimeSpan.FromMinutes(5));
        files.Read(path);

        File.Delete(path);

        Assert.Null(files.Read(path));
        Assert.Null(files.Read(_folder));
    }
}
