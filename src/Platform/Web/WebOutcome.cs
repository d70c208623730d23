namespace CityFare.Platform.Web;

/// <summary>The finished result of a transfer, published once and never changed.</summary>
internal sealed record WebOutcome(WebRequestState State, int StatusCode, ReadOnlyMemory<byte> Body, string? Error)
{
    public static WebOutcome NoResponse(string error) => new(WebRequestState.NoResponse, 0, ReadOnlyMemory<byte>.Empty, error);
}
