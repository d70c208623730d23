using CityFare.KitServer.Faults;

namespace CityFare.KitServer.Http;

/// <summary>The fault rules in force; a test may swap them while requests are being served.</summary>
internal sealed class FaultTable(IEnumerable<FaultRule> rules)
{
    private FaultRule[] _rules = [.. rules];

    public void Replace(IEnumerable<FaultRule> rules) => Volatile.Write(ref _rules, [.. rules]);

    /// <summary>The first rule that matches, in the order the rules were given.</summary>
    public FaultRule? Find(string relativePath, string query) =>
        Array.Find(Volatile.Read(ref _rules), rule => rule.Matches(relativePath, query));
}
