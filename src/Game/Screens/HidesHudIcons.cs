using CityFare.Platform.Engine;

namespace CityFare.Game.Screens;

/// <summary>
/// Puts the cross-promotion icons away while its dialog shows (the level's end dialogs), so the
/// icons, drawn above every game canvas, never sit on a dialog's card. The dialog's buttons bring
/// them back where they lead.
/// </summary>
public sealed class HidesHudIcons : Component
{
    protected override void OnEnabled() => HudIcons.Hide();
}
