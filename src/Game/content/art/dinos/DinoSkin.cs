using System.Numerics;
using Engine.Render;

namespace RaptorRails.Content.Art.Dinos;

/// <summary>How a creature's hide is marked on top of its back colour.</summary>
public enum HidePattern
{
    Plain,
    Stripes,
    Spots,
}

/// <summary>
/// A creature's colours: a saturated back, a lighter belly, a darker pattern, and the small parts
/// (eyes, teeth, claws, mouth, crest). Faces are painted by where they point and where they sit, so
/// the belly reads lighter from every side and the pattern follows the body.
/// </summary>
public sealed record DinoSkin : IFacePainter
{
    public Color32 Back { get; init; } = new(120, 140, 70);

    public Color32 Belly { get; init; } = new(230, 214, 170);

    public Color32 Pattern { get; init; } = new(70, 80, 40);

    public HidePattern Marks { get; init; } = HidePattern.Plain;

    /// <summary>Stripes or spots per metre.</summary>
    public float MarkScale { get; init; } = 1.5f;

    public Color32 Eye { get; init; } = new(250, 204, 40);

    public Color32 Pupil { get; init; } = new(20, 16, 14);

    public Color32 Teeth { get; init; } = new(250, 246, 232);

    public Color32 Claw { get; init; } = new(58, 48, 42);

    public Color32 Mouth { get; init; } = new(176, 62, 70);

    public Color32 Accent { get; init; } = new(40, 150, 200);

    /// <summary>The colour of one face: belly below, a darker ridge on top, the pattern on the flanks.</summary>
    public Color32 FaceColor(Vector3 centroid, Vector3 normal, bool marks)
    {
        Color32 c = Back;
        if (normal.Y > 0.8f)
        {
            c = Scale(Back, 0.88f);
        }

        if (marks && normal.Y > -0.3f && HasMark(centroid))
        {
            c = Pattern;
        }

        float belly = SmoothStep(0.1f, -0.6f, normal.Y);
        c = Color32.Lerp(c, Belly, belly);

        // a little variation face to face, the picture-book low-poly look
        float jitter = 0.95f + (0.1f * Hash(centroid));
        return Scale(c, jitter);
    }

    private bool HasMark(Vector3 p)
    {
        switch (Marks)
        {
            case HidePattern.Stripes:
                return MathF.Sin((p.Z * MarkScale * MathF.PI * 2f) + (p.Y * 1.3f)) > 0.45f;
            case HidePattern.Spots:
                {
                    float k = MarkScale;
                    Vector3 cell = new(MathF.Floor(p.X * k), MathF.Floor(p.Y * k), MathF.Floor(p.Z * k));
                    return Hash(cell) > 0.72f;
                }

            default:
                return false;
        }
    }

    public static Color32 Scale(Color32 c, float k) => new(
        (byte)Math.Clamp((int)((c.R * k) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.G * k) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.B * k) + 0.5f), 0, 255),
        c.A);

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>A fixed pseudo-random number in [0, 1) for a point: the same point always gets the same value.</summary>
    public static float Hash(Vector3 p)
    {
        uint h = (uint)(int)MathF.Round(p.X * 97f) * 73856093u;
        h ^= (uint)(int)MathF.Round(p.Y * 97f) * 19349663u;
        h ^= (uint)(int)MathF.Round(p.Z * 97f) * 83492791u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
