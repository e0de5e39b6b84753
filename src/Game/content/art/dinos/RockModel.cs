using System.Numerics;
using Engine.Render;

namespace RaptorRails.Content.Art.Dinos;

/// <summary>A falling boulder: a lumpy, flat-faced stone of grey and ochre, made once per size.</summary>
public static class RockModel
{
    public static readonly Color32 Stone = new(132, 122, 108);
    public static readonly Color32 Lichen = new(150, 138, 84);

    private static readonly object Gate = new();
    private static readonly Dictionary<int, Mesh> Cache = new();

    /// <summary>A boulder about <paramref name="diameter"/> across, centred on the origin.</summary>
    public static Mesh Boulder(float diameter)
    {
        int key = (int)MathF.Round(diameter * 100f);
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out Mesh? m))
            {
                return m;
            }

            Mesh smooth = MeshKit.Icosphere(diameter * 0.5f, 1, Stone, flat: false);
            Vector3[] p = smooth.Positions;
            for (int i = 0; i < p.Length; i++)
            {
                // a fixed lumpiness: the same diameter always makes the same stone
                float k = 0.82f + (0.3f * DinoSkin.Hash(Vector3.Normalize(p[i]) * 3.7f));
                p[i] *= new Vector3(k, k * 0.9f, k);
            }

            Mesh flat = MeshKit.Flatten(smooth);
            Color32[] c = flat.Colors;
            Vector3[] n = flat.Normals;
            for (int t = 0; t + 2 < c.Length; t += 3)
            {
                float h = DinoSkin.Hash(flat.Positions[t] * 5f);
                Color32 face = n[t].Y > 0.55f && h > 0.45f ? Lichen : DinoSkin.Scale(Stone, 0.88f + (0.24f * h));
                c[t] = face;
                c[t + 1] = face;
                c[t + 2] = face;
            }

            flat.MarkChanged();
            Cache[key] = flat;
            return flat;
        }
    }
}
