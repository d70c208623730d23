using System.Numerics;

namespace CityFare.Platform.Rendering;

/// <summary>
/// How a surface looks: main colour, main texture with its offset and scale (the texture
/// property "_MainTex"), an emission colour for lit signs and windows, and transparency.
/// The renderer reads it every frame, so a change shows on every renderer that uses it.
/// </summary>
public sealed class Material
{
    /// <summary>Name of the main texture property.</summary>
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> _otherTextures = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(string name, Color color, Texture? mainTexture = null)
    {
        Name = name;
        Color = color;
        MainTexture = mainTexture;
    }

    /// <summary>A copy of <paramref name="source"/> with every setting.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        EmissionColor = source.EmissionColor;
        Transparent = source.Transparent;
        Unlit = source.Unlit;
        foreach (var (k, v) in source._otherTextures)
        {
            _otherTextures[k] = v;
        }
    }

    public string Name { get; set; }

    /// <summary>Main colour; multiplies the texture and the vertex colours.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    public Vector2 MainTextureOffset { get; set; } = Vector2.Zero;

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off by itself, unaffected by sun and shadow (black: none).</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Drawn after the opaque geometry with alpha blending.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores sun and shadow: the colour shows as it is (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Sets the texture offset of a texture property; "_MainTex" is the main texture.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == MainTextureProperty)
        {
            MainTextureOffset = offset;
            return;
        }
        _otherTextures[property] = (offset, GetTextureScale(property));
    }

    public void SetTextureScale(string property, Vector2 scale)
    {
        if (property == MainTextureProperty)
        {
            MainTextureScale = scale;
            return;
        }
        _otherTextures[property] = (GetTextureOffset(property), scale);
    }

    public Vector2 GetTextureOffset(string property) =>
        property == MainTextureProperty ? MainTextureOffset : _otherTextures.TryGetValue(property, out var t) ? t.Offset : Vector2.Zero;

    public Vector2 GetTextureScale(string property) =>
        property == MainTextureProperty ? MainTextureScale : _otherTextures.TryGetValue(property, out var t) ? t.Scale : Vector2.One;

    public override string ToString() => Name;
}
