/*
 * Builds the longneck's blueprint: its palette, gait numbers, bones and the mesh each bone
 * carries. Blueprint calls BuildLongneck under its lock on first use and caches the result, so all
 * copies share it and nothing here may depend on one creature. Forward is -Z, up is +Y, and a
 * positive Pitch raises whatever points forward. Each Bone call returns an index that later calls
 * take as parent, so the build has to run outward: body, neck, head and jaw, then tail and legs.
 */
using System.Numerics;
using Engine.Render;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Art.Dinos;

// The long-necked grazer: a teal-blue barrel of a body with darker spots and a pale belly on four
// pillar legs, a neck that rises in three pieces to a small head, and a long whip of a tail.
// About 17 m from nose to tail tip, hips 3 m up, head 7 m up.
public static partial class DinoModels
{
    public static readonly DinoSkin LongneckSkin = new()
    {
        Back = new Color32(70, 132, 156),
        Belly = new Color32(222, 218, 188),
        Pattern = new Color32(36, 74, 98),
        Marks = HidePattern.Spots,
        MarkScale = 0.9f,
        Eye = new Color32(30, 26, 22),
        Pupil = new Color32(12, 10, 10),
        Mouth = new Color32(150, 70, 70),
        Teeth = new Color32(236, 230, 214),
    };

