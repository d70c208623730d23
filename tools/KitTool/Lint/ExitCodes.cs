using CityFare.CommandLine;

namespace CityFare.KitTool.Lint;

/// <summary>What a lint run tells its caller.</summary>
internal static class ExitCodes
{
    public const int Clean = 0;
    public const int Warnings = 1;

    /// <summary>No document to read: a missing file, not JSON, or JSON that is not an object or array (also a usage error).</summary>
    public const int Unreadable = UsageErrors.ExitCode;
}
