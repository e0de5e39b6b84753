using System.Numerics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Builder;

/// <summary>
/// The level's own plain shapes: platforms, posts, arms,
/// lamps, barriers and figures, flat-shaded in a few clear colours. The art of a theme dresses the
/// level around them.
/// </summary>
public static class PlainArt
{
    public static readonly Color32 Platform = new(196, 186, 168);
    public static readonly Color32 PlatformEdge = new(236, 206, 64);
    public static readonly Color32 Post = new(70, 72, 78);
    public static readonly Color32 SignWhite = new(244, 244, 240);
    public static readonly Color32 SignRed = new(206, 40, 36);
    public static readonly Color32 LampRed = new(255, 48, 32);
    public static readonly Color32 LampGreen = new(40, 230, 80);
    public static readonly Color32 Barrier = new(226, 64, 48);
    public static readonly Color32 BarrierStripe = new(245, 245, 245);
    public static readonly Color32 Buffer = new(120, 60, 40);
    public static readonly Color32 Road = new(72, 72, 76);

    private static Material? shared;

    /// <summary>The vertex-coloured material every plain shape shares.</summary>
    public static Material Material => shared ??= new Material("PlainArt");

    /// <summary>A renderer with <paramref name="mesh"/> on a new child of <paramref name="parent"/>.</summary>
    public static GameObject Shape(Transform parent, string name, Mesh mesh, Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Material;
        return go;
    }

    /// <summary>A platform beside a stretch of the line, its edge <paramref name="edge"/> metres from the centre (negative: left).</summary>
    public static void PlatformAlong(Transform parent, TrackChain chain, float from, float to, float edge, float width = 4f)
    {
        var path = new List<Vector3>();
        for (float s = from; s < to; s += 2f)
        {
            path.Add(chain.PositionAt(Math.Clamp(s, 0f, chain.Length)));
        }

        path.Add(chain.PositionAt(Math.Clamp(to, 0f, chain.Length)));
        float near = edge;
        float far = edge + (MathF.Sign(edge) * width);
        float l = MathF.Min(near, far);
        float r = MathF.Max(near, far);
        var profile = new[] { new Vector2(l, -0.6f), new Vector2(l, 0.9f), new Vector2(r, 0.9f), new Vector2(r, -0.6f) };
        Mesh top = MeshKit.Extrude(profile, path, new ExtrudeOptions { EdgeColors = new[] { Platform, Platform, Platform }, Caps = true });
        float stripeIn = edge;
        float stripeOut = edge + (MathF.Sign(edge) * 0.4f);
        var stripe = new[]
        {
            new Vector2(MathF.Min(stripeIn, stripeOut), 0.9f), new Vector2(MathF.Min(stripeIn, stripeOut), 0.92f),
            new Vector2(MathF.Max(stripeIn, stripeOut), 0.92f), new Vector2(MathF.Max(stripeIn, stripeOut), 0.9f),
        };
        Mesh line = MeshKit.Extrude(stripe, path, new ExtrudeOptions { Color = PlatformEdge });
        Shape(parent, "Platform", MeshKit.Merge(new[] { (top, Matrix4x4.Identity), (line, Matrix4x4.Identity) }, "Platform"));
    }

    /// <summary>A standing passenger: legs, body and head in a colour of its own, 1.75 m tall, origin at the feet.</summary>
    public static Mesh Person(Color32 clothes)
    {
        var skin = new Color32(232, 190, 150);
        var legs = new Color32(60, 62, 80);
        return MeshKit.Merge(new[]
        {
            (MeshKit.Box(new Vector3(0.36f, 0.85f, 0.22f), legs), Matrix4x4.CreateTranslation(0f, 0.425f, 0f)),
            (MeshKit.Box(new Vector3(0.46f, 0.62f, 0.26f), clothes), Matrix4x4.CreateTranslation(0f, 1.16f, 0f)),
            (MeshKit.Box(new Vector3(0.24f, 0.26f, 0.24f), skin), Matrix4x4.CreateTranslation(0f, 1.6f, 0f)),
        }, "Person");
    }

    /// <summary>A post <paramref name="height"/> tall, origin at its foot.</summary>
    public static Mesh PostMesh(float height, float thickness = 0.18f) =>
        MeshKit.Box(new Vector3(thickness, height, thickness), Post, new Vector3(0f, height * 0.5f, 0f));

    /// <summary>A round sign board facing -Z, centred on its origin: white face, red ring.</summary>
    public static Mesh SignBoard(float radius = 0.55f) => MeshKit.Merge(new[]
    {
        (MeshKit.Cylinder(radius, 0.06f, 18, SignRed), Matrix4x4.CreateRotationX(MathF.PI / 2f)),
        (MeshKit.Cylinder(radius * 0.78f, 0.08f, 18, SignWhite), Matrix4x4.CreateRotationX(MathF.PI / 2f)),
    }, "SignBoard");

    /// <summary>A lamp of one colour that glows (its own material, so it can be switched).</summary>
    public static GameObject Lamp(Transform parent, string name, Color32 color, Vector3 localPosition)
    {
        GameObject go = Shape(parent, name, MeshKit.Sphere(0.18f, 10, 6, color), localPosition);
        go.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Lamp_" + name) { EmissionColor = new Color(color.R / 255f, color.G / 255f, color.B / 255f) };
        return go;
    }

