using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Render;
using Engine.Scene;
using Engine.Tween;
using RaptorRails.Content.Art.Dinos;
using RaptorRails.Level.Format;
using RaptorRails.Track;
using RaptorRails.Train.Triggers;

namespace RaptorRails.Dino;

/// <summary>
/// Makes a falling rock: a boulder hidden at the top of its fall until the train reaches its volume,
/// which shows it; it then rolls down its path (spinning about the axis across it) and comes to rest
/// at the last point. A rock that is an obstacle carries a solid ball tagged "Obstacle".
/// </summary>
public static class RockFactory
{
    public static GameObject Build(RockDef r, TrackNetwork net, Transform parent)
    {
        Vector3 at = net.Resolve(r.Place);
        var points = new List<Vector3>(r.Path.Count);
        foreach (Place q in r.Path)
        {
            points.Add(net.Resolve(q));
        }

        GameObject rock = Create(r.Name, at, points, r.Size, r.Speed, r.Obstacle, parent);
        if (r.Respawn is TrackRef back)
        {
            // a train that meets the rock may continue from this point before the fall
            TrackPose pose = net.PoseAt(back);
            var point = new GameObject(r.Name + "_Respawn", parent);
            point.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            rock.AddComponent(new Respawnpos { ReSpawnPos = point });
        }

        GameObject vol = DinoFactory.Volume(r.Name + "_Trigger", net, r.Trigger, parent);
        vol.AddComponent(new RockTrigger { Rock = rock });
        return rock;
    }

    /// <summary>A hidden rock at <paramref name="at"/> that rolls along <paramref name="path"/> once shown.</summary>
    public static GameObject Create(string name, Vector3 at, IReadOnlyList<Vector3> path, float size, float speed, bool obstacle, Transform? parent)
    {
        var rock = new GameObject(name, parent);
        rock.Transform.Position = at;
        Vector3 first = path.Count > 0 ? path[0] - at : -Vector3.UnitZ;
        first.Y = 0f;
        rock.Transform.Rotation = Mathx.LookRotation(first.LengthSquared() > 1e-6f ? first : -Vector3.UnitZ, Vector3.UnitY);

        var model = new GameObject("RockModel", rock.Transform);
        model.Transform.LocalRotation = Mathx.Euler(0f, 90f, 0f);
        MeshRenderer mr = model.AddComponent<MeshRenderer>();
        mr.Mesh = RockModel.Boulder(size);
        mr.SharedMaterial = DinoModels.Material;
        model.AddComponent<RockRollScript>();

        PathMover m = rock.AddComponent(new PathMover
        {
            Speed = MathF.Max(0.1f, speed),
            Loop = LoopType.None,
            OrientToPath = false,
            StartFromCurrentPosition = true,
            Curved = true,
            Ease = EaseType.EaseInQuad,
        });
        m.Points.AddRange(path);

        if (obstacle)
        {
            rock.Tag = DinoFactory.ObstacleTag;
            SphereCollider ball = rock.AddComponent<SphereCollider>();
            ball.Radius = size * 0.45f;
        }

        rock.SetActive(false);
        return rock;
    }
}
