using CityFare.Platform.Addresses;

namespace CityFare.KitServer.Http;

/// <summary>
/// The addresses the kit requests, answered from the data folder. Only these shapes are served; anything
/// else is not found, and no name from a request reaches the file system unless it is a <see cref="PackageName"/>.
/// </summary>
internal sealed class KitResources
{
    /// <summary>Answer to the group query for an app the mapping does not list: any text but a group name.</summary>
    public const string UnknownGroup = "Unknown";

    /// <summary>Answer to the switch query for an app the mapping does not list: cross promotion off.</summary>
    public const string UnknownSwitch = "0";

    public const string AppIdentifierKey = "unique_identifier";
    public const string GroupsFile = "CrossPromotion/AppGroups.json";
    public const string SwitchesFile = "CrossPromotion/AppSwitches.json";

    private readonly string _root;
    private readonly RequestLog _log;
    private readonly AppMappings _groups;
    private readonly AppMappings _switches;
    private readonly CachedFiles _files;

    public KitResources(string dataDirectory, RequestLog log)
    {
        _files = new CachedFiles(dataDirectory);
        _root = _files.Root;
        _log = log;
        _groups = new AppMappings(Path.Combine(_root, GroupsFile), _files);
        _switches = new AppMappings(Path.Combine(_root, SwitchesFile), _files);
    }

    /// <summary>Answers a GET of <paramref name="relativePath"/> (below the base path, no leading "/").</summary>
    public KitResponse Resolve(string relativePath, IQueryCollection query) => relativePath.Split('/') switch
    {
        ["AdsMediation", string file] => AppFile("AdsMediation", file, ".json", KitResponse.JsonType),
        ["RkAnalytics", string file] => AppFile("RkAnalytics", file, ".json", KitResponse.JsonType),
        ["CrossPromotion", "MoreApps.json"] => DataFile(Path.Combine(_root, "CrossPromotion", "MoreApps.json"), KitResponse.JsonType),
        ["CrossPromotion", "GroupsController.php"] => MappedText(_groups, query, UnknownGroup),
        ["CrossPromotion", "EnableController.php"] => MappedText(_switches, query, UnknownSwitch),
        ["CrossPromotion", "Icons", string file] => AppFile("CrossPromotion/Icons", file, ".png", "image/png"),
        ["CrossPromotion", "Interstitials", string file] => AppFile("CrossPromotion/Interstitials", file, ".jpg", "image/jpeg"),
        _ => KitResponse.NotFound,
    };

    /// <summary>The file of one app: its name must be a package name, the form the kit asks for.</summary>
    private KitResponse AppFile(string folder, string file, string extension, string contentType)
    {
        if (!file.EndsWith(extension, StringComparison.Ordinal))
        {
            return KitResponse.NotFound;
        }

        string name = file[..^extension.Length];
        if (!PackageName.IsValid(name))
        {
            return KitResponse.Text(StatusCodes.Status400BadRequest, "Bad name");
        }

        return DataFile(Path.Combine(_root, folder, file), contentType);
    }

    /// <summary>A regular file of the data folder; anything else there (a named pipe, a device, a link out) is not found.</summary>
    private KitResponse DataFile(string path, string contentType)
    {
        try
        {
            return _files.Read(path) is { } bytes
                ? new KitResponse(StatusCodes.Status200OK, contentType, bytes)
                : KitResponse.NotFound;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return KitResponse.NotFound;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"error: cannot read {path}: {e.Message}");
            return KitResponse.Text(StatusCodes.Status500InternalServerError, "Cannot read the file");
        }
    }

    private KitResponse MappedText(AppMappings mappings, IQueryCollection query, string unknownAnswer)
    {
        if (query[AppIdentifierKey].Count > 1)
        {
            return KitResponse.Text(StatusCodes.Status400BadRequest, $"Give {AppIdentifierKey} once");
        }

        string appIdentifier = query[AppIdentifierKey].ToString();
        try
        {
            return KitResponse.Text(StatusCodes.Status200OK, mappings.Find(appIdentifier) ?? unknownAnswer);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _log.Write($"error: {e.Message}");
            return KitResponse.Text(StatusCodes.Status500InternalServerError, "Cannot read the app mapping");
        }
    }
}
