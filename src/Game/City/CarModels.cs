using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.Vehicles;

namespace CityFare.Game.City;

/// <summary>The body styles the city's cars are built in.</summary>
internal enum CarStyle
{
    Taxi,
    Sedan,
    Hatch,
}

/// <summary>
/// Low-poly car models: a chamfered body with wheel-arch flares, a glass cabin under a roof on
/// pillars, bumpers, grille, plates and lights, and on taxis a chequered band and a lit roof sign
/// reading TAXI. Each style is one mesh per material (paint, trim, glass, lamps, tail lights, sign),
/// made once per process; wheels are a mesh of their own so a car can spin and steer them.
/// Car space: +Z forward, +X to the car's left, the origin at ride height, 0.56 m over the road.
/// </summary>
internal static class CarModels
{
    /// <summary>The wheels' radius; their centres stand this far over the road.</summary>
    private const float WheelRadius = 0.34f;

    /// <summary>Height of the wheel centres in car space when the car stands at rest.</summary>
    private const float WheelCentreY = WheelRadius - RideHeight;

    /// <summary>Half the width of the body; tyres stand a little proud of it.</summary>
    private const float HalfWidth = 0.86f;

    /// <summary>How far outside the suspension mount the tyre's centre sits.</summary>
    private const float TyreOutset = 0.04f;

    /// <summary>How bright the paint is drawn on faces looking up, which the sky and a high sun light the most.</summary>
    public const float PaintTopShade = 0.72f;

    private const float RideHeight = TaxiBuilder.RideHeight;
    private const float NoseSlope = 0.1f;
    private const float TailSlope = 0.05f;

    /// <summary>Where the vehicle kit's usual four wheels are mounted; the models are built round them.</summary>
    private static readonly Vector3[] Mounts = [.. Wheel.StandardSet().Select(w => w.MountPoint)];

    private static readonly Color DarkTrim = new(0.17f, 0.18f, 0.2f);
    private static readonly Color Black = new(0.06f, 0.06f, 0.07f);
    private static readonly Color White = new(0.96f, 0.96f, 0.94f);
    private static readonly Color Chrome = new(0.78f, 0.8f, 0.83f);
    private static readonly Color InteriorGrey = new(0.13f, 0.14f, 0.16f);

    /// <summary>Vertex-coloured parts that need no paint: bumpers, arches, checks, plates, letters, tyres.</summary>
    public static Material Trim { get; } = new("Car trim", Color.White);

    public static Material Glass { get; } = new("Car glass", new Color(0.16f, 0.24f, 0.32f, 0.55f)) { Transparent = true, EmissionColor = new Color(0.03f, 0.05f, 0.07f) };

    public static Material Headlights { get; } = new("Head lights", new Color(1f, 0.98f, 0.9f)) { EmissionColor = new Color(0.8f, 0.78f, 0.62f) };

    public static Material RoofSign { get; } = new("Taxi roof sign", new Color(1f, 0.93f, 0.62f)) { EmissionColor = new Color(0.55f, 0.45f, 0.16f) };

    /// <summary>Tail lights of cars that are not driven: dimly lit.</summary>
    public static Material ParkedTailLights { get; } = TailLights();

    private static readonly Lazy<Model>[] Models =
    [
        new(() => BuildModel(CarStyle.Taxi)),
        new(() => BuildModel(CarStyle.Sedan)),
        new(() => BuildModel(CarStyle.Hatch)),
    ];

    private static readonly Lazy<Mesh> WheelMesh = new(BuildWheel);

    /// <summary>The body meshes of a style, by the part of the car they paint.</summary>
    public sealed record Model(Mesh Paint, Mesh Trim, Mesh Glass, Mesh Headlights, Mesh TailLights, Mesh? Sign);

    /// <summary>A tail-light material of a car's own, so its brake lights can light up alone.</summary>
    public static Material TailLights() => new("Tail lights", new Color(0.62f, 0.07f, 0.06f)) { EmissionColor = BrakeLights.Dim };

    public static Model Of(CarStyle style) => Models[(int)style].Value;


