using CityFare.Kit.Ads;

namespace CityFare.Kit.CrossPromo;

/// <summary>
/// Turns the promotional interstitial's typed callbacks into the ads manager's text callbacks, so
/// both kinds of subscriber sit in the one subscriber list of <see cref="CrossPromoInterstitialLink"/>
/// and are called in subscription order. Each callback is rebuilt from its target and method, so
/// unsubscribing with a fresh delegate of the same method finds the subscription again.
/// </summary>
internal static class AdNotificationLink
{
    public static Action<string>? AsTextCallback(Delegate? callback)
    {
        if (callback is null)
        {
            return null;
        }
        var calls = callback.GetInvocationList();
        var converted = new Delegate[calls.Length];
        for (var i = 0; i < calls.Length; i++)
        {
            converted[i] = Delegate.CreateDelegate(typeof(Action<string>), calls[i].Target, calls[i].Method);
        }
        return (Action<string>?)Delegate.Combine(converted);
    }
}
