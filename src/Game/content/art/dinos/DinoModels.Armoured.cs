/*
 * Builds the blueprints of two heavy four-legged kinds, DinoKind.Armoured and DinoKind.Horned,
 * from numbers in code. Each builder fills in the measurements, lofts a torso and adds it as the
 * body bone, then calls ShortNeckAndHead, TailPieces and FourLegs. Those three hang their bones
 * under bp.Body, so the body must exist first, or they would get parent -1 and sit directly under
 * the model. Positions are local to the parent bone, with -Z towards the head and +Y up. Both
 * kinds take their gait from HeavyGait and differ in skin, sizes and the horned switch.
 */
using System.Numerics;
using Engine.Render;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Art.Dinos;

// The armoured beasts of the Lava lands. The plated grazer: a low, broad, ash-grey body covered in
// bony plates with a fringe of spikes down each flank, a short neck, a blunt beaked head and a
// stiff tail ending in a heavy club; about 8 m long, hips 1.8 m up. The horned grazer: a rust-brown
// barrel of a body, a great bony frill behind the head, two long brow horns and a nose horn; about
// 8 m long, hips 2 m up. Both walk on four pillar legs, as the long-necked grazer does, and share
// its poses.
public static partial class DinoModels
{
    public static readonly DinoSkin ArmouredSkin = new()
    {
        Back = new Color32(92, 88, 84),
        Belly = new Color32(176, 160, 132),
        Pattern = new Color32(58, 54, 52),
        Marks = HidePattern.Spots,
        MarkScale = 1.6f,
        Eye = new Color32(220, 140, 30),
        Pupil = new Color32(12, 10, 10),
        Mouth = new Color32(120, 60, 50),
        Teeth = new Color32(226, 216, 196),
    };

    public static readonly DinoSkin HornedSkin = new()
    {
        Back = new Color32(150, 82, 48),
        Belly = new Color32(214, 188, 150),
        Pattern = new Color32(96, 46, 30),
        Marks = HidePattern.Stripes,
        MarkScale = 1.2f,
        Eye = new Color32(240, 190, 40),
        Pupil = new Color32(12, 10, 10),
        Mouth = new Color32(130, 60, 52),
        Teeth = new Color32(236, 228, 210),
    };

    /// <summary>
    /// These three colours go straight into the mesh calls rather than through a DinoSkin, so
    /// recolouring a skin leaves spikes, horns, dark plates and frill as they are.
    /// </summary>
    private static readonly Color32 Bone = new(226, 214, 186);
    private static readonly Color32 PlateDark = new(54, 50, 50);
    private static readonly Color32 FrillRed = new(196, 64, 36);

    /// <summary>
    /// Returns a new object on each call, so the two kinds start from equal numbers but do not
    /// share one gait instance.
    /// </summary>
    private static DinoGait HeavyGait() => new()
    {
        WalkStride = 1.8f,
        RunStride = 2.8f,
        WalkRate = 0.7f,
        RunRate = 1.3f,
        WalkDuty = 0.68f,
        RunDuty = 0.5f,
        StepHeight = 0.22f,
        RunStepHeight = 0.36f,
        Bob = 0.04f,
        RunBob = 0.09f,
        Sway = 2.5f,
        TailSwing = 10f,
        HeadLook = 25f,
        BreathRate = 0.25f,
        TurnRate = 80f,
        RunLean = -2f,
    };

