/*
 * Collects the bones and legs of one kind of creature as plain data, then turns them into a tree
 * of scene objects. A builder sets the measurements, calls BodyBone, then Bone and Leg, passing on
 * the indices that Bone returns; those indices tie neck, head, jaw, tail, wings and legs to the
 * bone list. Instantiate makes one object per bone, adds renderers where there is a mesh, and
 * hands the transforms and rest turns to a DinoSkeleton. It only reads the blueprint, so it can
 * run again for the next creature.
 */
using System.Numerics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Art.Dinos;

/// <summary>
/// A creature's make-up, built once per kind and shared by every copy: its bones (name, parent, rest
/// place and turn, mesh), which bone plays which part, its legs and its gait. <see cref="Instantiate"/>
/// makes the scene objects of one creature from it.
/// </summary>
public sealed class DinoBlueprint
{
    private readonly List<BoneSpec> bones = new();
    private readonly List<LegSpec> legs = new();

    public DinoBlueprint(DinoKind kind, DinoSkin skin, DinoGait gait)
    {
        Kind = kind;
        Skin = skin;
        Gait = gait;
    }

    public DinoKind Kind { get; }

    public DinoSkin Skin { get; }

    public DinoGait Gait { get; }

    public Vector3 BodyRest { get; set; }

    public float HalfWidth { get; set; }

    public float HipHeight { get; set; }

    public Vector3 BoundsCenter { get; set; }

    public Vector3 BoundsSize { get; set; }

    /// <summary>
    /// Stays -1 until BodyBone runs. Instantiate uses it as an index without a check, so a
    /// blueprint with no body throws there.
    /// </summary>
    public int Body { get; private set; } = -1;

    public List<int> Neck { get; } = new();

    public int Head { get; set; } = -1;

    public int Jaw { get; set; } = -1;

    public List<int> Tail { get; } = new();

    public List<int> Wings { get; } = new();

    public int TriangleCount
    {
        // Counted afresh on each read, so it follows bones added later; a bone without a mesh
        // counts as 0.
        get
        {
            int n = 0;
            foreach (BoneSpec b in bones)
            {
                n += b.Mesh?.TriangleCount ?? 0;
            }

            return n;
        }
    }

    /// <summary>Adds a bone under <paramref name="parent"/> (−1: under the model) and returns its index.</summary>
    public int Bone(string name, int parent, Vector3 position, Quaternion rest, Mesh? mesh)
    {
        bones.Add(new BoneSpec(name, parent, position, rest, mesh));
        return bones.Count - 1;
    }

    public int BodyBone(Mesh mesh)
    {
        // BodyRest is copied into the bone here, so it must be set before this call. A later
        // change would shift the feet's neutral places in Instantiate but not the body itself.
        Body = Bone("Body", -1, BodyRest, Quaternion.Identity, mesh);
        return Body;
    }

    public void Leg(int thigh, int shin, int foot, float thighLength, float shinLength, Vector3 ankle, float phase, float bend, bool front) =>
        legs.Add(new LegSpec(thigh, shin, foot, thighLength, shinLength, ankle, phase, bend, front));

    /// <summary>Builds one creature under <paramref name="root"/>.</summary>
    public DinoSkeleton Instantiate(GameObject root, Material material)
    {
        var model = new GameObject("Model", root.Transform);
        model.Layer = root.Layer;
        var made = new Transform[bones.Count];
        for (int i = 0; i < bones.Count; i++)
        {
            BoneSpec b = bones[i];
            // One forward pass is enough because Bone hands out an index only once the bone is in
            // the list, so a parent named by that index is already in made.
            Transform parent = b.Parent < 0 ? model.Transform : made[b.Parent];
            var go = new GameObject(b.Name, parent) { Layer = root.Layer };
            go.Transform.SetLocalPositionAndRotation(b.Position, b.Rest);
            made[i] = go.Transform;
        }

        var sk = new DinoSkeleton(Kind, root.Transform, model.Transform, made[Body])
        {
            BodyRest = BodyRest,
            HalfWidth = HalfWidth,
            HipHeight = HipHeight,
            BoundsCenter = BoundsCenter,
            BoundsSize = BoundsSize,
            Gait = Gait,
            TriangleCount = TriangleCount,
        };

        for (int i = 0; i < bones.Count; i++)
        {
            // A bone without a mesh keeps its object as a joint and gets no renderer.
            if (bones[i].Mesh is { } mesh)
            {
                MeshRenderer r = made[i].GameObject.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterial = material;
                sk.Renderers.Add(r);
            }
        }

        // Pick and Rests walk the same index list, so entry i of the transforms and entry i of the
        // rest turns belong to the same bone.
        sk.Neck = Pick(made, Neck);
        sk.NeckRest = Rests(Neck);
        sk.Tail = Pick(made, Tail);
        sk.TailRest = Rests(Tail);
        sk.Wings = Pick(made, Wings);
        // Head and Jaw are optional: at -1 the skeleton's own values are left untouched.
        if (Head >= 0)
        {
            sk.Head = made[Head];
            sk.HeadRest = bones[Head].Rest;
        }

        if (Jaw >= 0)
        {
            sk.Jaw = made[Jaw];
            sk.JawRest = bones[Jaw].Rest;
        }

        var legList = new DinoLeg[legs.Count];
        for (int i = 0; i < legs.Count; i++)
        {
            LegSpec l = legs[i];
            // The thigh's position is local to its parent, so the sum with BodyRest below holds
            // only for a thigh hung directly on an unturned body. BodyRest.X is not added, which
            // fits a body centred at X = 0.
            Vector3 hip = bones[l.Thigh].Position;
            legList[i] = new DinoLeg(made[l.Thigh], made[l.Shin], made[l.Foot], hip, l.ThighLength, l.ShinLength, l.Ankle, l.Phase, l.Bend, l.Front)
            {
                // the foot stands straight below the hip, on the ground
                Neutral = new Vector3(hip.X, 0f, BodyRest.Z + hip.Z),
            };
        }

        sk.Legs = legList;
        return sk;
    }

    private static Transform[] Pick(Transform[] made, List<int> which)
    {
        var a = new Transform[which.Count];
        for (int i = 0; i < a.Length; i++)
        {
            a[i] = made[which[i]];
        }

        return a;
    }

    private Quaternion[] Rests(List<int> which)
    {
        var a = new Quaternion[which.Count];
        for (int i = 0; i < a.Length; i++)
        {
            a[i] = bones[which[i]].Rest;
        }

        return a;
    }

    private readonly record struct BoneSpec(string Name, int Parent, Vector3 Position, Quaternion Rest, Mesh? Mesh);

    private readonly record struct LegSpec(int Thigh, int Shin, int Foot, float ThighLength, float ShinLength, Vector3 Ankle, float Phase, float Bend, bool Front);
}
