/*
 * A small software rasteriser that turns queued meshes into a Texture. Callers set the light, sky
 * and haze properties, queue meshes with Add or AddHierarchy, then call Render; the queue is not
 * emptied, so a second Render draws the same items again. Render paints the sky, then takes the
 * triangles through world and clip space, ClipNear, shading and Fill, which writes to one colour
 * and one depth buffer. Last, it averages each 2 by 2 block into one pixel. Screen corners carry
 * the view distance W in Z, and the depth test relies on that.
 */
using System.Numerics;
using Engine.Render;
using Engine.Scene;

namespace RaptorRails.Menus.LevelSelection;

/// <summary>
/// Renders a small picture of meshes on the processor: flat-shaded faces in their vertex colours
/// under one sun and a sky fill, depth-tested, with distance haze, over a sky gradient, drawn at
/// twice the size and averaged down. Used for the menu's pictures (a level's scenery, the chosen
/// train), so they are made by the game's own art and need no window.
/// </summary>
public sealed class PictureRenderer
{
    private const int Supersample = 2;

    private readonly List<(Mesh Mesh, Matrix4x4 World, Vector3 Tint)> items = new();

    /// <summary>
    /// The way the light travels, not the way to the sun; Render normalises and negates it, so it
    /// must not be zero.
    /// </summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.5f, -0.7f, -0.5f));

    public Vector3 SunColor { get; set; } = new(1f, 0.93f, 0.8f);

    public Vector3 Ambient { get; set; } = new(0.5f, 0.55f, 0.62f);

    public Color32 SkyTop { get; set; } = new(80, 140, 220);

    public Color32 SkyBottom { get; set; } = new(205, 225, 238);

    /// <summary>Haze colour and the distances it starts and is full at.</summary>
    public Color32 Haze { get; set; } = new(205, 225, 238);

    public float HazeStart { get; set; } = 60f;

    public float HazeEnd { get; set; } = 400f;

    /// <summary>
    /// Source triangles that passed the area and near plane tests in the last Render. One cut into
    /// four corners still counts once, and those off the picture count too.
    /// </summary>
    public int Triangles { get; private set; }

    public void Add(Mesh mesh, Matrix4x4 world, Vector3? tint = null) => items.Add((mesh, world, tint ?? Vector3.One));

