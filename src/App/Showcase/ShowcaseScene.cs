/*
 * Builds the showcase scene entirely in code, from scaled primitives. Register hands the engine a
 * builder, and Build then creates the light, the camera, two crossing roads, four mirrored city
 * blocks, the taxi, the passenger and the title. The helpers share one ShowcasePalette, and the
 * buildings draw from one seeded Random, so the order of those draws is part of the layout.
 * Positions rest on a few common numbers: the roads are 10 wide, and the sidewalks start 5 from
 * the centre lines with their tops at 0.16.
 */
using System.Numerics;
using CityFare.Platform.Animation;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.App.Showcase;

/// <summary>
/// A sunny street corner with a taxi and a waving passenger under a slowly circling camera:
/// the scene shown until the game's own scenes take over the start.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>
    /// Only stores the builder under the name; the objects and the palette are created when the
    /// engine calls it.
    /// </summary>
    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    private static void Build(GameEngine engine)
    {
        var palette = new ShowcasePalette();
        engine.CreateObject("Lighting").AddComponent<SceneLighting>();
        var camera = engine.CreateObject("Camera");
        camera.AddComponent<Camera>(c => c.FieldOfView = 50f);
        camera.AddComponent<SwayingCamera>(c =>
        {
            c.Anchor = new Vector3(0.5f, 3.6f, -9f);
            c.Target = new Vector3(-3.5f, 1.1f, 5f);
            c.Sway = 2.5f;
        });

        // The flat layers are stacked by tiny height steps so that no two tops coincide and
        // flicker. The ground ends at 0, Road X at 0.02, Road Z at 0.022 where the two cross, and
        // the lane marks at 0.03.
        Block(engine, "Ground", palette.Grass, new Vector3(0, -0.05f, 0), new Vector3(400, 0.1f, 400));
        Block(engine, "Road X", palette.Asphalt, new Vector3(0, 0.01f, 0), new Vector3(400, 0.02f, 10));
        Block(engine, "Road Z", palette.Asphalt, new Vector3(0, 0.012f, 0), new Vector3(10, 0.02f, 400));
        for (var i = -20; i <= 20; i++)
        {
            // Leaves the crossing free of marks. A mark for 1 would span 4.75 to 7.25 and reach
            // into the other road, which ends at 5; the first one drawn, for 2, starts at 10.75.
            if (Math.Abs(i) > 1)
            {
                Block(engine, "Lane mark", palette.Paint, new Vector3(i * 6f, 0.025f, 0), new Vector3(2.5f, 0.01f, 0.25f));
                Block(engine, "Lane mark", palette.Paint, new Vector3(0, 0.025f, i * 6f), new Vector3(0.25f, 0.01f, 2.5f));
            }
        }
        // The fixed seed gives the same street on each build. An extra draw anywhere in the loops
        // would change the heights and colours that follow.
        var rng = new Random(11);
        foreach (var (sx, sz) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
        {
            // Centred at 31 and 52 wide, the slab runs from 5, the edge of the road, to 57. The
            // signs sx and sz mirror it into the four quarters.
            Block(engine, "Sidewalk", palette.Sidewalk, new Vector3(sx * 31f, 0.08f, sz * 31f), new Vector3(52, 0.16f, 52));
            for (var gx = 0; gx < 3; gx++)
            {
                for (var gz = 0; gz < 3; gz++)
                {
                    // The building nearest the crossing is kept low, 5 to 11 high, while the
                    // others reach up to 27.
                    var h = 5f + (float)rng.NextDouble() * (gx + gz == 0 ? 6f : 22f);
                    // Half the height plus the sidewalk's 0.16 puts the base on the sidewalk,
                    // since a block is placed by its centre.
                    var at = new Vector3(sx * (12f + gx * 15f), h * 0.5f + 0.16f, sz * (12f + gz * 15f));
                    Building(engine, palette, at, new Vector3(10f, h, 10f), rng);
                }
            }
            // Lines both kerbs of the quarter with trees 2 in from the road, at 9, 19, 29 and 39
            // along it.
            for (var t = 0; t < 4; t++)
            {
                Tree(engine, palette, new Vector3(sx * 7f, 0.16f, sz * (9f + t * 10f)));
                Tree(engine, palette, new Vector3(sx * (9f + t * 10f), 0.16f, sz * 7f));
            }
        }
        Taxi(engine, palette, new Vector3(-2.5f, 0, 4f));
        var passenger = engine.CreateObject("Passenger");
        // Beyond 5 on both axes the passenger is on the sidewalk, hence the height of 0.16.
        passenger.Transform.Position = new Vector3(-6.3f, 0.16f, 6.5f);
        passenger.Transform.LocalEulerAngles = new Vector3(0, -120f, 0);
        HumanoidFigure.Build(passenger, palette.Passenger);
        passenger.AddComponent<WavingHand>();
        Title(engine);
    }

    private static void Title(GameEngine engine)
    {
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Anchors at opposite corners with no extra size stretch the canvas rectangle over its
        // whole area, so the panel's top-left anchor means the top-left of the screen.
        canvas.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = UiAnchor.BottomLeft;
            r.AnchorMax = UiAnchor.TopRight;
            r.SizeDelta = Vector2.Zero;
        });
        var panel = canvas.CreateChild("Title panel");
        // With the pivot at the panel's own top-left corner, the offset is a plain margin of 36
        // from the left and the top; Y grows upwards, so down is negative.
        panel.AddComponent<UiRect>(r =>
        {
            r.SetAnchor(UiAnchor.TopLeft, new Vector2(430, 130));
            r.Pivot = new Vector2(0, 1);
            r.AnchoredPosition = new Vector2(36, -36);
        });
        panel.AddComponent<UiImage>(i =>
        {
            i.Color = new Color(0.07f, 0.09f, 0.14f, 0.78f);
            i.CornerRadius = 18f;
            i.Shadow = UiShadow.Soft;
            i.RaycastTarget = false;
        });
        Label(panel, "CityFare", 58f, true, new Color(1f, 0.84f, 0.2f), new Vector2(0, 22));
        Label(panel, "Pick up. Drop off. Beat the clock.", 22f, false, new Color(0.92f, 0.94f, 0.98f), new Vector2(0, -34));
    }

    /// <summary>
    /// Centres a text box on the parent, moved by the offset. The width of 390 leaves 20 on each
    /// side of the 430 panel, and the box height follows the font: 58 gives 75.4. The two title
    /// offsets, 22 and -34, keep their boxes from overlapping.
    /// </summary>
    private static void Label(SceneObject parent, string text, float size, bool bold, Color color, Vector2 offset)
    {
        var o = parent.CreateChild("Label");
        o.AddComponent<UiRect>(r =>
        {
            r.SetAnchor(UiAnchor.Center, new Vector2(390, size * 1.3f));
            r.AnchoredPosition = offset;
        });
        o.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Bold = bold;
            t.Color = color;
            t.Alignment = UiTextAlignment.MiddleLeft;
            t.Shadow = new UiShadow(new Color(0, 0, 0, 0.5f), new Vector2(0, -2), 3f);
        });
    }

    /// <summary>
    /// Draws a box by scaling the shared cube mesh; the position is the box's centre and the size
    /// its full extent on each axis.
    /// </summary>
    private static void Block(GameEngine engine, string name, Material m, Vector3 at, Vector3 size, bool isStatic = true)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cube;
            r.SharedMaterial = m;
            r.IsStatic = isStatic;
        });
    }

    private static void Building(GameEngine engine, ShowcasePalette p, Vector3 at, Vector3 size, Random rng)
    {
        Block(engine, "Building", p.Walls[rng.Next(p.Walls.Length)], at, size);
        // Raised by half the slab's own 0.3, so it rests on the walls, and 0.4 wider to overhang
        // by 0.2 on each side.
        Block(engine, "Roof", p.Roof, at + new Vector3(0, size.Y * 0.5f + 0.15f, 0), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f));
        // Rows of windows on the four sides.
        for (var floor = 1.6f; floor < size.Y - 1f; floor += 3f)
        {
            var y = at.Y - size.Y * 0.5f + floor;
            // Each slab passes right through the house and shows 0.03 beyond two opposite walls,
            // so two slabs serve all four sides.
            Block(engine, "Windows", p.Glass, new Vector3(at.X, y, at.Z), new Vector3(size.X + 0.06f, 1.3f, size.Z * 0.8f));
            Block(engine, "Windows", p.Glass, new Vector3(at.X, y, at.Z), new Vector3(size.X * 0.8f, 1.3f, size.Z + 0.06f));
        }
    }

    private static void Tree(GameEngine engine, ShowcasePalette p, Vector3 at)
    {
        var trunk = engine.CreateObject("Tree");
        // Lifted by half the trunk's length of 2.2, so its foot is at the given point.
        trunk.Transform.Position = at + new Vector3(0, 1.1f, 0);
        trunk.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cylinder(0.18f, 2.2f, 10);
            r.SharedMaterial = p.Bark;
            r.IsStatic = true;
        });
        var crown = engine.CreateObject("Crown");
        // The crown spans 1.7 to 4.3 above the foot and so hides the trunk's top at 2.2.
        crown.Transform.Position = at + new Vector3(0, 3f, 0);
        crown.Transform.LocalScale = new Vector3(2.4f, 2.6f, 2.4f);
        crown.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Sphere(0.5f, 14, 10);
            r.SharedMaterial = p.Leaves;
            r.IsStatic = true;
        });
    }

    /// <summary>
    /// Assembles the car from child parts in local coordinates, so the position and the 25 degree
    /// turn set on the parent carry the whole car.
    /// </summary>
    private static void Taxi(GameEngine engine, ShowcasePalette p, Vector3 at)
    {
        var taxi = engine.CreateObject("Taxi");
        taxi.Transform.Position = at;
        taxi.Transform.LocalEulerAngles = new Vector3(0, 25f, 0);
        Part(taxi, MeshPrimitives.Cube, p.TaxiPaint, new Vector3(0, 0.75f, 0), new Vector3(1.9f, 0.7f, 4.3f));
        Part(taxi, MeshPrimitives.Cube, p.TaxiPaint, new Vector3(0, 1.4f, -0.2f), new Vector3(1.7f, 0.65f, 2.2f));
        // Wider than the cabin by 0.04 but shorter, so the glass shows 0.02 on the two sides and
        // stays hidden at front and back. The checker band stands out from the body in the same
        // way, by 0.01.
        Part(taxi, MeshPrimitives.Cube, p.Glass, new Vector3(0, 1.42f, -0.2f), new Vector3(1.74f, 0.45f, 2.0f));
        Part(taxi, MeshPrimitives.Cube, p.Sign, new Vector3(0, 1.84f, -0.2f), new Vector3(0.7f, 0.22f, 0.3f));
        Part(taxi, MeshPrimitives.Cube, p.Checker, new Vector3(0, 0.85f, 0), new Vector3(1.92f, 0.14f, 3.2f));
        Part(taxi, MeshPrimitives.Cube, p.Lights, new Vector3(0.6f, 0.8f, 2.16f), new Vector3(0.35f, 0.18f, 0.04f));
        Part(taxi, MeshPrimitives.Cube, p.Lights, new Vector3(-0.6f, 0.8f, 2.16f), new Vector3(0.35f, 0.18f, 0.04f));
        foreach (var (x, z) in new[] { (0.95f, 1.35f), (-0.95f, 1.35f), (0.95f, -1.35f), (-0.95f, -1.35f) })
        {
            // The height of 0.38 is half the 0.76 diameter, so the tyre touches the road. The roll
            // of 90 degrees lays the tube's axis along the axle.
            var wheel = Part(taxi, MeshPrimitives.Tube, p.Tyre, new Vector3(x, 0.38f, z), new Vector3(0.76f, 0.3f, 0.76f));
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90f);
        }
    }

    /// <summary>
    /// Places a mesh relative to its parent and returns the object, which lets Taxi turn the wheels
    /// afterwards.
    /// </summary>
    private static SceneObject Part(SceneObject parent, Mesh mesh, Material m, Vector3 at, Vector3 scale)
    {
        var o = parent.CreateChild(parent.Name + " part");
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = m;
        });
        return o;
    }
}
