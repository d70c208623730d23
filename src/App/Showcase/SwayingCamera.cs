using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.App.Showcase;

/// <summary>Sways its object slowly from side to side above a street, looking at a point.</summary>
public sealed class SwayingCamera : Component
{
    public Vector3 Target { get; set; }

    /// <summary>Where the camera stands in the middle of its sway.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>How far it moves to each side along X.</summary>
    public float Sway { get; set; } = 4f;

    /// <summary>Seconds for one sway to and fro.</summary>
    public float Period { get; set; } = 24f;

    protected override void OnLateFrame()
    {
        var phase = (float)Engine.Time.UnscaledTime / Period * MathF.Tau;
        Transform.Position = Anchor + new Vector3(MathF.Sin(phase) * Sway, MathF.Sin(phase * 0.5f) * 0.8f, 0);
        Transform.LookAt(Target);
    }
}
