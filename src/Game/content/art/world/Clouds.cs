using System.Numerics;
using Engine.Render;
using Engine.Scene;
using RenderCamera = Engine.Render.Camera;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// A layer of low-poly clouds drifting across the sky on a slow wind: a dozen puffy shapes of a few
/// flattened balls each, one instanced draw. The layer keeps over the camera (a cloud that drifts out
/// of its square comes back in on the far side), high enough to stay in the sky and near enough to
/// stay inside the far plane. Under a thick fog there is nothing to see of them, and they are not drawn.
/// </summary>
public sealed class Clouds : Behaviour
{
    public const int Count = 12;

    /// <summary>The square over the camera the clouds keep to, their height over it, and the wind in metres a second.</summary>
    public const float Span = 780f;
    public const float Height = 45f;

    /// <summary>Clouds nearer than this are not shown: overhead they would sit up behind the read-outs instead of over the horizon.</summary>
    public const float Nearest = 210f;
    public static readonly Vector2 Wind = new(3.2f, 1.4f);

    private readonly Vector2[] places = new Vector2[Count];
    private readonly float[] sizes = new float[Count];
    private InstancedRenderer? set;
    private float clock;
    private bool tinted;

    /// <summary>How far the wind has carried the layer so far.</summary>
    public Vector2 Drift => Wind * clock;

    protected override void Awake()
    {
        // spread by the golden angle, so the layout needs no random draws of the level's own
        for (int i = 0; i < Count; i++)
        {
            float a = i * 2.39996f;
            float r = MathF.Sqrt((i + 0.5f) / Count) * Span * 0.5f;
            places[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            sizes[i] = 0.8f + (0.5f * (((i * 7) % 5) / 4f));
        }

        set = GameObject.AddComponent<InstancedRenderer>();
        set.Mesh = CloudMesh();
        set.SharedMaterial = new Material("Clouds") { Unlit = true, Fog = false };
        set.CullEachInstance = true;
        for (int i = 0; i < Count; i++)
        {
            set.Add(Matrix4x4.Identity);
        }
    }

    protected override void LateUpdate()
    {
        if (set == null)
        {
            return;
        }

        // nothing shows through a fog that ends this near
        set.Enabled = RenderSettings.FogEndDistance > 300f;
        RenderCamera? cam = RenderCamera.Main;
        if (cam == null || !set.Enabled)
        {
            return;
        }

        if (!tinted)
        {
            // the level's light is set by the time the first frame is drawn
            tinted = true;
            set.SharedMaterial!.Color = Tint();
        }

        clock += Engine.Timing.Time.DeltaTime;
        Vector3 eye = cam.Transform.Position;
        Vector2 drift = Drift;
        for (int i = 0; i < Count; i++)
        {
            // where the cloud is relative to the camera, wrapped into the square round it
            Vector2 p = places[i] + drift - new Vector2(eye.X, eye.Z);
            p.X -= MathF.Floor((p.X / Span) + 0.5f) * Span;
            p.Y -= MathF.Floor((p.Y / Span) + 0.5f) * Span;
            float s = p.LengthSquared() < Nearest * Nearest ? 0f : sizes[i];
            set.Set(i, Matrix4x4.CreateScale(s, s * 0.9f, s) * Matrix4x4.CreateRotationY(i * 0.7f) * Matrix4x4.CreateTranslation(eye.X + p.X, eye.Y + Height, eye.Z + p.Y));
        }
    }

    /// <summary>White touched by the horizon's colour, so a golden evening gives golden clouds.</summary>
    private static Color Tint()
    {
        Color h = RenderSettings.SkyHorizonColor;
        return Color.Lerp(Color.White, h, 0.35f);
    }

    /// <summary>One cloud: five flattened balls, a big one in the middle, lighter on top than below.</summary>
    private static Mesh CloudMesh()
    {
        var b = new MeshBuilder();
        (Vector3 At, float R)[] balls =
        [
            (new Vector3(0f, 0f, 0f), 16f),
            (new Vector3(-17f, -3f, 3f), 11f),
            (new Vector3(16f, -4f, -2f), 12f),
            (new Vector3(5f, 5f, 6f), 10f),
            (new Vector3(-6f, 3f, -8f), 9f),
        ];
        foreach ((Vector3 at, float r) in balls)
        {
            Mesh ball = MeshKit.Sphere(1f, 7, 4, new Color32(255, 255, 255));
            b.Append(ball, Matrix4x4.CreateScale(r, r * 0.55f, r) * Matrix4x4.CreateTranslation(at));
        }

        Mesh mesh = b.ToMesh("Cloud");

        // the undersides a little grey: the only shading an unlit cloud has
        Color32[] colours = mesh.Colors;
        Vector3[] positions = mesh.Positions;
        for (int i = 0; i < colours.Length; i++)
        {
            float k = positions[i].Y < -2f ? 0.8f : positions[i].Y < 2f ? 0.91f : 1f;
            byte v = (byte)(255 * k);
            colours[i] = new Color32(v, v, (byte)Math.Min(255, v + 6), 255);
        }

        mesh.MarkChanged();
        return mesh;
    }
}
