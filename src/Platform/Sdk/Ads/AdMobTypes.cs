namespace CityFare.Platform.Sdk.Ads;

/// <summary>AdMob's banner positions; the numbers are AdMob's own.</summary>
public enum AdMobAdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>One of AdMob's predefined banner sizes, in density-independent pixels.</summary>
public sealed class AdMobAdSize
{
    private AdMobAdSize(string name, int width, int height, bool fullWidth = false)
    {
        Name = name;
        Width = width;
        Height = height;
        IsFullWidth = fullWidth;
    }

    public static AdMobAdSize Banner { get; } = new("Banner", 320, 50);

    public static AdMobAdSize MediumRectangle { get; } = new("MediumRectangle", 300, 250);

    public static AdMobAdSize IABBanner { get; } = new("IABBanner", 468, 60);

    public static AdMobAdSize Leaderboard { get; } = new("Leaderboard", 728, 90);

    /// <summary>As wide as the screen, 50 high.</summary>
    public static AdMobAdSize SmartBanner { get; } = new("SmartBanner", 320, 50, fullWidth: true);

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public bool IsFullWidth { get; }

    public override string ToString() => Name;
}

/// <summary>A load request. The kit sends none with targeting or extras, so it carries nothing.</summary>
public sealed class AdMobAdRequest
{
}

/// <summary>Why an AdMob ad failed to load or show.</summary>
public sealed record AdMobAdError(string Message);

/// <summary>What a rewarded ad paid out.</summary>
public sealed record AdMobReward(double Amount, string Type);
