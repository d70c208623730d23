using System.Numerics;
using CityFare.Kit.Ads;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Screens;

/// <summary>
/// While the level's HUD is up, the kit's "Ad loading…" badge stands under the guide instead of
/// over it (its own place, at the top centre, suits the menus); it goes back when the HUD goes.
/// </summary>
public sealed class LevelAdBadgePlace : Component
{
    /// <summary>Where the badge's top stands below the window's top edge, in canvas units: under the guide.</summary>
    public float top = 118f;

    private UiRect? _badge;
    private Vector2 _ownPlace;

    protected override void OnEnabled()
    {
        _badge = RkAdsManager.Instance._adLoadingImg?.FindChild("Badge")?.GetComponent<UiRect>();
        if (_badge is not null)
        {
            _ownPlace = _badge.AnchoredPosition;
            _badge.AnchoredPosition = new Vector2(_ownPlace.X, -top);
        }
    }

    protected override void OnDisabled()
    {
        if (Alive(_badge) && !_badge.SceneObject.IsDestroyed)
        {
            _badge.AnchoredPosition = _ownPlace;
        }
        _badge = null;
    }
}
