/*
 * Builds the raptor's blueprint, cached by Blueprint and shared by all raptors. The body mesh also
 * carries the arms and back feathers, which therefore move only with the trunk, while neck, head,
 * jaw, tail and legs get their own bones. Every joint position is given in its parent's space,
 * with -Z forward, so moving a parent carries its children along. DinoPoses later drives these
 * bones, using the gait for walking and running and a crouch and kick of the raptor's own for
 * attacks.
 */
using System.Numerics;
using Engine.Render;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Art.Dinos;

// The small fast biped: an orange hunter with dark brown stripes, a cream belly, a blue feather
// crest and arm feathers, a stiff tail held straight out and a raised sickle claw. About 2.6 m long,
// hips 1 m up.
public static partial class DinoModels
{
    public static readonly DinoSkin RaptorSkin = new()
    {
        Back = new Color32(230, 146, 38),
        Belly = new Color32(248, 230, 184),
        Pattern = new Color32(92, 50, 28),
        Marks = HidePattern.Stripes,
        MarkScale = 2.2f,
        Eye = new Color32(250, 224, 60),
        Accent = new Color32(36, 142, 206),
    };

    private static DinoBlueprint BuildRaptor()
    {
        DinoSkin skin = RaptorSkin;
        // The legs are half a cycle apart, so a run duty of 0.35 leaves both feet off the ground
        // for 1 - 2 * 0.35 = 0.3 of each cycle, while the walk's 0.6 always has one down. A
        // negative RunLean tips the nose down, and Locomotion pitches the head back up by 0.6 of
        // the body's pitch.
        var gait = new DinoGait
        {
            WalkStride = 1.3f,
            RunStride = 2.8f,
            WalkRate = 1.5f,
            RunRate = 2.8f,
            WalkDuty = 0.6f,
            RunDuty = 0.35f,
            StepHeight = 0.16f,
            RunStepHeight = 0.32f,
            Bob = 0.035f,
            RunBob = 0.09f,
            Sway = 4f,
            TailSwing = 6f,
            HeadLook = 45f,
            BreathRate = 0.6f,
            TurnRate = 360f,
            RunLean = -10f,
        };
        // The body's rest height and HipHeight must agree. HalfWidth matters in the headshot
        // collapse, which lowers the body by up to 1 - 0.3 * 1.15 = 0.655 m.
        var bp = new DinoBlueprint(DinoKind.Raptor, skin, gait)
        {
            BodyRest = new Vector3(0f, 1f, 0f),
            HalfWidth = 0.3f,
            HipHeight = 1f,
            BoundsCenter = new Vector3(0f, 0.8f, -0.2f),
            BoundsSize = new Vector3(0.7f, 1.6f, 2f),
        };

        var torso = new PartMesh();
        LoftRing[] body = new LoftRing[]
        {
            new(0.38f, 0.08f, 0.19f, 0.21f, 0.21f),
            new(0.06f, 0.02f, 0.27f, 0.28f, 0.32f),
            new(-0.36f, 0.02f, 0.27f, 0.28f, 0.35f),
            new(-0.7f, 0.13f, 0.2f, 0.22f, 0.24f),
            new(-0.9f, 0.26f, 0.13f, 0.14f, 0.14f),
        };
        torso.Loft(body, 9, skin);
        for (int s = -1; s <= 1; s += 2)
        {
            // feathered arms folded forward
            var shoulder = new Vector3(s * 0.2f, -0.05f, -0.62f);
            // Elbow and wrist are offsets from the joint before, so moving the shoulder shifts the
            // whole arm, feathers and claw included. Only the sideways parts are multiplied by s,
            // which mirrors the arm.
            var elbow = shoulder + new Vector3(s * 0.06f, -0.2f, 0.08f);
            var wrist = elbow + new Vector3(0f, -0.02f, -0.26f);
            LoftRing[] upper = new LoftRing[] { new(0f, 0f, 0.06f, 0.06f), new((elbow - shoulder).Length(), 0f, 0.045f, 0.045f) };
            LoftRing[] lower = new LoftRing[] { new(0f, 0f, 0.045f, 0.045f), new((wrist - elbow).Length(), 0f, 0.035f, 0.035f) };
            torso.Loft(upper, 5, skin, Along(shoulder, elbow - shoulder), marks: false);
            torso.Loft(lower, 5, skin, Along(elbow, wrist - elbow), marks: false);
            torso.Plate(elbow + new Vector3(s * 0.03f, 0.02f, 0.04f), wrist + new Vector3(s * 0.03f, 0f, 0f), elbow + new Vector3(s * 0.05f, -0.16f, 0.12f), 0.02f, skin.Accent, skin.Accent);
            torso.Spike(wrist, wrist + new Vector3(0f, -0.08f, -0.07f), 0.02f, skin.Claw);
        }

        // a ridge of feathers down the back
        for (int i = 0; i < 4; i++)
        {
            // The four feathers stand at -0.55, -0.29, -0.03 and 0.23. Each base is 0.22 long on a
            // step of 0.26, leaving gaps of 0.04, and each tip lies behind its base so the ridge
            // leans back.
            float z = -0.55f + (i * 0.26f);
            torso.Plate(new Vector3(0f, 0.27f, z - 0.1f), new Vector3(0f, 0.27f, z + 0.12f), new Vector3(0f, 0.42f, z + 0.16f), 0.025f, skin.Accent, skin.Accent);
        }

        bp.BodyBone(torso.ToMesh("RaptorBody"));

        var neckMesh = new PartMesh();
        LoftRing[] neck = new LoftRing[]
        {
            new(0.1f, 0f, 0.13f, 0.14f, 0.15f),
            new(-0.25f, 0f, 0.11f, 0.12f, 0.12f),
            new(-0.5f, 0f, 0.09f, 0.1f, 0.1f),
        };
        // The offset sets the stripes roughly where the neck lies ahead of the hips, so they
        // follow on from the body's. The head does the same with -1.5.
        neckMesh.Loft(neck, 7, skin, markOffset: new Vector3(0f, 0f, -0.9f));
        int neckBone = bp.Bone("Neck", bp.Body, new Vector3(0f, 0.26f, -0.85f), Pitch(42f), neckMesh.ToMesh("RaptorNeck"));
        bp.Neck.Add(neckBone);

        var head = new PartMesh();
        LoftRing[] skull = new LoftRing[]
        {
            new(0.1f, 0.02f, 0.12f, 0.13f, 0.1f),
            new(-0.14f, 0.02f, 0.13f, 0.12f, 0.08f),
            new(-0.42f, -0.01f, 0.08f, 0.07f, 0.05f),
            new(-0.56f, -0.02f, 0.045f, 0.04f, 0.03f),
        };
        head.Loft(skull, 7, skin, markOffset: new Vector3(0f, 0f, -1.5f));
        Eyes(head, skin, new Vector3(0.11f, 0.06f, -0.1f), 0.035f);
        head.Blob(new Vector3(0f, -0.06f, -0.3f), new Vector3(0.07f, 0.02f, 0.22f), skin.Mouth);
        // The upper teeth belong to the head mesh, so they stay put when the jaw drops, and the
        // final -1 points them down. They stand at -0.2, -0.3, -0.4 and -0.5 on both sides,
        // shrinking from 0.04 to 0.026 long.
        Teeth(head, skin, -0.07f, -0.2f, -0.5f, 0.09f, 0.04f, 4, 0.04f, 0.012f, -1f);
        for (int i = 0; i < 3; i++)
        {
            // a crest of feathers sweeping back from the brow
            float z = -0.12f + (i * 0.1f);
            // Each feather further back is 0.04 lower at the tip: 0.30, 0.26, then 0.22. The bases
            // are 0.11 long on a step of 0.1, so they overlap slightly and read as one crest.
            head.Plate(new Vector3(0f, 0.12f, z - 0.06f), new Vector3(0f, 0.12f, z + 0.05f), new Vector3(0f, 0.3f - (i * 0.04f), z + 0.18f), 0.02f, skin.Accent, skin.Accent);
        }

        // The -45 undoes the neck's 42 degree rise and leaves the snout 3 degrees below level, so
        // the two angles should be changed together.
        int headBone = bp.Bone("Head", neckBone, new Vector3(0f, 0f, -0.5f), Pitch(-45f), head.ToMesh("RaptorHead"));
        bp.Head = headBone;

        var jaw = new PartMesh();
        LoftRing[] jawRings = new LoftRing[]
        {
            new(0.05f, -0.01f, 0.1f, 0.03f, 0.05f),
            new(-0.3f, -0.02f, 0.07f, 0.025f, 0.04f),
            new(-0.5f, -0.02f, 0.04f, 0.02f, 0.025f),
        };
        jaw.Loft(jawRings, 6, skin, marks: false);
        // The jaw's mesh is drawn forward from its own origin, which makes this position the hinge
        // it opens around.
        bp.Jaw = bp.Bone("Jaw", headBone, new Vector3(0f, -0.06f, 0f), Quaternion.Identity, jaw.ToMesh("RaptorJaw"));

        // Two pieces need three radii: the root, the joint between them and the tip.
        TailPieces(bp, skin, new Vector3(0f, 0.08f, 0.36f), new[] { 0.9f, 1.0f }, new[] { 0.19f, 0.1f, 0.02f }, new[] { -3f, 0f }, 7, false);

        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "L" : "R";
            const float thighLen = 0.42f;
            const float shinLen = 0.45f;
            // The same vector shapes the foot and goes to Leg, so the ball drawn at -ankle meets
            // the ground when the ankle is 0.3 up. The hip is 0.95 up, leaving a 0.65 drop for
            // 0.87 m of thigh and shin, so the knee has room to bend.
            var ankle = new Vector3(0f, 0.3f, 0.08f);
            int thigh = bp.Bone("Thigh" + side, bp.Body, new Vector3(s * 0.17f, -0.05f, 0.02f), Quaternion.Identity, Thigh(skin, thighLen, 0.14f, 0.06f, "RaptorThigh"));
            int shin = bp.Bone("Shin" + side, thigh, new Vector3(0f, -thighLen, 0f), Quaternion.Identity, Shin(skin, shinLen, 0.065f, 0.04f, "RaptorShin"));
            int foot = bp.Bone("Foot" + side, shin, new Vector3(0f, -shinLen, 0f), Quaternion.Identity, ClawedFoot(skin, ankle, 0.04f, 0.18f, 0.03f, true, "RaptorFoot"));
            // DinoPoses picks legs by index: the attack kicks with leg 0 and braces with leg 1,
            // and the flinch steps with leg 1. The left leg is registered first, so reversing this
            // loop would swap those roles.
            bp.Leg(thigh, shin, foot, thighLen, shinLen, ankle, s < 0 ? 0f : 0.5f, 1f, false);
        }

        return bp;
    }
}
