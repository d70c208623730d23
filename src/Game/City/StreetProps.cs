using System.Collections.Concurrent;
using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;
using CityFare.Platform.Rendering;

namespace CityFare.Game.City;

/// <summary>
/// One kind of street furniture that a car knocks over: its look (one mesh per material, around
/// the middle of its solid box, where its mass is), its solid box and its mass. Made once per process.
/// </summary>
public sealed class PropModel
{
    public PropModel(string name, Vector3 size, float mass, IReadOnlyList<(Material Material, Mesh Mesh)> parts)
    {
        Name = name;
        Size = size;
        Mass = mass;
        Parts = parts;
    }

    /// <summary>Also the name of every object of this kind.</summary>
    public string Name { get; }

    /// <summary>The solid box, full extents, standing on its base.</summary>
    public Vector3 Size { get; }

    public float Mass { get; }

    public IReadOnlyList<(Material Material, Mesh Mesh)> Parts { get; }

    /// <summary>Height of the box's middle over the base it stands on.</summary>
    public float CentreHeight => Size.Y / 2f;
}

/// <summary>
/// The street furniture that falls when a car hits it: lamp posts, street signs, hydrants, park
/// benches, the stops' posts and the taxi stand's shelter posts. Each stands as an object of its own
/// with a static body, drawn with the merged static scenery (in groups of one chunk cell each, so a
/// knock merges only its cell again), and carries a second, moving set of renderers that shows it
/// once it is knocked loose. None is an obstacle: hitting one never fails a level.
/// </summary>
public static class StreetProps
{
    private static readonly Lazy<Mesh> Tube = new(() => MeshPrimitives.Cylinder(0.5f, 1f, 10));

    public static readonly Material StopPostPaint = new("Stop post", new Color(0.1f, 0.35f, 0.75f));

    private static readonly Lazy<PropModel> LampModel = new(() => Model("Lamp post", new Vector3(0.3f, 6.25f, 0.3f), 90f, centreY: 3.125f, m =>
    {
        m.Mesh(CityPalette.Metal, Tube.Value, At(new Vector3(0f, 3f, 0f), new Vector3(0.16f, 6f, 0.16f)));
        m.Mesh(CityPalette.Metal, MeshPrimitives.Cube, At(new Vector3(0f, 6f, 0f), new Vector3(0.5f, 0.25f, 0.5f)));
        m.Mesh(CityPalette.LampGlow, MeshPrimitives.SmallBall, At(new Vector3(0f, 5.75f, 0f), new Vector3(0.42f, 0.3f, 0.42f)));
    }));

    private static readonly Lazy<PropModel> SignModel = new(() => Model("Street sign", new Vector3(0.2f, 2.8f, 0.2f), 30f, centreY: 1.4f, m =>
    {
        m.Mesh(CityPalette.Metal, Tube.Value, At(new Vector3(0f, 1.4f, 0f), new Vector3(0.09f, 2.8f, 0.09f)));
        m.Mesh(CityPalette.StreetSign, MeshPrimitives.Cube, At(new Vector3(0f, 2.65f, 0f), new Vector3(1.1f, 0.22f, 0.04f)));
        m.Mesh(CityPalette.StreetSign, MeshPrimitives.Cube, At(new Vector3(0f, 2.4f, 0f), new Vector3(0.04f, 0.22f, 1.1f)));
    }));

    private static readonly Lazy<PropModel> HydrantModel = new(() => Model("Hydrant", new Vector3(0.46f, 0.8f, 0.46f), 60f, centreY: 0.4f, m =>
    {
        m.Mesh(CityPalette.RedPaint, Tube.Value, At(new Vector3(0f, 0.3f, 0f), new Vector3(0.28f, 0.6f, 0.28f)));
        m.Mesh(CityPalette.RedPaint, MeshPrimitives.SmallBall, At(new Vector3(0f, 0.6f, 0f), new Vector3(0.3f, 0.22f, 0.3f)));
        m.Mesh(CityPalette.Metal, MeshPrimitives.Cube, At(new Vector3(0f, 0.4f, 0f), new Vector3(0.46f, 0.09f, 0.09f)));
        m.Mesh(CityPalette.Metal, Tube.Value, At(new Vector3(0f, 0.73f, 0f), new Vector3(0.08f, 0.08f, 0.08f)));
    }));

