/*
 * Builds the blueprint of DinoKind.Biped, a large two-legged creature, and holds two helpers that
 * other builders of this class call too. BuildBiped works outwards from the body bone: neck, head,
 * jaw, tail, then legs, each hung on an index returned earlier, so the order of the calls matters.
 * Meshes are modelled around their own joint, with -Z forward and +Y up. TailPieces adds a chain
 * of tail bones to any blueprint that already has a body, and Scutes adds a row of spikes to any
 * mesh still being put together.
 */
using System.Numerics;
using Engine.Render;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Art.Dinos;

// The large biped: a rust-red tyrant with a cream belly, dark stripes, a big jaw full of teeth,
// tiny arms, a heavy tail held out behind as a counterweight. About 12 m long, hips 2.7 m up.
public static partial class DinoModels
{
    /// <summary>
    /// Pupil, Mouth and Claw are not set here although BuildBiped reads them, so those colours come
    /// from DinoSkin's own defaults.
    /// </summary>
    public static readonly DinoSkin BipedSkin = new()
    {
        Back = new Color32(172, 78, 44),
        Belly = new Color32(238, 208, 156),
        Pattern = new Color32(98, 44, 30),
        Marks = HidePattern.Stripes,
        MarkScale = 0.55f,
        Eye = new Color32(252, 206, 44),
        Accent = new Color32(98, 44, 30),
    };

