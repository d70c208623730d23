using CityFare.Platform.Rendering;

namespace CityFare.Platform.Tests.UI;

public sealed class UiPrefetchTests
{
    [Fact]
    public async Task Textures_asked_for_from_workers_reach_the_renderer_each_once()
    {
        using var scene = new UiScene();
        var textures = Enumerable.Range(0, 64).Select(_ => new Texture(4, 4)).ToArray();

        await Task.WhenAll(textures.Chunk(16).Select(chunk => Task.Run(() =>
        {
            foreach (var texture in chunk)
            {
                scene.Ui.Prefetch(texture);
            }
        })));

        var taken = new List<Texture>();
        while (scene.Ui.TryTakePrefetch(out var texture))
        {
            taken.Add(texture);
        }
        Assert.Equal(textures.ToHashSet(), taken.ToHashSet());
        Assert.Equal(textures.Length, taken.Count);
        Assert.False(scene.Ui.TryTakePrefetch(out _));
    }
}
