using System.Numerics;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Train.Art;
using SceneWorld = Engine.Scene.World;
using RaptorRails.Train.Motion;

namespace Game.Tests.Art.Trains;

/// <summary>The eight trains: what each is made of, what it costs to draw, and that its moving parts follow their objects.</summary>
[Collection("World")]
public partial class TrainArtTests
{
    public static readonly TheoryData<int> Trains = new() { 0, 1, 2, 3, 4, 5, 6, 7 };

    public TrainArtTests()
    {
        SceneWorld.Reset();
        FrameLoop.Reset();
    }

    private static TrainArtParts BuildTrain(int index, out GameObject root)
    {
        root = new GameObject("Train");
        return TrainArt.Build(index, root);
    }

    [Theory]
    [InlineData(0, "MetroLiner", TrainPower.Coal)]
    [InlineData(1, "The Comet", TrainPower.Steam)]
    [InlineData(2, "The Night Terror", TrainPower.Coal)]
    [InlineData(3, "The Jaeger", TrainPower.Steam)]
    [InlineData(4, "Midland Capitol", TrainPower.Electric)]
    [InlineData(5, "The Tigress", TrainPower.Solar)]
    [InlineData(6, "The Tsunami", TrainPower.Electric)]
    [InlineData(7, "The Trojan", TrainPower.Solar)]
    public void Each_index_is_the_catalogue_train_with_its_power(int index, string name, TrainPower power)
    {
        TrainLayout layout = TrainArt.Layout(index);
        Assert.Equal(name, layout.Name);
        Assert.Equal(power, layout.Power);
        Assert.Equal(index, layout.Index);
        Assert.Equal(8, TrainArt.Count);
    }

    [Theory]
    [MemberData(nameof(Trains))]
    public void Every_train_has_its_named_parts(int index)
    {
        TrainArtParts parts = BuildTrain(index, out GameObject root);
        TrainLayout layout = parts.Layout;
        Assert.Equal(layout.Cars.Count, parts.Cars.Count);
        Assert.Equal(TrainCarKind.Locomotive, layout.Cars[0].Kind);

        // a bare root is the engine; every other car is its child of the layout's name, where the layout puts it
        Assert.Same(root, parts.Cars[0].Car);
        for (int i = 1; i < layout.Cars.Count; i++)
        {
            GameObject car = parts.Cars[i].Car;
            Assert.Same(root.Transform, car.Transform.Parent);
            Assert.Equal(layout.Cars[i].Name, car.Name);
            Assert.Equal(layout.Cars[i].CenterZ, car.Transform.LocalPosition.Z, 3);
        }

        for (int i = 0; i < layout.Cars.Count; i++)
        {
            Assert.Equal(layout.Cars[i].Axles.Count, parts.Cars[i].Wheels.Count);
        }

        // one wheel object per axle, each its own object on its car, axle on the wheel's radius
        int axles = layout.Cars.Sum(c => c.Axles.Count);
        Assert.Equal(axles, parts.Wheels.Count);
        Assert.Equal(axles, parts.Wheels.Select(w => w.GameObject).Distinct().Count());
        foreach (TrainArtCarParts car in parts.Cars)
        {
            for (int k = 0; k < car.Wheels.Count; k++)
            {
                Transform w = car.Wheels[k];
                Assert.Equal("Wheel" + (k + 1), w.GameObject.Name);
                Assert.Same(car.Car.Transform, w.Parent);
                Assert.Equal(car.Layout.Axles[k].Radius, w.LocalPosition.Y, 3);
                Assert.Equal(car.Layout.Axles[k].Z, w.LocalPosition.Z, 3);
            }
        }

        // two compartments a coach, four distinct leaves each, left leaves left of the body and right ones right
        int coaches = layout.Cars.Count(c => c.Kind == TrainCarKind.Coach);
        Assert.True(coaches >= 2);
        Assert.Equal(coaches * 2, parts.Doors.Count);
        Assert.Equal(parts.Doors.Count, layout.CompartmentCount);
        foreach (Doors d in parts.Doors)
        {
            GameObject?[] leaves = [d._DoorLF, d._DoorLB, d._DoorRF, d._DoorRB];
            Assert.All(leaves, Assert.NotNull);
            Assert.Equal(4, leaves.Distinct().Count());
            Assert.True(d._DoorLF!.Transform.LocalPosition.X < -1.4f && d._DoorLB!.Transform.LocalPosition.X < -1.4f);
            Assert.True(d._DoorRF!.Transform.LocalPosition.X > 1.4f && d._DoorRB!.Transform.LocalPosition.X > 1.4f);

            // the front leaf is the one nearer the front (-Z)
            Assert.True(d._DoorLF.Transform.LocalPosition.Z < d._DoorLB.Transform.LocalPosition.Z);
            Assert.True(d._DoorRF.Transform.LocalPosition.Z < d._DoorRB.Transform.LocalPosition.Z);
        }

        Assert.Equal(parts.Doors.Count, parts.LeftDoorPoints.Count);
        Assert.Equal(parts.Doors.Count, parts.RightDoorPoints.Count);
        Assert.All(parts.LeftDoorPoints, p => Assert.True(p.Transform.LocalPosition.X < -1.5f));
        Assert.All(parts.RightDoorPoints, p => Assert.True(p.Transform.LocalPosition.X > 1.5f));

        // a head light and a cab light on the engine, both point lights
        Assert.Equal(new[] { "HeadLight", "CabLight" }, parts.Lights.Select(l => l.GameObject.Name).ToArray());
        Assert.All(parts.Lights, l => Assert.Equal(LightType.Point, l.Type));
        Assert.All(parts.Lights, l => Assert.Same(parts.Cars[0].Car.Transform, l.Transform.Parent));
        Assert.True(parts.Lights[0].Transform.LocalPosition.Z < layout.Cars[0].Length * -0.4f, "the head light stands at the front");
        Assert.NotNull(parts.Cars[0].Lamps);
        Assert.NotNull(parts.Cars[^1].Lamps);
    }

