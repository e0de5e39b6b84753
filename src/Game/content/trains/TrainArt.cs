using System.Numerics;
using Engine.Render;
using Engine.Scene;

namespace RaptorRails.Content.Trains;

/// <summary>
/// The look of the trains, and only the look: low-poly flat-shaded bodies in each train's livery, its
/// power type's silhouette, door leaves, bogies and wheels. It dresses the parts that
/// <see cref="TrainRig"/> made (found by the names of <see cref="TrainRigNames"/>) with renderers and
/// adds nothing that works; replacing this class replaces the trains' art.
/// Each car's body is one merged mesh; meshes are made once per train and shared.
/// </summary>
public static class TrainArt
{
    private static readonly Dictionary<(int, string), Mesh> Cache = new();

    private static readonly Color32 Black = new(30, 30, 34);
    private static readonly Color32 Iron = new(70, 72, 78);
    private static readonly Color32 Steel = new(150, 154, 160);
    private static readonly Color32 Brass = new(214, 172, 70);
    private static readonly Color32 Glass = new(36, 58, 84);
    private static readonly Color32 Panel = new(26, 40, 96);
    private static readonly Color32 Lamp = new(255, 244, 200);
    private static readonly Color32 White = new(255, 255, 255);
    private static readonly Color32 Interior = new(44, 40, 46);
    private static readonly Color32 Buffer = new(176, 36, 30);

    /// <summary>The trains' paint: white, so the vertex colours show as they are.</summary>
    public static Material Paint { get; } = new(Color.White, "TrainPaint");

    /// <summary>Window glass: see-through, so the driver looks out of the cab and the cab shows through its windows.</summary>
    public static Material GlassPane { get; } = new(new Color(0.55f, 0.72f, 0.86f, 0.38f), "TrainGlass") { Transparent = true, DoubleSided = true };

    /// <summary>Dresses the train of yard index <paramref name="index"/> whose working parts are under <paramref name="root"/>.</summary>
    public static void Build(int index, GameObject root)
    {
        TrainSpec spec = TrainCatalog.Of(index);
        Shape(root.Transform, "EngineBody", Cached(index, "engine", () => EngineMesh(spec, glass: false)), Paint);
        Shape(root.Transform, "EngineGlass", Cached(index, "engineGlass", () => EngineMesh(spec, glass: true)), GlassPane);
        for (int i = 1; i <= TrainRig.Coaches; i++)
        {
            Transform? coach = root.Transform.Find(TrainRigNames.Coach(i));
            if (coach == null)
            {
                continue;
            }

            Shape(coach, "CoachBody", Cached(index, "coach", () => CoachMesh(spec, glass: false)), Paint);
            Shape(coach, "CoachGlass", Cached(index, "coachGlass", () => CoachMesh(spec, glass: true)), GlassPane);
            Mesh leaf = Cached(index, "leaf", () => LeafMesh(spec));
            for (int c = 0; c < coach.ChildCount; c++)
            {
                Transform t = coach.GetChild(c);
                if (t.GameObject.Name.StartsWith("Door", StringComparison.Ordinal) && !t.GameObject.Name.StartsWith("DoorPoint", StringComparison.Ordinal))
                {
                    AddRenderer(t.GameObject, leaf);
                }
            }

            DressBogies(coach, index);
        }

        DressBogies(root.Transform, index);
    }

    private static void DressBogies(Transform car, int index)
    {
        Mesh frame = Cached(-1, "bogie", BogieMesh);
        Mesh axle = Cached(-1, "axle", AxleMesh);
        for (int c = 0; c < car.ChildCount; c++)
        {
            Transform t = car.GetChild(c);
            if (!t.GameObject.Name.StartsWith("Bogie_", StringComparison.Ordinal))
            {
                continue;
            }

            AddRenderer(t.GameObject, frame);
            for (int a = 0; a < t.ChildCount; a++)
            {
                AddRenderer(t.GetChild(a).GameObject, axle);
            }
        }
    }

    // ---- the meshes ----------------------------------------------------------------------------

