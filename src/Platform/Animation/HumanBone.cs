namespace CityFare.Platform.Animation;

/// <summary>Bones of a humanoid rig; the bone objects carry these names.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

/// <summary>The four limb ends an animator can pin.</summary>
public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}

/// <summary>
/// A component on an animator's object that sets the animator's goals in the inverse-kinematics
/// pass of every frame. Goal weights start at 0 in each pass, so a goal not set follows the animation.
/// </summary>
public interface IAnimatorIK
{
    void OnAnimatorIK(int layerIndex);
}
