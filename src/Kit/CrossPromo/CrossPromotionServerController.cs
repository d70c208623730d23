using System.Collections;
using System.Diagnostics.CodeAnalysis;
using CityFare.Kit.Analytics;
using CityFare.Kit.Remote;
using CityFare.Platform.Addresses;
using CityFare.Platform.Engine;
using CityFare.Platform.Json;
using CityFare.Platform.Rendering;
using CityFare.Platform.Web;

namespace CityFare.Kit.CrossPromo;

/// <summary>
/// The client of the kit server's cross-promotion service. Each time it is enabled it asks for
/// this app's group and on/off switch, reads the shared list of promoted apps, downloads every
/// listed app's icon and interstitial picture (never this app's own), and hands the two finished
/// lists to the class-level subscribers. Nothing is kept between runs and nothing is retried.
/// </summary>
/// <remarks>
/// A listed identifier goes into an address only when it is a package name, so the shared list
/// cannot steer requests to other paths or hosts. Images over <see cref="WebRequest.ImageMaxBodyBytes"/>
/// or <see cref="PromoImage.MaxDimension"/> pixels a side count as failed downloads.
/// </remarks>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Settings of the scene object, named by the cross-promotion model.")]
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Notification names fixed by the cross-promotion model.")]
public sealed class CrossPromotionServerController : Component
{
    public const string FolderName = "CrossPromotion/";
    public const string GooglePlayDetailsUrl = "https://play.google.com/store/apps/details?id=";

    public string googleStoreBaseURL = GooglePlayDetailsUrl;
    public string storeBaseURL;
    public string baseURL = KitServerSettings.Current.FolderUrl(FolderName);
    public string packagesURL = "MoreApps.json";
    public string controllerName = "GroupsController.php?unique_identifier=";
    public string controllerName2 = "EnableController.php?unique_identifier=";
    public string iconsURL = "Icons/";
    public string iconsExtention = ".png";
    public string InterStitialURL = "Interstitials/";
    public string InterStitialExtention = ".jpg";
    public string Name1 = "Group1";
    public string Name2 = "Group2";
    public string Name3 = "Group3";
    public string Name4 = "Group4";
    public string Name5 = "Group5";

    /// <summary>This app's group, as the server answered it.</summary>
    public string group = "";

    /// <summary>The on/off answer: "1" when cross promotion is on.</summary>
    public string IsEnabled = "";

    /// <summary>The image decoded last, by either loader.</summary>
    public Texture? texture;

    public CrossPromotionServerController() => storeBaseURL = googleStoreBaseURL;

    /// <summary>Raised with the finished icon list, when it holds at least one app.</summary>
    public static event OnCrossPromoIconLoaded? _onCrossPromoIconLoaded;

    /// <summary>Raised with the finished interstitial list, when it holds at least one app.</summary>
    public static event OnInterstitialLoaded? _onInterstitialLoaded;

    /// <summary>Starts a fresh fetch.</summary>
    public void GetApps() => StartRoutine(GetGroup());

    /// <summary>Asks for the group, then the switch (never both at once); on a known group that is switched on, reads the list.</summary>
    public IEnumerator GetGroup()
    {
        var appIdentifier = Engine.AppIdentifier;
        if ((RemoteAddress.CheckServerUrl(baseURL) ?? RemoteAddress.CheckAppIdentifier(appIdentifier)) is { } refusal)
        {
            Engine.Log.Info(refusal);
            yield break;
        }
        var groupRequest = new WebRequest(baseURL + controllerName + appIdentifier);
        var switchRequest = new WebRequest(baseURL + controllerName2 + appIdentifier);
        yield return groupRequest.Send();
        yield return switchRequest.Send();
        if (groupRequest.State != WebRequestState.Success)
        {
            Engine.Log.Info(groupRequest.Error ?? "");
            yield break;
        }
        group = groupRequest.Text;
        // An error page saying "1" must not switch promotion on.
        IsEnabled = switchRequest.State == WebRequestState.Success ? switchRequest.Text : "";
        if (!IsGroupName(group))
        {
            Engine.Log.Info("PackageName Missmatch");
        }
        else if (IsEnabled == "1")
        {
            StartRoutine(GetJSON());
        }
        else
        {
            Engine.Log.Info("Cross Promotion Is Disabled From Server Side");
        }
    }

    /// <summary>Reads the shared list and starts both image loaders on this app's group.</summary>
    public IEnumerator GetJSON()
    {
        var listRequest = new WebRequest(baseURL + packagesURL);
        yield return listRequest.Send();
        if (listRequest.State != WebRequestState.Success)
        {
            Engine.Log.Info(listRequest.Error ?? "");
            yield break;
        }
        var apps = JsonReader.Parse(listRequest.Text)[group];
        StartRoutine(LoadIcons(apps, group));
        StartRoutine(LoadInterstitials(apps, group));
    }

    public IEnumerator LoadIcons(JsonItem jsonNode, string Group) =>
        LoadImages(jsonNode, iconsURL, iconsExtention, "icon Loading start For Package .... ", "Load Cross Promo Icon Error: ",
            apps => _onCrossPromoIconLoaded?.Invoke(apps));

    public IEnumerator LoadInterstitials(JsonItem jsonNode, string Group) =>
        LoadImages(jsonNode, InterStitialURL, InterStitialExtention, "interstitial Loading start For Package .... ", "LoadInterstitials: ",
            apps => _onInterstitialLoaded?.Invoke(apps));

    protected override void OnEnabled() => GetApps();

    /// <summary>Downloads one image per listed app, one at a time; a failed image leaves only that app out.</summary>
    private IEnumerator LoadImages(JsonItem jsonNode, string folder, string extension, string startText, string errorText,
        Action<IReadOnlyList<AppDetails>> raise)
    {
        var apps = new List<AppDetails>();
        var appIdentifier = Engine.AppIdentifier;
        foreach (var identifier in jsonNode.AsTextList())
        {
            if (identifier == appIdentifier)
            {
                continue;
            }
            if (!PackageName.IsValid(identifier))
            {
                KitLog("Listed app skipped, not a package name: " + StoreLink.Quoted(identifier));
                continue;
            }
            KitLog(startText + identifier);
            var request = new WebRequest(baseURL + folder + identifier + extension) { MaxBodyBytes = WebRequest.ImageMaxBodyBytes };
            yield return request.Send();
            if (Decoded(request, out var error) is not { } picture)
            {
                KitLog(errorText + error);
                continue;
            }
            texture = picture;
            apps.Add(new AppDetails(storeBaseURL + identifier, Sprite.Create(picture, new(0.5f, 0.5f)), identifier!));
        }
        if (apps.Count > 0)
        {
            raise(apps);
        }
    }

    private static Texture? Decoded(WebRequest request, out string error)
    {
        if (request.State != WebRequestState.Success)
        {
            error = request.Error ?? "";
            return null;
        }
        return PromoImage.Decode(request.Bytes, out error);
    }

    private bool IsGroupName(string name) =>
        name == Name1 || name == Name2 || name == Name3 || name == Name4 || name == Name5;

    private void KitLog(string text) => RkLogsManager.instance.DebugLog(this, text);
}