    [Theory]
    [MemberData(nameof(Trains))]
    public void A_train_stays_inside_its_draw_budget(int index)
    {
        TrainArtParts parts = BuildTrain(index, out _);

        // one body and one shadow per car, lamp glass on the first and last, one instanced set per wheel kind, the doors and rods
        Assert.InRange(parts.Renderers.Count, 5, 24);
        Assert.InRange(parts.TriangleCount, 2000, 10000);
        foreach (Renderer r in parts.Renderers)
        {
            Mesh? mesh = r is MeshRenderer mr ? mr.Mesh : ((InstancedRenderer)r).Mesh;
            Assert.NotNull(mesh);
            Assert.True(mesh!.TriangleCount > 0);
            Assert.InRange(mesh.VertexCount, 3, StaticBatching.MaxVerticesPerBatch);
            Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        }

        // the count the scene renderer sees: everything drawing under the root
        int drawing = parts.Root.GetComponentsInChildren<Renderer>().Count(r => r.Enabled);
        Assert.Equal(parts.Renderers.Count, drawing);
    }

    [Fact]
    public void The_eight_liveries_are_distinct_from_each_other()
    {
        var bodies = Enumerable.Range(0, 8).Select(i => TrainArt.Layout(i).Livery).ToArray();
        for (int a = 0; a < bodies.Length; a++)
        {
            for (int b = a + 1; b < bodies.Length; b++)
            {
                // the two main colours together must tell any two trains apart
                int d = Distance(bodies[a].Body, bodies[b].Body) + Distance(bodies[a].Second, bodies[b].Second);
                Assert.True(d > 120, $"{TrainArt.Layout(a).Name} and {TrainArt.Layout(b).Name} look alike ({d})");
            }

            Assert.False(string.IsNullOrWhiteSpace(bodies[a].Number));
        }

        Assert.Equal(8, bodies.Select(l => l.Number).Distinct().Count());
    }

    [Fact]
    public void The_body_of_each_train_is_painted_in_its_own_livery()
    {
        for (int i = 0; i < 8; i++)
        {
            SceneWorld.Reset();
            TrainArtParts parts = BuildTrain(i, out _);
            TrainLivery l = parts.Layout.Livery;
            foreach (TrainArtCarParts car in parts.Cars)
            {
                // the main colour covers a good share of every car's sides, locomotive and coaches alike
                double share = SideShare(car.Body.Mesh!, l.Body);
                Assert.True(share > 0.15, $"{parts.Layout.Name} {car.Layout.Name}: body colour on {share:P0} of the sides");
            }
        }
    }

    [Fact]
    public void Each_power_type_keeps_its_silhouette()
    {
        float Top(int i)
        {
            SceneWorld.Reset();
            TrainArtParts p = BuildTrain(i, out _);
            return p.Cars[0].Body.Mesh!.Bounds.Max.Y;
        }

        TrainLayout Lay(int i) => TrainArt.Layout(i);

        // steam and coal engines run with a tender, the others without
        for (int i = 0; i < 8; i++)
        {
            bool steam = Lay(i).Power is TrainPower.Steam or TrainPower.Coal;
            Assert.Equal(steam, Lay(i).Cars[1].Kind == TrainCarKind.Tender);
        }

        // pantographs stand above an electric's roof; solar trains are the low ones
        foreach (int e in new[] { 4, 6 })
        {
            Assert.True(Top(e) > Lay(e).Cars[0].Height + 0.7f, $"{Lay(e).Name} has no pantograph above its roof");
        }

        foreach (int s in new[] { 5, 7 })
        {
            Assert.True(Top(s) < 3.3f, $"{Lay(s).Name} is not low");
            Assert.True(Lay(s).Cars[0].Height < Lay(4).Cars[0].Height - 0.6f);
        }

        // chimneys rise above the cab roofs of the open steam engines
        foreach (int s in new[] { 0, 2 })
        {
            Assert.True(Top(s) > 4.1f, $"{Lay(s).Name} has no tall chimney");
        }
    }

