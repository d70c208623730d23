namespace CityFare.Kit.Remote;

/// <summary>Where the configuration document in force came from.</summary>
public enum DocumentSource
{
    /// <summary>Not fetched yet.</summary>
    NotFetched,

    /// <summary>The kit server's document.</summary>
    Server,

    /// <summary>The copy packaged with the app, after the server failed.</summary>
    Packaged,
}

/// <summary>Where a configuration document came from and why: the address asked and the failure that applied, if any.</summary>
public sealed record DocumentOrigin(DocumentSource Source, string Url, string? Failure)
{
    /// <summary>The start of the kit line that says where a fetched document came from.</summary>
    public const string LinePrefix = "Document in force: ";

    public static DocumentOrigin NotFetched { get; } = new(DocumentSource.NotFetched, "", null);

    /// <summary>"kit server, URL" or "packaged copy, because URL failed: why".</summary>
    public string Describe() => Source switch
    {
        DocumentSource.Server => "kit server, " + Url,
        DocumentSource.Packaged => "packaged copy, because " + Url + " failed: " + Failure,
        _ => "not fetched yet",
    };
}