    /// <summary>Draws <paramref name="model"/> under a new "Body" child of <paramref name="car"/>, painted with <paramref name="paint"/>.</summary>
    public static SceneObject PlaceBody(SceneObject car, Model model, Material paint, Material tailLights, bool isStatic)
    {
        var body = car.CreateChild("Body");
        Draw(body, model.Paint, paint, isStatic);
        Draw(body, model.Trim, Trim, isStatic);
        Draw(body, model.Glass, Glass, isStatic);
        Draw(body, model.Headlights, Headlights, isStatic);
        Draw(body, model.TailLights, tailLights, isStatic);
        if (model.Sign is { } sign)
        {
            Draw(body, sign, RoofSign, isStatic);
        }
        return body;
    }

    /// <summary>A wheel drawn under <paramref name="parent"/>, its tyre set out to the side of <paramref name="side"/> (+1 left, −1 right).</summary>
    public static SceneObject PlaceWheel(SceneObject parent, float side, bool isStatic)
    {
        var tyre = parent.CreateChild("Tyre");
        tyre.Transform.LocalPosition = new Vector3(side * TyreOutset, 0f, 0f);
        // The mesh's hub cap faces +X; the right-hand wheels turn it round to face out.
        tyre.Transform.LocalRotation = side > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Draw(tyre, WheelMesh.Value, Trim, isStatic);
        return tyre;
    }

    /// <summary>The standing wheels of a car that is not driven, at the usual four places.</summary>
    public static void PlaceStandingWheels(SceneObject car)
    {
        foreach (var mount in Mounts)
        {
            var wheel = car.CreateChild("Wheel");
            wheel.Transform.LocalPosition = mount with { Y = WheelCentreY };
            PlaceWheel(wheel, MathF.Sign(mount.X), isStatic: true);
        }
    }

