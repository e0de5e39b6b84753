using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Content.Art.World;

namespace RaptorRails.Content.Art.Lava;

/// <summary>
/// The volcano on the skyline: a ragged black cone with a glowing crater and lava runs down its
/// flanks, a column of smoke above it. It stands far out in the haze, at the edge of what the
/// camera draws, and keeps that distance as the camera moves, as the sky does, so it is always on
/// the horizon the same way. Its colours are hazed by hand toward the horizon, since it stands
/// where the fog would otherwise hide it.
/// </summary>
public sealed class Volcano : Behaviour
{
    /// <summary>How far out the volcano stands at most, metres.</summary>
    public const float MaxDistance = 330f;

    /// <summary>How far out it stands in this light: inside the camera's far clip plane.</summary>
    public float Distance = MaxDistance;

    /// <summary>The direction from the camera, on the ground plane.</summary>
    public Vector3 Bearing = new(-0.6f, 0f, -0.8f);

    /// <summary>How far below the camera the foot stands.</summary>
    public float FootDrop = 30f;

    public Transform? Smoke;

    private float smokeTurn;

    protected override void LateUpdate()
    {
        Camera? cam = Camera.Main;
        if (cam == null)
        {
            return;
        }

        Vector3 eye = cam.Transform.Position;
        Transform.Position = new Vector3(eye.X + (Bearing.X * Distance), eye.Y - FootDrop, eye.Z + (Bearing.Z * Distance));
        if (Smoke != null)
        {
            smokeTurn += Time.DeltaTime * 0.05f;
            Smoke.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, smokeTurn);
        }
    }

    /// <summary>Builds the volcano for a look (its haze and sun) under <paramref name="parent"/>, bearing <paramref name="bearingDegrees"/> from -Z.</summary>
    public static Volcano Build(Transform parent, WorldLook look, float bearingDegrees)
    {
        ArgumentNullException.ThrowIfNull(look);
        var go = new GameObject("Volcano", parent);
        Volcano v = go.AddComponent<Volcano>();
        float a = bearingDegrees * MathF.PI / 180f;
        v.Bearing = new Vector3(-MathF.Sin(a), 0f, -MathF.Cos(a));
        v.Distance = MathF.Min(MaxDistance, look.FarClip - 40f);
        Color32 haze = ToColor32(look.SkyHorizon);
        Vector3 sun = Vector3.Normalize(-look.SunDirection);

        var body = new MeshBuilder();
        Cone(body, haze, sun);
        var mat = new Material("Volcano") { Unlit = true, Fog = false };
        WorldMaterials.Shape(go.Transform, "Cone", body.ToMesh("VolcanoCone"), mat);

        var smoke = new GameObject("Smoke", go.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 78f, 0f);
        var puffs = new MeshBuilder();
        for (int i = 0; i < 7; i++)
        {
            float h = i * 11f;
            float r = 9f + (i * 5f);
            var off = new Vector3(MathF.Sin(i * 1.3f) * 6f + (i * 4f), h, MathF.Cos(i * 1.7f) * 5f);
            byte g = (byte)(70 + (i * 12));
            puffs.Append(MeshKit.Icosphere(1f, 1, Color32.Lerp(new Color32(g, (byte)(g - 8), (byte)(g - 12)), haze, 0.35f + (i * 0.06f))),
                Matrix4x4.CreateScale(r, r * 0.55f, r) * Matrix4x4.CreateTranslation(off));
        }

        var smokeMat = new Material("VolcanoSmoke") { Unlit = true, Fog = false, Transparent = true, Color = new Color(1f, 1f, 1f, 0.72f) };
        WorldMaterials.Shape(smoke.Transform, "Plume", puffs.ToMesh("VolcanoSmoke"), smokeMat);
        v.Smoke = smoke.Transform;
        return v;
    }

    private static void Cone(MeshBuilder b, Color32 haze, Vector3 sun)
    {
        const int n = 22;
        const float baseR = 150f;
        const float craterR = 17f;
        const float height = 80f;
        var ringsY = new[] { 0f, 0.35f, 0.7f, 1f };
        var ringsR = new[] { baseR, baseR * 0.55f, craterR * 1.8f, craterR };
        var pts = new Vector3[ringsY.Length, n];
        for (int k = 0; k < ringsY.Length; k++)
        {
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n;
                float rag = 1f + (0.12f * MathF.Sin((a * 5f) + k) * (k < 3 ? 1f : 0.3f)) + (0.06f * MathF.Cos(a * 11f));
                pts[k, i] = new Vector3(MathF.Cos(a) * ringsR[k] * rag, height * ringsY[k] * (1f + (0.04f * MathF.Sin(a * 3f))), MathF.Sin(a) * ringsR[k] * rag);
            }
        }

        for (int k = 0; k + 1 < ringsY.Length; k++)
        {
            for (int i = 0; i < n; i++)
            {
                Vector3 p0 = pts[k, i];
                Vector3 p1 = pts[k, (i + 1) % n];
                Vector3 q0 = pts[k + 1, i];
                Vector3 q1 = pts[k + 1, (i + 1) % n];
                float up = ringsY[k];
                Tri(b, p0, q0, p1, LavaPalette.Basalt, haze, sun, up, false);
                Tri(b, p1, q0, q1, LavaPalette.Basalt, haze, sun, up, false);
                if (k < 2 && (i % 6) == 2)
                {
                    // a thin run of lava down the seam, standing a little proud of the slope
                    Vector3 mid = (p0 + q0) * 0.5f;
                    Vector3 side = Vector3.Normalize(p1 - p0) * (k == 0 ? 3.5f : 2.2f);
                    Vector3 lift = Vector3.Normalize(new Vector3(mid.X, 0f, mid.Z)) * 0.8f;
                    Tri(b, p0 + lift - side, q0 + lift, p0 + lift + side, LavaPalette.LavaOrange, haze, sun, up, true);
                }
            }
        }

        // the crater: a glowing floor just under the rim
        Vector3 floor = new(0f, height * 0.95f, 0f);
        for (int i = 0; i < n; i++)
        {
            Tri(b, floor, pts[3, (i + 1) % n], pts[3, i], LavaPalette.LavaYellow, haze, sun, 1f, true);
        }
    }

    private static void Tri(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Color32 col, Color32 haze, Vector3 sun, float up, bool glow)
    {
        Vector3 nrm = Vector3.Normalize(Vector3.Cross(c - a, d - a));
        if (nrm.Y < 0f)
        {
            (c, d) = (d, c);
            nrm = -nrm;
        }

        Color32 shaded;
        if (glow)
        {
            shaded = Color32.Lerp(col, haze, 0.25f);
        }
        else
        {
            float light = 0.55f + (0.55f * MathF.Max(0f, Vector3.Dot(nrm, sun)));
            var lit = new Color32((byte)Math.Min(255f, col.R * light), (byte)Math.Min(255f, col.G * light), (byte)Math.Min(255f, col.B * light));
            // the foot melts into the haze, the summit stands out against the sky
            shaded = Color32.Lerp(lit, haze, 0.62f - (0.3f * up));
        }

        b.AddFlatTriangle(a, c, d, shaded);
    }

    private static Color32 ToColor32(Color c) => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f));
}