    [Theory]
    [MemberData(nameof(Trains))]
    public void The_layout_holds_together(int index)
    {
        TrainLayout layout = TrainArt.Layout(index);
        for (int i = 0; i < layout.Cars.Count; i++)
        {
            TrainCarLayout c = layout.Cars[i];
            float half = c.Length * 0.5f;
            Assert.All(c.Axles, a => Assert.InRange(a.Z, -half + a.Radius, half - a.Radius));
            Assert.All(c.Axles, a => Assert.InRange(a.Radius, 0.3f, 1.1f));
            Assert.True(c.FrontPivotZ < c.RearPivotZ);

            // a door leaf slides its own width each way and must stay on the car
            foreach (float dz in c.DoorZ)
            {
                Assert.InRange(dz - c.DoorWidth, -half, half);
                Assert.InRange(dz + c.DoorWidth, -half, half);
            }

            // body clear of the platform edge two metres out, floor near the platform top
            Assert.True(c.Width * 0.5f + layout.DoorOpenX + DoorLeafThickness < 2.0f);
            if (i > 0)
            {
                TrainCarLayout p = layout.Cars[i - 1];
                Assert.True(c.CenterZ - (c.Length * 0.5f) > p.CenterZ + (p.Length * 0.5f), "cars overlap");
            }
        }

        Assert.True(layout.DoorOpenZ < 0f, "the front leaf must slide forward, towards -Z");
        Assert.InRange(layout.TotalLength, 30f, 70f);

        // the driver sits inside the engine, in its front half, at a standing or seated eye height
        TrainCarLayout engine = layout.Cars[0];
        Assert.InRange(layout.DriverEye.X, -engine.Width * 0.5f, engine.Width * 0.5f);
        Assert.InRange(layout.DriverEye.Y, 1.8f, engine.Height);
        Assert.InRange(layout.DriverEye.Z, -engine.Length * 0.5f, engine.Length * 0.5f);
    }

    private const float DoorLeafThickness = 0.05f;

    [Fact]
    public void Building_twice_gives_the_same_meshes()
    {
        for (int i = 0; i < 8; i++)
        {
            SceneWorld.Reset();
            TrainArtParts a = BuildTrain(i, out _);
            string first = Fingerprint(a);
            SceneWorld.Reset();
            TrainArtParts b = BuildTrain(i, out _);
            Assert.Equal(first, Fingerprint(b));
        }
    }

    private static InstancedRenderer Set(TrainArtParts parts, string prefix) =>
        (InstancedRenderer)parts.Renderers.First(r => r.GameObject.Name.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The instance drawn at the leaf's place (its copy is the one nearest the leaf).</summary>
    private static Matrix4x4 Find(InstancedRenderer set, Transform part)
    {
        Matrix4x4.Invert(set.Transform.LocalToWorld, out Matrix4x4 toSet);
        Vector3 p = Vector3.Transform(part.Position, toSet);
        Matrix4x4 best = set.Get(0);
        for (int i = 1; i < set.Count; i++)
        {
            if (Vector3.DistanceSquared(set.Get(i).Translation, p) < Vector3.DistanceSquared(best.Translation, p))
            {
                best = set.Get(i);
            }
        }

        return best;
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                Assert.Equal(expected[r, c], actual[r, c], 3);
            }
        }
    }

    /// <summary>Share of the side-facing area (what a trackside eye sees) painted <paramref name="color"/>.</summary>
    private static double SideShare(Mesh mesh, Color32 color)
    {
        double all = 0;
        double painted = 0;
        int[] idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = mesh.Positions[idx[t]];
            Vector3 n = Vector3.Cross(mesh.Positions[idx[t + 1]] - a, mesh.Positions[idx[t + 2]] - a);
            double area = n.Length() * 0.5;
            if (area < 1e-9 || MathF.Abs(n.X) / n.Length() < 0.7f || MathF.Abs(a.X) < 1.2f)
            {
                continue;
            }

            all += area;
            if (mesh.Colors[idx[t]] == color)
            {
                painted += area;
            }
        }

        return all > 0 ? painted / all : 0;
    }

    private static int Distance(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static string Fingerprint(TrainArtParts parts)
    {
        var h = new HashCode();
        foreach (Renderer r in parts.Renderers)
        {
            Mesh mesh = r is MeshRenderer mr ? mr.Mesh! : ((InstancedRenderer)r).Mesh!;
            foreach (Vector3 p in mesh.Positions)
            {
                h.Add(p);
            }

            foreach (Color32 c in mesh.Colors)
            {
                h.Add(c);
            }

            h.Add(mesh.Indices.Length);
        }

        return $"{h.ToHashCode()}:{parts.TriangleCount}";
    }
}
