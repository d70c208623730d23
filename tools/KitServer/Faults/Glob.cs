using System.Text;
using System.Text.RegularExpressions;

namespace CityFare.KitServer.Faults;

/// <summary>Turns fault patterns into anchored regular expressions: "*" is any run, "?" any one character.</summary>
internal static class Glob
{
    public static Regex ToRegex(string pattern)
    {
        StringBuilder regex = new("^");
        foreach (char c in pattern)
        {
            regex.Append(c switch
            {
                '*' => ".*",
                '?' => ".",
                _ => Regex.Escape(c.ToString()),
            });
        }

        return new Regex(regex.Append('$').ToString(), RegexOptions.CultureInvariant | RegexOptions.Singleline, TimeSpan.FromSeconds(1));
    }
}
