/*
 * Assembles a simple person as a tree of joint objects, with the visible shapes hung on them as
 * separate children. Build works outwards from the hips, calling Bone for each joint and Part for
 * each shape, and only then binds the animator, which looks the joints up by name and stores their
 * rest rotations. Joint offsets are local to the parent, so moving one joint carries everything
 * below it. Meshes and the eye material are shared between figures, while the other materials come
 * from the given look.
 */
using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;

namespace CityFare.Platform.Animation;

/// <summary>The materials of a figure; make one look and share it between figures dressed alike.</summary>
public sealed record FigureLook(Material Skin, Material Shirt, Material Trousers, Material Shoes, Material Hair)
{
    /// <summary>
    /// Shared by all figures, so changing it recolours everyone's eyes.
    /// </summary>
    private static readonly Material Eyes = new("Eyes", new Color(0.08f, 0.08f, 0.1f));

    public static FigureLook Create(Color skin, Color shirt, Color trousers, Color shoes, Color hair) =>
        new(new Material("Skin", skin), new Material("Shirt", shirt), new Material("Trousers", trousers), new Material("Shoes", shoes), new Material("Hair", hair));

    internal static Material EyeMaterial => Eyes;
}

/// <summary>
/// Builds a humanoid figure of about 1.75 units from primitives under a root object: bone objects
/// named after <see cref="HumanBone"/> (feet at the root's origin, facing +Z, left hand at +X),
/// each carrying its body part as a child, and an <see cref="Animator"/> on the root.
/// </summary>
public static class HumanoidFigure
{
    /// <summary>
    /// Made on first use, then reused. The scale given to Part fits it to the neck, upper arms and
    /// forearms, so resizing this mesh changes all of them.
    /// </summary>
    private static readonly Lazy<Mesh> Limb = new(() => MeshPrimitives.Capsule(0.065f, 0.34f, 12, 8));
    private static readonly Lazy<Mesh> Thigh = new(() => MeshPrimitives.Capsule(0.085f, 0.46f, 12, 8));
    private static readonly Lazy<Mesh> Head = new(() => MeshPrimitives.Sphere(0.12f, 16, 12));
    private static readonly Lazy<Mesh> Hand = new(() => MeshPrimitives.Sphere(0.05f, 10, 6));
    private static readonly Lazy<Mesh> Eye = new(() => MeshPrimitives.Sphere(0.018f, 8, 6));

    public static Animator Build(SceneObject root, FigureLook look)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        var hips = Bone(root, HumanBone.Hips, new(0, 0.95f, 0));
        Part(hips, MeshPrimitives.Cube, look.Trousers, new(0, 0, 0), new(0.34f, 0.2f, 0.22f));
        var spine = Bone(hips, HumanBone.Spine, new(0, 0.08f, 0));
        Part(spine, MeshPrimitives.Cube, look.Shirt, new(0, 0.22f, 0), new(0.4f, 0.46f, 0.23f));
        var neck = Bone(spine, HumanBone.Neck, new(0, 0.46f, 0));
        Part(neck, Limb.Value, look.Skin, new(0, 0.02f, 0), new(0.9f, 0.25f, 0.9f));
        var head = Bone(neck, HumanBone.Head, new(0, 0.07f, 0));
        Part(head, Head.Value, look.Skin, new(0, 0.12f, 0), Vector3.One);
        // The skull's sphere again, flattened, slightly widened and moved up and back, so the face
        // stays uncovered.
        Part(head, Head.Value, look.Hair, new(0, 0.17f, -0.02f), new(1.05f, 0.7f, 1.05f));
        Part(head, Eye.Value, FigureLook.EyeMaterial, new(0.045f, 0.13f, 0.108f), Vector3.One);
        Part(head, Eye.Value, FigureLook.EyeMaterial, new(-0.045f, 0.13f, 0.108f), Vector3.One);
        // The sign mirrors only the shoulder and hip-joint offsets; joints further down have x 0
        // and inherit the shift. Each leg descends 0.95 - 0.04 - 0.43 - 0.43, leaving the foot
        // joint 0.05 above the root.
        foreach (var side in new[] { 1f, -1f })
        {
            var left = side > 0;
            var upperArm = Bone(spine, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, new(0.25f * side, 0.4f, 0));
            Part(upperArm, Limb.Value, look.Shirt, new(0, -0.14f, 0), Vector3.One);
            var lowerArm = Bone(upperArm, left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, new(0, -0.28f, 0));
            Part(lowerArm, Limb.Value, look.Skin, new(0, -0.13f, 0), new(0.9f, 1f, 0.9f));
            var hand = Bone(lowerArm, left ? HumanBone.LeftHand : HumanBone.RightHand, new(0, -0.26f, 0));
            Part(hand, Hand.Value, look.Skin, new(0, -0.04f, 0), Vector3.One);
            var upperLeg = Bone(hips, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, new(0.1f * side, -0.04f, 0));
            Part(upperLeg, Thigh.Value, look.Trousers, new(0, -0.21f, 0), Vector3.One);
            var lowerLeg = Bone(upperLeg, left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, new(0, -0.43f, 0));
            Part(lowerLeg, Thigh.Value, look.Trousers, new(0, -0.2f, 0), new(0.85f, 0.95f, 0.85f));
            var foot = Bone(lowerLeg, left ? HumanBone.LeftFoot : HumanBone.RightFoot, new(0, -0.43f, 0));
            Part(foot, MeshPrimitives.Cube, look.Shoes, new(0, -0.02f, 0.05f), new(0.11f, 0.08f, 0.26f));
        }
        // Binding must follow the last bone: the animator marks itself bound even when a bone is
        // missing, and does not search again by itself.
        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        // Bound now, with the figure, so showing it later finds no bones and allocates nothing.
        animator.Bind();
        return animator;
    }

    /// <summary>
    /// The object's name must equal the enum member's exactly, because the animator's search
    /// compares whole names.
    /// </summary>
    private static SceneObject Bone(SceneObject parent, HumanBone bone, Vector3 localPosition)
    {
        var o = parent.CreateChild(bone.ToString());
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>
    /// The scale goes on a child object, not the bone, because it would otherwise shrink or stretch
    /// the joints below; the neck's 0.25, for example, would squash the head.
    /// </summary>
    private static void Part(SceneObject bone, Mesh mesh, Material material, Vector3 localPosition, Vector3 scale)
    {
        // The suffix keeps shapes from matching a bone name in the animator's search.
        var o = bone.CreateChild(bone.Name + " Part");
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
        });
    }
}
