using System.Numerics;
using CityFare.Game.Level;
using CityFare.Platform.Audio;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;
using CityFare.Platform.Rendering;
using CityFare.Platform.Vehicles;

namespace CityFare.Game.City;

/// <summary>
/// Builds a level's taxi: a car of the vehicle kit with its chassis, wheels and engine hum, a
/// trigger volume a little larger than the body (so it touches obstacles before the bumpers
/// do), the trigger and passenger handling, the direction arrow, the back seat with its grips,
/// and the body painted in the player's colour through a shared material.
/// </summary>
internal static class TaxiBuilder
{
    /// <summary>Height of the car's origin above the road when it stands on its wheels.</summary>
    public const float RideHeight = 0.56f;

    public static readonly Vector3 ChassisSize = new(1.8f, 1.1f, 4.4f);
    public static readonly Vector3 ChassisCentre = new(0f, 0.42f, 0f);

    private static readonly Lazy<AudioClip> EngineClip = new(GameSounds.EngineLoop);
    private static readonly Lazy<Mesh> WheelMesh = new(() => MeshPrimitives.Cylinder(0.34f, 0.26f, 18));
    private static readonly Lazy<Mesh> ArrowMesh = new(BuildArrowMesh);

    /// <summary>The shared paint of every taxi body; the level's <see cref="MaterialHandler"/> colours it.</summary>
    public static Material Paint { get; } = new("Taxi paint", new Color(1f, 0.85f, 0.1f));

    private static readonly Material Window = new("Taxi glass", new Color(0.55f, 0.7f, 0.8f, 0.3f)) { Transparent = true };
    private static readonly Material Tyre = new("Tyre", new Color(0.08f, 0.08f, 0.09f));
    private static readonly Material Chrome = new("Chrome", new Color(0.75f, 0.76f, 0.78f));
    private static readonly Material SignLight = new("Taxi roof sign", new Color(1f, 0.97f, 0.85f)) { EmissionColor = new Color(0.9f, 0.75f, 0.3f) };
    private static readonly Material HeadLight = new("Head light", Color.White) { EmissionColor = new Color(0.9f, 0.9f, 0.8f) };
    private static readonly Material TailLight = new("Tail light", new Color(0.7f, 0.05f, 0.05f)) { EmissionColor = new Color(0.5f, 0.02f, 0.02f) };
    private static readonly Material ArrowPaint = new("Direction arrow", new Color(0.2f, 1f, 0.35f)) { EmissionColor = new Color(0.05f, 0.35f, 0.1f) };

    /// <summary>The parts of a built taxi the level needs to reach.</summary>
    public sealed record Parts(SceneObject Vehicle, SceneObject Arrow, SceneObject Seat, Transform Gaze);

