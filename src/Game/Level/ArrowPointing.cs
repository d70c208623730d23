using CityFare.Platform.Engine;
using System.Numerics;

namespace CityFare.Game.Level;

/// <summary>Turns its object (the vehicle's direction arrow) towards a target every frame.</summary>
public sealed class ArrowPointing : Component
{
    public Transform? target;

    public void SetTarget(Transform? nextTarget) => target = nextTarget;

    protected override void OnFrame()
    {
        if (target is not null)
        {
            Transform.LookAt(target.Position, Vector3.UnitY);
        }
    }
}
