using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.Platform.Vehicles;

/// <summary>The chassis struck <paramref name="Other"/> at <paramref name="Speed"/> metres per second, touching it near <paramref name="Point"/>.</summary>
public readonly record struct CarImpact(SceneObject Other, float Speed, Vector3 Point);
