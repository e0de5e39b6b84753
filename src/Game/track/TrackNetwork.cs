using System.Numerics;
using RaptorRails.Level.Format;

namespace RaptorRails.Track;

/// <summary>
/// All chains of a level as centre lines, joined at their switches. Built once when a level loads;
/// answers where things along the line stand and which way round the line runs.
/// </summary>
public sealed class TrackNetwork
{
    private readonly TrackChain[] chains;
    private readonly Dictionary<string, TrackChain> byName;
    private readonly TrackJunction[] junctions;

    private TrackNetwork(TrackChain[] chains, TrackJunction[] junctions)
    {
        this.chains = chains;
        this.junctions = junctions;
        byName = new Dictionary<string, TrackChain>(StringComparer.Ordinal);
        foreach (TrackChain c in chains)
        {
            byName[c.Name] = c;
        }
    }

    /// <summary>Chains in the order of the level file.</summary>
    public IReadOnlyList<TrackChain> Chains => chains;

    /// <summary>Switches in the order the train meets them.</summary>
    public IReadOnlyList<TrackJunction> Junctions => junctions;

    public TrackChain this[string name] => byName.TryGetValue(name, out TrackChain? c)
        ? c
        : throw new KeyNotFoundException($"no chain \"{name}\"");

    public bool TryGetChain(string name, out TrackChain chain) => byName.TryGetValue(name, out chain!);

    public TrackPose PoseAt(TrackRef r) => this[r.Chain].PoseAt(r.At);

    public TrackPose PoseAt(string chain, float at) => this[chain].PoseAt(at);

    /// <summary>World position of a place beside the line.</summary>
    public Vector3 Resolve(Place p) => this[p.Chain].PoseAt(p.At).Offset(p.Right, p.Up);

    /// <summary>World points of a path: its listed places, or points every step along a chain with both ends.</summary>
    public List<Vector3> Resolve(PathDef path)
    {
        var points = new List<Vector3>();
        if (path.Along is TrackRange along)
        {
            TrackChain c = this[along.Chain];
            int n = Math.Max(1, (int)MathF.Ceiling(along.Length / path.Step));
            for (int k = 0; k <= n; k++)
            {
                points.Add(c.PoseAt(along.From + (along.Length * k / n)).Offset(0f, path.Up));
            }
        }

        foreach (Place p in path.Points)
        {
            points.Add(Resolve(p));
        }

        return points;
    }

    /// <summary>Eye position and rotation of a camera anchor.</summary>
    public (Vector3 Position, Quaternion Rotation) Resolve(CameraPoseDef pose)
    {
        TrackPose at = this[pose.Eye.Chain].PoseAt(pose.Eye.At);
        Vector3 eye = at.Offset(pose.Eye.Right, pose.Eye.Up);
        Vector3 forward;
        if (pose.LookAt.HasValue)
        {
            forward = Resolve(pose.LookAt.Value) - eye;
        }
        else
        {
            float pitch = pose.Pitch * Engine.Core.Mathx.Deg2Rad;
            forward = (TrackPose.LevelDirection(at.Heading + pose.Yaw) * MathF.Cos(pitch)) + new Vector3(0f, MathF.Sin(pitch), 0f);
        }

        return (eye, Engine.Core.Mathx.LookRotation(forward, Vector3.UnitY));
    }

    /// <summary>
    /// The station view of a station ("StationViewLeft" or "StationViewRight"): as written, or by default an
    /// eye out over the platform behind the stop zone's middle, looking along the train's doors.
    /// </summary>
    public static CameraPoseDef StationView(StationDef s)
    {
        if (s.View != null)
        {
            return s.View;
        }

        float side = s.Side == Side.Left ? -1f : 1f;
        return new CameraPoseDef
        {
            Eye = new Place(s.Chain, MathF.Max(0f, s.At - 22f), side * 11f, 4.5f),
            LookAt = new Place(s.Chain, s.At + 6f, side * 1.5f, 1.6f),
        };
    }

    /// <summary>The chain <paramref name="chain"/> branches from (through its switch), or null for a chain with its own start.</summary>
    public TrackChain? Parent(TrackChain chain) => chain.From?.Incoming;

    /// <summary>Whether a train going forward from <paramref name="from"/> can reach <paramref name="to"/> (on one chain: not behind it).</summary>
    public bool IsAhead(TrackRef from, TrackRef to) => RouteDistance(from, to).HasValue;

