using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A 2-D affine map p' = (A x + C y + Tx, B x + D y + Ty): from an element's own coordinates to the screen.
/// </summary>
public readonly struct UiMatrix
{
    public UiMatrix(float a, float b, float c, float d, float tx, float ty)
    {
        A = a;
        B = b;
        C = c;
        D = d;
        Tx = tx;
        Ty = ty;
    }

    public static UiMatrix Identity => new(1f, 0f, 0f, 1f, 0f, 0f);

    public float A { get; }

    public float B { get; }

    public float C { get; }

    public float D { get; }

    public float Tx { get; }

    public float Ty { get; }

    public float Determinant => (A * D) - (B * C);

    /// <summary>The square root of the area scale: how many screen pixels one unit is, on average.</summary>
    public float PixelScale => MathF.Sqrt(MathF.Abs(Determinant));

    /// <summary>True when the map only scales and moves (no rotation or mirroring): drawing can skip the matrix.</summary>
    public bool IsAxisAligned => B == 0f && C == 0f;

    public Vector2 Apply(Vector2 p) => new((A * p.X) + (C * p.Y) + Tx, (B * p.X) + (D * p.Y) + Ty);

    public Vector2 ApplyVector(Vector2 v) => new((A * v.X) + (C * v.Y), (B * v.X) + (D * v.Y));

    /// <summary>This map after <paramref name="inner"/>: (this ∘ inner)(p) = this(inner(p)).</summary>
    public UiMatrix Then(in UiMatrix inner) => new(
        (A * inner.A) + (C * inner.B),
        (B * inner.A) + (D * inner.B),
        (A * inner.C) + (C * inner.D),
        (B * inner.C) + (D * inner.D),
        (A * inner.Tx) + (C * inner.Ty) + Tx,
        (B * inner.Tx) + (D * inner.Ty) + Ty);

    public UiMatrix Translated(float x, float y) => new(A, B, C, D, (A * x) + (C * y) + Tx, (B * x) + (D * y) + Ty);

    /// <summary>The inverse map, or false when the element is squashed flat (scale 0).</summary>
    public bool TryInvert(out UiMatrix inverse)
    {
        float det = Determinant;
        if (MathF.Abs(det) < 1e-12f || !float.IsFinite(det))
        {
            inverse = Identity;
            return false;
        }

        float inv = 1f / det;
        float a = D * inv;
        float b = -B * inv;
        float c = -C * inv;
        float d = A * inv;
        inverse = new UiMatrix(a, b, c, d, -((a * Tx) + (c * Ty)), -((b * Tx) + (d * Ty)));
        return true;
    }

    /// <summary>The bounding box of a rectangle after the map.</summary>
    public Rect ApplyBounds(Rect r)
    {
        Vector2 p0 = Apply(new Vector2(r.XMin, r.YMin));
        Vector2 p1 = Apply(new Vector2(r.XMax, r.YMin));
        Vector2 p2 = Apply(new Vector2(r.XMin, r.YMax));
        Vector2 p3 = Apply(new Vector2(r.XMax, r.YMax));
        Vector2 min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        Vector2 max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        return Rect.FromMinMax(min, max);
    }
}
