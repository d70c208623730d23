/*
 * Checks that texture and text requests queued from four concurrent tasks, 16 textures apiece, can
 * be drained afterwards with none lost or repeated.
 */
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Platform.Tests.UI;

public sealed class UiPrefetchTests
{
    [Fact]
    public async Task Textures_and_text_asked_for_from_workers_reach_the_renderer_each_once()
    {
        using var scene = new UiScene();
        var textures = Enumerable.Range(0, 64).Select(_ => new Texture(4, 4)).ToArray();

        await Task.WhenAll(textures.Chunk(16).Select(chunk => Task.Run(() =>
        {
            foreach (var texture in chunk)
            {
                scene.Ui.Prefetch(texture);
                scene.Ui.Prefetch(texture.Width * 10f, bold: true, "PLAY");
            }
        })));

        var taken = new List<Texture>();
        while (scene.Ui.TryTakePrefetch(out var texture))
        {
            taken.Add(texture);
        }
        // Arrival order across workers is not fixed, so contents are compared as sets; the count
        // then catches duplicates that a set would hide.
        Assert.Equal(textures.ToHashSet(), taken.ToHashSet());
        Assert.Equal(textures.Length, taken.Count);
        Assert.False(scene.Ui.TryTakePrefetch(out _));
        var texts = 0;
        while (scene.Ui.TryTakeTextPrefetch(out var text))
        {
            // Width 4 × 10 gives 40. All 64 text requests are equal, and they are still expected
            // one by one, not merged.
            Assert.Equal(new UiTextPrefetch(40f, true, "PLAY"), text);
            texts++;
        }
        Assert.Equal(textures.Length, texts);
    }
}
