using System.Globalization;
using System.Text;
using CityFare.Kit.Remote;

namespace CityFare.Kit.Inspector;

/// <summary>How the pages write values: identifiers masked, texts from servers quoted with their control characters shown.</summary>
internal static class InspectorText
{
    /// <summary>"set (abcd…)" or "empty": enough to recognise a key without showing it.</summary>
    public static string Masked(string? secret) =>
        string.IsNullOrEmpty(secret) ? "empty" : "set (" + secret[..Math.Min(4, secret.Length)] + "…, " + Count(secret.Length, "character") + ")";

    /// <summary>A text as received, in quotes, with line breaks and other control characters written out.</summary>
    public static string Quoted(string? text)
    {
        if (text is null)
        {
            return "(none)";
        }
        var quoted = new StringBuilder("\"");
        foreach (var c in text.Length > 60 ? text[..60] : text)
        {
            quoted.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        }
        return quoted.Append(text.Length > 60 ? "…\"" : "\"").ToString();
    }

    public static string Count(long n, string noun) => n.ToString(CultureInfo.InvariantCulture) + " " + noun + (n == 1 ? "" : "s");

    public static string Seconds(double seconds) => seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    public static string YesNo(bool value) => value ? "yes" : "no";

    public static InspectorTone OriginTone(DocumentOrigin origin) => origin.Source switch
    {
        DocumentSource.Server => InspectorTone.Good,
        DocumentSource.NotFetched => InspectorTone.Dim,
        _ => InspectorTone.Bad,
    };
}
