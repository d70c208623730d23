namespace CityFare.Kit.Ads;

/// <summary>The two ad kinds whose loads are retried.</summary>
public enum AdLoadKind
{
    Interstitial,
    Rewarded,
}

/// <summary>
/// Failed loads of one network's interstitial or rewarded ad, in a row, and when the network is
/// next asked to load again. After the n-th failure in a row the retry comes 2^min(6, n) seconds
/// of scaled time later; a load that succeeds starts the count again. Read-only outside the kit.
/// </summary>
public sealed class AdLoadRetry
{
    /// <summary>The delay stops growing at 2^6 = 64 seconds.</summary>
    public const int MaxExponent = 6;

    private readonly Func<double> _scaledNow;

    internal AdLoadRetry(AdNetworkName network, AdLoadKind kind, Func<double> scaledNow)
    {
        Network = network;
        Kind = kind;
        _scaledNow = scaledNow;
    }

    public AdNetworkName Network { get; }

    public AdLoadKind Kind { get; }

    /// <summary>Loads that failed since the last one that succeeded.</summary>
    public int FailuresInRow { get; private set; }

    /// <summary>The scaled time at which the next retry is due; null when none is waiting.</summary>
    public double? NextRetryAt { get; private set; }

    /// <summary>Scaled seconds until the next retry (0 when it is due); null when none is waiting.</summary>
    public double? SecondsUntilNextRetry => NextRetryAt is { } at ? Math.Max(0, at - _scaledNow()) : null;

    /// <summary>True while a routine waits to run the retry.</summary>
    internal bool Waiting { get; set; }

    public static double DelayAfter(int failuresInRow) => Math.Pow(2, Math.Min(MaxExponent, failuresInRow));

    internal void Failed()
    {
        FailuresInRow++;
        NextRetryAt = _scaledNow() + DelayAfter(FailuresInRow);
    }

    internal void Succeeded()
    {
        FailuresInRow = 0;
        NextRetryAt = null;
    }

    /// <summary>True once the retry is due; the caller then asks for the load.</summary>
    internal bool IsDueOrCancelled => NextRetryAt is not { } at || _scaledNow() >= at;

    internal bool TakeDue()
    {
        if (NextRetryAt is null)
        {
            return false;
        }
        NextRetryAt = null;
        return true;
    }
}
