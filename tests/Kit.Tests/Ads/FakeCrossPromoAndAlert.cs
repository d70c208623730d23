using CityFare.Kit.Ads;
using CityFare.Platform.Sdk;

namespace CityFare.Kit.Tests.Ads;

/// <summary>A promotional interstitial whose loaded state the test sets; shows are written to the shared call list.</summary>
public sealed class FakeCrossPromo(List<string> calls) : ICrossPromoInterstitial
{
    public bool Loaded { get; set; }

    public bool isLoaded() => Loaded;

    public void showInterstitial() => calls.Add("RkAds.showInterstitial");
}

/// <summary>Records every native alert, in order.</summary>
public sealed class RecordingAlert : INativeAlert
{
    public List<string> Messages { get; } = [];

    public void showAlertBox(string msg) => Messages.Add(msg);
}
