using System.Numerics;
using Engine.Animation;
using Engine.Render;
using Engine.Scene;

namespace RaptorRails.Train.Stations;

/// <summary>
/// A waiting passenger: a low-poly figure (body and head, two arms, two legs on their own pivots)
/// with an animation controller, the procedural <see cref="PassengerRig"/> that poses it from the
/// controller's flags, its <see cref="CharacterAnimSelector"/> and <see cref="PassengerBoarding"/>.
/// The object's origin is at the feet; it faces its forward (−Z).
/// </summary>
public static class PassengerFigure
{
    public const float HipHeight = 0.92f;
    public const float ShoulderHeight = 1.42f;
    public const float ShoulderHalfWidth = 0.26f;
    public const float HipHalfWidth = 0.1f;

    /// <summary>
    /// Beyond this distance from the main camera a figure is drawn as one mesh standing still
    /// instead of five moving parts: there it is a few dozen pixels tall and its swing is lost,
    /// while five draws a figure are what a crowded platform costs most.
    /// </summary>
    public const float FarDistance = 40f;

    private static readonly Color32[] Skins =
    {
        new(238, 200, 170), new(205, 150, 110), new(150, 100, 70), new(96, 64, 44),
    };

    private static readonly Color32[] Trousers =
    {
        new(50, 56, 80), new(70, 60, 50), new(40, 40, 44), new(90, 100, 120),
    };

    private static readonly Color32 Shoe = new(40, 34, 30);

    // meshes are shared by every figure of the same colours
    private static readonly Dictionary<(uint, uint), Mesh> bodies = new();
    private static readonly Dictionary<(uint, uint), Mesh> arms = new();
    private static readonly Dictionary<uint, Mesh> legs = new();
    private static readonly Dictionary<(uint, uint, uint), Mesh> wholes = new();
    private static Material? material;

    /// <summary>The vertex-coloured material of every figure.</summary>
    public static Material Material => material ??= new Material("Passenger");

    /// <summary>
    /// Dresses <paramref name="root"/> as a passenger in <paramref name="clothes"/>; <paramref name="variant"/>
    /// picks the skin, the trousers and where in its stride the figure starts, so a crowd does not move
    /// in step. Returns the figure's animation switches.
    /// </summary>
    public static CharacterAnimSelector Build(GameObject root, Color32 clothes, int variant)
    {
        int v = variant & 0x7fffffff;
        Color32 skin = Skins[v % Skins.Length];
        Color32 legsColour = Trousers[(v / Skins.Length) % Trousers.Length];

        var body = new GameObject("Body", root.Transform);
        GameObject torso = Part(body.Transform, "Torso", BodyMesh(clothes, skin), Vector3.Zero);
        GameObject armL = Part(body.Transform, "ArmL", ArmMesh(clothes, skin), new Vector3(-ShoulderHalfWidth, ShoulderHeight, 0f));
        GameObject armR = Part(body.Transform, "ArmR", ArmMesh(clothes, skin), new Vector3(ShoulderHalfWidth, ShoulderHeight, 0f));
        GameObject legL = Part(body.Transform, "LegL", LegMesh(legsColour), new Vector3(-HipHalfWidth, HipHeight, 0f));
        GameObject legR = Part(body.Transform, "LegR", LegMesh(legsColour), new Vector3(HipHalfWidth, HipHeight, 0f));
        GameObject whole = Part(body.Transform, "Whole", WholeMesh(clothes, skin, legsColour), Vector3.Zero);
        PassengerLod lod = root.AddComponent<PassengerLod>();
        lod.Parts = new[] { R(torso), R(armL), R(armR), R(legL), R(legR) };
        lod.Whole = R(whole);
        lod.Whole.Enabled = false;
        ContactShadow.Add(root, 0.28f, 0.28f, 0.3f, 0.02f);

        // the rig works the pose out from the clock alone, so a figure nobody can see is left unposed
        Animator animator = root.AddComponent<Animator>();
        animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        PassengerRig rig = root.AddComponent<PassengerRig>();
        rig.Body = body.Transform;
        rig.ArmL = armL.Transform;
        rig.ArmR = armR.Transform;
        rig.LegL = legL.Transform;
        rig.LegR = legR.Transform;
        rig.PhaseOffset = (v * 0.37f) % 1f;
        animator.AddRig(rig);

        // every switch is declared now, so the controller's table does not grow when the figure first moves
        foreach (string p in PassengerParams.All)
        {
            animator.SetBool(p, false);
        }

        animator.SetBool(PassengerParams.Idle, true);

        CharacterAnimSelector selector = root.AddComponent<CharacterAnimSelector>();
        selector._animator = animator;
        selector.idle = true;
        root.AddComponent<PassengerBoarding>();
        return selector;
    }

