using System.Globalization;
using CityFare.Game.State;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Screens;

/// <summary>Shows the player's cash, as "350$", on the label of its object each time it is shown.</summary>
public sealed class CashLabel : Component
{
    public UiText? label;

    public void Refresh()
    {
        if (label is not null)
        {
            label.Text = playerPrefz.getCash().ToString(CultureInfo.InvariantCulture) + "$";
        }
    }

    protected override void OnEnabled() => Refresh();
}
