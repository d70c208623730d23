using System.Numerics;
using CityFare.Platform.Animation;
using CityFare.Platform.Engine;

namespace CityFare.App.Showcase;

/// <summary>Makes a figure hail a taxi: the right hand waves above the head and the gaze follows the street.</summary>
public sealed class WavingHand : Component, IAnimatorIK
{
    public void OnAnimatorIK(int layerIndex)
    {
        var animator = GetComponent<Animator>();
        if (animator is null)
        {
            return;
        }
        var t = (float)Engine.Time.Time;
        var local = new Vector3(-0.32f + MathF.Sin(t * 6f) * 0.12f, 1.95f, 0.15f);
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        animator.SetIKPosition(AvatarIKGoal.RightHand, Transform.TransformPoint(local));
        animator.SetLookAtWeight(1f);
        animator.SetLookAtPosition(Transform.TransformPoint(new Vector3(-1f, 1.5f, 6f)));
    }
}
