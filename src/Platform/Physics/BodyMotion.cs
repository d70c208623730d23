namespace CityFare.Platform.Physics;

/// <summary>How a rigid body takes part in the simulation.</summary>
public enum BodyMotion
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or its transform; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself; scenery.</summary>
    Static,
}
