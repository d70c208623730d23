using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;

namespace CityFare.Game.City;

/// <summary>
/// Collects flat quads and boxes of scenery per material and turns them into a few large
/// static meshes, so a city of thousands of pieces is a handful of objects to build and draw.
/// Texture coordinates run in world units divided by a tile size, so textures repeat evenly.
/// </summary>
internal sealed class StaticMeshes
{
    private const int MaxVertices = 60000;

    private readonly Dictionary<Material, List<MeshBuilder>> _builders = [];
    private readonly List<Material> _order = [];

    /// <summary>A quad with corners c ± r ± u; its normal is r × u, and it is seen from that side.</summary>
    public void Quad(Material material, Vector3 center, Vector3 right, Vector3 up, Vector2 tile, Vector2 uvOrigin = default)
    {
        var b = Builder(material, 4);
        var normal = Vector3.Normalize(Vector3.Cross(right, up));
        var su = right.Length() * 2f / tile.X;
        var sv = up.Length() * 2f / tile.Y;
        var a = b.AddVertex(center - right - up, normal, uvOrigin);
        var c1 = b.AddVertex(center + right - up, normal, uvOrigin + new Vector2(su, 0));
        var c2 = b.AddVertex(center + right + up, normal, uvOrigin + new Vector2(su, sv));
        var c3 = b.AddVertex(center - right + up, normal, uvOrigin + new Vector2(0, sv));
        b.AddQuad(a, c1, c2, c3);
    }

    /// <summary>A flat rectangle lying on the ground at height <paramref name="y"/>, facing up.</summary>
    public void Ground(Material material, Vector2 center, Vector2 size, float y, float tile) =>
        Quad(material, new Vector3(center.X, y, center.Y), new Vector3(-size.X / 2f, 0, 0), new Vector3(0, 0, size.Y / 2f), new Vector2(tile, tile));

    /// <summary>
    /// An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>: its four sides
    /// with <paramref name="sides"/> tiled every <paramref name="sideTile"/> units, and its top
    /// with <paramref name="top"/> when given.
    /// </summary>
    public void Box(Material sides, Vector3 min, Vector3 max, Vector2 sideTile, Material? top = null, float topTile = 4f)
    {
        var c = (min + max) / 2f;
        var h = (max - min) / 2f;
        Quad(sides, c + new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), sideTile);
        Quad(sides, c - new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), sideTile);
        Quad(sides, c + new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), sideTile);
        Quad(sides, c - new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), sideTile);
        if (top is not null)
        {
            Quad(top, c + new Vector3(0, h.Y, 0), new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector2(topTile, topTile));
        }
    }

    /// <summary>Adds an existing mesh at a place, as part of the merged scenery.</summary>
    public void Mesh(Material material, Mesh mesh, Matrix4x4 localToWorld)
    {
        var b = Builder(material, mesh.VertexCount);
        var first = b.VertexCount;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], localToWorld);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            b.AddVertex(Vector3.Transform(mesh.Positions[i], localToWorld), n, mesh.Uvs[i]);
        }
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            b.AddTriangle(first + mesh.Indices[i], first + mesh.Indices[i + 1], first + mesh.Indices[i + 2]);
        }
    }

    /// <summary>One static object per merged mesh, under <paramref name="parent"/>.</summary>
    public void Build(SceneObject parent, bool castShadows = true) => Place(parent, Bake(), castShadows);

    /// <summary>The merged meshes collected so far, with their materials; the collection starts empty again.</summary>
    public List<(Material Material, Mesh Mesh)> Bake()
    {
        var baked = new List<(Material, Mesh)>();
        foreach (var material in _order)
        {
            var parts = _builders[material];
            for (var i = 0; i < parts.Count; i++)
            {
                baked.Add((material, parts[i].Build($"{material.Name} {i}")));
            }
        }
        _builders.Clear();
        _order.Clear();
        return baked;
    }

    /// <summary>
    /// One static object per baked mesh, under <paramref name="parent"/>. Meshes lying flat on the
    /// ground (roads, pavements, markings) cast no shadow: there is nothing below them to fall on,
    /// and leaving them out of the shadow map spares drawing its whole area every frame.
    /// </summary>
    public static void Place(SceneObject parent, IEnumerable<(Material Material, Mesh Mesh)> baked, bool castShadows = true)
    {
        foreach (var (material, mesh) in baked)
        {
            parent.CreateChild(mesh.Name).AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.SharedMaterial = material;
                r.CastShadows = castShadows && !LiesOnGround(mesh);
                r.IsStatic = true;
            });
        }
    }

    /// <summary>Only faces looking straight up, none higher than a raised pavement.</summary>
    private static bool LiesOnGround(Mesh mesh) => mesh.BoundsMax.Y < 0.3f && Array.TrueForAll(mesh.Normals, n => n.Y > 0.99f);

    private MeshBuilder Builder(Material material, int adding)
    {
        if (!_builders.TryGetValue(material, out var list))
        {
            list = [new MeshBuilder()];
            _builders[material] = list;
            _order.Add(material);
        }
        if (list[^1].VertexCount + adding > MaxVertices)
        {
            list.Add(new MeshBuilder());
        }
        return list[^1];
    }
}
