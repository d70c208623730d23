using System.Text;
using CityFare.Platform.Addresses;

namespace CityFare.KitServer.Export;

/// <summary>
/// The texts one per-app query answers, as files: every distinct text is written once, exactly as
/// given, and each app points at its text's file. Apps not listed get the default file.
/// </summary>
internal sealed class Answers
{
    public const string DefaultName = "default";

    private readonly List<string> _texts = [];
    private readonly SortedDictionary<string, string> _apps = new(StringComparer.Ordinal);
    private readonly string _unknown;

    private Answers(string unknown) => _unknown = unknown;

    /// <summary>App identifier to answer file name (without ".txt"), in ordinal order.</summary>
    public IReadOnlyDictionary<string, string> Apps => _apps;

    public int Count => _apps.Count;

    /// <summary>
    /// Takes the app identifiers that have the package-name form; any other key could not reach the
    /// kit server's answer either and would have to be written into the server's configuration, so it is left out.
    /// </summary>
    public static Answers From(IReadOnlyDictionary<string, string> mapping, string unknown, string what, List<string> report)
    {
        var answers = new Answers(unknown);
        foreach (var (app, text) in mapping.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (!PackageName.IsValid(app))
            {
                report.Add($"Skipped the {what} of \"{app}\": not an app identifier");
                continue;
            }
            var index = answers._texts.IndexOf(text);
            if (index < 0)
            {
                answers._texts.Add(text);
                index = answers._texts.Count - 1;
            }
            answers._apps[app] = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return answers;
    }

    public void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, DefaultName + ".txt"), Encoding.UTF8.GetBytes(_unknown));
        for (var i = 0; i < _texts.Count; i++)
        {
            File.WriteAllBytes(Path.Combine(folder, $"{i + 1}.txt"), Encoding.UTF8.GetBytes(_texts[i]));
        }
    }
}
