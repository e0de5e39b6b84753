using System.Numerics;
using Engine.Render;
using Engine.Scene;

namespace RaptorRails.Content.Art.Cab;

/// <summary>What <see cref="DriverCabArt.Build"/> made: the cab and the parts that move.</summary>
public sealed record DriverCabParts(GameObject Root, Transform SpeedNeedle, Transform BrakeNeedle, Transform ThrottleLever, Transform BrakeHandle);

/// <summary>
/// The cab's geometry in the camera's own frame (x right, y up, looking along −z), laid out in
/// fractions of the view so it frames the same at every window shape: the roof over the top fifth,
/// pillars down the sides, the desk over the bottom third, and between them the windscreen. Unlit,
/// with the shading painted into its colours, so the sun's side never turns the cab black.
/// </summary>
public static class DriverCabArt
{
    /// <summary>Where the view is framed, as fractions of its height from the top and of its width from the left.</summary>
    public const float RoofBottom = 0.2f;
    public const float DeskTop = 0.7f;
    public const float LeftPillar = 0.08f;
    public const float RightPillar = 0.87f;

    /// <summary>How far in front of the eye the frame stands (the near clip plane is at 0.3 m).</summary>
    public const float Depth = 0.5f;

    /// <summary>Needle angles: a gauge reads from −135 degrees (empty) round to +135 degrees (full), clockwise.</summary>
    public const float NeedleEmpty = 135f;

    /// <summary>The throttle lever leans left shut and sweeps this far right wide open; the brake handle turns this far applied.</summary>
    public const float LeverRest = 35f;
    public const float LeverSweep = 70f;
    public const float HandleApplied = 55f;

    private static readonly Color32 Roof = new(52, 56, 64);
    private static readonly Color32 Pillar = new(64, 68, 78);
    private static readonly Color32 Rubber = new(24, 24, 28);
    private static readonly Color32 DeskTopColour = new(84, 74, 64);
    private static readonly Color32 DeskFront = new(60, 52, 46);
    private static readonly Color32 Bezel = new(170, 160, 120);
    private static readonly Color32 Face = new(238, 236, 226);
    private static readonly Color32 Needle = new(220, 40, 30);
    private static readonly Color32 Ink = new(30, 30, 34);
    private static readonly Color32 Metal = new(150, 152, 160);
    private static readonly Color32 Knob = new(30, 30, 34);
    private static readonly Color32 BrakeKnob = new(200, 36, 30);

    private static Material? material;

    /// <summary>Vertex colours as they are: the cab is lit by its painted shading alone.</summary>
    public static Material Material => material ??= new Material("DriverCab") { Unlit = true, Fog = false, DoubleSided = true };

    /// <summary>The angle of a needle reading <paramref name="fraction"/> of full scale (degrees, counter-clockwise).</summary>
    public static float NeedleAngle(float fraction) => NeedleEmpty - (fraction * 2f * NeedleEmpty);

    /// <summary>Builds the cab under <paramref name="eye"/> for a view of <paramref name="fieldOfView"/> degrees (vertical) and this shape.</summary>
    public static DriverCabParts Build(Transform eye, float fieldOfView, float aspect)
    {
        var root = new GameObject("DriverCab", eye);
        float halfH = Depth * MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f) * 1.02f;
        float halfW = halfH * aspect;

        // a point of the frame from view fractions (0, 0 top left), at a depth
        Vector3 At(float fx, float fy, float depth)
        {
            float s = depth / Depth;
            return new Vector3(((fx * 2f) - 1f) * halfW * s, (1f - (fy * 2f)) * halfH * s, -depth);
        }

        void Quad(MeshBuilder b, float x0, float y0, float x1, float y1, float depth, Color32 c) =>
            b.AddFlatQuad(At(x0, y1, depth), At(x1, y1, depth), At(x1, y0, depth), At(x0, y0, depth), c);

        var frame = new MeshBuilder();

        // the roof with a sun visor edge, the pillars, the rubber round the glass
        Quad(frame, 0f, 0f, 1f, RoofBottom, Depth, Roof);
        Quad(frame, 0f, RoofBottom - 0.03f, 1f, RoofBottom, Depth * 0.98f, Pillar);
        Quad(frame, 0f, RoofBottom, LeftPillar, DeskTop, Depth, Pillar);
        Quad(frame, RightPillar, RoofBottom, 1f, DeskTop, Depth, Pillar);
        Quad(frame, LeftPillar, RoofBottom, LeftPillar + 0.012f, DeskTop, Depth * 0.99f, Rubber);
        Quad(frame, RightPillar - 0.012f, RoofBottom, RightPillar, DeskTop, Depth * 0.99f, Rubber);
        Quad(frame, LeftPillar, RoofBottom, RightPillar, RoofBottom + 0.012f, Depth * 0.99f, Rubber);