    /// <summary>
    /// Metres a train covers going forward from <paramref name="from"/> to <paramref name="to"/>, through
    /// whichever switches lie between; null when <paramref name="to"/> is behind or on another line.
    /// </summary>
    public float? RouteDistance(TrackRef from, TrackRef to)
    {
        if (!byName.TryGetValue(from.Chain, out TrackChain? a) || !byName.TryGetValue(to.Chain, out TrackChain? b))
        {
            return null;
        }

        if (a == b)
        {
            return to.At >= from.At ? to.At - from.At : null;
        }

        float sum = to.At;
        TrackChain? c = Parent(b);
        while (c != null)
        {
            if (c == a)
            {
                return sum + (a.Length - from.At);
            }

            sum += c.Length;
            c = Parent(c);
        }

        return null;
    }

    /// <summary>Metres of line behind a point, back through the switches it was reached by.</summary>
    public float LineBehind(TrackRef r)
    {
        if (!byName.TryGetValue(r.Chain, out TrackChain? c))
        {
            return 0f;
        }

        float sum = r.At;
        for (TrackChain? p = Parent(c); p != null; p = Parent(p))
        {
            sum += p.Length;
        }

        return sum;
    }

    /// <summary>The chains a train passes from <paramref name="from"/>'s chain to <paramref name="to"/>'s, both included, in order.</summary>
    public List<TrackChain> RouteChains(string from, string to)
    {
        var list = new List<TrackChain>();
        if (!byName.TryGetValue(from, out TrackChain? a) || !byName.TryGetValue(to, out TrackChain? b))
        {
            return list;
        }

        TrackChain? c = b;
        while (c != null)
        {
            list.Add(c);
            if (c == a)
            {
                list.Reverse();
                return list;
            }

            c = Parent(c);
        }

        list.Clear();
        return list;
    }

    /// <summary>Every chain a train starting on <paramref name="chain"/> can reach, itself included.</summary>
    public List<TrackChain> Reachable(string chain)
    {
        var list = new List<TrackChain>();
        if (byName.TryGetValue(chain, out TrackChain? c))
        {
            Collect(c, list);
        }

        return list;
    }

    private static void Collect(TrackChain c, List<TrackChain> list)
    {
        if (list.Contains(c))
        {
            return;
        }

        list.Add(c);
        if (c.To != null)
        {
            Collect(c.To.Default, list);
            Collect(c.To.Thrown, list);
        }
    }

    /// <summary>Builds the geometry of a level's chains; throws <see cref="LevelFormatException"/> when they do not fit together.</summary>
    public static TrackNetwork Build(LevelFile level)
    {
        var sink = new ErrorSink(level.FileName) { Level = level.Level };
        TrackNetwork? net = Build(level, sink);
        if (net == null || sink.HasErrors)
        {
            throw new LevelFormatException(sink.Errors);
        }

        return net;
    }

    /// <summary>Builds what it can; faults go to <paramref name="sink"/>. Null when no chain could be built at all.</summary>
    internal static TrackNetwork? Build(LevelFile level, ErrorSink sink)
    {
        int n = level.Chains.Count;
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            string name = level.Chains[i].Name;
            if (name.Length == 0)
            {
                continue;
            }

            if (names.ContainsKey(name))
            {
                sink.Add($"chains[{i}].name", $"\"{name}\" is used by chains[{names[name]}] already");
            }
            else
            {
                names[name] = i;
            }
        }

        // who begins where: a branch begins at its switch, a chain with a start of its own at that start
        var feeder = new int[n];
        var feederSwitch = new int[n];
        Array.Fill(feeder, -1);
        Array.Fill(feederSwitch, -1);
        var endSwitch = new int[n];
        Array.Fill(endSwitch, -1);
        for (int s = 0; s < level.Switches.Count; s++)
        {
            SwitchDef sw = level.Switches[s];
            string p = $"switches[{s}]";
            int inc = Lookup(names, sw.Chain, sink, p + ".chain");
            int def = Lookup(names, sw.Default, sink, p + ".default");
            int thr = Lookup(names, sw.Thrown, sink, p + ".thrown");
            if (inc >= 0)
            {
                if (endSwitch[inc] >= 0)
                {
                    sink.Add(p + ".chain", $"chain \"{sw.Chain}\" ends in switches[{endSwitch[inc]}] already");
                }
                else
                {
                    endSwitch[inc] = s;
                }
            }

            if (def >= 0 && def == thr)
            {
                sink.Add(p + ".thrown", $"\"{sw.Thrown}\" is the default branch too; a switch needs two branches");
                continue;
            }

            foreach ((int branch, string field) in new[] { (def, "default"), (thr, "thrown") })
            {
                if (branch < 0)
                {
                    continue;
                }

                if (branch == inc)
                {
                    sink.Add($"{p}.{field}", $"chain \"{level.Chains[branch].Name}\" cannot branch from its own end");
                }
                else if (!level.Chains[branch].IsBranch)
                {
                    sink.Add($"{p}.{field}", $"chain \"{level.Chains[branch].Name}\" has a start of its own; a branch begins at its switch");
                }
                else if (feeder[branch] >= 0)
                {
                    sink.Add($"{p}.{field}", $"chain \"{level.Chains[branch].Name}\" is a branch of switches[{feederSwitch[branch]}] already");
                }
                else
                {
                    feeder[branch] = inc;
                    feederSwitch[branch] = s;
                }
            }
        }