    private static GameObject Part(Transform parent, string name, Mesh mesh, Vector3 pivot)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pivot;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Material;
        return go;
    }

    private static MeshRenderer R(GameObject go) => go.GetComponent<MeshRenderer>()!;

    private static uint Key(Color32 c) => ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;

    /// <summary>Torso, neck and head, standing on the hips (origin at the feet).</summary>
    private static Mesh BodyMesh(Color32 clothes, Color32 skin)
    {
        if (bodies.TryGetValue((Key(clothes), Key(skin)), out Mesh? m))
        {
            return m;
        }

        Color32 hair = new((byte)(skin.R / 4), (byte)(skin.G / 4), (byte)(skin.B / 4));
        var b = new MeshBuilder();
        b.Append(MeshKit.Box(new Vector3(0.44f, 0.56f, 0.24f), clothes), new Vector3(0f, HipHeight + 0.3f, 0f), Quaternion.Identity, Vector3.One);
        b.Append(MeshKit.Box(new Vector3(0.36f, 0.12f, 0.22f), clothes), new Vector3(0f, HipHeight + 0.02f, 0f), Quaternion.Identity, Vector3.One);
        b.Append(MeshKit.Cylinder(0.05f, 0.08f, 6, skin), new Vector3(0f, ShoulderHeight + 0.0f, 0f), Quaternion.Identity, Vector3.One);
        b.Append(MeshKit.Sphere(0.13f, 8, 5, skin), new Vector3(0f, ShoulderHeight + 0.2f, 0f), Quaternion.Identity, new Vector3(1f, 1.12f, 1f));
        b.Append(MeshKit.Sphere(0.135f, 8, 3, hair), new Vector3(0f, ShoulderHeight + 0.24f, 0.015f), Quaternion.Identity, new Vector3(1.02f, 0.9f, 1.02f));
        m = b.ToMesh("PassengerBody");
        bodies[(Key(clothes), Key(skin))] = m;
        return m;
    }

    /// <summary>An arm hanging from its shoulder pivot: sleeve and hand.</summary>
    private static Mesh ArmMesh(Color32 clothes, Color32 skin)
    {
        if (arms.TryGetValue((Key(clothes), Key(skin)), out Mesh? m))
        {
            return m;
        }

        Color32 sleeve = new((byte)(clothes.R * 0.85f), (byte)(clothes.G * 0.85f), (byte)(clothes.B * 0.85f));
        var b = new MeshBuilder();
        b.Append(MeshKit.Box(new Vector3(0.11f, 0.5f, 0.12f), sleeve), new Vector3(0f, -0.24f, 0f), Quaternion.Identity, Vector3.One);
        b.Append(MeshKit.Box(new Vector3(0.09f, 0.12f, 0.1f), skin), new Vector3(0f, -0.55f, 0f), Quaternion.Identity, Vector3.One);
        m = b.ToMesh("PassengerArm");
        arms[(Key(clothes), Key(skin))] = m;
        return m;
    }

    /// <summary>The whole figure standing at rest, for when it is far away: body, arms and legs in one mesh.</summary>
    private static Mesh WholeMesh(Color32 clothes, Color32 skin, Color32 trousers)
    {
        (uint, uint, uint) key = (Key(clothes), Key(skin), Key(trousers));
        if (wholes.TryGetValue(key, out Mesh? m))
        {
            return m;
        }

        var b = new MeshBuilder();
        b.Append(BodyMesh(clothes, skin));
        Mesh arm = ArmMesh(clothes, skin);
        Mesh leg = LegMesh(trousers);
        b.Append(arm, new Vector3(-ShoulderHalfWidth, ShoulderHeight, 0f), Quaternion.Identity, Vector3.One);
        b.Append(arm, new Vector3(ShoulderHalfWidth, ShoulderHeight, 0f), Quaternion.Identity, Vector3.One);
        b.Append(leg, new Vector3(-HipHalfWidth, HipHeight, 0f), Quaternion.Identity, Vector3.One);
        b.Append(leg, new Vector3(HipHalfWidth, HipHeight, 0f), Quaternion.Identity, Vector3.One);
        m = b.ToMesh("PassengerWhole");
        wholes[key] = m;
        return m;
    }

    /// <summary>A leg hanging from its hip pivot: trouser leg and shoe.</summary>
    private static Mesh LegMesh(Color32 trousers)
    {
        if (legs.TryGetValue(Key(trousers), out Mesh? m))
        {
            return m;
        }

        var b = new MeshBuilder();
        b.Append(MeshKit.Box(new Vector3(0.15f, 0.84f, 0.16f), trousers), new Vector3(0f, -0.43f, 0f), Quaternion.Identity, Vector3.One);
        b.Append(MeshKit.Box(new Vector3(0.14f, 0.08f, 0.26f), Shoe), new Vector3(0f, -0.88f, -0.05f), Quaternion.Identity, Vector3.One);
        m = b.ToMesh("PassengerLeg");
        legs[Key(trousers)] = m;
        return m;
    }
}
