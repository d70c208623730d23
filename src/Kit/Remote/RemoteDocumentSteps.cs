using CityFare.Kit.Core;
using CityFare.Platform.Engine;
using CityFare.Platform.Json;

namespace CityFare.Kit.Remote;

/// <summary>
/// What the kit does with a completed configuration-document request, the same for every
/// document: an HTTP error, no response or a body that is no JSON object or array falls back to
/// the packaged document; a document is applied. One line then says where the document in force
/// came from and why.
/// </summary>
public static class RemoteDocumentSteps
{
    /// <param name="request">The completed request.</param>
    /// <param name="controller">The document's controller, the source of its own log lines.</param>
    /// <param name="manager">The manager the document is for, whose object is the source of the body lines.</param>
    /// <param name="packagesURL">The document's file name, for the not-found line.</param>
    /// <param name="bodyLabel">The text in front of the logged body, e.g. "AllDataJson: ".</param>
    /// <param name="readPackaged">Reads and applies the packaged document.</param>
    /// <param name="apply">Applies a parsed document.</param>
    /// <returns>Where the document in force came from.</returns>
    public static DocumentOrigin Handle(
        RemoteDocumentRequest request,
        object controller,
        Component manager,
        string packagesURL,
        string bodyLabel,
        Action readPackaged,
        Action<JsonItem> apply)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(readPackaged);
        ArgumentNullException.ThrowIfNull(apply);
        var log = RkLogsManager.instance;
        var origin = Apply();
        log.DebugLog(controller, DocumentOrigin.LinePrefix + origin.Describe());
        return origin;

        DocumentOrigin Apply()
        {
            switch (request.Outcome)
            {
                case RemoteOutcome.HttpError:
                    log.DebugLogError(manager.SceneObject, request.Error);
                    log.DebugLogError(controller, "Package Name: " + packagesURL + " not Found On Server");
                    readPackaged();
                    return new DocumentOrigin(DocumentSource.Packaged, request.Url, request.Error);
                case RemoteOutcome.Body or RemoteOutcome.Empty:
                    var body = request.Text;
                    log.DebugLog(manager.SceneObject, bodyLabel + body);
                    var document = JsonReader.Parse(body);
                    if (document.IsObjectOrArray)
                    {
                        apply(document);
                        return new DocumentOrigin(DocumentSource.Server, request.Url, null);
                    }
                    // A success that carries no document (a captive portal's page, an empty or garbled
                    // body) is a failed fetch: the packaged copy keeps ads and analytics running.
                    log.DebugLogError(manager.SceneObject, "Error in json response format");
                    readPackaged();
                    return new DocumentOrigin(DocumentSource.Packaged, request.Url,
                        request.Outcome == RemoteOutcome.Empty ? "the answer was empty" : "the answer is not a JSON object or array");
                default:
                    // No response at all (a blocking wait past its bound ends here too).
                    log.DebugLogError(controller, request.Error);
                    readPackaged();
                    return new DocumentOrigin(DocumentSource.Packaged, request.Url, request.Error);
            }
        }
    }
}
