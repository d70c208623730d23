using System.Text.RegularExpressions;

namespace CityFare.KitServer.Faults;

/// <summary>
/// A rule that spoils the answers to matching requests, written "PATTERN=ACTION[,ACTION...]",
/// for example "AdsMediation/*=delay:3000,status:404".
/// </summary>
/// <remarks>
/// PATTERN is a glob on the request path below the base path, without the leading "/": "*" matches any run
/// of characters (slashes included), "?" any one character. A pattern that does not match the path alone is
/// tried against the path followed by "?" and the query, so one app's group query can be singled out.
/// Actions: status:N (HTTP status N, body kept), delay:MS (wait first), empty (no body), truncate:N (first N
/// body bytes only), drop (close the connection without an answer), big:N (pad the body with spaces to at
/// least N bytes), badutf8 (invalid UTF-8 bytes in the middle of the body), nest:N (a body of N nested JSON
/// arrays). Body actions apply in the order nest, empty, badutf8, big, truncate; drop comes after any delay.
/// </remarks>
public sealed class FaultRule
{
    private readonly Regex _pattern;
    private readonly string _text;

    private FaultRule(string pattern, FaultActions actions, string text)
    {
        Pattern = pattern;
        Actions = actions;
        _pattern = Glob.ToRegex(pattern);
        _text = text;
    }

    /// <summary>The glob the request path is matched against.</summary>
    public string Pattern { get; }

    internal FaultActions Actions { get; }

    /// <summary>Reads a rule such as "CrossPromotion/Icons/*=drop".</summary>
    /// <exception cref="FormatException">The text is not a rule; the message says why.</exception>
    public static FaultRule Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);

        // Actions never hold "=", while a pattern may (a query such as "unique_identifier=...").
        int separator = text.LastIndexOf('=');
        if (separator <= 0)
        {
            throw new FormatException($"Fault rule \"{text}\" is not PATTERN=ACTION[,ACTION...].");
        }

        string pattern = text[..separator].TrimStart('/');
        FaultActions actions = FaultActions.Parse(text[(separator + 1)..], text);
        return new FaultRule(pattern, actions, text);
    }

    internal bool Matches(string relativePath, string query) =>
        _pattern.IsMatch(relativePath) || (query.Length > 0 && _pattern.IsMatch(relativePath + "?" + query));

    public override string ToString() => _text;
}
