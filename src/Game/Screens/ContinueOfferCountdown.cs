using System.Globalization;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Screens;

/// <summary>
/// The continue offer's countdown: a ring that empties and the whole seconds left, counted in
/// game time from each showing, so it runs out with the level-failed routine's wait.
/// </summary>
public sealed class ContinueOfferCountdown : Component
{
    public UiImage? ring;

    public UiText? secondsLeft;

    public float seconds = 6f;

    private float _elapsed;

    protected override void OnEnabled()
    {
        _elapsed = 0f;
        Show();
    }

    protected override void OnFrame()
    {
        _elapsed += Engine.Time.DeltaTime;
        Show();
    }

    private void Show()
    {
        var left = MathF.Max(0f, seconds - _elapsed);
        ring?.FillAmount = seconds > 0f ? left / seconds : 0f;
        secondsLeft?.Text = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
    }
}
