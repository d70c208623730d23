namespace CityFare.Kit.Ads;

/// <summary>Where the banner sits. 0 to 6 equal AdMob's own position numbers.</summary>
public enum BannerPosition
{
    NONE = -1,
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
