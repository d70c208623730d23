/*
 * Guards two zero-allocation promises: running a settled UI, and changing a label's characters
 * once its buffer is large enough. Both tests warm things up first, then compare the current
 * thread's allocated byte count before and after the work. The order matters, since one-time
 * buffers must exist before the first reading is taken.
 */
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
            // Buttons are 50 wide at steps of 55, so they never overlap and the last ends at 1145,
            // inside the 1280-unit canvas.
            var button = UiScene.Button(scene.Canvas, $"Button{i}", 50 + i * 55, 100, 50, 50);
            UiScene.Box(button.SceneObject, "Label", 0, 0, 50, 50).AddComponent<UiText>(t => t.Text = $"{i}");
        }
        // The pointer rests on the first button and stays pressed, so the measured runs include
        // hover and press handling.
        scene.Input.SetPointer(UiScene.Pixel(75, 125));
        scene.Input.SetMouseButton(MouseButton.Left, true);
        scene.Host.RunFrames(3);
        var ui = scene.Ui;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // Calling the UI directly keeps allocations by the rest of a frame out of the count.
            ui.Run(scene.Engine);
        }
        // Taken before the assertion, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_label_set_from_characters_keeps_them_reads_back_the_same_and_counts_only_real_changes()
    {
        using var scene = new UiScene();
        var label = UiScene.Box(scene.Canvas, "Cash", 0, 0, 100, 40).AddComponent<UiText>(t => t.Text = "0$");
        var version = label.Version;

        // Equal text must leave Version alone, as a raised version would report a change that
        // never happened.
        label.SetText("0$");
        Assert.Equal(version, label.Version);
        Assert.Equal("0$", label.Chars.ToString());
        // Set once to what it already showed, the label took its buffer then: its first real change takes nothing.
        var beforeFirstChange = GC.GetAllocatedBytesForCurrentThread();
        label.SetText("125$");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - beforeFirstChange);
        Assert.Equal(version + 1, label.Version);
        Assert.Equal("125$", label.Chars.ToString());
        Assert.Equal("125$", label.Text);
        // The new text is shorter than the last, so the leftover fourth character must not show.
        label.SetText("25$");
        Assert.Equal("25$", label.Text);

        // Once its buffer is big enough, new figures cost nothing.
        Span<char> figure = stackalloc char[8];
        "1000$".AsSpan().CopyTo(figure);
        // Five characters may outgrow the buffer, so this call comes before the byte count and
        // version are read.
        label.SetText(figure[..5]);
        var beforeLoop = label.Version;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // The first digit cycles from 1 to 9 and back to 1, so neighbouring passes never set
            // the same text.
            figure[0] = (char)('1' + i % 9);
            label.SetText(figure[..5]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first pass sets "1000$" again, which is no change; the other 99 each differ from the one before.
        Assert.Equal(beforeLoop + 99, label.Version);

        label.Text = "Shop";
        Assert.Equal("Shop", label.Chars.ToString());
    }
}