    private static DinoBlueprint BuildBiped()
    {
        DinoSkin skin = BipedSkin;
        var gait = new DinoGait
        {
            WalkStride = 3.2f,
            RunStride = 6f,
            WalkRate = 0.8f,
            RunRate = 1.35f,
            WalkDuty = 0.62f,
            RunDuty = 0.4f,
            StepHeight = 0.38f,
            RunStepHeight = 0.75f,
            Bob = 0.08f,
            RunBob = 0.2f,
            Sway = 3.5f,
            TailSwing = 9f,
            HeadLook = 28f,
            BreathRate = 0.3f,
            TurnRate = 150f,
            RunLean = -7f,
        };
        var bp = new DinoBlueprint(DinoKind.Biped, skin, gait)
        {
            BodyRest = new Vector3(0f, 3.1f, 0f),
            HalfWidth = 0.85f,
            HipHeight = 3.1f,
            BoundsCenter = new Vector3(0f, 2.5f, -0.6f),
            BoundsSize = new Vector3(2.2f, 5f, 7.5f),
        };

        // torso: hips at the origin, chest forward, tail root behind
        var torso = new PartMesh();
        LoftRing[] body = new LoftRing[]
        {
            new(0.95f, 0.15f, 0.5f, 0.55f, 0.55f),
            new(0.35f, 0.1f, 0.74f, 0.76f, 0.86f),
            new(-0.5f, 0.02f, 0.84f, 0.8f, 1.06f),
            new(-1.35f, 0.06f, 0.8f, 0.78f, 1.05f),
            new(-2.05f, 0.22f, 0.66f, 0.68f, 0.84f),
            new(-2.6f, 0.48f, 0.5f, 0.52f, 0.58f),
        };
        torso.Loft(body, 10, skin);
        for (int s = -1; s <= 1; s += 2)
        {
            // the little arms: upper arm down and forward, forearm forward, two claws
            var shoulder = new Vector3(s * 0.56f, -0.4f, -1.95f);
            var elbow = shoulder + new Vector3(s * 0.08f, -0.42f, -0.12f);
            var wrist = elbow + new Vector3(0f, -0.05f, -0.38f);
            // The second ring sits at the measured length of the limb, about 0.44 for the upper
            // arm and 0.38 for the forearm, so the loft ends just where the next part starts. The
            // arms are part of the torso mesh and have no bones, so they cannot move by
            // themselves.
            LoftRing[] upper = new LoftRing[] { new(0f, 0f, 0.12f, 0.12f), new((elbow - shoulder).Length(), 0f, 0.09f, 0.09f) };
            LoftRing[] lower = new LoftRing[] { new(0f, 0f, 0.09f, 0.09f), new((wrist - elbow).Length(), 0f, 0.07f, 0.07f) };
            torso.Loft(upper, 5, skin, Along(shoulder, elbow - shoulder), marks: false);
            torso.Loft(lower, 5, skin, Along(elbow, wrist - elbow), marks: false);
            torso.Spike(wrist, wrist + new Vector3(s * 0.03f, -0.12f, -0.1f), 0.035f, skin.Claw);
            torso.Spike(wrist, wrist + new Vector3(-s * 0.02f, -0.14f, -0.06f), 0.035f, skin.Claw);
        }

        Scutes(torso, skin, 0.6f, -2.4f, 7, 0.75f, 0.2f);
        bp.BodyBone(torso.ToMesh("BipedBody"));

        // neck, rising a little from the shoulders
        var neckMesh = new PartMesh();
        LoftRing[] neck = new LoftRing[]
        {
            new(0.35f, 0f, 0.56f, 0.58f, 0.68f),
            new(-0.3f, 0f, 0.53f, 0.55f, 0.62f),
            new(-0.8f, 0.02f, 0.48f, 0.5f, 0.54f),
        };
        // The offset is close to the neck's place on the body, so the stripes carry on from the
        // torso. The first ring, at 0.35, reaches back into the chest and hides the joint.
        neckMesh.Loft(neck, 9, skin, markOffset: new Vector3(0f, 0f, -2.5f));
        Scutes(neckMesh, skin, 0.1f, -0.6f, 2, 0.55f, 0.16f);
        int neckBone = bp.Bone("Neck", bp.Body, new Vector3(0f, 0.5f, -2.45f), Pitch(24f), neckMesh.ToMesh("BipedNeck"));
        bp.Neck.Add(neckBone);

        // head: the skull and upper jaw, eyes under a heavy brow, teeth along the top jaw
        var head = new PartMesh();
        LoftRing[] skull = new LoftRing[]
        {
            new(0.3f, 0.08f, 0.46f, 0.56f, 0.42f),
            new(-0.3f, 0.08f, 0.52f, 0.56f, 0.36f),
            new(-0.9f, 0f, 0.43f, 0.44f, 0.27f),
            new(-1.45f, -0.07f, 0.31f, 0.3f, 0.17f),
            new(-1.74f, -0.1f, 0.18f, 0.17f, 0.1f),
        };
        head.Loft(skull, 9, skin, markOffset: new Vector3(0f, 0f, -4f));
        Eyes(head, skin, new Vector3(0.41f, 0.27f, -0.35f), 0.11f);
        for (int s = -1; s <= 1; s += 2)
        {
            head.Blob(new Vector3(s * 0.33f, 0.43f, -0.36f), new Vector3(0.15f, 0.08f, 0.22f), skin);
            head.Blob(new Vector3(s * 0.11f, -0.02f, -1.62f), new Vector3(0.04f, 0.03f, 0.04f), skin.Pupil, 4, 3);
        }

        head.Blob(new Vector3(0f, -0.2f, -0.95f), new Vector3(0.3f, 0.05f, 0.72f), skin.Mouth);
        Teeth(head, skin, -0.26f, -0.45f, -1.58f, 0.4f, 0.19f, 7, 0.18f, 0.045f, -1f);
        // The -24 cancels the neck's 24, so the head rests level on a rising neck. Change one and
        // the other must follow.
        int headBone = bp.Bone("Head", neckBone, new Vector3(0f, 0.05f, -0.75f), Pitch(-24f), head.ToMesh("BipedHead"));
        bp.Head = headBone;

        // lower jaw, hinged below the eyes
        var jaw = new PartMesh();
        LoftRing[] jawRings = new LoftRing[]
        {
            new(0.12f, -0.06f, 0.42f, 0.12f, 0.24f),
            new(-0.6f, -0.08f, 0.37f, 0.1f, 0.21f),
            new(-1.2f, -0.08f, 0.26f, 0.08f, 0.15f),
            new(-1.58f, -0.08f, 0.15f, 0.06f, 0.09f),
        };
        jaw.Loft(jawRings, 8, skin, marks: false);
        jaw.Blob(new Vector3(0f, 0.02f, -0.7f), new Vector3(0.24f, 0.04f, 0.6f), skin.Mouth);
        // The last argument is the opposite of the upper row's -1, since this row stands up from
        // the jaw towards the other.
        Teeth(jaw, skin, 0.02f, -0.4f, -1.42f, 0.33f, 0.16f, 6, 0.14f, 0.04f, 1f);
        bp.Jaw = bp.Bone("Jaw", headBone, new Vector3(0f, -0.22f, 0.05f), Quaternion.Identity, jaw.ToMesh("BipedJaw"));

        // tail in three pieces, tapering to a point
        TailPieces(bp, skin, new Vector3(0f, 0.15f, 0.85f), new[] { 1.75f, 1.75f, 2.3f }, new[] { 0.54f, 0.42f, 0.24f, 0.02f }, new[] { 4f, -2f, -2f }, 9, true);

        // legs: big thighs, shins, long feet with three clawed toes
        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "L" : "R";
            const float thighLen = 1.25f;
            const float shinLen = 1.2f;
            // The same ankle goes to the foot mesh and to the leg's record, which keeps the drawn
            // foot and the posed one in step. The hip joint is 3.1 - 0.15 = 2.95 up, so 2.0 remain
            // down to the ankle for 2.45 of leg, and the knee has room to bend.
            var ankle = new Vector3(0f, 0.95f, 0.3f);
            int thigh = bp.Bone("Thigh" + side, bp.Body, new Vector3(s * 0.62f, -0.15f, 0.05f), Quaternion.Identity, Thigh(skin, thighLen, 0.62f, 0.22f, "BipedThigh"));
            int shin = bp.Bone("Shin" + side, thigh, new Vector3(0f, -thighLen, 0f), Quaternion.Identity, Shin(skin, shinLen, 0.26f, 0.13f, "BipedShin"));
            int foot = bp.Bone("Foot" + side, shin, new Vector3(0f, -shinLen, 0f), Quaternion.Identity, ClawedFoot(skin, ankle, 0.14f, 0.6f, 0.1f, false, "BipedFoot"));
            // Phases 0 and 0.5 put the two legs half a cycle apart, so they take turns.
            bp.Leg(thigh, shin, foot, thighLen, shinLen, ankle, s < 0 ? 0f : 0.5f, 1f, false);
        }