    private static Mesh EngineMesh(TrainSpec spec, bool glass)
    {
        var parts = new Parts();
        float half = TrainRig.EngineLength * 0.5f;

        // chassis, buffer beams and the headlamp
        parts.Add(Box(new Vector3(2.6f, 0.32f, TrainRig.EngineLength), Iron, new Vector3(0f, 1.14f, 0f)));
        parts.Add(Box(new Vector3(2.7f, 0.5f, 0.25f), Buffer, new Vector3(0f, 1.2f, -half)));
        parts.Add(Box(new Vector3(2.7f, 0.5f, 0.25f), Buffer, new Vector3(0f, 1.2f, half)));
        switch (spec.Power)
        {
            case TrainPower.Coal:
            case TrainPower.Steam:
                SteamEngine(parts, spec, half);
                break;
            case TrainPower.Electric:
                ElectricEngine(parts, spec, half);
                break;
            default:
                SolarEngine(parts, spec, half);
                break;
        }

        return parts.Merge(glass, "Engine_" + spec.Name);
    }

    /// <summary>Boiler, smokebox, chimney, cab behind; coal has a tall stack and a bunker, steam a dome and brass bands.</summary>
    private static void SteamEngine(Parts parts, TrainSpec spec, float half)
    {
        bool coal = spec.Power == TrainPower.Coal;
        float boilerFront = -half + 0.6f;
        float boilerBack = 2.0f;
        float boilerLength = boilerBack - boilerFront;
        float by = 2.25f;
        parts.Add(Lying(MeshKit.Cylinder(0.95f, boilerLength, 12, spec.Livery), new Vector3(0f, by, boilerFront)));
        parts.Add(Lying(MeshKit.Cylinder(0.98f, 0.9f, 12, Black), new Vector3(0f, by, boilerFront - 0.05f)));
        parts.Add(Box(new Vector3(0.5f, 0.5f, 0.1f), Lamp, new Vector3(0f, by + 0.55f, boilerFront - 0.1f)));
        float stackZ = boilerFront + 0.5f;
        if (coal)
        {
            parts.Add((MeshKit.Cone(0.3f, 1.5f, 10, Black, 0.42f), Matrix4x4.CreateTranslation(0f, by + 0.8f, stackZ)));
            parts.Add(Box(new Vector3(2.4f, 1.0f, 1.6f), Black, new Vector3(0f, 1.8f, half - 0.9f)));
            parts.Add(Box(new Vector3(2.2f, 0.35f, 1.4f), new Color32(18, 18, 20), new Vector3(0f, 2.45f, half - 0.9f)));
        }
        else
        {
            parts.Add((MeshKit.Cylinder(0.28f, 0.8f, 10, Black), Matrix4x4.CreateTranslation(0f, by + 0.8f, stackZ)));
            parts.Add((MeshKit.Sphere(0.42f, 10, 5, Brass), Matrix4x4.CreateTranslation(0f, by + 0.95f, boilerFront + 3.2f)));
            for (int i = 1; i <= 3; i++)
            {
                parts.Add(Lying(MeshKit.Cylinder(0.97f, 0.12f, 12, Brass), new Vector3(0f, by, boilerFront + (i * boilerLength / 4f))));
            }
        }

        // the cab: walls in the livery with windows all round, the roof in the trim colour
        float cabZ = 3.6f;
        WindowedBody(parts, spec.Livery, 2.6f, 2.8f, cabZ, 1.3f, 2.55f, 3.3f, 3.6f, 1.4f, inside: false);
        parts.Add(Box(new Vector3(2.9f, 0.18f, 3.2f), spec.Trim, new Vector3(0f, 3.7f, cabZ)));

        // a trim stripe along the running board and the cowcatcher
        parts.Add(Box(new Vector3(2.64f, 0.12f, TrainRig.EngineLength - 0.4f), spec.Trim, new Vector3(0f, 1.34f, 0f)));
        parts.Add((MeshKit.Cone(1.2f, 0.9f, 4, Steel), Matrix4x4.CreateRotationX(-MathF.PI * 0.5f) * Matrix4x4.CreateRotationZ(MathF.PI * 0.25f) * Matrix4x4.CreateTranslation(0f, 0.75f, -half - 0.1f)));
    }