    private static readonly Lazy<PropModel> BenchModel = new(() => Model("Bench", new Vector3(2f, 0.9f, 0.55f), 40f, centreY: 0.45f, m =>
    {
        // The box sits 5 cm back from the bench's own middle: the seat, the back and the legs around it.
        var back = new Vector3(0f, 0f, -0.05f);
        m.Mesh(CityPalette.Bench, MeshPrimitives.Cube, At(back + new Vector3(0f, 0.45f, 0f), new Vector3(2f, 0.1f, 0.5f)));
        m.Mesh(CityPalette.Bench, MeshPrimitives.Cube, At(back + new Vector3(0f, 0.8f, 0.22f), new Vector3(2f, 0.35f, 0.06f)));
        foreach (var x in new[] { -0.85f, 0.85f })
        {
            m.Mesh(CityPalette.Metal, MeshPrimitives.Cube, At(back + new Vector3(x, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.45f)));
        }
    }));

    private static readonly Lazy<PropModel> StopPostModel = new(() => Model("Stop post", new Vector3(0.2f, 3.05f, 0.2f), 25f, centreY: 1.525f, m =>
    {
        m.Mesh(CityPalette.Metal, MeshPrimitives.Tube, At(new Vector3(0f, 1.3f, 0f), new Vector3(0.12f, 2.6f, 0.12f)));
        m.Mesh(StopPostPaint, MeshPrimitives.Tube, At(new Vector3(0f, 2.7f, 0f), new Vector3(0.05f, 0.7f, 0.7f)));
    }));

    private static readonly Lazy<PropModel> ShelterPostModel = new(() => Model("Shelter post", new Vector3(0.2f, 2.6f, 0.2f), 30f, centreY: 1.3f, m =>
        m.Mesh(CityPalette.Metal, MeshPrimitives.Tube, At(new Vector3(0f, 1.3f, 0f), new Vector3(0.12f, 2.6f, 0.12f)))));

    private static readonly Lazy<PropModel> SignPoleModel = new(() => Model("Sign pole", new Vector3(0.2f, 4.2f, 0.2f), 35f, centreY: 2.1f, m =>
        m.Mesh(CityPalette.Metal, MeshPrimitives.Tube, At(new Vector3(0f, 2.1f, 0f), new Vector3(0.15f, 4.2f, 0.15f)))));

    /// <summary>The standing copies of the furniture's materials, one per material and chunk cell.</summary>
    private static readonly ConcurrentDictionary<(Material Material, int X, int Z), Material> CellMaterials = new();

    public static PropModel LampPost => LampModel.Value;

    public static PropModel StreetSign => SignModel.Value;

    public static PropModel Hydrant => HydrantModel.Value;

    public static PropModel Bench => BenchModel.Value;

    public static PropModel StopPost => StopPostModel.Value;

    public static PropModel ShelterPost => ShelterPostModel.Value;

    /// <summary>The pole of the taxi stand's flip-book sign (the sign itself stays up on its own).</summary>
    public static PropModel SignPole => SignPoleModel.Value;

    /// <summary>Every kind, for tests and tools.</summary>
    public static IReadOnlyList<PropModel> All => [LampPost, StreetSign, Hydrant, Bench, StopPost, ShelterPost, SignPole];

