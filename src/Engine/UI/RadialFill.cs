using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The outline of a radially filled image: a fan around the centre of its rectangle, following the rectangle's
/// edge (rounded corners included). Pure maths, in drawing space (origin top-left, y down).
/// </summary>
public static class RadialFill
{
    /// <summary>Most points <see cref="Build"/> writes.</summary>
    public const int MaxPoints = 132;

    private const float StepRadians = 3f * MathF.PI / 180f;

    /// <summary>
    /// Writes the fan: points[0] is the centre, then the edge from the start of the sweep to its end.
    /// Returns the number of points written (0 when nothing shows).
    /// </summary>
    public static int Build(Rect content, float amount, int origin, bool clockwise, float cornerRadius, Span<Vector2> points)
    {
        if (amount <= 0f || content.Width <= 0f || content.Height <= 0f || points.Length < MaxPoints)
        {
            return 0;
        }

        amount = MathF.Min(amount, 1f);
        Vector2 c = content.Center;
        float hw = content.Width * 0.5f;
        float hh = content.Height * 0.5f;
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(hw, hh));

        // y is down, so growing angles turn clockwise on screen
        float start = (origin & 3) switch
        {
            0 => MathF.PI * 0.5f,
            1 => 0f,
            2 => -MathF.PI * 0.5f,
            _ => MathF.PI,
        };
        float dir = clockwise ? 1f : -1f;
        float sweep = amount * MathF.Tau;
        int segments = Math.Max(1, (int)MathF.Ceiling(sweep / StepRadians));
        Span<float> corners = stackalloc float[4];
        corners[0] = MathF.Atan2(hh, hw);
        corners[1] = MathF.Atan2(hh, -hw);
        corners[2] = MathF.Atan2(-hh, -hw);
        corners[3] = MathF.Atan2(-hh, hw);

        int n = 0;
        points[n++] = c;
        float prev = 0f;
        points[n++] = Edge(c, hw, hh, r, start);
        for (int i = 1; i <= segments; i++)
        {
            float s = sweep * i / segments;
            if (r <= 0f)
            {
                // a sharp corner between two samples must be kept, or the fan cuts it off
                for (int k = 0; k < 4; k++)
                {
                    float along = Along(corners[k], start, dir);
                    if (along > prev && along < s)
                    {
                        points[n++] = Edge(c, hw, hh, r, start + (dir * along));
                    }
                }
            }

            points[n++] = Edge(c, hw, hh, r, start + (dir * s));
            prev = s;
        }

        return n;
    }

    /// <summary>How far (0..2π) along the sweep the angle lies.</summary>
    private static float Along(float angle, float start, float dir)
    {
        float d = (angle - start) * dir;
        d %= MathF.Tau;
        return d < 0f ? d + MathF.Tau : d;
    }

    /// <summary>Where the ray from the centre at this angle leaves the (rounded) rectangle.</summary>
    public static Vector2 Edge(Vector2 c, float hw, float hh, float r, float angle)
    {
        float dx = MathF.Cos(angle);
        float dy = MathF.Sin(angle);
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        var p = new Vector2(dx * t, dy * t);
        if (r > 0f && MathF.Abs(p.X) > hw - r && MathF.Abs(p.Y) > hh - r)
        {
            // inside a corner's square: meet the corner's circle instead
            var cc = new Vector2(MathF.CopySign(hw - r, p.X), MathF.CopySign(hh - r, p.Y));
            float b = (dx * cc.X) + (dy * cc.Y);
            float disc = (b * b) - (cc.LengthSquared() - (r * r));
            if (disc >= 0f)
            {
                t = b + MathF.Sqrt(disc);
                p = new Vector2(dx * t, dy * t);
            }
        }

        return c + p;
    }
}
