using CityFare.Platform.Animation;
using CityFare.Platform.Engine;

namespace CityFare.Game.Level;

/// <summary>
/// Pins an animated figure's hands, feet and gaze to position markers in the animation's
/// inverse-kinematics pass. Markers left unset leave their goal to the animation.
/// </summary>
public sealed class GenericIks : Component, IAnimatorIK
{
    public Animator? animator;

    /// <summary>The goals are applied only while true.</summary>
    public bool doNow = true;

    public Transform? leftHandIK;

    public Transform? rightHandIK;

    public Transform? leftFootIK;

    public Transform? rightFootIK;

    /// <summary>The point the figure looks at.</summary>
    public Transform? HEAD_IK;

    public void setAnim(Animator anim1) => animator = anim1;

    /// <summary>Switching the figure to another player changes nothing in its goals.</summary>
    public void changePlayer()
    {
    }

    /// <summary>The inverse-kinematics pass; the layer index is not used.</summary>
    public void OnAnimatorIK(int layerIndex)
    {
        if (!doNow || animator is null)
        {
            return;
        }
        if (HEAD_IK is not null)
        {
            animator.SetLookAtWeight(1f);
            animator.SetLookAtPosition(HEAD_IK.Position);
        }
        Pin(AvatarIKGoal.LeftHand, leftHandIK);
        Pin(AvatarIKGoal.RightHand, rightHandIK);
        Pin(AvatarIKGoal.LeftFoot, leftFootIK);
        Pin(AvatarIKGoal.RightFoot, rightFootIK);
    }

    private void Pin(AvatarIKGoal goal, Transform? marker)
    {
        if (marker is null || animator is null)
        {
            return;
        }
        animator.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, marker.Position);
        animator.SetIKRotation(goal, marker.Rotation);
    }
}