    /// <summary>
    /// Puts a piece of <paramref name="model"/> under <paramref name="parent"/>, standing on
    /// <paramref name="basePoint"/> (world space) turned by <paramref name="yaw"/> radians about the vertical.
    /// </summary>
    public static KnockableProp Place(SceneObject parent, PropModel model, Vector3 basePoint, float yaw = 0f)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var prop = parent.CreateChild(model.Name);
        prop.Transform.Position = basePoint + (Vector3.UnitY * model.CentreHeight);
        prop.Transform.Rotation = rotation;
        return Dress(prop, model);
    }

    /// <summary>
    /// As <see cref="Place"/>, at a local position and turn under <paramref name="parent"/>. Furniture of a
    /// level's own (a stop, the stand), shown and hidden as the level goes, stands as moving renderers
    /// (<paramref name="staticWhileStanding"/> false), so its showing merges no static scenery again.
    /// </summary>
    public static KnockableProp PlaceLocal(SceneObject parent, PropModel model, Vector3 localBase, Quaternion localRotation, bool staticWhileStanding = true)
    {
        var prop = parent.CreateChild(model.Name);
        prop.Transform.LocalPosition = localBase + (Vector3.UnitY * model.CentreHeight);
        prop.Transform.LocalRotation = localRotation;
        return Dress(prop, model, staticWhileStanding);
    }

    private static KnockableProp Dress(SceneObject prop, PropModel model, bool staticWhileStanding = true)
    {
        prop.AddComponent<PhysicsBody>(b =>
        {
            b.Motion = BodyMotion.Static;
            b.Mass = model.Mass;
            // Once down, it settles and goes to sleep soon rather than spinning slowly on the road.
            b.LinearDamping = 0.01f;
            b.AngularDamping = 0.03f;
        });
        prop.AddComponent<BoxCollider>(c => c.Size = model.Size);
        var standing = staticWhileStanding ? new MeshRenderer[model.Parts.Count] : [];
        var fallen = staticWhileStanding ? new MeshRenderer[model.Parts.Count] : [];
        var cell = CellOf(prop.Transform.Position);
        for (var i = 0; i < model.Parts.Count; i++)
        {
            var (material, mesh) = model.Parts[i];
            var part = prop.CreateChild(material.Name);
            if (!staticWhileStanding)
            {
                // One moving renderer serves standing and fallen alike.
                part.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.SharedMaterial = material;
                });
                continue;
            }
            standing[i] = part.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.SharedMaterial = Standing(material, cell);
                r.IsStatic = true;
            });
            // Made now, shown at the knock: switching a renderer from static to moving would make a closure.
            fallen[i] = part.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.SharedMaterial = material;
                r.Enabled = false;
            });
        }
        return prop.AddComponent<KnockableProp>(k =>
        {
            k.Model = model;
            k.Standing = standing;
            k.Fallen = fallen;
        });
    }

    /// <summary>The chunk cell of the static scenery that <paramref name="at"/> lies in.</summary>
    private static (int X, int Z) CellOf(Vector3 at)
    {
        const float cell = StaticBatches.DefaultCellSize;
        return ((int)MathF.Floor(at.X / cell), (int)MathF.Floor(at.Z / cell));
    }

    /// <summary>
    /// The material a standing piece of furniture is drawn with: <paramref name="material"/> with a
    /// texture offset of its own for its cell. The furniture's materials have no texture, so the offset
    /// changes nothing on screen, but it gives each cell's furniture a static group of its own: a
    /// knock merges that cell's few pieces again rather than the whole city's scenery of that look.
    /// </summary>
    private static Material Standing(Material material, (int X, int Z) cell)
    {
        if (material.MainTexture is not null)
        {
            return material;
        }
        return CellMaterials.GetOrAdd((material, cell.X, cell.Z), static key => new Material(key.Material)
        {
            Name = $"{key.Material.Name} [{key.X},{key.Z}]",
            MainTextureOffset = new Vector2(1000f + key.X, 1000f + key.Z),
        });
    }

    private static PropModel Model(string name, Vector3 size, float mass, float centreY, Action<StaticMeshes> build)
    {
        var meshes = new StaticMeshes();
        build(meshes);
        // Around the middle of the box: the body's origin is where its mass is.
        var toCentre = Matrix4x4.CreateTranslation(0f, -centreY, 0f);
        var parts = meshes.Bake().Select(p => (p.Material, Shift(p.Mesh, toCentre, $"{name} {p.Material.Name}"))).ToArray();
        return new PropModel(name, size, mass, parts);
    }

    private static Mesh Shift(Mesh mesh, Matrix4x4 by, string name)
    {
        var positions = new Vector3[mesh.VertexCount];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = Vector3.Transform(mesh.Positions[i], by);
        }
        return new Mesh(positions, mesh.Normals, mesh.Uvs, mesh.Indices, mesh.Colors, name);
    }

    private static Matrix4x4 At(Vector3 position, Vector3 scale) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);
}
