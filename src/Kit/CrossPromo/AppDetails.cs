using CityFare.Platform.Rendering;

namespace CityFare.Kit.CrossPromo;

/// <summary>One promoted app as the server client hands it out; never changed once built.</summary>
public sealed class AppDetails
{
    public AppDetails(string url, PromoPicture picture, string packageName)
    {
        ArgumentNullException.ThrowIfNull(picture);
        this.url = url;
        Picture = picture;
        this.packageName = packageName;
    }

    /// <summary>The app's store page: the store link prefix followed by its identifier.</summary>
    public string url { get; }

    /// <summary>The app's identifier exactly as the server listed it.</summary>
    public string packageName { get; }

    /// <summary>The downloaded image: the icon in the icon list, the full-screen picture in the interstitial list.</summary>
    public PromoPicture Picture { get; }

    /// <summary>The image as a sprite, decoded when first asked for (see <see cref="PromoPicture.Acquire"/>); null when it does not decode.</summary>
    public Sprite? icon => Picture.Acquire();
}
