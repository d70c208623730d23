using System.Globalization;
using CityFare.Game.State;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Screens;

/// <summary>
/// Shows the player's cash, as "350$", on the label of its object each time it is shown; with
/// <see cref="live"/> also whenever the cash changes (the HUD's total), writing only on a change.
/// </summary>
public sealed class CashLabel : Component
{
    public UiText? label;

    /// <summary>Follows the cash while shown, not only when shown.</summary>
    public bool live;

    private int _shown;

    public void Refresh()
    {
        if (label is not null)
        {
            _shown = playerPrefz.getCash();
            label.Text = _shown.ToString(CultureInfo.InvariantCulture) + "$";
        }
    }

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame()
    {
        if (live && playerPrefz.getCash() != _shown)
        {
            Refresh();
        }
    }
}
