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
    /// <summary>How long a failed level offers to go on by video: the level-failed routine waits this long, and the ring counts it down.</summary>
    public const int OfferSeconds = 6;

    public UiImage? ring;

    public UiText? secondsLeft;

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
        var left = MathF.Max(0f, OfferSeconds - _elapsed);
        ring?.FillAmount = left / OfferSeconds;
        secondsLeft?.Text = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
    }
}
