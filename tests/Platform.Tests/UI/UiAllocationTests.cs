using CityFare.Platform.Input;
using CityFare.Platform.UI;

namespace CityFare.Platform.Tests.UI;

public sealed class UiAllocationTests
{
    [Fact]
    public void Laying_out_and_dispatching_a_steady_ui_allocates_nothing()
    {
        using var scene = new UiScene();
        for (var i = 0; i < 20; i++)
        {
            var button = UiScene.Button(scene.Canvas, $"Button{i}", 50 + i * 55, 100, 50, 50);
            UiScene.Box(button.SceneObject, "Label", 0, 0, 50, 50).AddComponent<UiText>(t => t.Text = $"{i}");
        }
        scene.Input.SetPointer(UiScene.Pixel(75, 125));
        scene.Input.SetMouseButton(MouseButton.Left, true);
        scene.Host.RunFrames(3);
        var ui = scene.Ui;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            ui.Run(scene.Engine);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
