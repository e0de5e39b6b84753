using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;

namespace RaptorRails.Content.Scenes;

/// <summary>
/// The 3-D half of the gallery: every shape of the mesh kit in a row on a rolling terrain grid,
/// lit by a warm sun from one side with a cool sky fill and distance fog, seen by the main camera.
/// </summary>
public static class GalleryWorld
{
    /// <summary>The shapes' colours, bright and distinct so a screenshot shows each one.</summary>
    public static readonly Color32 BoxColor = new(226, 88, 34);
    public static readonly Color32 CylinderColor = new(46, 110, 214);
    public static readonly Color32 ConeColor = new(242, 196, 36);
    public static readonly Color32 SphereColor = new(200, 60, 170);
    public static readonly Color32 CapsuleColor = new(30, 170, 160);
    public static readonly Color32 ProfileColor = new(150, 120, 90);
    public static readonly Color32 GrassColor = new(96, 160, 64);
    public static readonly Color32 EarthColor = new(170, 130, 70);

    public static void Build()
    {
        ApplyLook();

        var root = new GameObject("GalleryWorld");

        var cameraObj = new GameObject("Main Camera", root.Transform) { Tag = Camera.MainCameraTag };
        Camera camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 200f;
        camera.ClearFlags = CameraClearFlags.Sky;
        cameraObj.Transform.Position = new Vector3(0f, 5.5f, 13f);
        cameraObj.Transform.LookAt(new Vector3(0f, 0.8f, -1f));

        var sunObj = new GameObject("Sun", root.Transform);
        Light sun = sunObj.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.93f, 0.80f);
        sun.Intensity = 1.1f;
        sunObj.Transform.Rotation = Engine.Core.Mathx.LookRotation(new Vector3(0.55f, -0.7f, -0.45f)); // from the front left, high
        RenderSettings.Sun = sun;

        Shape(root, "Terrain", Terrain(), Vector3.Zero, spin: false);

        const float spacing = 3.2f;
        float x = -2.5f * spacing;
        Shape(root, "Box", MeshKit.Box(new Vector3(1.6f, 1.6f, 1.6f), BoxColor), new Vector3(x, 0.8f, 0f), spin: true);
        x += spacing;
        Shape(root, "Cylinder", MeshKit.Cylinder(0.8f, 1.8f, 14, CylinderColor), new Vector3(x, 0.9f, 0f), spin: true);
        x += spacing;
        Shape(root, "Cone", MeshKit.Cone(0.9f, 2f, 12, ConeColor), new Vector3(x, 1f, 0f), spin: true);
        x += spacing;
        Shape(root, "Sphere", MeshKit.Sphere(0.95f, 14, 9, SphereColor), new Vector3(x, 0.95f, 0f), spin: true);
        x += spacing;
        Shape(root, "Capsule", MeshKit.Capsule(0.6f, 2.2f, 12, 4, CapsuleColor), new Vector3(x, 1.1f, 0f), spin: true);
        x += spacing;
        Shape(root, "Profile", Profile(), new Vector3(x, 0f, 0f), spin: true);
    }

    /// <summary>The gallery's light and air: warm sun, cool sky fill, soft fog that hides the far edge.</summary>
    private static void ApplyLook()
    {
        RenderSettings.Reset();
        RenderSettings.AmbientSkyColor = new Color(0.55f, 0.65f, 0.80f);
        RenderSettings.AmbientGroundColor = new Color(0.40f, 0.33f, 0.24f);
        RenderSettings.AmbientIntensity = 0.55f;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.72f, 0.80f, 0.88f);
        RenderSettings.FogStartDistance = 25f;
        RenderSettings.FogEndDistance = 70f;
        RenderSettings.FogMaxAmount = 1f;
        RenderSettings.SkyZenithColor = new Color(0.33f, 0.52f, 0.80f);
        RenderSettings.SkyHorizonColor = RenderSettings.FogColor;
        RenderSettings.SkyGroundColor = new Color(0.45f, 0.50f, 0.40f);
    }

    private static void Shape(GameObject root, string name, Mesh mesh, Vector3 at, bool spin)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.Position = at;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Material.Default;
        if (spin)
        {
            go.AddComponent<Turntable>();
        }
    }

    /// <summary>Rolling ground that dips away behind the row, grass on the flat and earth on the slopes.</summary>
    private static Mesh Terrain() => MeshKit.Terrain(
        120f,
        90f,
        48,
        36,
        (x, z) => (z < -4f ? MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.12f) * 2.5f : 0f) - (z > 8f ? (z - 8f) * 0.05f : 0f),
        (center, normal) => normal.Y > 0.97f ? GrassColor : EarthColor);

    /// <summary>A ballast bed with a rail on it, swept along a short bend: the extruded profile.</summary>
    private static Mesh Profile()
    {
        var bed = new[] { new Vector2(-0.9f, 0f), new Vector2(-0.6f, 0.35f), new Vector2(0.6f, 0.35f), new Vector2(0.9f, 0f) };
        var path = new Vector3[7];
        for (int i = 0; i < path.Length; i++)
        {
            float a = (i / (float)(path.Length - 1) * 1.2f) - 0.6f;
            path[i] = new Vector3(MathF.Sin(a) * 1.6f, 0f, (MathF.Cos(a) * 1.6f) - 1.4f);
        }

        return MeshKit.Extrude(bed, path, new ExtrudeOptions
        {
            EdgeColors = new[] { EarthColor, ProfileColor, EarthColor },
            Caps = true,
        });
    }
}

/// <summary>Turns its object slowly about the vertical, so every face of a shape meets the sun.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees a second.</summary>
    public float speed = 20f;

    private float angle;

    protected override void Update()
    {
        angle = (angle + (speed * Time.DeltaTime)) % 360f;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f));
    }
}