    private static DinoBlueprint BuildArmoured()
    {
        DinoSkin skin = ArmouredSkin;
        // Feeds BodyRest, HipHeight and the foot height worked out in FourLegs, so one change here
        // moves all three together.
        const float hip = 1.75f;
        var bp = new DinoBlueprint(DinoKind.Armoured, skin, HeavyGait())
        {
            BodyRest = new Vector3(0f, hip, 0f),
            HalfWidth = 1.3f,
            HipHeight = hip,
            BoundsCenter = new Vector3(0f, 1.3f, 0.2f),
            BoundsSize = new Vector3(3f, 2.8f, 8.4f),
        };

        var torso = new PartMesh();
        // The rings run from the tail end at Z = 1.0 to the neck end at -2.6. The neck root at
        // -2.5 and the tail root at 0.95 both lie just inside those ends, which buries the joints
        // in the torso.
        LoftRing[] body = new LoftRing[]
        {
            new(1.0f, 0.1f, 0.6f, 0.5f, 0.5f),
            new(0.3f, 0.18f, 1.2f, 0.8f, 0.62f),
            new(-0.8f, 0.22f, 1.38f, 0.92f, 0.66f),
            new(-1.9f, 0.16f, 1.25f, 0.82f, 0.62f),
            new(-2.6f, 0.06f, 0.7f, 0.52f, 0.5f),
        };
        torso.Loft(body, 12, skin);

        // rows of bony plates over the back and a fringe of spikes down each flank
        for (int row = -2; row <= 2; row++)
        {
            float x = row * 0.42f;
            // The rows drop away from the spine with the square of the row number: 1.05 in the
            // middle, 0.96 at row 1 or -1, and 0.69 at row 2 or -2, following the round of the
            // back.
            float y = 1.05f - (0.09f * row * row);
            for (int k = 0; k < 5; k++)
            {
                float z = 0.6f - (k * 0.65f);
                // The two minus signs cancel, so the term adds 0.008 * k * (k - 4): nothing at k =
                // 0 and 4, and -0.032 at k = 2. Each row therefore dips slightly in the middle.
                // Dark plates fall on k = 0, 2 and 4.
                torso.Blob(new Vector3(x, y - (0.04f * k * (k - 4) * -0.2f), z), new Vector3(0.2f, 0.1f, 0.22f), k % 2 == 0 ? PlateDark : skin.Back, 5, 3);
            }
        }

        for (int s = -1; s <= 1; s += 2)
        {
            for (int k = 0; k < 5; k++)
            {
                float z = 0.5f - (k * 0.7f);
                // s is -1 or 1 and mirrors the spike across X = 0, both in where it starts and in
                // which way it points. The five on each flank run from Z = 0.5 to -2.3.
                var at = new Vector3(s * 1.25f, 0.35f, z);
                torso.Spike(at, at + new Vector3(s * 0.55f, 0.18f, 0.05f), 0.13f, Bone, 4);
            }
        }

        bp.BodyBone(torso.ToMesh("ArmouredBody"));
        ShortNeckAndHead(bp, skin, new Vector3(0f, 0.15f, -2.5f), 0.55f, 0.42f, false, "Armoured");
        TailPieces(bp, skin, new Vector3(0f, 0.12f, 0.95f), new[] { 1.2f, 1.1f, 1.1f }, new[] { 0.5f, 0.34f, 0.2f, 0.12f }, new[] { 6f, 0f, -2f }, 8, true);

        // the club at the end of the tail
        var club = new PartMesh();
        club.Blob(new Vector3(0f, 0f, 0.35f), new Vector3(0.45f, 0.3f, 0.4f), PlateDark, 7, 4);
        club.Blob(new Vector3(0.3f, 0f, 0.3f), new Vector3(0.22f, 0.2f, 0.25f), Bone, 5, 3);
        club.Blob(new Vector3(-0.3f, 0f, 0.3f), new Vector3(0.22f, 0.2f, 0.25f), Bone, 5, 3);
        // The club hangs on the last tail piece, so TailPieces must have run, and its Z of 1.1 has
        // to match the last length given there or the club parts from the tail. It is not added to
        // bp.Tail, so it simply follows its parent.
        bp.Bone("TailClub", bp.Tail[^1], new Vector3(0f, 0f, 1.1f), Quaternion.Identity, club.ToMesh("ArmouredClub"));

        FourLegs(bp, skin, hip, 0.82f, 0f, -2.2f, 0.85f, 0.75f, 0.4f, "Armoured");
        return bp;
    }

    private static DinoBlueprint BuildHorned()
    {
        DinoSkin skin = HornedSkin;
        // Plays the same three roles as in BuildArmoured; with legs of 0.95 and 0.88 it leaves the
        // ankle 2 - 0.95 - 0.88 = 0.17 above the ground.
        const float hip = 2f;
        var bp = new DinoBlueprint(DinoKind.Horned, skin, HeavyGait())
        {
            BodyRest = new Vector3(0f, hip, 0f),
            HalfWidth = 1.2f,
            HipHeight = hip,
            BoundsCenter = new Vector3(0f, 1.6f, 0f),
            BoundsSize = new Vector3(2.8f, 3.4f, 8.4f),
        };

        var torso = new PartMesh();
        LoftRing[] body = new LoftRing[]
        {
            new(1.0f, 0.2f, 0.62f, 0.62f, 0.6f),
            new(0.3f, 0.22f, 1.05f, 0.95f, 0.9f),
            new(-0.9f, 0.14f, 1.2f, 1.0f, 0.95f),
            new(-2.0f, 0.02f, 1.05f, 0.85f, 0.85f),
            new(-2.6f, -0.05f, 0.7f, 0.62f, 0.6f),
        };
        torso.Loft(body, 12, skin);
        bp.BodyBone(torso.ToMesh("HornedBody"));
        ShortNeckAndHead(bp, skin, new Vector3(0f, 0f, -2.5f), 0.6f, 0.5f, true, "Horned");
        // The last radius of 0.02 brings the tail to a point, where the armoured one stays at 0.12
        // to carry its club. The droops of 14, 6 and 0 add up along the chain, so the last piece
        // hangs at 20 degrees.
        TailPieces(bp, skin, new Vector3(0f, 0.2f, 0.95f), new[] { 1.1f, 1.0f, 1.0f }, new[] { 0.55f, 0.36f, 0.18f, 0.02f }, new[] { 14f, 6f, 0f }, 8, false);
        FourLegs(bp, skin, hip, 0.78f, 0.05f, -2.15f, 0.95f, 0.88f, 0.42f, "Horned");
        return bp;
    }

