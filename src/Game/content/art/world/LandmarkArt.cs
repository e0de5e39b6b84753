/*
 * Turns the landmark list of a level into scene objects, one merged mesh per entry. BuildAll takes
 * position and heading from the track, picks a foot height from the land or the rails, and hangs
 * the object under a common root. Mesh gathers coloured primitives with their transforms for a
 * kind and merges them around an origin at the foot, so placing and scaling need no offset.
 * Footprint is separate from the geometry: KeepOut multiplies it by the landmark's scale to clear
 * plants, so a shape that grows at the ground needs its radius there raised too.
 */
using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// The landmarks that make a place known from the cab: a timber water tower, a stone windmill, a
/// lookout tower, the walls of a ruin, a rock arch (which may span the line), a giant broadleaf, a
/// white chapel with its spire, a heap of boulders and a village cottage. Each is one merged mesh standing on the land.
/// </summary>
public static class LandmarkArt
{
    private static readonly Color32 Timber = new(122, 84, 52);
    private static readonly Color32 TimberDark = new(92, 62, 40);
    /// <summary>
    /// Also colours the cottage window, so a change here shows on both landmarks.
    /// </summary>
    private static readonly Color32 Tank = new(120, 58, 44);
    private static readonly Color32 Stone = new(176, 168, 150);
    private static readonly Color32 StoneDark = new(132, 126, 114);
    private static readonly Color32 Roof = new(96, 58, 44);
    private static readonly Color32 Whitewash = new(236, 232, 220);
    private static readonly Color32 Sail = new(226, 214, 186);

    /// <summary>Metres around a landmark's middle that its foot covers (before its scale).</summary>
    public static float Footprint(LandmarkKind kind) => kind switch
    {
        LandmarkKind.WaterTower => 6f,
        LandmarkKind.Windmill => 8f,
        LandmarkKind.Lookout => 6f,
        LandmarkKind.Ruin => 11f,
        LandmarkKind.RockArch => 13f,
        LandmarkKind.GiantTree => 10f,
        LandmarkKind.Chapel => 10f,
        LandmarkKind.Cottage => 7f,
        _ => 8f,
    };

    /// <summary>Builds every landmark of the level under a "Landmarks" child of <paramref name="parent"/>, standing on <paramref name="field"/>'s ground.</summary>
    public static GameObject BuildAll(LoadedLevel level, TerrainField field, GameObject parent)
    {
        var root = new GameObject("Landmarks", parent.Transform);
        IReadOnlyList<LandmarkDef> all = level.Data.Scenery.Landmarks;
        for (int i = 0; i < all.Count; i++)
        {
            LandmarkDef l = all[i];
            TrackNetwork net = level.Track;
            // The pose is taken on the track itself and gives the heading and rail height, while
            // the resolved place below adds the sideways offset. Only X and Z of that place are
            // used; the height is worked out separately.
            TrackPose pose = net.PoseAt(l.Place.Track);
            Vector3 at = net.Resolve(l.Place);
            // An arch whose middle is within 8 of the centre line is taken to span it, so its foot
            // is measured from the rails and the opening keeps its height above them whatever the
            // land does. Everything else stands on the land, sunk 0.3 so that uneven ground shows
            // less of a gap under the foot.
            float ground = l.Kind == LandmarkKind.RockArch && MathF.Abs(l.Place.Right) < 8f
                ? pose.Position.Y - TerrainField.BedDrop
                : field.HeightAt(at.X, at.Z) - 0.3f;
            // The number is the place in the whole list, not per kind: a chapel listed second
            // becomes "Chapel2". Mesh is called afresh for each entry, so two landmarks of one
            // kind do not share a mesh.
            GameObject go = WorldMaterials.Shape(root.Transform, l.Kind + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Mesh(l.Kind));
            go.Transform.Position = new Vector3(at.X, ground + l.Place.Up, at.Z);
            // Facing is added to the track's heading, so a landmark turns with the line if the
            // track is relaid.
            go.Transform.Rotation = Mathx.Euler(0f, pose.Heading + l.Facing, 0f);
            // The scale is uniform and works from the origin at the foot, so a larger landmark
            // grows upward and outward without leaving the ground.
            go.Transform.LocalScale = new Vector3(l.Scale);
        }

        return root;
    }

