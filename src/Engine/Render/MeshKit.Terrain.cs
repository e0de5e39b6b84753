/*
 * Builds a terrain mesh by sampling a height function once per grid point, then joining the points
 * into two triangles per cell. The flat branch passes each triangle to a helper that gives it
 * three vertices of its own, while the smooth branch adds one shared vertex per grid point and
 * links them by index. Both branches split cells by the same parity test, so the relief has the
 * same shape either way.
 */
using System.Numerics;

namespace Engine.Render;

public static partial class MeshKit
{
    /// <summary>
    /// A height-field grid centred on the origin in XZ: <paramref name="height"/> gives y for a local
    /// (x, z); <paramref name="color"/> colours a face (flat) or a vertex (smooth) from its position
    /// and normal, so slopes, heights and paths can differ. Cell diagonals alternate so the relief
    /// shows no grain.
    /// </summary>
    public static Mesh Terrain(float width, float depth, int cellsX, int cellsZ, Func<float, float, float> height, Func<Vector3, Vector3, Color32> color, bool flat = true)
    {
        ArgumentNullException.ThrowIfNull(height);
        ArgumentNullException.ThrowIfNull(color);
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        // There is one more point than cells along each side, stored row by row along x: with 4
        // cells, row is 5 and the point x = 2, z = 1 sits at index 7.
        int row = cellsX + 1;
        var grid = new Vector3[row * (cellsZ + 1)];
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                // The cast avoids integer division, which would drop the fraction. With width 10
                // and 4 cells, x = 1 gives (0.25 - 0.5) * 10 = -2.5.
                float px = ((x / (float)cellsX) - 0.5f) * width;
                float pz = ((z / (float)cellsZ) - 0.5f) * depth;
                grid[(z * row) + x] = new Vector3(px, height(px, pz), pz);
            }
        }

        var b = new MeshBuilder();
        if (flat)
        {
            for (int z = 0; z < cellsZ; z++)
            {
                for (int x = 0; x < cellsX; x++)
                {
                    Vector3 p00 = grid[(z * row) + x];
                    Vector3 p10 = grid[(z * row) + x + 1];
                    Vector3 p01 = grid[((z + 1) * row) + x];
                    Vector3 p11 = grid[((z + 1) * row) + x + 1];
                    if (((x + z) & 1) == 0)
                    {
                        FlatTerrainTriangle(b, p00, p01, p11, color);
                        FlatTerrainTriangle(b, p00, p11, p10, color);
                    }
                    else
                    {
                        FlatTerrainTriangle(b, p00, p01, p10, color);
                        FlatTerrainTriangle(b, p10, p01, p11, color);
                    }
                }
            }

            return b.ToMesh("Terrain");
        }

        float dx = width / cellsX;
        float dz = depth / cellsZ;
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                Vector3 p = grid[(z * row) + x];
                // Neighbour indices are clamped at the border and the divisors below clamp the
                // same way, so an edge vertex gets a one-sided slope. With dx = 2.5 an inner
                // vertex divides by 5, a border one by 2.5.
                float hl = grid[(z * row) + Math.Max(x - 1, 0)].Y;
                float hr = grid[(z * row) + Math.Min(x + 1, cellsX)].Y;
                float hd = grid[(Math.Max(z - 1, 0) * row) + x].Y;
                float hu = grid[(Math.Min(z + 1, cellsZ) * row) + x].Y;
                float sx = (hr - hl) / (dx * (Math.Min(x + 1, cellsX) - Math.Max(x - 1, 0)));
                float sz = (hu - hd) / (dz * (Math.Min(z + 1, cellsZ) - Math.Max(z - 1, 0)));
                // A surface y = h(x, z) has the normal (-dh/dx, 1, -dh/dz), so a slope of 1 along
                // x leans it to about (-0.71, 0.71, 0).
                var n = Vector3.Normalize(new Vector3(-sx, 1f, -sz));
                b.AddVertex(p, n, color(p, n), new Vector2(x / (float)cellsX, z / (float)cellsZ));
            }
        }

        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int i00 = (z * row) + x;
                int i10 = i00 + 1;
                int i01 = i00 + row;
                int i11 = i01 + 1;
                if (((x + z) & 1) == 0)
                {
                    b.AddTriangle(i00, i01, i11);
                    b.AddTriangle(i00, i11, i10);
                }
                else
                {
                    b.AddTriangle(i00, i01, i10);
                    b.AddTriangle(i10, i01, i11);
                }
            }
        }

        return b.ToMesh("Terrain");
    }

    /// <summary>A height-field grid in one colour.</summary>
    public static Mesh Terrain(float width, float depth, int cellsX, int cellsZ, Func<float, float, float> height, Color32 color, bool flat = true) =>
        Terrain(width, depth, cellsX, cellsZ, height, (_, _) => color, flat);

    /// <summary>
    /// Normal and winding are flipped together, so the face points up whichever way its corners
    /// came. Colour is asked once, at the centroid, and the index triple relies on AddVertex
    /// appending one vertex per call.
    /// </summary>
    private static void FlatTerrainTriangle(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Func<Vector3, Vector3, Color32> color)
    {
        // a, c1, c2 run from -z towards +z: seen from above that is counter-clockwise
        Vector3 n = MeshBuilder.FaceNormal(a, c1, c2);
        if (n.Y < 0f)
        {
            (c1, c2) = (c2, c1);
            n = -n;
        }

        Color32 col = color((a + c1 + c2) / 3f, n);
        int i = b.AddVertex(a, n, col);
        b.AddVertex(c1, n, col);
        b.AddVertex(c2, n, col);
        b.AddTriangle(i, i + 1, i + 2);
    }
}
