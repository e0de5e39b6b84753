using System.Numerics;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// Where nothing may grow. <see cref="Ground"/> keeps every plant and stone off the track bed,
/// platforms, roads and the rock paths; <see cref="Trees"/> keeps trees and bushes further back
/// from the line, clear of the stations, of what the cameras look at and of where the dinosaurs
/// walk, so no tree stands in the picture's way.
/// </summary>
public sealed class KeepOut
{
    /// <summary>Nothing grows nearer the centre line than this (the bed and the ditch).</summary>
    public const float TrackBed = 4.2f;

    /// <summary>Trees and bushes keep this far from the centre line.</summary>
    public const float TrackTrees = 9f;

    private KeepOut(SegmentIndex ground, SegmentIndex trees)
    {
        Ground = ground;
        Trees = trees;
    }

    public SegmentIndex Ground { get; }

    public SegmentIndex Trees { get; }

    /// <summary>True when a plant of <paramref name="radius"/> at (x, z) is kept out; <paramref name="tree"/> applies the wider rules.</summary>
    public bool Blocks(float x, float z, float radius, bool tree) =>
        Ground.Blocks(x, z, radius) || (tree && Trees.Blocks(x, z, radius));

    /// <summary>The keep-out of a level, from its track, stations, roads, cameras, dinosaurs and rocks.</summary>
    public static KeepOut For(TerrainField field)
    {
        LoadedLevel level = field.Level;
        LevelFile data = level.Data;
        TrackNetwork net = level.Track;
        var ground = new SegmentIndex();
        var trees = new SegmentIndex();

        foreach (TrackChain c in field.Chains)
        {
            List<Vector3> pts = TerrainField.Resample(c, 6f, out _);
            ground.AddPolyline(pts, TrackBed, 0);
            trees.AddPolyline(pts, TrackTrees, 0);
        }

        // stations: the platforms and what stands on them, and an open square around them
        foreach (StationDef s in data.Stations)
        {
            if (!net.TryGetChain(s.Chain, out TrackChain chain))
            {
                continue;
            }

            TrackRange p = s.Platform;
            foreach (float side in new[] { -1f, 1f })
            {
                var edge = new List<Vector3>();
                for (float at = p.From - 6f; at <= p.To + 6f; at += 6f)
                {
                    edge.Add(chain.OffsetAt(Math.Clamp(at, 0f, chain.Length), side * 6f, 0f));
                }

                ground.AddPolyline(edge, 4.5f, 0);
                bool platformSide = (side < 0f) == (s.Side == Side.Left);
                trees.AddPolyline(edge, platformSide ? 16f : 10f, 0);
            }
        }

        foreach (RoadCourse r in field.Roads)
        {
            ground.AddPolyline(ToList(r.Points), (r.Width * 0.5f) + 1.5f, 0);
            trees.AddPolyline(ToList(r.Points), (r.Width * 0.5f) + 5f, 0);
        }

        foreach (TrackRange b in data.Scenery.Bridges)
        {
            if (net.TryGetChain(b.Chain, out TrackChain chain))
            {
                trees.Add(chain.PositionAt(b.From), chain.PositionAt(b.To), 14f);
            }
        }

        // what the cameras look at: the eye and the line of sight to what it frames
        foreach (CameraPoseDef pose in data.Cameras.Values)
        {
            AddSight(trees, net, pose);
        }

        foreach (StationDef s in data.Stations)
        {
            CameraPoseDef own = TrackNetwork.StationView(s);
            AddSight(trees, net, own);
            AddSight(trees, net, new CameraPoseDef
            {
                Eye = own.Eye with { Right = -own.Eye.Right },
                LookAt = own.LookAt is Place look ? look with { Right = -look.Right } : null,
                Yaw = -own.Yaw,
                Pitch = own.Pitch,
            });
        }

        // the landmarks stand in clearings of their own
        foreach (LandmarkDef l in data.Scenery.Landmarks)
        {
            Vector3 at = Safe(net, l.Place);
            ground.Add(at, at, LandmarkArt.Footprint(l.Kind) * l.Scale);
            trees.Add(at, at, (LandmarkArt.Footprint(l.Kind) * l.Scale) + 6f);
        }

        // where the dinosaurs stand and walk, and where rocks roll
        foreach (DinosaurDef d in data.Dinosaurs)
        {
            var walk = new List<Vector3> { Safe(net, d.Place) };
            if (d.Target is Place t)
            {
                walk.Add(Safe(net, t));
            }

            if (d.End is Place e)
            {
                walk.Add(Safe(net, e));
            }

            float r = d.Kind is DinoKind.Longneck or DinoKind.Armoured or DinoKind.Horned ? 9f : 6f;
            if (walk.Count == 1)
            {
                trees.Add(walk[0], walk[0], r);
            }
            else
            {
                trees.AddPolyline(walk, r, 0);
            }

            if (d.Path is PathDef path && d.Kind != DinoKind.Ptera)
            {
                trees.AddPolyline(net.Resolve(path), r, 0);
            }
        }

        foreach (RockDef rock in data.Rocks)
        {
            var path = new List<Vector3> { Safe(net, rock.Place) };
            foreach (Place p in rock.Path)
            {
                path.Add(Safe(net, p));
            }

            ground.AddPolyline(path.Count > 1 ? path : new List<Vector3> { path[0], path[0] }, rock.Size + 1.5f, 0);
            trees.AddPolyline(path.Count > 1 ? path : new List<Vector3> { path[0], path[0] }, rock.Size + 4f, 0);
        }

        ground.Build(24f);
        trees.Build(24f);
        return new KeepOut(ground, trees);
    }

    private static void AddSight(SegmentIndex trees, TrackNetwork net, CameraPoseDef pose)
    {
        if (!net.TryGetChain(pose.Eye.Chain, out _))
        {
            return;
        }

        (Vector3 eye, System.Numerics.Quaternion rot) = net.Resolve(pose);
        Vector3 forward = Vector3.Transform(-Vector3.UnitZ, rot);
        Vector3 target = pose.LookAt is Place look && net.TryGetChain(look.Chain, out _) ? net.Resolve(look) : eye + (forward * 60f);

        // only the stretch of the sight line below tree tops matters; cap very long views
        Vector3 dir = target - eye;
        if (dir.Length() > 400f)
        {
            target = eye + (Vector3.Normalize(dir) * 400f);
        }

        trees.Add(eye, eye, 18f);
        trees.Add(eye, target, 6f);
    }

    private static Vector3 Safe(TrackNetwork net, Place p) =>
        net.TryGetChain(p.Chain, out TrackChain c) ? c.OffsetAt(Math.Clamp(p.At, 0f, c.Length), p.Right, p.Up) : Vector3.Zero;

    private static List<Vector3> ToList(IReadOnlyList<Vector3> pts)
    {
        var list = new List<Vector3>(pts.Count);
        for (int i = 0; i < pts.Count; i++)
        {
            list.Add(pts[i]);
        }

        return list;
    }
}