    /// <summary>A short neck in three pieces (so the poses of the grazers fit) and a big head: beaked and plated, or frilled and horned.</summary>
    private static void ShortNeckAndHead(DinoBlueprint bp, DinoSkin skin, Vector3 root, float neckR, float headR, bool horned, string name)
    {
        int parent = bp.Body;
        Vector3 at = root;
        // The three turns add up to zero along the chain, so the neck curves but passes no net
        // pitch on to the head, which then sits at its own -12.
        float[] rest = { -8f, 4f, 4f };
        for (int i = 0; i < 3; i++)
        {
            var m = new PartMesh();
            // Each piece is 8% of neckR thinner than the one before: 0.55 gives 0.55, 0.506 and
            // 0.462.
            float r = neckR * (1f - (0.08f * i));
            LoftRing[] rings = new LoftRing[]
            {
                new(r * 0.3f, 0f, r, r, r),
                new(-0.32f, 0f, r * 0.95f, r * 0.95f, r * 0.95f),
            };
            // The offset is where the piece sits along the body, going 0.3 further forward each
            // time, so the hide pattern runs on over the joints instead of starting again on each
            // mesh.
            m.Loft(rings, 9, skin, markOffset: new Vector3(0f, 0f, root.Z - (i * 0.3f)));
            int bone = bp.Bone(name + "Neck" + i, parent, at, Pitch(rest[i]), m.ToMesh(name + "Neck" + i));
            bp.Neck.Add(bone);
            parent = bone;
            // Only the first piece is placed from the body; later ones sit 0.3 ahead of the
            // previous joint. Each loft reaches to -0.32 and starts behind its own joint, so
            // neighbours overlap and no gap shows when the neck bends.
            at = new Vector3(0f, 0f, -0.3f);
        }

        var head = new PartMesh();
        // headR scales the widths and heights only. The Z values are fixed, so a larger headR
        // makes a broader head, not a longer one.
        LoftRing[] skull = new LoftRing[]
        {
            new(0.2f, 0.05f, headR, headR * 0.9f, headR * 0.8f),
            new(-0.4f, 0.02f, headR * 0.9f, headR * 0.8f, headR * 0.7f),
            new(-0.95f, -0.08f, headR * 0.5f, headR * 0.5f, headR * 0.45f),
            new(-1.15f, -0.15f, headR * 0.25f, headR * 0.25f, headR * 0.2f),
        };
        head.Loft(skull, 9, skin, marks: false);
        Eyes(head, skin, new Vector3(headR * 0.82f, headR * 0.35f, -0.3f), 0.07f);
        head.Spike(new Vector3(0f, -0.1f, -1.05f), new Vector3(0f, -0.35f, -1.3f), 0.12f, Bone, 4);
        if (horned)
        {
            // the frill, a fan of bone behind the skull, and three horns
            for (int k = -3; k <= 3; k++)
            {
                // Steps of 0.32 radians fan the plates out around straight up. The third corner of
                // each plate is the tip at a + 0.32, which is the next plate's own tip, so the
                // edges meet without gaps.
                float a = k * 0.32f;
                var tip = new Vector3(MathF.Sin(a) * 1.25f, 0.75f + (MathF.Cos(a) * 0.7f), 0.45f);
                head.Plate(new Vector3(0f, 0.35f, 0.05f), tip, new Vector3(MathF.Sin(a + 0.32f) * 1.25f, 0.75f + (MathF.Cos(a + 0.32f) * 0.7f), 0.45f), 0.06f, k % 2 == 0 ? FrillRed : skin.Back, skin.Belly);
                head.Spike(tip, tip + new Vector3(MathF.Sin(a) * 0.25f, 0.2f, 0.08f), 0.07f, Bone, 3);
            }

            for (int s = -1; s <= 1; s += 2)
            {
                // The horns start on top of the skull and sweep outwards, up and forwards: with
                // headR 0.5 the right one goes from (0.25, 0.375, -0.35) to (0.5, 0.825, -1.3).
                var brow = new Vector3(s * 0.25f, headR * 0.75f, -0.35f);
                head.Spike(brow, brow + new Vector3(s * 0.25f, 0.45f, -0.95f), 0.1f, Bone, 5);
            }

            head.Spike(new Vector3(0f, 0.1f, -0.85f), new Vector3(0f, 0.5f, -1.0f), 0.1f, Bone, 4);
        }
        else
        {
            // a plated skull with horns swept back at the corners
            head.Blob(new Vector3(0f, headR * 0.8f, -0.2f), new Vector3(headR * 0.75f, 0.12f, 0.5f), PlateDark, 6, 3);
            for (int s = -1; s <= 1; s += 2)
            {
                var corner = new Vector3(s * headR * 0.85f, headR * 0.3f, 0.1f);
                head.Spike(corner, corner + new Vector3(s * 0.3f, -0.05f, 0.3f), 0.09f, Bone, 4);
            }
        }

        int headBone = bp.Bone(name + "Head", parent, new Vector3(0f, 0f, -0.35f), Pitch(-12f), head.ToMesh(name + "Head"));
        bp.Head = headBone;

        var jaw = new PartMesh();
        LoftRing[] jawRings = new LoftRing[]
        {
            new(0.05f, -0.02f, headR * 0.7f, 0.06f, 0.14f),
            new(-0.8f, -0.04f, headR * 0.35f, 0.05f, 0.1f),
        };
        jaw.Loft(jawRings, 7, skin, marks: false);
        // The jaw is a child of the head bone, so it follows the head's turns, and its joint lies
        // at the back of the mouth so that a pitch there swings the front end.
        bp.Jaw = bp.Bone(name + "Jaw", headBone, new Vector3(0f, -headR * 0.45f, -0.2f), Quaternion.Identity, jaw.ToMesh(name + "Jaw"));
    }

