using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Train.Motion;

namespace RaptorRails.Train.Art;

/// <summary>
/// The looks of the eight trains of the yard, by train-selection index: each with its own
/// silhouette and livery, coaches in the same paint, sliding door leaves, lamps that glow with
/// the lights, and wheels that are their own objects so the motion code can turn them.
/// <para>
/// <see cref="Layout"/> says where everything stands (cars, axles, pivots, doorways, the
/// driver's eye), so a template can put its physics where the art puts the wheels.
/// <see cref="Build(int, GameObject)"/> dresses a train root, finding or making its cars by name;
/// <see cref="Build(int, TrainArtRig)"/> dresses cars a template made itself.
/// </para>
/// </summary>
public static class TrainArt
{
    /// <summary>Boarding points stand this high over the rails: on the platform's top.</summary>
    public const float PlatformTop = 0.72f;

    /// <summary>How many trains have looks (the yard's <c>iTotalTrainsAvalaiable</c>).</summary>
    public static int Count => TrainDesigns.All.Length;

    /// <summary>The layout of train <paramref name="trainIndex"/> (an index outside 0 … 7 gives train 0's).</summary>
    public static TrainLayout Layout(int trainIndex) => TrainLayouts.For(Design(trainIndex));

    /// <summary>
    /// Dresses the train of <paramref name="root"/>. The engine is the root's child "Engine" when it
    /// has one, otherwise the root itself (a template whose root is the engine car); every other car
    /// of the layout ("Tender", "Coach1", "Coach2" ...) is the root's child of that name, made at its
    /// place behind the engine when missing. Wheels ("Wheel1" ... on each car) and door leaves
    /// ("Door1LF" ...) are likewise taken when all of a car's are there, made otherwise.
    /// <paramref name="railHead"/> is the height of the rail heads in the cars' own space (0 when the
    /// cars stand on the rails, 0.18 when their origin is on the track's centre line).
    /// </summary>
    public static TrainArtParts Build(int trainIndex, GameObject root, float railHead = 0f)
    {
        ArgumentNullException.ThrowIfNull(root);
        TrainLayout layout = Layout(trainIndex);
        var rig = new TrainArtRig(root) { RailHead = railHead };
        for (int i = 0; i < layout.Cars.Count; i++)
        {
            TrainCarLayout cl = layout.Cars[i];
            Transform? found = root.Transform.Find(cl.Name);
            GameObject car;
            if (found != null)
            {
                car = found.GameObject;
            }
            else if (i == 0)
            {
                car = root;
            }
            else
            {
                car = new GameObject(cl.Name, root.Transform) { Layer = root.Layer, Tag = root.Tag };
                Vector3 at = new(0f, 0f, cl.CenterZ);
                car.Transform.LocalPosition = ReferenceEquals(rig.Cars[0].Car, root) ? at : rig.Cars[0].Car.Transform.LocalPosition + at;
            }

            TrainArtCar rc = rig.AddCar(car);
            for (int k = 0; k < cl.Axles.Count; k++)
            {
                if (car.Transform.Find("Wheel" + (k + 1)) is { } w)
                {
                    rc.Wheels.Add(w);
                }
            }

            if (rc.Wheels.Count != cl.Axles.Count)
            {
                rc.Wheels.Clear();
            }

            for (int k = 0; k < cl.DoorZ.Count; k++)
            {
                Transform t = car.Transform;
                if (t.Find($"Door{k + 1}LF") is { } lf && t.Find($"Door{k + 1}LB") is { } lb && t.Find($"Door{k + 1}RF") is { } rf && t.Find($"Door{k + 1}RB") is { } rb)
                {
                    rc.Doors.Add(new Doors { _DoorLF = lf.GameObject, _DoorLB = lb.GameObject, _DoorRF = rf.GameObject, _DoorRB = rb.GameObject });
                }
            }

            if (rc.Doors.Count != cl.DoorZ.Count)
            {
                rc.Doors.Clear();
            }
        }

        return Build(trainIndex, rig);
    }

    /// <summary>
    /// Dresses the cars of <paramref name="rig"/> as train <paramref name="trainIndex"/>: car i
    /// takes the look of the layout's car i (cars past the layout's last take its last coach's).
    /// </summary>
    /// <summary>Height of a car's shadow over the rail head: two centimetres over the sleepers' tops.</summary>
    private const float TrackArtShadowLift = -0.13f;