    /// <summary>Every mesh renderer and instanced set under <paramref name="root"/>, where they stand now.</summary>
    public void AddHierarchy(GameObject root)
    {
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh != null && r.Enabled)
            {
                Add(r.Mesh, r.Transform.LocalToWorld, Tint(r.SharedMaterial));
            }
        }

        foreach (InstancedRenderer r in root.GetComponentsInChildren<InstancedRenderer>())
        {
            if (r.Mesh == null || !r.Enabled)
            {
                continue;
            }

            // Instance matrices are relative to the renderer, and with row vectors the local one
            // is multiplied first.
            Matrix4x4 parent = r.Transform.LocalToWorld;
            for (int i = 0; i < r.Count; i++)
            {
                Add(r.Mesh, r.Get(i) * parent, Tint(r.SharedMaterial));
            }
        }
    }

    private static Vector3 Tint(Material? m) => m == null ? Vector3.One : new Vector3(m.Color.R, m.Color.G, m.Color.B);

    /// <summary>The picture seen from <paramref name="eye"/> toward <paramref name="target"/>.</summary>
    public Texture Render(int width, int height, Vector3 eye, Vector3 target, float fovDegrees, string name)
    {
        int w = width * Supersample;
        int h = height * Supersample;
        var color = new Vector3[w * h];
        var depth = new float[w * h];
        Array.Fill(depth, float.MaxValue);
        for (int y = 0; y < h; y++)
        {
            float t = y / (float)(h - 1);
            Vector3 sky = Vector3.Lerp(ToV(SkyTop), ToV(SkyBottom), t);
            for (int x = 0; x < w; x++)
            {
                color[(y * w) + x] = sky;
            }
        }

        Quaternion rot = Engine.Core.Mathx.LookRotation(target - eye);
        Matrix4x4 view = CameraMath.View(eye, rot);
        Matrix4x4 proj = CameraMath.Perspective(fovDegrees, w / (float)h, 0.3f, 1000f);
        Matrix4x4 vp = view * proj;
        Vector3 toSun = -Vector3.Normalize(SunDirection);
        Vector3 haze = ToV(Haze);
        var poly = new Vector4[4];
        var screen = new Vector3[4];
        Triangles = 0;

        foreach ((Mesh mesh, Matrix4x4 world, Vector3 tint) in items)
        {
            Vector3[] pos = mesh.Positions;
            Color32[] cols = mesh.Colors;
            int[] idx = mesh.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                Vector3 a = Vector3.Transform(pos[idx[i]], world);
                Vector3 b = Vector3.Transform(pos[idx[i + 1]], world);
                Vector3 c = Vector3.Transform(pos[idx[i + 2]], world);
                Vector3 n = Vector3.Cross(b - a, c - a);
                // A triangle with almost no area has no usable normal to light it by.
                if (n.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                n = Vector3.Normalize(n);
                Vector3 centre = (a + b + c) / 3f;
                // Turns the normal toward the eye, so a face is lit for the side that is seen and
                // its winding does not matter; nothing is culled for facing away.
                if (Vector3.Dot(n, eye - centre) < 0f)
                {
                    n = -n;
                }

                Vector4 ca = Vector4.Transform(new Vector4(a, 1f), vp);
                Vector4 cb = Vector4.Transform(new Vector4(b, 1f), vp);
                Vector4 cc = Vector4.Transform(new Vector4(c, 1f), vp);
                int count = ClipNear(ca, cb, cc, poly);
                if (count < 3)
                {
                    continue;
                }

                // The first corner's colour stands for the whole face; a mesh without colours is
                // drawn white.
                Color32 vc = cols.Length > idx[i] ? cols[idx[i]] : Color32.White;
                float lit = MathF.Max(0f, Vector3.Dot(n, toSun));
                Vector3 shade = (Ambient + (SunColor * lit)) * ToV(vc) * tint;
                float dist = Vector3.Distance(eye, centre);
                // Haze goes by the distance to the face's centre. With the defaults 60 and 400, a
                // distance of 230 gives f = 0.5 and so 42.5 percent haze; the 0.85 leaves even the
                // farthest face 15 percent of its own colour. The divisor is at least 1, so equal
                // distances do not divide by zero.
                float f = Math.Clamp((dist - HazeStart) / MathF.Max(1f, HazeEnd - HazeStart), 0f, 1f);
                shade = Vector3.Lerp(Vector3.Min(shade, Vector3.One), haze, f * 0.85f);
                for (int k = 0; k < count; k++)
                {
                    Vector4 v = poly[k];
                    // Maps -1 to 1 onto the picture, with y turned over because row 0 is at the
                    // top. W goes along as Z for the depth test.
                    screen[k] = new Vector3((((v.X / v.W) * 0.5f) + 0.5f) * w, (1f - (((v.Y / v.W) * 0.5f) + 0.5f)) * h, v.W);
                }

                // A fan from corner 0: three corners give one triangle, four give 0-1-2 and 0-2-3.
                for (int k = 1; k + 1 < count; k++)
                {
                    Fill(screen[0], screen[k], screen[k + 1], shade, color, depth, w, h);
                }

                Triangles++;
            }
        }

        var canvas = new PixelCanvas(width, height);
        const float inv = 1f / (Supersample * Supersample);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Vector3 sum = Vector3.Zero;
                for (int dy = 0; dy < Supersample; dy++)
                {
                    for (int dx = 0; dx < Supersample; dx++)
                    {
                        sum += color[(((y * Supersample) + dy) * w) + (x * Supersample) + dx];
                    }
                }

                Vector3 v = Vector3.Clamp(sum * inv, Vector3.Zero, Vector3.One) * 255f;
                canvas.SetPixel(x, y, new Color32((byte)v.X, (byte)v.Y, (byte)v.Z, 255));
            }
        }

        return canvas.ToTexture(name);
    }

    /// <summary>
    /// Equals the near distance given to the projection in Render. Corners kept by ClipNear have at
    /// least this W, so dividing by it cannot hit zero.
    /// </summary>
    private const float Near = 0.3f;

    /// <summary>The triangle cut to the part in front of the near plane: 0, 3 or 4 corners in <paramref name="output"/>.</summary>
    private static int ClipNear(Vector4 a, Vector4 b, Vector4 c, Vector4[] output)
    {
        // Walks the three edges, keeping corners inside and adding a point where an edge crosses.
        // With W of 1, 1 and -1 the first two stay, the second edge is cut at t = 0.35 and the
        // third at t = 0.65, which gives four corners.
        int n = 0;
        Span<Vector4> input = [a, b, c];
        for (int i = 0; i < 3; i++)
        {
            Vector4 p = input[i];
            Vector4 q = input[(i + 1) % 3];
            bool pIn = p.W >= Near;
            bool qIn = q.W >= Near;
            if (pIn)
            {
                output[n++] = p;
            }

            if (pIn != qIn && n < output.Length)
            {
                float t = (Near - p.W) / (q.W - p.W);
                output[n++] = Vector4.Lerp(p, q, t);
            }
        }

        return n;
    }

    private static void Fill(Vector3 a, Vector3 b, Vector3 c, Vector3 shade, Vector3[] color, float[] depth, int w, int h)
    {
        // The area is signed, and dividing the edge values by it makes the weights positive inside
        // for either winding.
        float area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        // The box is cut to the picture, so the loops cannot index outside the buffers.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (x0 > x1 || y0 > y1)
        {
            return;
        }

        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float w0 = Edge(b, c, px, py) * inv;
                float w1 = Edge(c, a, px, py) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }

                // perspective-correct distance: interpolate 1/w
                float z = 1f / ((w0 / a.Z) + (w1 / b.Z) + (w2 / c.Z));
                int at = (y * w) + x;
                // The strict test keeps the face drawn first on a tie, such as along an edge
                // shared by two triangles.
                if (z < depth[at])
                {
                    depth[at] = z;
                    color[at] = shade;
                }
            }
        }
    }

    /// <summary>
    /// Twice the signed area of a, b and the point: (0,0), (4,0) and (0,3) give 4 * 3 - 0 * 0 = 12.
    /// </summary>
    private static float Edge(Vector3 a, Vector3 b, float x, float y) => ((b.X - a.X) * (y - a.Y)) - ((b.Y - a.Y) * (x - a.X));

    private static Vector3 ToV(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