        for (int i = 0; i < n; i++)
        {
            if (level.Chains[i].IsBranch && feeder[i] < 0 && feederSwitch[i] < 0)
            {
                sink.Add($"chains[{i}].start", $"is missing: chain \"{level.Chains[i].Name}\" is no switch's branch, so it needs a start");
            }
        }

        // build in dependency order: a branch after its incoming chain, a relative start after the chain it is placed by
        var built = new TrackChain?[n];
        var state = new int[n]; // 0 waiting, 1 built, 2 cannot be built (already reported)
        bool progress = true;
        while (progress)
        {
            progress = false;
            for (int i = 0; i < n; i++)
            {
                if (state[i] != 0)
                {
                    continue;
                }

                ChainDef def = level.Chains[i];
                int dep = -1;
                if (def.Start == null)
                {
                    dep = feeder[i];
                    if (dep < 0)
                    {
                        state[i] = 2;
                        progress = true;
                        continue;
                    }
                }
                else if (def.Start.From is Place from)
                {
                    if (!names.TryGetValue(from.Chain, out dep))
                    {
                        sink.Add($"chains[{i}].start.from.chain", $"unknown chain \"{from.Chain}\"");
                        state[i] = 2;
                        progress = true;
                        continue;
                    }

                    if (dep == i)
                    {
                        sink.Add($"chains[{i}].start.from.chain", "a chain cannot start beside itself");
                        state[i] = 2;
                        progress = true;
                        continue;
                    }
                }

                if (dep >= 0 && state[dep] != 1)
                {
                    if (state[dep] == 2)
                    {
                        state[i] = 2;
                        progress = true;
                    }

                    continue;
                }

                TrackPose start;
                if (def.Start == null)
                {
                    start = built[dep]!.EndPose;
                }
                else if (def.Start.From is Place rel)
                {
                    TrackChain o = built[dep]!;
                    if (!o.Contains(rel.At))
                    {
                        sink.Add($"chains[{i}].start.from.at", PastEnd(rel.At, o));
                    }

                    TrackPose at = o.PoseAt(rel.At);
                    start = new TrackPose(at.Offset(rel.Right, rel.Up), at.Heading + def.Start.Heading, 0f);
                }
                else
                {
                    start = new TrackPose(def.Start.Position, def.Start.Heading, 0f);
                }

                built[i] = new TrackChain(def.Name, i, def, start);
                state[i] = 1;
                progress = true;
            }
        }

        for (int i = 0; i < n; i++)
        {
            if (state[i] == 0)
            {
                sink.Add($"chains[{i}]", $"chain \"{level.Chains[i].Name}\" cannot be placed: its start depends on itself through other chains");
            }
        }

        var list = new List<TrackChain>();
        foreach (TrackChain? c in built)
        {
            if (c != null)
            {
                list.Add(c);
            }
        }

        if (list.Count == 0)
        {
            return null;
        }

        var js = new List<TrackJunction>();
        for (int s = 0; s < level.Switches.Count; s++)
        {
            SwitchDef sw = level.Switches[s];
            if (!names.TryGetValue(sw.Chain, out int inc) || !names.TryGetValue(sw.Default, out int def)
                || !names.TryGetValue(sw.Thrown, out int thr) || built[inc] == null || built[def] == null || built[thr] == null
                || feederSwitch[def] != s || feederSwitch[thr] != s || endSwitch[inc] != s)
            {
                continue;
            }

            var j = new TrackJunction(sw, s, built[inc]!, built[def]!, built[thr]!);
            built[inc]!.To = j;
            built[def]!.From = j;
            built[thr]!.From = j;
            js.Add(j);
        }

        return new TrackNetwork(list.ToArray(), js.ToArray());
    }

    private static int Lookup(Dictionary<string, int> names, string name, ErrorSink sink, string path)
    {
        if (name.Length == 0)
        {
            return -1;
        }

        if (names.TryGetValue(name, out int i))
        {
            return i;
        }

        sink.Add(path, $"unknown chain \"{name}\"");
        return -1;
    }

    internal static string PastEnd(float at, TrackChain chain) =>
        $"{JsonFields.Show(at)} is past the end of chain \"{chain.Name}\" ({JsonFields.Show(MathF.Round(chain.Length))} m)";
}