    /// <summary>A red and white barrier across the line, 4.4 m wide, origin at its foot.</summary>
    public static Mesh BarrierMesh() => MeshKit.Merge(new[]
    {
        (MeshKit.Box(new Vector3(4.4f, 0.35f, 0.25f), Barrier), Matrix4x4.CreateTranslation(0f, 1.1f, 0f)),
        (MeshKit.Box(new Vector3(0.9f, 0.37f, 0.27f), BarrierStripe), Matrix4x4.CreateTranslation(-1f, 1.1f, 0f)),
        (MeshKit.Box(new Vector3(0.9f, 0.37f, 0.27f), BarrierStripe), Matrix4x4.CreateTranslation(1f, 1.1f, 0f)),
        (MeshKit.Box(new Vector3(0.2f, 1.1f, 0.2f), Post), Matrix4x4.CreateTranslation(-2f, 0.55f, 0f)),
        (MeshKit.Box(new Vector3(0.2f, 1.1f, 0.2f), Post), Matrix4x4.CreateTranslation(2f, 0.55f, 0f)),
    }, "Barrier");

    /// <summary>A buffer stop: a beam on two posts, origin at its foot on the centre line.</summary>
    public static Mesh BufferMesh() => MeshKit.Merge(new[]
    {
        (MeshKit.Box(new Vector3(3f, 0.5f, 0.5f), Buffer), Matrix4x4.CreateTranslation(0f, 1.0f, 0f)),
        (MeshKit.Box(new Vector3(0.3f, 1.2f, 0.9f), Post), Matrix4x4.CreateTranslation(-0.9f, 0.6f, 0.3f)),
        (MeshKit.Box(new Vector3(0.3f, 1.2f, 0.9f), Post), Matrix4x4.CreateTranslation(0.9f, 0.6f, 0.3f)),
    }, "Buffer");
    /// <summary>Length of a car of the crossing AI train, and the distance from one car's middle to the next.</summary>
    public const float AiCarLength = 14f;
    public const float AiCarPitch = 15f;

    private static readonly Color32 AiLivery = new(60, 90, 160);
    private static readonly Color32 AiRoof = new(180, 184, 190);
    private static readonly Color32 Window = new(40, 50, 60);

    /// <summary>A car of the crossing AI train facing -Z, origin at rail level in its middle; the first has a cab.</summary>
    public static Mesh AiCar(bool cab)
    {
        var parts = new List<(Mesh, Matrix4x4)>
        {
            (MeshKit.Box(new Vector3(2.9f, 2.8f, AiCarLength), AiLivery), Matrix4x4.CreateTranslation(0f, 2.2f, 0f)),
            (MeshKit.Box(new Vector3(2.7f, 0.3f, AiCarLength - 0.4f), AiRoof), Matrix4x4.CreateTranslation(0f, 3.75f, 0f)),
            (MeshKit.Box(new Vector3(2.95f, 0.7f, AiCarLength - 2f), Window), Matrix4x4.CreateTranslation(0f, 2.7f, 0f)),
            (MeshKit.Box(new Vector3(2.2f, 0.7f, AiCarLength - 3f), Post), Matrix4x4.CreateTranslation(0f, 0.55f, 0f)),
        };
        if (cab)
        {
            parts.Add((MeshKit.Box(new Vector3(2.5f, 0.9f, 0.1f), Window), Matrix4x4.CreateTranslation(0f, 2.8f, -(AiCarLength * 0.5f) - 0.02f)));
        }

        return MeshKit.Merge(parts, cab ? "AiCab" : "AiCar");
    }

    /// <summary>Width, height and length of a road vehicle.</summary>
    public static Vector3 VehicleSize(VehicleKind kind) => kind switch
    {
        VehicleKind.Truck => new Vector3(2.5f, 3.2f, 8f),
        VehicleKind.Tractor => new Vector3(2.2f, 2.6f, 4f),
        _ => new Vector3(1.9f, 1.5f, 4.3f),
    };

    /// <summary>A road vehicle facing -Z, origin on the road under its middle.</summary>
    public static Mesh Vehicle(VehicleKind kind)
    {
        Vector3 size = VehicleSize(kind);
        Color32 paint = kind switch
        {
            VehicleKind.Truck => new Color32(230, 150, 40),
            VehicleKind.Tractor => new Color32(60, 150, 60),
            _ => new Color32(200, 40, 50),
        };
        var wheel = new Color32(30, 30, 30);
        var parts = new List<(Mesh, Matrix4x4)>
        {
            (MeshKit.Box(new Vector3(size.X, size.Y * 0.5f, size.Z), paint), Matrix4x4.CreateTranslation(0f, size.Y * 0.45f, 0f)),
            (MeshKit.Box(new Vector3(size.X * 0.9f, size.Y * 0.4f, size.Z * 0.5f), kind == VehicleKind.Car ? Window : paint),
                Matrix4x4.CreateTranslation(0f, size.Y * 0.85f, kind == VehicleKind.Truck ? -size.Z * 0.25f : 0f)),
        };
        foreach (float z in new[] { -size.Z * 0.32f, size.Z * 0.32f })
        {
            foreach (float x in new[] { -size.X * 0.5f, size.X * 0.5f })
            {
                parts.Add((MeshKit.Cylinder(0.38f, 0.3f, 10, wheel), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.38f, z)));
            }
        }

        return MeshKit.Merge(parts, kind.ToString());
    }
}