        // the desk: a lip, its sloping top and its front
        Quad(frame, 0f, DeskTop, 1f, DeskTop + 0.025f, Depth * 0.97f, Rubber);
        Quad(frame, 0f, DeskTop + 0.025f, 1f, 0.82f, Depth * 0.97f, DeskTopColour);
        Quad(frame, 0f, 0.82f, 1f, 1f, Depth * 0.97f, DeskFront);

        // two gauges on the desk's top, left of the middle (clear of the brake, the horn and the switch slider)
        float gaugeDepth = Depth * 0.95f;
        float r = 0.055f * 2f * halfH;
        Vector3 speedAt = At(0.33f, 0.8f, gaugeDepth);
        Vector3 brakeAt = At(0.43f, 0.8f, gaugeDepth);
        Dial(frame, speedAt, r, Face);
        Dial(frame, brakeAt, r, new Color32(236, 228, 204));
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = frame.ToMesh("DriverCab");
        renderer.SharedMaterial = Material;

        Transform speedNeedle = Pointer(root, "SpeedNeedle", speedAt + new Vector3(0f, 0f, 0.004f), r * 0.85f, r * 0.07f, Needle);
        Transform brakeNeedle = Pointer(root, "BrakeNeedle", brakeAt + new Vector3(0f, 0f, 0.004f), r * 0.85f, r * 0.07f, Ink);

        // the throttle lever and the brake handle stand up from the desk right of the gauges
        Transform handle = Handle(root, "BrakeHandle", At(0.5f, 0.92f, gaugeDepth), 0.12f * 2f * halfH, Metal, BrakeKnob);
        Transform lever = Handle(root, "ThrottleLever", At(0.555f, 0.92f, gaugeDepth), 0.16f * 2f * halfH, Metal, Knob);
        return new DriverCabParts(root, speedNeedle, brakeNeedle, lever, handle);
    }

    /// <summary>A round gauge facing the eye: a bezel, a face and a dozen ticks.</summary>
    private static void Dial(MeshBuilder b, Vector3 c, float r, Color32 face)
    {
        Disc(b, c, r * 1.15f, 20, Bezel);
        Disc(b, c + new Vector3(0f, 0f, 0.001f), r, 20, face);
        for (int i = 0; i <= 10; i++)
        {
            float a = (NeedleAngle(i / 10f) + 90f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X) * (r * 0.03f);
            Vector2 p0 = dir * (r * 0.78f);
            Vector2 p1 = dir * (r * 0.95f);
            float z = c.Z + 0.002f;
            b.AddFlatQuad(
                new Vector3(c.X + p0.X - side.X, c.Y + p0.Y - side.Y, z),
                new Vector3(c.X + p1.X - side.X, c.Y + p1.Y - side.Y, z),
                new Vector3(c.X + p1.X + side.X, c.Y + p1.Y + side.Y, z),
                new Vector3(c.X + p0.X + side.X, c.Y + p0.Y + side.Y, z),
                i >= 8 ? Needle : Ink);
        }
    }

    private static void Disc(MeshBuilder b, Vector3 c, float r, int n, Color32 colour)
    {
        var normal = Vector3.UnitZ;
        int centre = b.AddVertex(c, normal, colour);
        int first = -1;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            int k = b.AddVertex(c + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f), normal, colour);
            first = first < 0 ? k : first;
        }

        for (int i = 0; i < n; i++)
        {
            b.AddTriangle(centre, first + i, first + ((i + 1) % n));
        }
    }

    /// <summary>A needle turning about its pivot in the dial's plane; it points up at no turn.</summary>
    private static Transform Pointer(GameObject root, string name, Vector3 pivot, float length, float width, Color32 colour)
    {
        var b = new MeshBuilder();
        b.AddFlatQuad(new Vector3(-width, -length * 0.15f, 0f), new Vector3(width, -length * 0.15f, 0f), new Vector3(width * 0.3f, length, 0f), new Vector3(-width * 0.3f, length, 0f), colour);
        Disc(b, new Vector3(0f, 0f, 0.001f), width * 1.6f, 8, Ink);
        return Part(root, name, pivot, b.ToMesh(name));
    }

    /// <summary>A lever: a rod up from its pivot with a knob on top; it stands upright at no turn.</summary>
    private static Transform Handle(GameObject root, string name, Vector3 pivot, float length, Color32 rod, Color32 knob)
    {
        var b = new MeshBuilder();
        float w = length * 0.06f;
        b.AddFlatQuad(new Vector3(-w, 0f, 0f), new Vector3(w, 0f, 0f), new Vector3(w, length, 0f), new Vector3(-w, length, 0f), rod);
        Disc(b, new Vector3(0f, length, 0.002f), w * 2.6f, 12, knob);
        Disc(b, new Vector3(0f, 0f, 0.002f), w * 2f, 10, Ink);
        return Part(root, name, pivot, b.ToMesh(name));
    }

    private static Transform Part(GameObject root, string name, Vector3 at, Mesh mesh)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = at;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Material;
        return go.Transform;
    }
}
