using System.Numerics;
using Engine.Physics;
using Engine.Physics.Rail;
using Engine.Scene;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Builder;

// The line: one object per chain, its first three children the guide colliders that decide the way
// at a switch, then the rails to look at.
public sealed partial class LevelBuilder
{
    /// <summary>Guides sit this far under the rails: trains never meet them, and nothing else stands there.</summary>
    public const float GuideDepth = 3f;

    /// <summary>The names of a track piece's three guide children.</summary>
    public static readonly string[] GuideNames = { "Guide0", "Guide1", "Guide2" };

    private void BuildTrack()
    {
        rail = RailTrack.Build(level);
        GameObject lineRoot = Obj("Track");
        var track = root.AddComponent(new LevelTrack { Level = level, Rail = rail });
        built.Track = track;

        foreach (TrackChain chain in net.Chains)
        {
            GameObject go = Obj("Track_" + chain.Name, lineRoot.Transform);
            if (rail.TryGetPiece(chain.Name, out TrackPiece piece))
            {
                AddGuides(go, chain);
                piece.Object = go;
                piece.AddGuidesFrom(go);
                track.chainObjects[chain.Name] = go;
            }
        }

        foreach (RailSwitch s in rail.Switches)
        {
            built.SwitchPieces.Add((track.chainObjects[s.Default.Name], track.chainObjects[s.Thrown.Name]));
        }
    }

    /// <summary>Three small solid boxes under the first metres of the chain: the piece is open while one of them is enabled.</summary>
    private static void AddGuides(GameObject piece, TrackChain chain)
    {
        for (int i = 0; i < GuideNames.Length; i++)
        {
            float at = MathF.Min(chain.Length, 1f + (i * 2f));
            TrackPose pose = chain.PoseAt(at);
            var g = new GameObject(GuideNames[i], piece.Transform);
            g.Transform.SetPositionAndRotation(pose.Offset(0f, -GuideDepth), pose.LevelRotation);
            BoxCollider c = g.AddComponent<BoxCollider>();
            c.Size = new Vector3(1f, 0.2f, 1f);
        }
    }
}
