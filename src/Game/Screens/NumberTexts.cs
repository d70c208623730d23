using System.Globalization;

namespace CityFare.Game.Screens;

/// <summary>
/// The texts of the whole numbers the HUD shows every second (countdown, counts), made once, so
/// a running level does not make a new string each time a number changes.
/// </summary>
public static class NumberTexts
{
    private const int Cached = 1000;

    private static readonly string[] Texts = MakeTexts();

    /// <summary>The invariant text of <paramref name="value"/>; from the cache for 0 … 999.</summary>
    public static string Of(int value) =>
        value is >= 0 and < Cached ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeTexts()
    {
        var texts = new string[Cached];
        for (var i = 0; i < Cached; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
