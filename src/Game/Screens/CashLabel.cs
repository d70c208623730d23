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
            // Written into the label's own buffer: every delivery brings a new amount, and a new string each time.
            Span<char> digits = stackalloc char[16];
            _shown.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
            digits[length] = '$';
            label.SetText(digits[..(length + 1)]);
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
