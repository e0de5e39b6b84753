using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Art.Dinos;

/// <summary>
/// The creatures, made from lofted sections and kit shapes: a large biped, a long-necked grazer, a
/// small fast biped and a pterosaur. Each kind's meshes are made once and shared by every copy; all
/// copies draw with one lit, vertex-coloured material.
/// </summary>
public static partial class DinoModels
{
    private static readonly object Gate = new();
    private static readonly Dictionary<DinoKind, DinoBlueprint> Cache = new();
    private static Material? material;
    private static Material? flyerMaterial;

    /// <summary>
    /// The material the land creatures draw with: white and lit, so the vertex colours show as painted,
    /// with a faint warm glow of its own so a belly in shadow still reads lighter than the back.
    /// </summary>
    public static Material Material
    {
        get
        {
            lock (Gate)
            {
                return material ??= new Material("Dinosaur") { EmissionColor = new Color(0.07f, 0.06f, 0.045f) };
            }
        }
    }

    /// <summary>The flyers' material: more of that glow, since they are mostly seen from below against the sky.</summary>
    public static Material FlyerMaterial
    {
        get
        {
            lock (Gate)
            {
                return flyerMaterial ??= new Material("Pterosaur") { EmissionColor = new Color(0.32f, 0.2f, 0.12f) };
            }
        }
    }