    /// <summary>A boxy cab with a sloped windscreen, a window band, and a pantograph on the roof.</summary>
    private static void ElectricEngine(Parts parts, TrainSpec spec, float half)
    {
        float len = TrainRig.EngineLength - 0.4f;
        WindowedBody(parts, spec.Livery, 2.8f, len, 0f, 1.3f, 2.65f, 3.35f, 4.0f, 1.9f, front: false);
        parts.Add(Box(new Vector3(2.84f, 0.25f, len), spec.Trim, new Vector3(0f, 1.45f, 0f)));
        parts.Pane(Box(new Vector3(2.5f, 0.9f, 0.06f), White, new Vector3(0f, 3.0f, -(len * 0.5f) - 0.03f)));
        parts.Add(Box(new Vector3(2.4f, 0.45f, 0.6f), Iron, new Vector3(0f, 2.35f, -(len * 0.5f) + 0.5f)));
        parts.Add(Box(new Vector3(0.7f, 0.3f, 0.1f), Lamp, new Vector3(-0.8f, 1.9f, -(len * 0.5f) - 0.04f)));
        parts.Add(Box(new Vector3(0.7f, 0.3f, 0.1f), Lamp, new Vector3(0.8f, 1.9f, -(len * 0.5f) - 0.04f)));
        parts.Add(Box(new Vector3(2.5f, 0.2f, len - 0.6f), spec.Trim, new Vector3(0f, 4.08f, 0f)));

        // pantograph: a base, two arms meeting at a knee, the head bar
        float pz = -1.8f;
        parts.Add(Box(new Vector3(1.2f, 0.15f, 1.2f), Black, new Vector3(0f, 4.25f, pz)));
        parts.Add((MeshKit.Box(new Vector3(0.08f, 0.08f, 1.5f), Steel), Matrix4x4.CreateRotationX(0.6f) * Matrix4x4.CreateTranslation(0f, 4.7f, pz - 0.2f)));
        parts.Add((MeshKit.Box(new Vector3(0.08f, 0.08f, 1.5f), Steel), Matrix4x4.CreateRotationX(-0.6f) * Matrix4x4.CreateTranslation(0f, 5.55f, pz - 0.2f)));
        parts.Add(Box(new Vector3(1.6f, 0.08f, 0.12f), Steel, new Vector3(0f, 5.98f, pz)));
        _ = half;
    }

