using System.Reflection;
using CityFare.Platform.Web;

namespace CityFare.Platform.Engine;

/// <summary>
/// Text resources built into the app: embedded resources of registered assemblies, found
/// by their logical name (for example "AdsData").
/// </summary>
public sealed class PackagedResources
{
    private readonly List<Assembly> _assemblies = [];
    private readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);

    public void AddAssembly(Assembly assembly)
    {
        if (!_assemblies.Contains(assembly))
        {
            _assemblies.Add(assembly);
        }
    }

    /// <summary>Replaces a resource's text; tests use it to package another document.</summary>
    public void Set(string name, string text) => _overrides[name] = text;

    /// <summary>
    /// The text of resource <paramref name="name"/>, or null when no assembly ships it. It is
    /// decoded as a downloaded document is (<see cref="DocumentText"/>), so a packaged copy reads
    /// exactly as the same file served by the kit server.
    /// </summary>
    public string? LoadText(string name)
    {
        if (_overrides.TryGetValue(name, out var text))
        {
            return text;
        }
        foreach (var asm in _assemblies)
        {
            using var stream = asm.GetManifestResourceStream(name);
            if (stream is null)
            {
                continue;
            }
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            return DocumentText.Decode(bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
        }
        return null;
    }
}
