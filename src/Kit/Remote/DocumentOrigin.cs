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

    /// <summary>Nothing was applied: the server's answer was no JSON object or array.</summary>
    None,
}

/// <summary>Where a configuration document came from and why: the address asked and the failure that applied, if any.</summary>
public sealed record DocumentOrigin(DocumentSource Source, string Url, string? Failure)
{
    public static DocumentOrigin NotFetched { get; } = new(DocumentSource.NotFetched, "", null);
}