        return bp;
    }

    /// <summary>A row of low bony scutes down the middle of the back.</summary>
    internal static void Scutes(PartMesh m, DinoSkin skin, float zFrom, float zTo, int count, float height, float size)
    {
        for (int i = 0; i < count; i++)
        {
            // Runs from 0 to 1 over the row. A single scute is handled apart because 0 / 0 would
            // give NaN and spoil its position; it lands at zFrom.
            float t = count == 1 ? 0f : i / (float)(count - 1);
            float z = zFrom + ((zTo - zFrom) * t);
            // A shallow arch: 92% of height at both ends and the full height in the middle. For
            // the torso's 0.75 that is 0.69 rising to 0.75.
            float y = height * (0.92f + (0.08f * MathF.Sin(t * MathF.PI)));
            // The base is sunk 0.3 of size below the surface so it doesn't float, and the tip
            // leans towards +Z, the tail.
            m.Spike(new Vector3(0f, y - (size * 0.3f), z), new Vector3(0f, y + size, z + (size * 0.4f)), size * 0.55f, skin.Pattern, 4);
        }
    }

    /// <summary>
    /// A tail of several bones, each lofted along +Z from its joint, tapering through
    /// <paramref name="radii"/> (one more than the pieces) with rest droops of <paramref name="droop"/> degrees.
    /// </summary>
    internal static void TailPieces(DinoBlueprint bp, DinoSkin skin, Vector3 root, float[] lengths, float[] radii, float[] droop, int segments, bool scutes)
    {
        // Needs the body bone to exist. droop needs an entry for each length; if either it or
        // radii is too short, the loop throws with some pieces already added to the blueprint.
        int parent = bp.Body;
        Vector3 at = root;
        float markZ = root.Z;
        for (int i = 0; i < lengths.Length; i++)
        {
            float len = lengths[i];
            float r0 = radii[i];
            float r1 = radii[i + 1];
            var m = new PartMesh();
            LoftRing[] rings = new LoftRing[]
            {
                new(-r0 * 0.3f, 0f, r0, r0 * 1.05f, r0 * 1.05f),
                new(len * 0.5f, 0f, (r0 + r1) * 0.5f, (r0 + r1) * 0.52f, (r0 + r1) * 0.52f),
                new(len + (r1 * 0.3f), 0f, r1, r1, r1),
            };
            m.Loft(rings, segments, skin, markOffset: new Vector3(0f, 0f, markZ));
            // Pieces that end at a radius of 0.08 or less stay bare. On the others a scute is 0.35
            // of the end radius but at least 0.06: an end of 0.34 gives 0.119, one of 0.12 gives
            // 0.06.
            if (scutes && r1 > 0.08f)
            {
                Scutes(m, skin, len * 0.15f, len * 0.85f, 3, ((r0 + r1) * 0.5f) + 0.02f, MathF.Max(0.06f, r1 * 0.35f));
            }

            int bone = bp.Bone("Tail" + i, parent, at, Pitch(droop[i]), m.ToMesh("Tail" + i));
            bp.Tail.Add(bone);
            parent = bone;
            // The next joint sits at this piece's end, in this piece's own space, so droops add up
            // along the chain. markZ instead sums the lengths as if the tail were straight, which
            // keeps the pattern running on from piece to piece.
            at = new Vector3(0f, 0f, len);
            markZ += len;
        }
    }
}