    private static void Draw(SceneObject parent, Mesh mesh, Material material, bool isStatic) =>
        parent.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.IsStatic = isStatic;
            r.CastShadows = !material.Transparent;
        });

    private static Model BuildModel(CarStyle style)
    {
        var paint = new LowPolyMesh { TopShade = PaintTopShade };
        var trim = new LowPolyMesh();
        var glass = new LowPolyMesh();
        var head = new LowPolyMesh();
        var tail = new LowPolyMesh();
        const float w = HalfWidth;
        const float bottom = -0.3f;
        const float belt = 0.3f;
        const float front = 2.15f;
        const float back = -2.15f;

        // The body: a chamfered tub, its bonnet and boot drawn in a little at the top.
        paint.Block(Color.White, new Vector3(-w, bottom, back), new Vector3(w, belt, front), 0.1f, insetFront: NoseSlope, insetBack: TailSlope);

        // The cabin: glass under a roof on pillars; a hatch runs its roof to the tail.
        var (cabinBack, cabinFront) = style == CarStyle.Hatch ? (-1.95f, 0.7f) : (-1.3f, 0.75f);
        var (roofBack, roofFront) = style == CarStyle.Hatch ? (-1.8f, 0.1f) : (-1.0f, 0.15f);
        const float roofY = 0.86f;
        const float roofHalf = 0.68f;
        glass.Block(Color.White, new Vector3(-w + 0.07f, belt - 0.02f, cabinBack), new Vector3(w - 0.07f, roofY, cabinFront), 0.05f,
            insetX: w - 0.07f - roofHalf, insetFront: cabinFront - roofFront, insetBack: roofBack - cabinBack);
        // A dark floor inside the cabin, so the glass reads as glass and not as paint seen through it.
        trim.Quad(InteriorGrey, new Vector3(0f, belt + 0.004f, (cabinBack + cabinFront) / 2f), new Vector3(w - 0.09f, 0f, 0f), new Vector3(0f, 0f, -((cabinFront - cabinBack) / 2f) + 0.05f));
        paint.Block(Color.White, new Vector3(-roofHalf - 0.03f, roofY - 0.02f, roofBack - 0.06f), new Vector3(roofHalf + 0.03f, roofY + 0.07f, roofFront + 0.04f), 0.04f);
        foreach (var s in new[] { -1f, 1f })
        {
            var lowX = s * (w - 0.08f);
            var topX = s * roofHalf;
            paint.Beam(Color.White, new Vector3(lowX, belt, cabinFront - 0.02f), new Vector3(topX, roofY, roofFront), 0.08f);
            paint.Beam(Color.White, new Vector3(lowX, belt, cabinBack + 0.02f), new Vector3(topX, roofY, roofBack), 0.1f);
            var middle = (roofBack + roofFront) / 2f;
            paint.Beam(Color.White, new Vector3(s * (w - 0.075f), belt, middle - 0.05f), new Vector3(topX, roofY, middle), 0.07f);
            // Mirrors at the foot of the windscreen pillars, inside the chassis's solid box.
            paint.Block(Color.White, new Vector3(s > 0 ? w - 0.02f : -w - 0.09f, belt + 0.02f, cabinFront - 0.2f), new Vector3(s > 0 ? w + 0.09f : -w + 0.02f, belt + 0.13f, cabinFront - 0.08f), 0.02f);
        }

        // Arch flares over the wheels, bumpers, grille, plates and lights.
        foreach (var s in new[] { -1f, 1f })
        {
            foreach (var axle in Mounts.Select(m => m.Z).Distinct())
            {
                var x0 = s * (w - 0.06f);
                var x1 = s * (w + 0.07f);
                trim.Arch(Black, new Vector3(0f, WheelCentreY, axle), MathF.Min(x0, x1), MathF.Max(x0, x1), 0.4f, 0.47f, 7);
            }
            // A rubbing strip and door handles along the flank.
            trim.Block(DarkTrim, new Vector3(s > 0 ? w - 0.01f : -w - 0.02f, -0.16f, -0.75f), new Vector3(s > 0 ? w + 0.02f : -w + 0.01f, -0.1f, 0.82f), 0.01f);
            foreach (var z in new[] { 0.35f, -0.65f })
            {
                trim.Quad(DarkTrim, new Vector3(s * (w + 0.003f), 0.2f, z), new Vector3(0f, 0f, -0.09f * s), new Vector3(0f, 0.025f, 0f));
            }
        }
        trim.Block(DarkTrim, new Vector3(-w - 0.02f, bottom - 0.02f, front - 0.12f), new Vector3(w + 0.02f, -0.08f, front + 0.1f), 0.05f);
        trim.Block(DarkTrim, new Vector3(-w - 0.02f, bottom - 0.02f, back - 0.1f), new Vector3(w + 0.02f, -0.06f, back + 0.12f), 0.05f);
        // The nose and tail lean back: lamps, grille and plates sit on them at their height.
        float Nose(float y) => front - (NoseSlope * (y - bottom) / (belt - bottom));
        float Tail(float y) => back + (TailSlope * (y - bottom) / (belt - bottom));
        trim.Quad(Black, new Vector3(0f, 0.03f, Nose(0.03f) + 0.003f), new Vector3(0.4f, 0f, 0f), new Vector3(0f, 0.07f, 0f));
        trim.Quad(White, new Vector3(0f, -0.19f, front + 0.102f), new Vector3(0.24f, 0f, 0f), new Vector3(0f, 0.06f, 0f));
        trim.Quad(White, new Vector3(0f, 0.04f, Tail(0.04f) - 0.003f), new Vector3(-0.24f, 0f, 0f), new Vector3(0f, 0.06f, 0f));
        foreach (var s in new[] { -1f, 1f })
        {
            var (x0, x1) = s > 0 ? (0.5f, 0.8f) : (-0.8f, -0.5f);
            head.Block(Color.White, new Vector3(x0, 0.0f, Nose(0.07f) - 0.05f), new Vector3(x1, 0.14f, Nose(0.07f) + 0.02f), 0.03f);
            tail.Block(Color.White, new Vector3(x0, 0.03f, Tail(0.11f) - 0.02f), new Vector3(x1, 0.19f, Tail(0.11f) + 0.05f), 0.03f);
        }

        Mesh? sign = null;
        if (style == CarStyle.Taxi)
        {
            Checks(trim, w, belt);
            sign = RoofSignMesh(trim, roofY + 0.07f, (roofBack + roofFront) / 2f);
        }
        var name = style.ToString();
        return new Model(paint.Build(name + " paint"), trim.Build(name + " trim"), glass.Build(name + " glass"), head.Build(name + " head lights"), tail.Build(name + " tail lights"), sign);
    }

    /// <summary>
    /// Two rows of black and white squares along each flank under the windows, and across the
    /// boot lid, where the chase camera sees them.
    /// </summary>
    private static void Checks(LowPolyMesh trim, float w, float bootTop)
    {
        const float size = 0.09f;
        for (var row = 0; row < 2; row++)
        {
            for (var k = 0; k < 36; k++)
            {
                var color = (k + row) % 2 == 0 ? Black : White;
                var z = -1.62f + ((k + 0.5f) * size);
                var y = 0.03f + ((row + 0.5f) * size);
                foreach (var side in new[] { -1f, 1f })
                {
                    trim.Quad(color, new Vector3(side * (w + 0.003f), y, z), new Vector3(0f, 0f, -side * size / 2f), new Vector3(0f, size / 2f, 0f));
                }
            }
            for (var k = 0; k < 16; k++)
            {
                var color = (k + row) % 2 == 0 ? Black : White;
                var x = (k - 7.5f) * size;
                var z = -1.97f + ((row + 0.5f) * size);
                trim.Quad(color, new Vector3(x, bootTop + 0.003f, z), new Vector3(size / 2f, 0f, 0f), new Vector3(0f, 0f, -size / 2f));
            }
        }
    }

    /// <summary>The roof sign: a lamp box narrowing to the top on a dark foot, TAXI in black on both faces.</summary>
    private static Mesh RoofSignMesh(LowPolyMesh trim, float roofTop, float z)
    {
        var sign = new LowPolyMesh();
        trim.Block(DarkTrim, new Vector3(-0.3f, roofTop - 0.01f, z - 0.12f), new Vector3(0.3f, roofTop + 0.05f, z + 0.12f), 0.02f);
        const float depth = 0.09f;
        sign.Block(Color.White, new Vector3(-0.28f, roofTop + 0.05f, z - depth), new Vector3(0.28f, roofTop + 0.27f, z + depth), 0.025f, insetX: 0.06f);
        const float pixel = 0.026f;
        // Rows of the three-by-five letters T, A, X and I side by side, top row first.
        string[] rows = ["### .#. #.# ###", ".#. #.# #.# .#.", ".#. ### .#. .#.", ".#. #.# #.# .#.", ".#. #.# #.# ###"];
        for (var face = -1; face <= 1; face += 2)
        {
            for (var r = 0; r < rows.Length; r++)
            {
                for (var c = 0; c < rows[r].Length; c++)
                {
                    if (rows[r][c] != '#')
                    {
                        continue;
                    }
                    var x = (c - ((rows[r].Length - 1) / 2f)) * pixel * face;
                    var y = roofTop + 0.16f + ((2 - r) * pixel);
                    trim.Quad(Black, new Vector3(x, y, z + (face * (depth + 0.002f))), new Vector3(face * pixel / 2f, 0f, 0f), new Vector3(0f, pixel / 2f, 0f));
                }
            }
        }
        return sign.Build("Roof sign");
    }

    /// <summary>A tyre with a silver hub cap and a dark hub on its outer face (+X), its axle along X.</summary>
    private static Mesh BuildWheel()
    {
        var wheel = new LowPolyMesh();
        var alongX = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        wheel.Mesh(new Color(0.11f, 0.11f, 0.12f), MeshPrimitives.Cylinder(WheelRadius, 0.24f, 16), alongX);
        wheel.Mesh(Chrome, MeshPrimitives.Cylinder(0.2f, 0.03f, 12), alongX * Matrix4x4.CreateTranslation(0.115f, 0f, 0f));
        wheel.Mesh(new Color(0.3f, 0.32f, 0.35f), MeshPrimitives.Cylinder(0.07f, 0.04f, 8), alongX * Matrix4x4.CreateTranslation(0.13f, 0f, 0f));
        for (var k = 0; k < 5; k++)
        {
            // Five dark slots in the hub cap show the wheel turning.
            var a = k * MathF.Tau / 5f;
            var at = new Vector3(0.132f, MathF.Sin(a) * 0.135f, MathF.Cos(a) * 0.135f);
            wheel.Mesh(new Color(0.25f, 0.27f, 0.3f), MeshPrimitives.Cube, Matrix4x4.CreateScale(0.01f, 0.05f, 0.05f) * Matrix4x4.CreateTranslation(at));
        }
        return wheel.Build("Wheel");
    }
}
