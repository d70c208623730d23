namespace CityFare.Kit.Ads;

#pragma warning disable CA1008 // The absent 0 is part of the contract (see below).
/// <summary>
/// The banner's size class. There is deliberately no member 0: a banner setting that was never
/// assigned holds a value outside the enumeration, which converts to no AdMob size.
/// </summary>
public enum BannerSize
#pragma warning restore CA1008
{
    NONE = -1,
    Banner = 1,
    MediumRectangle = 2,
    IABBanner = 3,
    Leaderboard = 4,
    SmartBanner = 5,
}