    public static TrainArtParts Build(int trainIndex, TrainArtRig rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        TrainDesign design = Design(trainIndex);
        TrainLayout layout = TrainLayouts.For(design);
        GameObject root = rig.Root;
        var holder = new GameObject("TrainArt", root.Transform) { Layer = root.Layer };
        TrainArtRuntime runtime = holder.AddComponent<TrainArtRuntime>();
        var sets = new Dictionary<(WheelStyle, float), InstancedRenderer>();
        var renderers = new List<Renderer>();
        var carParts = new List<TrainArtCarParts>();
        var allWheels = new List<Transform>();
        var allDoors = new List<Doors>();
        var leftPoints = new List<GameObject>();
        var rightPoints = new List<GameObject>();
        var lights = new List<Light>();
        InstancedRenderer? doorSet = null;
        int compartments = 0;
        float engineLength = rig.Cars.Count > 0 && rig.Cars[0].Length is float el && el > 1f ? el : layout.Cars[0].Length;
        (Vector3 Eye, Vector3 HeadLamp, Vector3 CabLamp) places = TrainLayouts.CabPlaces(design, engineLength);

        for (int i = 0; i < rig.Cars.Count; i++)
        {
            TrainArtCar rc = rig.Cars[i];
            TrainCarLayout cl = LayoutFor(layout, rig, i);
            if (rc.Length is float len && len > 1f)
            {
                cl = cl with { Length = len };
            }

            GameObject car = rc.Car;

            float lift = rig.RailHead;

            // wheels: the car's own, or one per axle of the layout
            List<Transform> wheels = rc.Wheels.Count > 0 ? new List<Transform>(rc.Wheels) : MakeWheels(car, cl, lift);
            List<TrainAxleLayout> axles = AxlesOf(car.Transform, wheels, cl, lift);

            // doors: the car's own, or one compartment per doorway of the layout
            List<Doors> doors = rc.Doors.Count > 0 ? new List<Doors>(rc.Doors) : MakeDoors(car, cl, lift);
            List<float> doorways = DoorwaysOf(car.Transform, doors, cl);

            var brief = new CarBrief
            {
                Design = design,
                Layout = cl,
                Train = layout,
                Axles = axles,
                Doorways = doorways,
                Length = cl.Length,
                IsFirst = i == 0,
                IsLast = i == rig.Cars.Count - 1,
                HeadLamp = places.HeadLamp,
                CabLamp = places.CabLamp,
            };
            CarArt art = cl.Kind switch
            {
                TrainCarKind.Locomotive => design.Steam != null ? SteamEngineArt.Build(brief) : ModernEngineArt.Build(brief),
                TrainCarKind.Tender => TenderArt.Build(brief),
                _ => CoachArt.Build(brief),
            };

            MeshRenderer body = AddRenderer(car, "Body", art.Body.ToMesh($"{design.Name} {cl.Name}"), TrainMaterials.Body, lift);
            renderers.Add(body);

            // the car's shadow on the ballast, just over the sleepers, so the rails stand out of it
            renderers.Add(ContactShadow.Add(car, (cl.Length * 0.5f) - 0.3f, 1.2f, 0.9f, lift + TrackArtShadowLift).GetComponent<MeshRenderer>()!);
            MeshRenderer? lampRenderer = null;
            if (art.Lamps.TriangleCount > 0)
            {
                lampRenderer = AddRenderer(car, "Lamps", art.Lamps.ToMesh($"{design.Name} {cl.Name} lamps"), TrainMaterials.LampOff, lift);
                runtime.AddLamps(lampRenderer);
                renderers.Add(lampRenderer);
            }

            foreach (LampLight ll in art.Lights)
            {
                var lo = new GameObject(ll.Name, car.Transform) { Layer = car.Layer };
                lo.Transform.LocalPosition = ll.Position + new Vector3(0f, lift, 0f);
                Light light = lo.AddComponent<Light>();
                light.Type = LightType.Point;
                light.Color = ll.Color;
                light.Range = ll.Range;
                light.Intensity = ll.Intensity;
                lights.Add(light);
                runtime.AddLight(light);
            }

            // wheel copies, one instanced set per kind and size
            int firstFollower = runtime.FollowerCount;
            for (int k = 0; k < wheels.Count; k++)
            {
                TrainAxleLayout a = axles[k];
                WheelStyle style = a.IsDriver && a.Radius > 0.6f ? WheelStyle.Driver : cl.Kind == TrainCarKind.Coach ? design.Coach.Wheels : design.Steam != null ? WheelStyle.Spoked : WheelStyle.Disc;
                float radius = MathF.Round(a.Radius, 2);
                if (!sets.TryGetValue((style, radius), out InstancedRenderer? set))
                {
                    set = AddSet(holder, $"Wheels {style} {radius:0.00}", WheelArt.Build(style, radius, design.Livery));
                    sets[(style, radius)] = set;
                    renderers.Add(set);
                }

                runtime.Follow(set, wheels[k], Matrix4x4.Identity, rc.RollRadius > 0f ? rc.RollRadius / a.Radius : 1f);
                HidePlainLook(wheels[k].GameObject);
            }

            // coupling rods on the driving wheels of a steam engine
            if (cl.Kind == TrainCarKind.Locomotive && design.Steam != null)
            {
                AddRods(holder, runtime, renderers, car.Transform, firstFollower, axles, design.Livery, lift);
            }

            // door leaves: one mesh for the whole train
            foreach (Doors d in doors)
            {
                doorSet ??= AddSet(holder, "Doors", DoorArt.Leaf(design, cl.DoorWidth > 0 ? cl.DoorWidth * 0.5f : 0.7f, cl.DoorHeight > 0 ? cl.DoorHeight : 2f));
                FollowLeaf(runtime, doorSet, d._DoorLF, true);
                FollowLeaf(runtime, doorSet, d._DoorLB, true);
                FollowLeaf(runtime, doorSet, d._DoorRF, false);
                FollowLeaf(runtime, doorSet, d._DoorRB, false);
                allDoors.Add(d);
            }

            for (int k = 0; k < doorways.Count; k++)
            {
                compartments++;
                leftPoints.Add(DoorPoint(car, $"DoorPoint{k + 1}L", new Vector3(-(cl.Width * 0.5f) - 0.6f, PlatformTop + lift, doorways[k])));
                rightPoints.Add(DoorPoint(car, $"DoorPoint{k + 1}R", new Vector3((cl.Width * 0.5f) + 0.6f, PlatformTop + lift, doorways[k])));
            }

            allWheels.AddRange(wheels);
            carParts.Add(new TrainArtCarParts { Car = car, Layout = cl, Body = body, Lamps = lampRenderer, Wheels = wheels, Doors = doors });
        }

        if (doorSet != null)
        {
            renderers.Add(doorSet);
        }

        runtime.Sync();
        Log.Info($"Train art: {design.Name}, {rig.Cars.Count} cars, {allWheels.Count} wheel sets, {compartments} compartments, {renderers.Count} renderers");
        return new TrainArtParts
        {
            Layout = layout,
            Root = root,
            Cars = carParts,
            Wheels = allWheels,
            Doors = allDoors,
            LeftDoorPoints = leftPoints,
            RightDoorPoints = rightPoints,
            Lights = lights,
            Renderers = renderers,
            DriverEye = places.Eye + new Vector3(0f, rig.RailHead, 0f),
        };
    }

