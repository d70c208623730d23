using CityFare.Platform.Diagnostics;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>
/// The lit programs of every variant, each compiled the first time a surface needs it (a
/// software renderer spends start-up time on every program). A variant that will not compile
/// is null, and its surfaces are drawn without lighting.
/// </summary>
internal sealed class LitShaders(PlatformLog log)
{
    private const int VariantCount = 16;

    private readonly LitShader?[] _programs = new LitShader?[VariantCount];
    private readonly bool[] _tried = new bool[VariantCount];

    public LitShader? Get(LitVariant variant)
    {
        // A bit test rather than HasFlag: called for every change of surface, and HasFlag boxes until the code is optimised.
        if ((variant & LitVariant.Unlit) != 0)
        {
            variant &= ~LitVariant.Shadowed;
        }
        var i = (int)variant;
        if (!_tried[i])
        {
            _tried[i] = true;
            _programs[i] = LitShader.Compile(variant);
            if (_programs[i] is null)
            {
                log.Error($"Renderer: the lighting shader ({variant}) did not compile; drawing those surfaces without lighting.");
            }
        }
        return _programs[i];
    }

    public void Unload()
    {
        for (var i = 0; i < VariantCount; i++)
        {
            _programs[i]?.Unload();
            _programs[i] = null;
            _tried[i] = false;
        }
    }
}
