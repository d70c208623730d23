using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.Platform.Animation;

/// <summary>
/// Drives a humanoid figure: every frame it puts the bones back in their rest pose, plays its
/// current clip on top, then runs the inverse-kinematics pass — the <see cref="IAnimatorIK"/>
/// components on its object set a look-at goal and limb goals with position and rotation
/// weights (all weights start each pass at 0), and the animator bends the limbs and turns the
/// head to meet them. Bones are the objects below it named after <see cref="HumanBone"/>.
/// </summary>
public sealed class Animator : Component
{
    private const float MaxLookAngle = MathF.PI * 0.45f;

    private static readonly int BoneCount = Enum.GetValues<HumanBone>().Length;

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly ClipPlayback _playback = new();
    private readonly SceneObject?[] _bones = new SceneObject?[BoneCount];
    private readonly Quaternion[] _rest = new Quaternion[BoneCount];
    private readonly Goal[] _goals = new Goal[4];
    private float _lookWeight;
    private Vector3 _lookPosition;
    private bool _bound;

    /// <summary>False skips the inverse-kinematics pass, leaving the pose to the clip.</summary>
    public bool IkPass { get; set; } = true;

    public float Speed { get; set; } = 1f;

    /// <summary>True when every bone the solver uses was found.</summary>
    public bool IsHuman
    {
        get
        {
            EnsureBound();
            foreach (var b in _bones)
            {
                if (b is null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public string? CurrentClipName => _playback.Clip?.Name;

    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
        _playback.Reserve(clip.Tracks.Count);
    }

    /// <summary>Plays a clip from its beginning as the base pose; false (and a log line) when it is unknown.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Engine.Log.Error($"Animator on '{SceneObject.Name}' has no clip '{name}'.");
            return false;
        }
        _playback.Start(clip, SceneObject);
        return true;
    }

    public Transform? GetBoneTransform(HumanBone bone)
    {
        EnsureBound();
        return _bones[(int)bone]?.Transform;
    }

    public void SetLookAtWeight(float weight) => _lookWeight = Weight(weight);

    public void SetLookAtPosition(Vector3 position) => _lookPosition = position;

    public float LookAtWeight => _lookWeight;

    public Vector3 LookAtPosition => _lookPosition;

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].PositionWeight = Weight(weight);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].RotationWeight = Weight(weight);

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _goals[(int)goal].Position = position;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = rotation;

    public float GetIKPositionWeight(AvatarIKGoal goal) => _goals[(int)goal].PositionWeight;

    public float GetIKRotationWeight(AvatarIKGoal goal) => _goals[(int)goal].RotationWeight;

    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goals[(int)goal].Position;

    /// <summary>One frame of the figure: rest pose, clip, IK hooks, solver.</summary>
    internal void Step(EngineTime time)
    {
        EnsureBound();
        for (var i = 0; i < BoneCount; i++)
        {
            var bone = _bones[i];
            if (bone is not null)
            {
                bone.Transform.LocalRotation = _rest[i];
            }
        }
        _playback.Step(time.DeltaTime * Speed);
        if (!IkPass)
        {
            return;
        }
        ResetGoals();
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IAnimatorIK ik && components[i].IsActiveAndEnabled)
            {
                try
                {
                    ik.OnAnimatorIK(0);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    Engine.Log.Error($"{components[i].GetType().Name} on '{SceneObject.Name}' threw in the IK pass: {ex}");
                }
            }
        }
        ApplyLookAt();
        SolveLimb(AvatarIKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, -1f);
        SolveLimb(AvatarIKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, -1f);
        SolveLimb(AvatarIKGoal.LeftFoot, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, 1f);
        SolveLimb(AvatarIKGoal.RightFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, 1f);
    }

    protected internal override void OnEnabled() => AnimationSystem.Of(Engine).Add(this);

    protected internal override void OnDisabled() => AnimationSystem.Of(Engine).Remove(this);

    private void ResetGoals()
    {
        _lookWeight = 0f;
        for (var i = 0; i < _goals.Length; i++)
        {
            _goals[i].PositionWeight = 0f;
            _goals[i].RotationWeight = 0f;
        }
    }

    private void ApplyLookAt()
    {
        var head = _bones[(int)HumanBone.Head];
        if (_lookWeight <= 0f || head is null)
        {
            return;
        }
        var t = head.Transform;
        var direction = _lookPosition - t.Position;
        if (direction.LengthSquared() < 1e-8f)
        {
            return;
        }
        // The head turns at most a little past a right angle; the rest of the way would need the body.
        var forward = t.Forward;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, Vector3.Normalize(direction)), -1f, 1f));
        var turn = TwoBoneSolver.FromTo(forward, direction);
        if (angle > MaxLookAngle)
        {
            turn = Quaternion.Slerp(Quaternion.Identity, turn, MaxLookAngle / angle);
        }
        t.Rotation = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, turn, _lookWeight) * t.Rotation);
    }

    private void SolveLimb(AvatarIKGoal goal, HumanBone upperBone, HumanBone middleBone, HumanBone endBone, float poleSign)
    {
        var g = _goals[(int)goal];
        var upper = _bones[(int)upperBone];
        var middle = _bones[(int)middleBone];
        var end = _bones[(int)endBone];
        if (upper is null || middle is null || end is null)
        {
            return;
        }
        if (g.PositionWeight > 0f)
        {
            var target = Vector3.Lerp(end.Transform.Position, g.Position, g.PositionWeight);
            // Knees bend forwards, elbows backwards, in the figure's own facing.
            TwoBoneSolver.Solve(upper.Transform, middle.Transform, end.Transform, target, Transform.Forward * poleSign);
        }
        if (g.RotationWeight > 0f)
        {
            end.Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(end.Transform.Rotation, g.Rotation, g.RotationWeight));
        }
    }

    private void EnsureBound()
    {
        if (!_bound)
        {
            Bind();
        }
    }

    /// <summary>Finds the bones below the animator and takes their rest pose; a built figure does it at once, others on first use.</summary>
    internal void Bind()
    {
        _bound = true;
        for (var i = 0; i < BoneCount; i++)
        {
            _bones[i] = FindBone(SceneObject, ((HumanBone)i).ToString());
            _rest[i] = _bones[i]?.Transform.LocalRotation ?? Quaternion.Identity;
        }
    }

    private static SceneObject? FindBone(SceneObject root, string name)
    {
        // An index loop: walking the children through their interface would box an enumerator per object.
        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Name == name)
            {
                return child;
            }
            var found = FindBone(child, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static float Weight(float w) => float.IsFinite(w) ? Math.Clamp(w, 0f, 1f) : 0f;

    private struct Goal
    {
        public float PositionWeight;
        public float RotationWeight;
        public Vector3 Position;
        public Quaternion Rotation;
    }
}