    /// <summary>Four pillar legs in the grazers' walking order (left hind, left front, right hind, right front).</summary>
    private static void FourLegs(DinoBlueprint bp, DinoSkin skin, float hip, float halfTrack, float hindZ, float frontZ, float upper, float lower, float thick, string name)
    {
        // What is left of the hip height under both leg bones becomes the ankle's height: 1.75 -
        // 0.85 - 0.75 = 0.15. upper + lower must stay below hip, or the ankle would end up at or
        // under the ground.
        float foot = hip - upper - lower;
        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "L" : "R";
            var ankle = new Vector3(0f, foot, 0.05f);
            // The joint sits 0.35 below the body's origin while upper, lower and foot add up to
            // the full hip height. The leg is thus 0.35 longer than the drop to the ground, which
            // leaves the knee slack to bend.
            int thigh = bp.Bone("HindThigh" + side, bp.Body, new Vector3(s * halfTrack, -0.35f, hindZ), Quaternion.Identity, Thigh(skin, upper, thick * 1.2f, thick * 0.7f, name + "HindThigh"));
            int shin = bp.Bone("HindShin" + side, thigh, new Vector3(0f, -upper, 0f), Quaternion.Identity, Shin(skin, lower, thick * 0.72f, thick * 0.66f, name + "HindShin"));
            int pad = bp.Bone("HindFoot" + side, shin, new Vector3(0f, -lower, 0f), Quaternion.Identity, PadFoot(skin, foot, thick * 0.8f, name + "HindFoot"));
            // The phases are parts of one gait cycle: hind legs at 0 and 0.5, front legs below at
            // 0.25 and 0.75, so the four are spread a quarter apart. Hind legs bend with 1 and
            // front legs with -1, so the joints fold opposite ways.
            bp.Leg(thigh, shin, pad, upper, lower, ankle, s < 0 ? 0f : 0.5f, 1f, false);
        }

        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "L" : "R";
            var ankle = new Vector3(0f, foot, 0f);
            // The front legs stand slightly closer together, at 95% of halfTrack, and their joints
            // lie 0.05 lower than the hind ones.
            int thigh = bp.Bone("FrontUpper" + side, bp.Body, new Vector3(s * halfTrack * 0.95f, -0.4f, frontZ), Quaternion.Identity, Thigh(skin, upper, thick, thick * 0.62f, name + "FrontUpper"));
            int shin = bp.Bone("FrontLower" + side, thigh, new Vector3(0f, -upper, 0f), Quaternion.Identity, Shin(skin, lower, thick * 0.64f, thick * 0.6f, name + "FrontLower"));
            int pad = bp.Bone("FrontFoot" + side, shin, new Vector3(0f, -lower, 0f), Quaternion.Identity, PadFoot(skin, foot, thick * 0.74f, name + "FrontFoot"));
            bp.Leg(thigh, shin, pad, upper, lower, ankle, s < 0 ? 0.25f : 0.75f, -1f, true);
        }
    }
}