    /// <summary>Makes <paramref name="taxi"/> a taxi: body, car, trigger handling and the parts below it.</summary>
    public static Parts Build(SceneObject taxi)
    {
        taxi.AddComponent<PhysicsBody>(b => b.Mass = 1200f);
        taxi.AddComponent<BoxCollider>(c =>
        {
            c.Size = ChassisSize;
            c.Center = ChassisCentre;
        });
        var engineSound = taxi.AddComponent<AudioSource>(s =>
        {
            s.Clip = EngineClip.Value;
            s.Loop = true;
            s.Volume = 0.35f;
            s.PlayOnEnable = true;
        });
        var car = taxi.AddComponent<CarController>(c => c.EngineSound = engineSound);
        taxi.AddComponent<VehicleTriggerHandler>();

        var volume = taxi.CreateChild("Trigger volume");
        volume.AddComponent<BoxCollider>(c =>
        {
            c.Size = ChassisSize + new Vector3(0.5f, 0.1f, 0.6f);
            c.Center = ChassisCentre + new Vector3(0f, 0.1f, 0f);
            c.IsTrigger = true;
        });

        Body(taxi);
        Wheels(taxi, car);

        var arrow = taxi.CreateChild("Direction arrow");
        // Just over the roof, where the chase camera looks down on it.
        arrow.Transform.LocalPosition = new Vector3(0f, 1.9f, 0.3f);
        arrow.Transform.LocalScale = new Vector3(1.1f);
        arrow.SetActive(false);
        arrow.AddComponent<ArrowPointing>();
        arrow.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = ArrowMesh.Value;
            r.SharedMaterial = ArrowPaint;
            r.CastShadows = false;
        });

        var seat = taxi.CreateChild("Back seat");
        seat.Transform.LocalPosition = new Vector3(-0.4f, 0.05f, -0.55f);
        var gaze = taxi.CreateChild("Driver's head");
        gaze.Transform.LocalPosition = new Vector3(0.4f, 1.15f, 0.3f);
        return new Parts(taxi, arrow, seat, gaze.Transform);
    }

    private static void Body(SceneObject taxi)
    {
        var body = taxi.CreateChild("Body");
        body.AddComponent<MaterialHandler>(h => h.mat = Paint);
        Part(body, Paint, new Vector3(0f, 0.35f, 0f), new Vector3(1.8f, 0.62f, 4.4f));
        // The cabin: a roof on four pillars over see-through glass, so passengers show inside.
        Part(body, Paint, new Vector3(0f, 1.15f, -0.25f), new Vector3(1.62f, 0.08f, 2.2f));
        foreach (var (x, z) in new[] { (-0.76f, 0.8f), (0.76f, 0.8f), (-0.76f, -1.3f), (0.76f, -1.3f) })
        {
            Part(body, Paint, new Vector3(x, 0.9f, z), new Vector3(0.08f, 0.5f, 0.1f));
        }
        Part(body, Window, new Vector3(0f, 0.9f, 0.82f), new Vector3(1.5f, 0.46f, 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f));
        Part(body, Window, new Vector3(0f, 0.9f, -1.32f), new Vector3(1.5f, 0.46f, 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f));
        foreach (var side in new[] { -0.78f, 0.78f })
        {
            Part(body, Window, new Vector3(side, 0.9f, -0.25f), new Vector3(0.03f, 0.46f, 2.05f));
        }
        Part(body, Chrome, new Vector3(0f, 0.12f, 2.22f), new Vector3(1.82f, 0.2f, 0.12f));
        Part(body, Chrome, new Vector3(0f, 0.12f, -2.22f), new Vector3(1.82f, 0.2f, 0.12f));
        foreach (var side in new[] { -0.62f, 0.62f })
        {
            Part(body, HeadLight, new Vector3(side, 0.42f, 2.21f), new Vector3(0.36f, 0.16f, 0.04f));
            Part(body, TailLight, new Vector3(side, 0.45f, -2.21f), new Vector3(0.34f, 0.14f, 0.04f));
        }
        Part(body, SignLight, new Vector3(0f, 1.3f, -0.2f), new Vector3(0.7f, 0.2f, 0.3f));
        // The chequered band along each flank.
        foreach (var side in new[] { -0.905f, 0.905f })
        {
            for (var k = 0; k < 8; k++)
            {
                Part(body, k % 2 == 0 ? Tyre : Chrome, new Vector3(side, 0.55f, -1.4f + k * 0.4f), new Vector3(0.02f, 0.12f, 0.4f));
            }
        }
    }

    private static void Wheels(SceneObject taxi, CarController car)
    {
        foreach (var wheel in car.Wheels)
        {
            var visual = taxi.CreateChild("Wheel");
            visual.Transform.LocalPosition = wheel.MountPoint - new Vector3(0f, 0.2f, 0f);
            var tyre = visual.CreateChild("Tyre");
            tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            tyre.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = WheelMesh.Value;
                r.SharedMaterial = Tyre;
            });
            wheel.Visual = visual;
        }
    }

    private static void Part(SceneObject parent, Material material, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var o = parent.CreateChild(material.Name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cube;
            r.SharedMaterial = material;
        });
    }

    /// <summary>A round arrow pointing along +Z, about a metre long: it reads from any side, even seen nearly edge-on.</summary>
    private static Mesh BuildArrowMesh()
    {
        var b = new MeshBuilder();
        var pointForward = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        Add(b, MeshPrimitives.Cone(0.32f, 0.55f, 16), pointForward * Matrix4x4.CreateTranslation(0f, 0f, 0.32f));
        Add(b, MeshPrimitives.Cylinder(0.13f, 0.7f, 12), pointForward * Matrix4x4.CreateTranslation(0f, 0f, -0.3f));
        return b.Build("Arrow");
    }

    private static void Add(MeshBuilder b, Mesh mesh, Matrix4x4 place)
    {
        var first = b.VertexCount;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            b.AddVertex(Vector3.Transform(mesh.Positions[i], place), Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], place)), mesh.Uvs[i]);
        }
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            b.AddTriangle(first + mesh.Indices[i], first + mesh.Indices[i + 1], first + mesh.Indices[i + 2]);
        }
    }
}
