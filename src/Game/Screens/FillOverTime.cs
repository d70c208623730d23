using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Screens;

/// <summary>Fills an image from empty to full over a number of seconds of game time (a progress bar).</summary>
public sealed class FillOverTime : Component
{
    public UiImage? image;

    public float seconds = 1f;

    private float _elapsed;

    protected override void OnEnabled()
    {
        _elapsed = 0f;
        Apply();
    }

    protected override void OnFrame()
    {
        _elapsed += Engine.Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (image is not null)
        {
            image.FillAmount = seconds > 0f ? _elapsed / seconds : 1f;
        }
    }
}