    internal static TrainDesign Design(int trainIndex)
    {
        if ((uint)trainIndex >= (uint)TrainDesigns.All.Length)
        {
            Log.Warn($"Train art: no train {trainIndex}; the first train's looks are used.");
            trainIndex = 0;
        }

        return TrainDesigns.All[trainIndex];
    }

    /// <summary>
    /// The layout car rig car <paramref name="i"/> wears: the one of its name when there is one
    /// ("Coach1" is a coach even behind an engine without a tender), else the one at its place, and
    /// past the layout's end its last coach's.
    /// </summary>
    private static TrainCarLayout LayoutFor(TrainLayout layout, TrainArtRig rig, int i)
    {
        string name = rig.Cars[i].Car.Name;
        if (i > 0)
        {
            foreach (TrainCarLayout c in layout.Cars)
            {
                if (c.Name == name)
                {
                    return c;
                }
            }
        }

        if (i < layout.Cars.Count && (i == 0 || layout.Cars[i].Kind != TrainCarKind.Locomotive))
        {
            return layout.Cars[i];
        }

        return layout.Cars[^1] with { Name = name };
    }

    private static List<Transform> MakeWheels(GameObject car, TrainCarLayout cl, float lift)
    {
        var list = new List<Transform>(cl.Axles.Count);
        for (int k = 0; k < cl.Axles.Count; k++)
        {
            var w = new GameObject("Wheel" + (k + 1), car.Transform) { Layer = car.Layer };
            w.Transform.LocalPosition = new Vector3(0f, cl.Axles[k].Radius + lift, cl.Axles[k].Z);
            list.Add(w.Transform);
        }

        return list;
    }

    /// <summary>
    /// Axles where the wheel objects really are: the height of the axle over the rails is its wheel's
    /// radius (so every wheel stands on the rails), whether it drives is the layout's nearest axle's.
    /// </summary>
    private static List<TrainAxleLayout> AxlesOf(Transform car, List<Transform> wheels, TrainCarLayout cl, float lift)
    {
        var axles = new List<TrainAxleLayout>(wheels.Count);
        foreach (Transform w in wheels)
        {
            Vector3 p = car.InverseTransformPoint(w.Position);
            TrainAxleLayout nearest = cl.Axles.Count > 0 ? cl.Axles[0] : new TrainAxleLayout(0f, 0.45f, false);
            foreach (TrainAxleLayout a in cl.Axles)
            {
                if (MathF.Abs(a.Z - p.Z) < MathF.Abs(nearest.Z - p.Z))
                {
                    nearest = a;
                }
            }

            float radius = p.Y - lift;
            axles.Add(nearest with { Z = p.Z, Radius = radius > 0.2f && radius < 1.5f ? radius : nearest.Radius });
        }

        return axles;
    }

