using CityFare.Platform.Animation;
using CityFare.Platform.Engine;

namespace CityFare.Game.LevelContent;

/// <summary>Starts a figure's animation from its beginning each time the figure is shown.</summary>
internal sealed class FigurePose : Component
{
    public string Clip { get; set; } = "";

    protected override void OnEnabled() => GetComponent<Animator>()?.Play(Clip);
}
