using System.Collections;
using CityFare.Kit.Analytics;
using CityFare.Kit.Remote;

namespace CityFare.Kit.Ads;

/// <summary>The manager's side of the configuration fetch.</summary>
public sealed partial class RkAdsManager
{
    /// <summary>
    /// Sends the request and holds the main thread until it completes, at most what is left of the
    /// start-up's fetch bound; past it the request counts as failed without a response.
    /// </summary>
    public RemoteDocumentRequest GetAdsJson(RemoteDocumentRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        StartRoutine(WaitForRequest(request));
        return StartupFetchWindow.For(Engine).WaitBlocking(request, KitServerSettings.Current.FetchBound);
    }

    /// <summary>Sends the request and waits until it has finished; nothing else.</summary>
    public static IEnumerator WaitForRequest(RemoteDocumentRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.Send();
        yield return request;
    }

    /// <summary>Applies the document packaged with the app ("AdsData"); a missing one gives the empty configuration.</summary>
    public void ReadJsonAdsDataFromFile()
    {
        var text = Engine.Resources.LoadText(RkConstants.FILE_PATH_ADSDATA);
        RkLogsManager.instance.DebugLog(this, "jsonString: " + text);
        AdMediationServerController.Instance.populateRkAdsParamsFromFile(text, this);
    }
}
