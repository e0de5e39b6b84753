using System.Numerics;
using Engine.Render;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// The rock faces of a cutting: a rough wall of grey and ochre stone rising from the ditch beside the
/// line to the top of the bank the land raises there, jagged from metre to metre, easing down at
/// both ends of the cutting.
/// </summary>
public static class CuttingArt
{
    /// <summary>How high the faces reach above the rail heads.</summary>
    public const float FaceHeight = 8.5f;

    /// <summary>The rock face along [from, to] on one side (<paramref name="side"/> +1 right, -1 left) of <paramref name="chain"/>.</summary>
    public static Mesh Face(TrackChain chain, float from, float to, float side, ValueNoise noise)
    {
        var b = new MeshBuilder();
        // the faces stand where the land's bank rises (TerrainField.CuttingFoot), clear of the ballast
        float f0 = TerrainField.CuttingFoot - 2.5f;
        float[] across = { f0, f0 + 0.6f, f0 + 1.3f, f0 + 2.4f, f0 + 4f };
        float[] up = { -0.7f, 2.2f, 4.8f, 7f, FaceHeight };
        int rings = Math.Max(2, (int)MathF.Ceiling((to - from) / 3f) + 1);
        var grid = new Vector3[rings, across.Length];
        for (int i = 0; i < rings; i++)
        {
            float at = from + ((to - from) * i / (rings - 1));
            TrackPose pose = chain.PoseAt(Math.Clamp(at, 0f, chain.Length));

            // the faces shrink into the bank over the cutting's first and last 20 m
            float ease = MathF.Min(TerrainField.SmoothStep(0f, 20f, at - from), TerrainField.SmoothStep(0f, 20f, to - at));
            for (int k = 0; k < across.Length; k++)
            {
                float jitter = (noise.Sample((at * 0.31f) + (k * 3.7f), side * 11.3f) - 0.5f) * 1.2f;
                float height = up[k] * (0.25f + (0.75f * ease));
                float x = across[k] + (k > 0 ? jitter : 0f) + ((1f - ease) * 2f);
                grid[i, k] = pose.Offset(side * x, height + (k > 0 && k < across.Length - 1 ? jitter * 0.6f : 0f));
            }
        }

        for (int i = 0; i + 1 < rings; i++)
        {
            for (int k = 0; k + 1 < across.Length; k++)
            {
                Vector3 a = grid[i, k];
                Vector3 c = grid[i + 1, k];
                Vector3 d = grid[i + 1, k + 1];
                Vector3 e = grid[i, k + 1];
                float shade = noise.Sample((i * 0.7f) + (k * 2.1f), side * 5.1f);
                Color32 rock = Color32.Lerp(WorldPalette.Rock, WorldPalette.RockOchre, shade);
                Color32 rock2 = Color32.Lerp(WorldPalette.RockDark, WorldPalette.Rock, shade);

                // faces towards the line: the line lies at -side across, so the outward normal points there
                Vector3 towards = Vector3.Normalize(chain.PositionAt(Math.Clamp(from + ((to - from) * i / (rings - 1)), 0f, chain.Length)) - a) with { Y = 0f };
                Facing(b, a, c, d, towards, rock);
                Facing(b, a, d, e, towards, rock2);
            }
        }

        return b.ToMesh("CuttingFace");
    }

    private static void Facing(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 towards, Color32 color)
    {
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, towards) >= 0f)
        {
            b.AddFlatTriangle(p0, p1, p2, color);
        }
        else
        {
            b.AddFlatTriangle(p0, p2, p1, color);
        }
    }
}
