namespace CityFare.Platform.Desktop.Rendering;

/// <summary>What one frame sent to the GPU, per pass.</summary>
public struct RenderStats
{
    public int MainDraws { get; internal set; }

    public int MainTriangles { get; internal set; }

    public int ShadowDraws { get; internal set; }

    public int ShadowTriangles { get; internal set; }
}
