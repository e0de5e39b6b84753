/*
 * Builds the pterosaur's blueprint: a body, a head and two bones for each wing. The legs are fixed
 * shapes in the body mesh and the neck is part of the head mesh, so only the head and wings have
 * bones of their own to turn against the body. Blueprint runs BuildPtera once under its lock, and
 * Build then draws the result with FlyerMaterial and adds no ground shadow. Each outer wing is a
 * child of the inner one, jointed at the wrist, so the membranes of the two must meet there.
 */
using System.Numerics;
using Engine.Render;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Art.Dinos;

// The pterosaur: a light body, a long beak and a red crest sweeping back, and broad orange wings of
// membrane on two bones a side (arm and long wing finger). About 7.4 m across the wings.
public static partial class DinoModels
{
    public static readonly DinoSkin PteraSkin = new()
    {
        Back = new Color32(198, 112, 58),
        Belly = new Color32(244, 224, 184),
        Pattern = new Color32(140, 66, 38),
        Eye = new Color32(30, 24, 20),
        Accent = new Color32(214, 52, 40),
        Teeth = new Color32(238, 214, 150),
    };

    /// <summary>Membrane colours: warm orange above, pale below, a darker trailing edge.</summary>
    public static readonly Color32 WingTop = new(222, 132, 62);
    public static readonly Color32 WingBottom = new(246, 196, 140);
    public static readonly Color32 WingEdge = new(150, 72, 40);

    /// <summary>Length of the arm bone and of the wing finger.</summary>
    public const float InnerWing = 1.4f;
    /// <summary>
    /// This is the sideways span from wrist to tip. The tip also trails 0.35 back, so the straight
    /// distance is about 2.13. With the shoulder at 0.16, half the wingspan is 0.16 + 1.4 + 2.1 =
    /// 3.66 m, just inside the 7.4 m bounds.
    /// </summary>
    public const float OuterWing = 2.1f;