    /// <summary>The make-up of a kind, built on first use.</summary>
    public static DinoBlueprint Blueprint(DinoKind kind)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(kind, out DinoBlueprint? bp))
            {
                bp = kind switch
                {
                    DinoKind.Biped => BuildBiped(),
                    DinoKind.Longneck => BuildLongneck(),
                    DinoKind.Raptor => BuildRaptor(),
                    DinoKind.Ptera => BuildPtera(),
                    DinoKind.Armoured => BuildArmoured(),
                    DinoKind.Horned => BuildHorned(),
                    _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such dinosaur"),
                };
                Cache[kind] = bp;
            }

            return bp;
        }
    }

    /// <summary>Builds the bones and meshes of one creature of <paramref name="kind"/> under <paramref name="root"/>.</summary>
    public static DinoSkeleton Build(DinoKind kind, GameObject root)
    {
        DinoSkeleton sk = Blueprint(kind).Instantiate(root, kind == DinoKind.Ptera ? FlyerMaterial : Material);

        // a soft patch on the ground under the walkers (a flyer's would hang in the air with it);
        // it sits on the root, which stands on the ground, so a creature knocked over keeps it
        (float length, float width) = kind switch
        {
            DinoKind.Longneck => (3.4f, 1.5f),
            DinoKind.Biped => (2.2f, 1.0f),
            DinoKind.Raptor => (1.2f, 0.5f),
            _ => (0f, 0f),
        };
        if (length > 0f)
        {
            ContactShadow.Add(root, length, width, width * 0.9f, 0.04f);
        }

        return sk;
    }

    // ---- shared pieces -------------------------------------------------------------------

    internal static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Mathx.Deg2Rad);

    /// <summary>Turns a part lofted along +Z so it hangs down −Y (its ring "up" then faces backward).</summary>
    internal static Matrix4x4 Hanging => Matrix4x4.CreateFromQuaternion(Pitch(90f));

    /// <summary>Turns a part lofted along +Z to run along <paramref name="dir"/>, starting at <paramref name="from"/>.</summary>
    internal static Matrix4x4 Along(Vector3 from, Vector3 dir) =>
        Matrix4x4.CreateFromQuaternion(PartMesh.FromTo(Vector3.UnitZ, Vector3.Normalize(dir))) * Matrix4x4.CreateTranslation(from);

    /// <summary>A pair of eyes: a coloured ball with a dark pupil each side.</summary>
    internal static void Eyes(PartMesh m, DinoSkin skin, Vector3 right, float radius)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            var c = new Vector3(right.X * s, right.Y, right.Z);
            m.Blob(c, new Vector3(radius * 0.7f, radius, radius), skin.Eye, 6, 4);
            m.Blob(c + new Vector3(s * radius * 0.5f, 0f, -radius * 0.15f), new Vector3(radius * 0.35f, radius * 0.7f, radius * 0.45f), skin.Pupil, 5, 3);
        }
    }

    /// <summary>A row of teeth along both sides of a jaw, pointing along <paramref name="point"/> (down for the upper jaw).</summary>
    internal static void Teeth(PartMesh m, DinoSkin skin, float y, float zFrom, float zTo, float halfFrom, float halfTo, int count, float length, float radius, float point)
    {
        for (int i = 0; i < count; i++)
        {
            float t = count == 1 ? 0f : i / (float)(count - 1);
            float z = Mathx.LerpUnclamped(zFrom, zTo, t);
            float x = Mathx.LerpUnclamped(halfFrom, halfTo, t);
            float len = length * (1f - (0.35f * t));
            for (int s = -1; s <= 1; s += 2)
            {
                var at = new Vector3(x * s, y, z);
                m.Spike(at, at + new Vector3(0f, len * point, 0f), radius, skin.Teeth, 4);
            }
        }
    }

    /// <summary>A theropod's thigh: a big drumstick of muscle hanging from the hip.</summary>
    internal static Mesh Thigh(DinoSkin skin, float length, float top, float bottom, string name)
    {
        LoftRing[] r = new LoftRing[]
        {
            new(-top * 0.55f, 0f, top * 0.8f, top * 1.05f, top * 0.95f),
            new(length * 0.15f, 0f, top * 0.85f, top * 1.1f, top),
            new(length * 0.55f, 0f, top * 0.65f, top * 0.8f, top * 0.72f),
            new(length, 0f, bottom, bottom * 1.1f, bottom),
        };
        return new PartMesh().Loft(r, 8, skin, Hanging, marks: false).ToMesh(name);
    }

    /// <summary>A shin: a tapering limb from the knee to the ankle.</summary>
    internal static Mesh Shin(DinoSkin skin, float length, float top, float bottom, string name)
    {
        LoftRing[] r = new LoftRing[]
        {
            new(-top * 0.6f, 0f, top * 0.9f, top, top),
            new(length * 0.35f, 0f, top * 0.85f, top * 0.95f, top * 0.85f),
            new(length + (bottom * 0.4f), 0f, bottom, bottom, bottom),
        };
        return new PartMesh().Loft(r, 7, skin, Hanging, marks: false).ToMesh(name);
    }

    /// <summary>
    /// A bird-like foot hanging from the ankle: the long bone down to the ball of the foot (at −ankle),
    /// three clawed toes forward on the ground and a small one behind.
    /// </summary>
    internal static Mesh ClawedFoot(DinoSkin skin, Vector3 ankle, float boneRadius, float toeLength, float toeRadius, bool sickle, string name)
    {
        var m = new PartMesh();
        Vector3 ball = -ankle;
        LoftRing[] bone = new LoftRing[]
        {
            new(-boneRadius * 0.5f, 0f, boneRadius, boneRadius),
            new(ankle.Length(), 0f, boneRadius * 0.8f, boneRadius * 0.8f),
        };
        m.Loft(bone, 6, skin, Along(Vector3.Zero, ball), marks: false);
        for (int i = -1; i <= 1; i++)
        {
            var dir = Vector3.Normalize(new Vector3(i * 0.42f, 0f, -1f));
            float len = toeLength * (i == 0 ? 1f : 0.78f);
            Vector3 start = ball + new Vector3(0f, toeRadius, 0f);
            LoftRing[] toe = new LoftRing[]
            {
                new(0f, 0f, toeRadius * 1.1f, toeRadius),
                new(len, -toeRadius * 0.3f, toeRadius * 0.6f, toeRadius * 0.6f),
            };
            m.Loft(toe, 5, skin, Along(start, dir), marks: false);
            Vector3 tip = start + (dir * len) + new Vector3(0f, -toeRadius * 0.3f, 0f);
            m.Spike(tip, tip + (dir * toeRadius * 2.2f) + new Vector3(0f, -toeRadius * 0.9f, 0f), toeRadius * 0.55f, skin.Claw, 4);
        }

        Vector3 back = ball + new Vector3(0f, toeRadius * 1.5f, toeRadius * 0.5f);
        if (sickle)
        {
            // the raised killing claw on the second toe
            m.Spike(back + new Vector3(0f, 0f, -toeRadius), back + new Vector3(0f, toeRadius * 3.2f, -toeRadius * 4f), toeRadius * 0.9f, skin.Claw, 5);
        }
        else
        {
            m.Spike(back, back + new Vector3(0f, -toeRadius * 0.4f, toeRadius * 2.5f), toeRadius * 0.6f, skin.Claw, 4);
        }

        return m.ToMesh(name);
    }

    /// <summary>A round pillar foot of a heavy grazer: the pad from the ankle to the ground and blunt nails in front.</summary>
    internal static Mesh PadFoot(DinoSkin skin, float height, float radius, string name)
    {
        var m = new PartMesh();
        LoftRing[] pad = new LoftRing[]
        {
            new(-radius * 0.3f, 0f, radius * 0.85f, radius * 0.85f),
            new(height * 0.6f, 0f, radius * 0.95f, radius * 0.95f),
            new(height, 0f, radius * 1.08f, radius * 1.05f),
        };
        m.Loft(pad, 8, skin, Hanging, marks: false);
        for (int i = -1; i <= 1; i++)
        {
            var at = new Vector3(i * radius * 0.45f, -height + (radius * 0.12f), -radius * 0.92f);
            m.Blob(at, new Vector3(radius * 0.18f, radius * 0.14f, radius * 0.16f), skin.Teeth, 5, 3);
        }

        return m.ToMesh(name);
    }
}