    private static DinoBlueprint BuildLongneck()
    {
        DinoSkin skin = LongneckSkin;
        // A foot slides back by stride times duty while it is down: 2.7 * 0.7 = 1.89 m walking and
        // 3.8 * 0.5 = 1.9 m running. The legs of a pair are half a cycle apart, so a walking duty
        // above 0.5 keeps at least one of them on the ground.
        var gait = new DinoGait
        {
            WalkStride = 2.7f,
            RunStride = 3.8f,
            WalkRate = 0.55f,
            RunRate = 0.95f,
            WalkDuty = 0.7f,
            RunDuty = 0.5f,
            StepHeight = 0.32f,
            RunStepHeight = 0.5f,
            Bob = 0.05f,
            RunBob = 0.1f,
            Sway = 2f,
            TailSwing = 8f,
            HeadLook = 22f,
            BreathRate = 0.22f,
            TurnRate = 70f,
            RunLean = -2f,
        };
        // HipHeight repeats BodyRest.Y and has to change with it, because the poses scale by it:
        // the headshot collapse, for one, sinks the body by up to 3.05 - 1.25 * 1.15 = 1.61 m.
        var bp = new DinoBlueprint(DinoKind.Longneck, skin, gait)
        {
            BodyRest = new Vector3(0f, 3.05f, 0f),
            HalfWidth = 1.25f,
            HipHeight = 3.05f,
            BoundsCenter = new Vector3(0f, 2.4f, -1.4f),
            BoundsSize = new Vector3(2.8f, 4.8f, 9f),
        };

        var torso = new PartMesh();
        // The rings run from rump to chest with the hips at Z = 0, so nearly all of the trunk lies
        // ahead of the pivot and rearing up lifts the chest.
        LoftRing[] body = new LoftRing[]
        {
            new(1.05f, 0.22f, 0.7f, 0.72f, 0.72f),
            new(0.45f, 0.12f, 1.05f, 1.02f, 1.1f),
            new(-0.55f, 0.06f, 1.26f, 1.16f, 1.36f),
            new(-1.8f, 0.12f, 1.26f, 1.18f, 1.36f),
            new(-2.85f, 0.28f, 1.05f, 1.02f, 1.1f),
            new(-3.55f, 0.62f, 0.7f, 0.72f, 0.72f),
        };
        torso.Loft(body, 12, skin);
        bp.BodyBone(torso.ToMesh("LongneckBody"));

        // the neck in three pieces, rising forward and up
        float[] neckLen = { 1.7f, 1.7f, 1.6f };
        // Piece i tapers from neckR[i] to neckR[i + 1], so this array must stay one entry longer
        // than neckLen.
        float[] neckR = { 0.66f, 0.5f, 0.38f, 0.3f };
        // Each angle adds to the piece before, giving slopes of 32, 42 and 48 degrees. The head
        // joint ends up at about 3.05 + 0.66 + 0.90 + 1.14 + 1.26 = 7.0 m.
        float[] neckRest = { 32f, 10f, 6f };
        int parent = bp.Body;
        Vector3 at = new(0f, 0.66f, -3.45f);
        float markZ = -3.45f;
        for (int i = 0; i < neckLen.Length; i++)
        {
            var m = new PartMesh();
            float r0 = neckR[i];
            float r1 = neckR[i + 1];
            // Each piece starts a little behind its joint and ends a little past the next one, so
            // neighbours overlap and no gap opens when the neck bends. The first runs from 0.23
            // behind to 1.85 ahead, though its length is 1.7.
            LoftRing[] rings = new LoftRing[]
            {
                new(r0 * 0.35f, 0f, r0, r0 * 1.02f, r0 * 1.05f),
                new(-neckLen[i] * 0.5f, 0f, (r0 + r1) * 0.5f, (r0 + r1) * 0.5f, (r0 + r1) * 0.54f),
                new(-neckLen[i] - (r1 * 0.3f), 0f, r1, r1, r1 * 1.02f),
            };
            // The offset is the piece's place along a straightened neck (-3.45, -5.15, -6.85), so
            // the spots carry on from the body instead of starting afresh at each joint.
            m.Loft(rings, 10, skin, markOffset: new Vector3(0f, 0f, markZ));
            int bone = bp.Bone("Neck" + i, parent, at, Pitch(neckRest[i]), m.ToMesh("LongneckNeck" + i));
            bp.Neck.Add(bone);
            parent = bone;
            at = new Vector3(0f, 0f, -neckLen[i]);
            markZ -= neckLen[i];
        }

        // a small head looking forward and a little down, with a gentle snout
        var head = new PartMesh();
        LoftRing[] skull = new LoftRing[]
        {
            new(0.2f, 0.04f, 0.3f, 0.32f, 0.26f),
            new(-0.3f, 0.04f, 0.3f, 0.3f, 0.2f),
            new(-0.72f, -0.03f, 0.22f, 0.19f, 0.13f),
            new(-0.86f, -0.05f, 0.14f, 0.12f, 0.08f),
        };
        head.Loft(skull, 8, skin, marks: false);
        Eyes(head, skin, new Vector3(0.26f, 0.12f, -0.2f), 0.06f);
        head.Blob(new Vector3(0f, -0.1f, -0.45f), new Vector3(0.2f, 0.04f, 0.38f), skin.Mouth);
        // Pitching by -46 cancels the neck's 48 degrees and leaves the head nearly level, so a
        // change to neckRest needs an opposite change here.
        int headBone = bp.Bone("Head", parent, new Vector3(0f, 0.02f, -1.7f), Pitch(-46f), head.ToMesh("LongneckHead"));
        bp.Head = headBone;

        var jaw = new PartMesh();
        LoftRing[] jawRings = new LoftRing[]
        {
            new(0.06f, -0.02f, 0.24f, 0.06f, 0.1f),
            new(-0.55f, -0.03f, 0.17f, 0.05f, 0.08f),
            new(-0.72f, -0.03f, 0.1f, 0.04f, 0.05f),
        };
        jaw.Loft(jawRings, 7, skin, marks: false);
        Teeth(jaw, skin, 0.02f, -0.5f, -0.66f, 0.13f, 0.07f, 3, 0.05f, 0.02f, 1f);
        bp.Jaw = bp.Bone("Jaw", headBone, new Vector3(0f, -0.12f, -0.06f), Quaternion.Identity, jaw.ToMesh("LongneckJaw"));

        TailPieces(bp, skin, new Vector3(0f, 0.22f, 1.0f), new[] { 2.2f, 2.2f, 2.8f }, new[] { 0.7f, 0.46f, 0.25f, 0.03f }, new[] { 12f, 0f, -6f }, 10, false);

        // pillar legs: hind knees forward, front elbows back; the order gives a walking sequence
        // of left hind, left front, right hind, right front
        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "L" : "R";
            const float hindThigh = 1.3f;
            const float hindShin = 1.12f;
            // The hip is 3.05 - 0.55 = 2.5 m up and the ankle 0.3, a drop of 2.2 against 1.3 +
            // 1.12 = 2.42 m of leg. The spare length is what lets the knee bend and the foot reach
            // ahead and behind.
            var hindAnkle = new Vector3(0f, 0.3f, 0.05f);
            int thigh = bp.Bone("HindThigh" + side, bp.Body, new Vector3(s * 0.78f, -0.55f, 0.05f), Quaternion.Identity, Thigh(skin, hindThigh, 0.5f, 0.28f, "LongneckHindThigh"));
            int shin = bp.Bone("HindShin" + side, thigh, new Vector3(0f, -hindThigh, 0f), Quaternion.Identity, Shin(skin, hindShin, 0.3f, 0.27f, "LongneckHindShin"));
            int foot = bp.Bone("HindFoot" + side, shin, new Vector3(0f, -hindShin, 0f), Quaternion.Identity, PadFoot(skin, 0.3f, 0.34f, "LongneckHindFoot"));
            bp.Leg(thigh, shin, foot, hindThigh, hindShin, hindAnkle, s < 0 ? 0f : 0.5f, 1f, false);
        }

        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "L" : "R";
            const float upper = 1.25f;
            const float lower = 1.1f;
            var frontAnkle = new Vector3(0f, 0.3f, 0f);
            int thigh = bp.Bone("FrontUpper" + side, bp.Body, new Vector3(s * 0.76f, -0.62f, -2.85f), Quaternion.Identity, Thigh(skin, upper, 0.42f, 0.26f, "LongneckFrontUpper"));
            int shin = bp.Bone("FrontLower" + side, thigh, new Vector3(0f, -upper, 0f), Quaternion.Identity, Shin(skin, lower, 0.27f, 0.25f, "LongneckFrontLower"));
            int foot = bp.Bone("FrontFoot" + side, shin, new Vector3(0f, -lower, 0f), Quaternion.Identity, PadFoot(skin, 0.3f, 0.31f, "LongneckFrontFoot"));
            // The -1 bends this joint the opposite way to the hind knee, and the last argument
            // marks a front leg, which Eat and Attack place differently from a hind one.
            bp.Leg(thigh, shin, foot, upper, lower, frontAnkle, s < 0 ? 0.25f : 0.75f, -1f, true);
        }

        return bp;
    }
}