    /// <summary>The merged mesh of one kind, its foot at the origin, its front facing -Z.</summary>
    public static Mesh Mesh(LandmarkKind kind)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        // System.Numerics multiplies row vectors, so the factors apply from left to right: scale,
        // roll about Z, yaw about Y, then the move. Scaling and turning therefore happen about the
        // part's own origin and never shift where it is put. Angles are in degrees.
        void Add(Mesh m, Vector3 at, float yaw = 0f, float roll = 0f, Vector3? scale = null) =>
            parts.Add((m, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateRotationZ(roll * Mathx.Deg2Rad) * Matrix4x4.CreateRotationY(yaw * Mathx.Deg2Rad) * Matrix4x4.CreateTranslation(at)));

        switch (kind)
        {
            case LandmarkKind.WaterTower:
                foreach ((float x, float z) in new[] { (-2.2f, -2.2f), (2.2f, -2.2f), (-2.2f, 2.2f), (2.2f, 2.2f) })
                {
                    // Boxes are placed by their middle, so a leg 8.4 high sits at 4.2 to reach the
                    // ground.
                    Add(MeshKit.Box(new Vector3(0.45f, 8.4f, 0.45f), TimberDark), new Vector3(x, 4.2f, z));
                }

                Add(MeshKit.Box(new Vector3(5f, 0.3f, 0.3f), Timber), new Vector3(0f, 4f, -2.2f));
                Add(MeshKit.Box(new Vector3(5f, 0.3f, 0.3f), Timber), new Vector3(0f, 4f, 2.2f));
                Add(MeshKit.Box(new Vector3(5.6f, 0.4f, 5.6f), Timber), new Vector3(0f, 8.4f, 0f));
                // Cylinders and cones rise from their base instead: the tank starts on the deck's
                // top at 8.6 and ends at 12.8, where the roof begins.
                Add(MeshKit.Cylinder(3f, 4.2f, 12, Tank), new Vector3(0f, 8.6f, 0f));
                Add(MeshKit.Cone(3.4f, 1.8f, 12, Roof), new Vector3(0f, 12.8f, 0f));
                Add(MeshKit.Box(new Vector3(0.4f, 0.4f, 2.6f), TimberDark), new Vector3(0f, 9.4f, -4f), roll: 0f);
                break;
            case LandmarkKind.Windmill:
                Add(MeshKit.Cone(4.2f, 12f, 10, Stone, topRadius: 2.7f), Vector3.Zero);
                Add(MeshKit.Cone(3.1f, 3.2f, 10, Roof), new Vector3(0f, 12f, 0f));
                Add(MeshKit.Box(new Vector3(1.4f, 2.4f, 0.3f), TimberDark), new Vector3(0f, 1.2f, -4.1f));
                Add(MeshKit.Box(new Vector3(0.6f, 0.6f, 1.6f), TimberDark), new Vector3(0f, 12.4f, -3.2f));
                for (int k = 0; k < 4; k++)
                {
                    // The 20 degree start keeps the sails from standing as an upright cross.
                    float a = (k * 90f) + 20f;
                    float r = a * Mathx.Deg2Rad;
                    var hub = new Vector3(0f, 12.4f, -4f);
                    // The offset follows the box's long axis after its roll, (-sin, cos), so each
                    // sail points away from the hub. With a length of 8.5 centred 4.6 out, it runs
                    // from 0.35 to 8.85; the lowest, at 200 degrees, still ends nearly 4 above the
                    // foot. Change length and offset together.
                    Add(MeshKit.Box(new Vector3(1.6f, 8.5f, 0.15f), Sail), hub + new Vector3(-MathF.Sin(r) * 4.6f, MathF.Cos(r) * 4.6f, 0f), roll: a);
                }

                break;
            case LandmarkKind.Lookout:
                foreach ((float x, float z) in new[] { (-2f, -2f), (2f, -2f), (-2f, 2f), (2f, 2f) })
                {
                    Add(MeshKit.Box(new Vector3(0.4f, 15f, 0.4f), TimberDark), new Vector3(x * 0.85f, 7.5f, z * 0.85f));
                }

                foreach (float y in new[] { 4f, 9f })
                {
                    Add(MeshKit.Box(new Vector3(3.8f, 0.25f, 0.25f), Timber), new Vector3(0f, y, -1.7f));
                    Add(MeshKit.Box(new Vector3(0.25f, 0.25f, 3.8f), Timber), new Vector3(1.7f, y, 0f));
                }

                Add(MeshKit.Box(new Vector3(5f, 0.35f, 5f), Timber), new Vector3(0f, 15f, 0f));
                Add(MeshKit.Box(new Vector3(5f, 1f, 0.15f), Timber), new Vector3(0f, 15.7f, -2.45f));
                Add(MeshKit.Box(new Vector3(5f, 1f, 0.15f), Timber), new Vector3(0f, 15.7f, 2.45f));
                // The 45 degree turn lines the four-sided roof up with the square deck.
                Add(MeshKit.Cone(3.8f, 2.4f, 4, Roof), new Vector3(0f, 17.6f, 0f), yaw: 45f);
                break;
            case LandmarkKind.Ruin:
                Add(MeshKit.Box(new Vector3(12f, 5f, 1.2f), StoneDark), new Vector3(0f, 2.5f, -5f));
                Add(MeshKit.Box(new Vector3(1.2f, 3f, 9f), Stone), new Vector3(-5.4f, 1.5f, 0f));
                Add(MeshKit.Box(new Vector3(1.2f, 6.5f, 4f), Stone), new Vector3(5.4f, 3.25f, -2.5f));
                Add(MeshKit.Box(new Vector3(5f, 1.8f, 1.2f), StoneDark), new Vector3(-2.5f, 0.9f, 4.5f));
                Add(MeshKit.Box(new Vector3(1.3f, 8f, 1.3f), Stone), new Vector3(-5.4f, 4f, -5f));
                Add(MeshKit.Box(new Vector3(1.3f, 7f, 1.3f), Stone), new Vector3(-1.6f, 3.5f, -5.6f));
                Add(MeshKit.Box(new Vector3(1.3f, 7f, 1.3f), Stone), new Vector3(1.6f, 3.5f, -5.6f));
                // The lintel rests on the 7 high pillars (7.6 less half of 1.2) and ends flush
                // with their outer sides at 2.25.
                Add(MeshKit.Box(new Vector3(4.5f, 1.2f, 1.3f), Stone), new Vector3(0f, 7.6f, -5.6f));
                Add(MeshKit.Icosphere(1.2f, 0, StoneDark), new Vector3(3f, 0.4f, 3f));
                Add(MeshKit.Icosphere(0.8f, 0, Stone), new Vector3(1f, 0.3f, 5f));
                break;
            case LandmarkKind.RockArch:
                Add(MeshKit.Cone(3f, 12f, 7, StoneDark, topRadius: 2.2f), new Vector3(-8.5f, 0f, 0f));
                Add(MeshKit.Cone(3.2f, 12f, 7, StoneDark, topRadius: 2.4f), new Vector3(8.5f, 0f, 0f), yaw: 30f);
                // The 2 degree roll lifts the +X end, but the underside stays below 12 over both
                // legs, so no gap opens there.
                Add(MeshKit.Box(new Vector3(22f, 3.6f, 5f), Stone), new Vector3(0f, 13.2f, 0f), roll: 2f);
                Add(MeshKit.Icosphere(3f, 1, Stone), new Vector3(-8f, 13.5f, 0.5f), scale: new Vector3(1.3f, 1f, 1f));
                Add(MeshKit.Icosphere(3.2f, 1, StoneDark), new Vector3(8.4f, 13.8f, -0.4f), scale: new Vector3(1.2f, 1f, 1.1f));
                Add(MeshKit.Icosphere(2.2f, 1, Stone), new Vector3(0f, 15.2f, 0f), scale: new Vector3(3f, 0.8f, 1.2f));
                break;
            case LandmarkKind.GiantTree:
                Add(MeshKit.Cone(2.2f, 15f, 9, WorldPalette.TrunkDark, topRadius: 1.1f), Vector3.Zero);
                // A negative roll leans the top towards +X. The lower end starts inside the trunk
                // and the upper end is hidden in the leaf clump on that side.
                Add(MeshKit.Box(new Vector3(0.8f, 6f, 0.8f), WorldPalette.Trunk), new Vector3(2.4f, 13f, 0f), roll: -40f);
                Add(MeshKit.Box(new Vector3(0.8f, 6f, 0.8f), WorldPalette.Trunk), new Vector3(-2.2f, 13.5f, 1f), roll: 38f);
                Add(MeshKit.Icosphere(7.5f, 1, WorldPalette.LeafDark), new Vector3(0f, 19f, 0f));
                Add(MeshKit.Icosphere(5.5f, 1, WorldPalette.Leaf), new Vector3(5.5f, 17f, 1.5f));
                Add(MeshKit.Icosphere(5f, 1, WorldPalette.LeafLight), new Vector3(-5f, 17.5f, -1.5f));
                Add(MeshKit.Icosphere(4.5f, 1, WorldPalette.Leaf), new Vector3(0.5f, 24f, 1f));
                break;
            case LandmarkKind.Chapel:
                Add(MeshKit.Box(new Vector3(6f, 5f, 10f), Whitewash), new Vector3(0f, 2.5f, 1f));
                // Opposite rolls raise the inner edges of the two slabs, which just cross at the
                // ridge near 7.6. The outer edges reach x = 3.5, overhanging the walls at 3.
                Add(MeshKit.Box(new Vector3(4.6f, 0.3f, 10.6f), Roof), new Vector3(-1.7f, 6.2f, 1f), roll: 38f);
                Add(MeshKit.Box(new Vector3(4.6f, 0.3f, 10.6f), Roof), new Vector3(1.7f, 6.2f, 1f), roll: -38f);
                Add(MeshKit.Box(new Vector3(3f, 10f, 3f), Whitewash), new Vector3(0f, 5f, -5.2f));
                Add(MeshKit.Cone(2.4f, 5f, 4, Roof), new Vector3(0f, 10f, -5.2f), yaw: 45f);
                // The door's middle lies 0.05 outside the tower face at -6.7, so it stands proud
                // instead of sharing a plane with the wall.
                Add(MeshKit.Box(new Vector3(1.4f, 2.4f, 0.2f), TimberDark), new Vector3(0f, 1.2f, -6.75f));
                break;
            case LandmarkKind.Cottage:
                Add(MeshKit.Box(new Vector3(5.5f, 3.4f, 7f), Whitewash), new Vector3(0f, 1.7f, 0f));
                Add(MeshKit.Box(new Vector3(3.7f, 0.3f, 7.8f), Roof), new Vector3(-1.45f, 4.35f, 0f), roll: 36f);
                Add(MeshKit.Box(new Vector3(3.7f, 0.3f, 7.8f), Roof), new Vector3(1.45f, 4.35f, 0f), roll: -36f);
                Add(MeshKit.Box(new Vector3(0.9f, 2.4f, 0.9f), StoneDark), new Vector3(1.3f, 5.2f, 2.2f));
                Add(MeshKit.Box(new Vector3(1.1f, 2f, 0.15f), TimberDark), new Vector3(-0.9f, 1f, -3.55f));
                Add(MeshKit.Box(new Vector3(1f, 0.9f, 0.12f), Tank), new Vector3(1.4f, 2f, -3.55f));
                break;
            // Any kind without a case above becomes the heap of boulders, matching the fallback
            // radius in Footprint.
            default:
                Add(MeshKit.Icosphere(3.2f, 1, StoneDark), new Vector3(0f, 1.8f, 0f), scale: new Vector3(1.2f, 0.9f, 1f));
                Add(MeshKit.Icosphere(2.4f, 1, Stone), new Vector3(3.6f, 1.2f, 1.5f));
                Add(MeshKit.Icosphere(1.8f, 1, StoneDark), new Vector3(-3.2f, 0.9f, 2f));
                Add(MeshKit.Icosphere(2f, 1, Stone), new Vector3(-1f, 3.8f, 0.2f));
                Add(MeshKit.Icosphere(1.2f, 0, Stone), new Vector3(1.5f, 0.5f, -3.5f));
                break;
        }

        return MeshKit.Merge(parts, "Landmark_" + kind);
    }
}