    /// <summary>Low and glassy: a long window band and solar panels over the whole roof.</summary>
    private static void SolarEngine(Parts parts, TrainSpec spec, float half)
    {
        float len = TrainRig.EngineLength - 0.4f;
        WindowedBody(parts, spec.Livery, 2.8f, len, 0.2f, 1.3f, 2.3f, 3.15f, 3.4f, 2.6f, front: false);
        parts.Add(Box(new Vector3(2.84f, 0.14f, len), spec.Trim, new Vector3(0f, 1.72f, 0.2f)));
        parts.Add(Box(new Vector3(2.4f, 0.4f, 0.6f), Iron, new Vector3(0f, 2.1f, -half + 0.9f)));

        // the nose slopes down to the buffer beam
        parts.Pane((MeshKit.Box(new Vector3(2.7f, 0.2f, 2.4f), White), Matrix4x4.CreateRotationX(-0.55f) * Matrix4x4.CreateTranslation(0f, 2.65f, -half + 0.6f)));
        parts.Add(Box(new Vector3(0.9f, 0.22f, 0.1f), Lamp, new Vector3(0f, 1.8f, -half + 0.05f)));

        // roof panels in a grid, a light frame around them
        parts.Add(Box(new Vector3(2.6f, 0.08f, len - 0.4f), Steel, new Vector3(0f, 3.44f, 0.2f)));
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                float z = -3.8f + (i * 1.95f);
                parts.Add(Box(new Vector3(1.1f, 0.06f, 1.75f), Panel, new Vector3(j == 0 ? -0.6f : 0.6f, 3.5f, z)));
            }
        }
    }

    private static Mesh CoachMesh(TrainSpec spec, bool glass)
    {
        var parts = new Parts();
        float len = TrainRig.CoachLength;
        bool solar = spec.Power == TrainPower.Solar;
        float bodyH = solar ? 2.4f : 2.8f;
        float bodyY = TrainRig.FloorY + (bodyH * 0.5f) - 0.1f;
        parts.Add(Box(new Vector3(2.5f, 0.3f, len - 0.6f), Iron, new Vector3(0f, 1.0f, 0f)));
        float bottom = bodyY - (bodyH * 0.5f);
        float bandLow = TrainRig.FloorY + 1.05f;
        float bandHigh = solar ? bodyY + (bodyH * 0.5f) - 0.3f : bandLow + 0.75f;
        WindowedBody(parts, spec.Livery, TrainRig.BodyWidth, len, 0f, bottom, bandLow, bandHigh, bodyY + (bodyH * 0.5f), 1.75f);
        parts.Add(Box(new Vector3(TrainRig.BodyWidth + 0.03f, 0.12f, len), spec.Trim, new Vector3(0f, TrainRig.FloorY + 0.35f, 0f)));
        float roofY = bodyY + (bodyH * 0.5f);
        parts.Add(Box(new Vector3(TrainRig.BodyWidth + 0.1f, 0.22f, len + 0.1f), solar ? Steel : spec.Trim, new Vector3(0f, roofY + 0.08f, 0f)));
        if (solar)
        {
            for (int i = 0; i < 6; i++)
            {
                parts.Add(Box(new Vector3(2.3f, 0.06f, 1.9f), Panel, new Vector3(0f, roofY + 0.22f, -5.5f + (i * 2.2f))));
            }
        }

        // gangway ends
        parts.Add(Box(new Vector3(1.4f, 2.2f, 0.4f), Black, new Vector3(0f, 2.2f, -(len * 0.5f) - 0.15f)));
        parts.Add(Box(new Vector3(1.4f, 2.2f, 0.4f), Black, new Vector3(0f, 2.2f, (len * 0.5f) + 0.15f)));
        return parts.Merge(glass, "Coach_" + spec.Name);
    }

    /// <summary>A door leaf in the trim colour with a window, centred on its object.</summary>
    private static Mesh LeafMesh(TrainSpec spec)
    {
        var parts = new List<(Mesh, Matrix4x4)>
        {
            Box(new Vector3(0.06f, TrainRig.DoorLeafHeight, TrainRig.DoorLeafWidth - 0.02f), spec.Trim, Vector3.Zero),
            Box(new Vector3(0.08f, 0.6f, TrainRig.DoorLeafWidth - 0.2f), Glass, new Vector3(0f, 0.45f, 0f)),
        };
        return MeshKit.Merge(parts, "DoorLeaf_" + spec.Name);
    }

    /// <summary>A bogie frame around its wheel centre.</summary>
    private static Mesh BogieMesh()
    {
        var parts = new List<(Mesh, Matrix4x4)>
        {
            Box(new Vector3(0.18f, 0.4f, 3.4f), Iron, new Vector3(-0.95f, 0f, 0f)),
            Box(new Vector3(0.18f, 0.4f, 3.4f), Iron, new Vector3(0.95f, 0f, 0f)),
            Box(new Vector3(2.0f, 0.3f, 0.5f), Iron, new Vector3(0f, 0.1f, 0f)),
        };
        return MeshKit.Merge(parts, "Bogie");
    }

    /// <summary>Two wheels on their axle, turning about X; a pale bar across each face shows the roll.</summary>
    private static Mesh AxleMesh()
    {
        float r = TrainRig.WheelRadius;
        float x = TrainRig.Gauge * 0.5f;
        var parts = new List<(Mesh, Matrix4x4)>
        {
            AlongX(MeshKit.Cylinder(0.08f, TrainRig.Gauge + 0.2f, 6, Steel), -(x + 0.1f)),
        };
        foreach (float side in new[] { -1f, 1f })
        {
            parts.Add(AlongX(MeshKit.Cylinder(r, 0.14f, 14, Black), (side * x) - 0.07f));
            parts.Add(AlongX(MeshKit.Cylinder(r * 0.82f, 0.02f, 14, Iron), (side * (x + 0.07f)) - 0.01f));
            parts.Add(Box(new Vector3(0.03f, r * 1.5f, 0.14f), Steel, new Vector3(side * (x + 0.085f), 0f, 0f)));
        }

        return MeshKit.Merge(parts, "Axle");
    }

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>
    /// A car body with a band of windows: painted below and above the band, a dark inside seen through
    /// the panes (none in an open cab), and pillars every <paramref name="pillarEvery"/> metres.
    /// </summary>
    private static void WindowedBody(Parts parts, Color32 paint, float width, float length, float z, float bottom, float bandLow, float bandHigh, float top, float pillarEvery, bool inside = true, bool front = true)
    {
        float band = bandHigh - bandLow;
        parts.Add(Box(new Vector3(width, bandLow - bottom, length), paint, new Vector3(0f, (bottom + bandLow) * 0.5f, z)));
        parts.Add(Box(new Vector3(width, top - bandHigh, length), paint, new Vector3(0f, (bandHigh + top) * 0.5f, z)));
        if (inside)
        {
            parts.Add(Box(new Vector3(width - 0.3f, band, length - 0.3f), Interior, new Vector3(0f, (bandLow + bandHigh) * 0.5f, z)));
        }

        // a cab driven from this end has its windscreen there instead of a panel
        if (front)
        {
            parts.Add(Box(new Vector3(width, band, 0.2f), paint, new Vector3(0f, (bandLow + bandHigh) * 0.5f, z - (length * 0.5f) + 0.1f)));
        }

        parts.Add(Box(new Vector3(width, band, 0.2f), paint, new Vector3(0f, (bandLow + bandHigh) * 0.5f, z + (length * 0.5f) - 0.1f)));
        int n = (int)(length / pillarEvery);
        for (int i = 1; i < n; i++)
        {
            float pz = z - (length * 0.5f) + (i * length / n);
            parts.Add(Box(new Vector3(width + 0.02f, band, 0.16f), paint, new Vector3(0f, (bandLow + bandHigh) * 0.5f, pz)));
        }

        parts.Pane(Box(new Vector3(width + 0.03f, band, length - 0.2f), White, new Vector3(0f, (bandLow + bandHigh) * 0.5f, z)));
    }

    private static (Mesh, Matrix4x4) Box(Vector3 size, Color32 color, Vector3 at) => (MeshKit.Box(size, color), Matrix4x4.CreateTranslation(at));

    /// <summary>An upright cylinder laid along +Z, its base at <paramref name="at"/>.</summary>
    private static (Mesh, Matrix4x4) Lying(Mesh upright, Vector3 at) => (upright, Matrix4x4.CreateRotationX(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(at));

    /// <summary>An upright cylinder laid along +X, its base at x = <paramref name="x"/>.</summary>
    private static (Mesh, Matrix4x4) AlongX(Mesh upright, float x) => (upright, Matrix4x4.CreateRotationZ(-MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(x, 0f, 0f));

    private static Mesh Cached(int index, string part, Func<Mesh> make)
    {
        if (!Cache.TryGetValue((index, part), out Mesh? m))
        {
            m = make();
            Cache[(index, part)] = m;
        }

        return m;
    }

    private static void Shape(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        AddRenderer(go, mesh, material);
    }

    private static void AddRenderer(GameObject go, Mesh mesh, Material? material = null)
    {
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material ?? Paint;
    }

    /// <summary>A car's pieces: the painted body and the window panes, merged into one mesh each.</summary>
    private sealed class Parts
    {
        private readonly List<(Mesh, Matrix4x4)> body = new();
        private readonly List<(Mesh, Matrix4x4)> panes = new();

        public void Add((Mesh, Matrix4x4) part) => body.Add(part);

        public void Pane((Mesh, Matrix4x4) part) => panes.Add(part);

        public Mesh Merge(bool glass, string name) => glass
            ? MeshKit.Merge(panes.Count > 0 ? panes : [(MeshKit.Box(new Vector3(0.01f), White), Matrix4x4.Identity)], name + "_Glass")
            : MeshKit.Merge(body, name);
    }
}