    private static DinoBlueprint BuildPtera()
    {
        DinoSkin skin = PteraSkin;
        // No stride or duty is set, since no Leg is registered for the gait to drive. BodyRest and
        // HipHeight are zero because the root sits at the body itself, not on the ground below it.
        var bp = new DinoBlueprint(DinoKind.Ptera, skin, new DinoGait { TurnRate = 120f, BreathRate = 0.5f, HeadLook = 20f })
        {
            BodyRest = Vector3.Zero,
            HalfWidth = 0.25f,
            HipHeight = 0f,
            BoundsCenter = Vector3.Zero,
            BoundsSize = new Vector3(7.4f, 0.7f, 2.2f),
        };

        var torso = new PartMesh();
        LoftRing[] body = new LoftRing[]
        {
            new(0.55f, 0f, 0.07f, 0.08f, 0.08f),
            new(0.25f, 0f, 0.17f, 0.17f, 0.2f),
            new(-0.2f, 0.02f, 0.2f, 0.2f, 0.23f),
            new(-0.52f, 0.07f, 0.13f, 0.14f, 0.14f),
        };
        torso.Loft(body, 8, skin, marks: false);
        for (int s = -1; s <= 1; s += 2)
        {
            // legs trailing behind in flight
            var hip = new Vector3(s * 0.1f, -0.08f, 0.35f);
            var ankle = new Vector3(s * 0.14f, -0.14f, 0.85f);
            // Along starts the loft at the hip and turns it towards the ankle, but does not
            // stretch it. The last ring therefore needs the true distance, about 0.505, to end at
            // the ankle where the claw begins.
            LoftRing[] leg = new LoftRing[] { new(0f, 0f, 0.05f, 0.05f), new((ankle - hip).Length(), 0f, 0.025f, 0.025f) };
            torso.Loft(leg, 5, skin, Along(hip, ankle - hip), marks: false);
            torso.Spike(ankle, ankle + new Vector3(0f, -0.02f, 0.14f), 0.035f, skin.Claw);
        }

        // The legs must already be in torso here, as ToMesh makes the mesh the bone will carry.
        bp.BodyBone(torso.ToMesh("PteraBody"));

        var head = new PartMesh();
        LoftRing[] neck = new LoftRing[] { new(0.06f, 0f, 0.1f, 0.1f), new(-0.3f, 0.04f, 0.08f, 0.09f) };
        head.Loft(neck, 6, skin, marks: false);
        LoftRing[] skull = new LoftRing[]
        {
            new(-0.26f, 0.06f, 0.09f, 0.12f, 0.09f),
            new(-0.5f, 0.05f, 0.08f, 0.09f, 0.07f),
            new(-0.9f, 0.02f, 0.04f, 0.04f, 0.035f),
            new(-1.28f, 0f, 0.01f, 0.01f, 0.01f),
        };
        head.Loft(skull, 7, skin, marks: false);
        head.Plate(new Vector3(0f, 0.14f, -0.55f), new Vector3(0f, 0.16f, -0.22f), new Vector3(0f, 0.46f, 0.42f), 0.035f, skin.Accent, skin.Accent);
        Eyes(head, skin, new Vector3(0.075f, 0.1f, -0.36f), 0.025f);
        // Neck, skull, crest and eyes turn as one piece on this bone. Nothing is added to bp.Neck,
        // so a look spread over the neck has no bones to move.
        bp.Head = bp.Bone("Head", bp.Body, new Vector3(0f, 0.08f, -0.5f), Quaternion.Identity, head.ToMesh("PteraHead"));

        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "L" : "R";
            var inner = new PartMesh();
            // The wrist is both the end of the arm and the joint of the outer bone, so InnerWing
            // moves the two together. The membrane corners at 1.3 are plain numbers and would have
            // to be moved by hand.
            var wrist = new Vector3(s * InnerWing, 0f, -0.05f);
            LoftRing[] arm = new LoftRing[] { new(0f, 0f, 0.07f, 0.06f), new(InnerWing, 0f, 0.045f, 0.04f) };
            inner.Loft(arm, 5, skin, Along(Vector3.Zero, wrist), marks: false);
            inner.Plate(new Vector3(s * 0.02f, 0f, 0f), wrist, new Vector3(s * 1.3f, 0f, 0.85f), 0.025f, WingTop, WingBottom);
            inner.Plate(new Vector3(s * 0.02f, 0f, 0f), new Vector3(s * 1.3f, 0f, 0.85f), new Vector3(s * -0.05f, -0.02f, 1.05f), 0.025f, WingTop, WingBottom);
            // The dark edge lies 5 mm lower and is slightly thicker than the membrane, which keeps
            // its faces out of the membrane's plane, where the two would flicker.
            inner.Plate(new Vector3(s * 1.3f, -0.005f, 0.85f), new Vector3(s * 0.5f, -0.005f, 0.98f), new Vector3(s * 1.1f, -0.005f, 0.8f), 0.03f, WingEdge, WingEdge);
            int innerBone = bp.Bone("WingInner" + side, bp.Body, new Vector3(s * 0.16f, 0.1f, -0.35f), Quaternion.Identity, inner.ToMesh("PteraWingInner"));

            var outer = new PartMesh();
            var tip = new Vector3(s * OuterWing, 0f, 0.35f);
            LoftRing[] finger = new LoftRing[] { new(0f, 0f, 0.045f, 0.04f), new(OuterWing, 0f, 0.015f, 0.015f) };
            outer.Loft(finger, 5, skin, Along(Vector3.Zero, tip), marks: false);
            outer.Plate(Vector3.Zero, tip, new Vector3(s * 0.5f, 0f, 0.95f), 0.025f, WingTop, WingBottom);
            // The last corner closes the seam with the inner membrane: (-0.1, 0.9) from the wrist
            // at (1.4, -0.05) is (1.3, 0.85) in X and Z, the inner wing's own trailing corner.
            // Move one and the other has to follow.
            outer.Plate(Vector3.Zero, new Vector3(s * 0.5f, 0f, 0.95f), new Vector3(s * -0.1f, 0f, 0.9f), 0.025f, WingTop, WingBottom);
            outer.Plate(new Vector3(s * 1.4f, -0.005f, 0.5f), tip, new Vector3(s * 0.5f, -0.005f, 0.9f), 0.03f, WingEdge, WingEdge);
            outer.Spike(new Vector3(s * 0.02f, 0f, -0.02f), new Vector3(s * 0.12f, -0.02f, -0.16f), 0.025f, skin.Claw);
            int outerBone = bp.Bone("WingOuter" + side, innerBone, wrist, Quaternion.Identity, outer.ToMesh("PteraWingOuter"));
            // The list fills as left inner, left outer, right inner, right outer, so code that
            // picks wings by index relies on this order and on the loop starting at -1.
            bp.Wings.Add(innerBone);
            bp.Wings.Add(outerBone);
        }

        return bp;
    }
}
