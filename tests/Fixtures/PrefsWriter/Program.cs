using System.Globalization;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Storage;

// Writes ever larger values into stored preferences and reports each one once it is flushed,
// so a test can kill this process at any moment and check that nothing flushed was lost.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsWriter DATA_FOLDER");
    return 2;
}

var prefs = new StoredPreferences(args[0], new PlatformLog());
var start = prefs.GetInt("counter");
for (var i = start + 1; ; i++)
{
    prefs.SetInt("counter", i);
    prefs.SetInt("key" + (i % 50).ToString(CultureInfo.InvariantCulture), i);
    prefs.Flush();
    Console.WriteLine(i.ToString(CultureInfo.InvariantCulture));
}