    private static List<Doors> MakeDoors(GameObject car, TrainCarLayout cl, float lift)
    {
        var list = new List<Doors>(cl.DoorZ.Count);
        float leaf = cl.DoorWidth * 0.5f;
        float x = (cl.Width * 0.5f) + (DoorArt.Thickness * 0.5f) + 0.02f;
        float y = cl.FloorHeight + (cl.DoorHeight * 0.5f) + lift;
        for (int k = 0; k < cl.DoorZ.Count; k++)
        {
            float z = cl.DoorZ[k];
            GameObject Leaf(string tag, float lx, float lz)
            {
                var go = new GameObject($"Door{k + 1}{tag}", car.Transform) { Layer = car.Layer };
                go.Transform.LocalPosition = new Vector3(lx, y, lz);
                return go;
            }

            list.Add(new Doors
            {
                _DoorLF = Leaf("LF", -x, z - (leaf * 0.5f)),
                _DoorLB = Leaf("LB", -x, z + (leaf * 0.5f)),
                _DoorRF = Leaf("RF", x, z - (leaf * 0.5f)),
                _DoorRB = Leaf("RB", x, z + (leaf * 0.5f)),
            });
        }

        return list;
    }

    /// <summary>Doorway centres from the leaves' closed places (the middle of each front and back pair).</summary>
    private static List<float> DoorwaysOf(Transform car, List<Doors> doors, TrainCarLayout cl)
    {
        var list = new List<float>(doors.Count);
        for (int k = 0; k < doors.Count; k++)
        {
            Doors d = doors[k];
            GameObject? a = d._DoorRF ?? d._DoorLF;
            GameObject? b = d._DoorRB ?? d._DoorLB;
            if (a != null && b != null)
            {
                list.Add((car.InverseTransformPoint(a.Transform.Position).Z + car.InverseTransformPoint(b.Transform.Position).Z) * 0.5f);
            }
            else if (k < cl.DoorZ.Count)
            {
                list.Add(cl.DoorZ[k]);
            }
        }

        return list;
    }

    private static void FollowLeaf(TrainArtRuntime runtime, InstancedRenderer set, GameObject? leaf, bool left)
    {
        if (leaf == null)
        {
            return;
        }

        runtime.Follow(set, leaf.Transform, left ? Matrix4x4.CreateRotationY(MathF.PI) : Matrix4x4.Identity);
        HidePlainLook(leaf);
    }

    private static void AddRods(GameObject holder, TrainArtRuntime runtime, List<Renderer> renderers, Transform car, int firstFollower, List<TrainAxleLayout> axles, TrainLivery livery, float lift)
    {
        int first = -1;
        int last = -1;
        for (int k = 0; k < axles.Count; k++)
        {
            if (axles[k].IsDriver)
            {
                first = first < 0 ? k : first;
                last = k;
            }
        }

        if (first < 0 || last == first)
        {
            return;
        }

        float r = axles[first].Radius;
        float span = axles[last].Z - axles[first].Z;
        InstancedRenderer set = AddSet(holder, "Rods", WheelArt.Rod(span, livery));
        renderers.Add(set);
        var rest = new Vector3(0f, r + lift, (axles[first].Z + axles[last].Z) * 0.5f);
        float crank = r * WheelArt.CrankRatio;
        runtime.AddRod(set, car, firstFollower + first, rest, WheelArt.CrankDirection(1f), crank, false);
        runtime.AddRod(set, car, firstFollower + first, rest, WheelArt.CrankDirection(-1f), crank, true);
    }

    private static GameObject DoorPoint(GameObject car, string name, Vector3 local)
    {
        Transform? t = car.Transform.Find(name);
        GameObject go = t?.GameObject ?? new GameObject(name, car.Transform) { Layer = car.Layer };
        go.Transform.LocalPosition = local;
        return go;
    }

    private static MeshRenderer AddRenderer(GameObject car, string name, Mesh mesh, Material material, float lift)
    {
        var go = new GameObject(name, car.Transform) { Layer = car.Layer };
        go.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    private static InstancedRenderer AddSet(GameObject holder, string name, Mesh mesh)
    {
        var go = new GameObject(name, holder.Transform) { Layer = holder.Layer };
        InstancedRenderer r = go.AddComponent<InstancedRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = TrainMaterials.Body;
        return r;
    }

    /// <summary>A part the art draws as a copy stops drawing its own plain mesh, if it had one.</summary>
    private static void HidePlainLook(GameObject part)
    {
        if (part.GetComponent<MeshRenderer>() is { } own)
        {
            own.Enabled = false;
        }
    }
}
