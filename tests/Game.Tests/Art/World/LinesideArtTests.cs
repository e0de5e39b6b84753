/*
 * Builds signals, crossings, switch indicators, obstacles and a station, then moves or inspects
 * their parts and checks where they end up in world space. Most tests place the art at the origin
 * beside a line along Z, so X reads as the distance across the track; the station test takes its
 * frame from a loaded level's track instead. Tip supplies the end point of the swinging arms for
 * the signal and gate tests. The last test covers the global fog, sky and sun settings, which live
 * in static state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace Game.Tests.Art.WorldArt;

/// <summary>The moving and lit parts of the line-side art turn and light the way the game's controllers drive them.</summary>
[Collection("World")]
public sealed class LinesideArtTests
{
    public LinesideArtTests()
    {
        // World and frame loop are static, so objects left by an earlier test would otherwise
        // still be there; the shared collection keeps these tests from running side by side.
        World.Reset();
        FrameLoop.Reset();
    }

    /// <summary>An object beside a line running along -Z, where the art is built.</summary>
    private static Transform Beside(float right) => new GameObject("Post") { Transform = { Position = new Vector3(right, 0f, 0f) } }.Transform;

    /// <summary>
    /// Centre minus extents is the low z face of the mesh bounds, e.g. -0.9 - 0.9 = -1.8 for an arm
    /// 1.8 m long hung at its end. The point is taken at local x and y zero, so it follows the
    /// arm's axis and not a corner, and LocalToWorld then applies the part's current rotation.
    /// </summary>
    private static Vector3 Tip(GameObject part)
    {
        // the far end of the part's mesh along its local -z
        Mesh m = part.GetComponent<MeshRenderer>()!.Mesh!;
        float z = m.Bounds.Center.Z - m.Bounds.Extents.Z;
        return Vector3.Transform(new Vector3(0f, 0f, z), part.Transform.LocalToWorld);
    }

    [Theory]
    [InlineData(3.2f)]
    [InlineData(-3.2f)]
    public void The_signal_arm_reaches_over_the_track_and_rises_for_clear(float right)
    {
        // The side flag must agree with the sign of the offset: -3.2 is left of the line, 3.2
        // right. The checks compare absolute X, so one set of assertions serves both sides.
        SignalParts s = SignalArt.Build(Beside(right), leftOfLine: right < 0f);
        Vector3 pivot = s.Indicator.Transform.Position;
        s.Indicator.Transform.LocalEulerAngles = new Vector3(0f, 0f, 0f);
        Vector3 danger = Tip(s.Indicator);
        // At zero rotation the arm is level: its tip is as high as the pivot and more than a metre
        // nearer the track centre at X = 0.
        Assert.Equal(pivot.Y, danger.Y, 2);
        Assert.True(MathF.Abs(danger.X) < MathF.Abs(pivot.X) - 1f, $"the arm reaches to {danger.X:0.00} from a post at {pivot.X:0.00}");
        Assert.Equal(pivot.Z, danger.Z, 2);

        // A quarter turn about local x swings the arm's -z end straight up, which brings the tip
        // back over the pivot in X.
        s.Indicator.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Vector3 clear = Tip(s.Indicator);
        Assert.True(clear.Y > pivot.Y + 1f, "the arm does not rise for clear");
        Assert.Equal(pivot.X, clear.X, 1);

        // Half way, a 1.8 m arm rises 1.8 * sin 45°, about 1.27 m, which lies between the 0.5 m
        // floor and the 1.6 m left under the clear position. Caution thus stays distinct from both
        // other aspects.
        s.Indicator.Transform.LocalEulerAngles = new Vector3(45f, 0f, 0f);
        Vector3 caution = Tip(s.Indicator);
        Assert.InRange(caution.Y, pivot.Y + 0.5f, clear.Y - 0.2f);
    }

    [Fact]
    public void The_signal_glows_start_off_and_sit_in_front_of_their_lenses()
    {
        SignalParts s = SignalArt.Build(Beside(3.2f), leftOfLine: false);
        Assert.False(s.RedEffect.ActiveSelf);
        Assert.False(s.GreenEffect.ActiveSelf);
        Assert.Equal(new[] { s.RedEffect, s.GreenEffect }, s.Effects);
        Assert.True(s.RedLamp.Transform.Position.Y > s.GreenLamp.Transform.Position.Y);

        // the lamps face a train coming along -Z, so from +Z
        Assert.True(s.RedEffect.Transform.Position.Z > s.Root.Transform.Position.Z);
        // Same instance, not merely equal looks: an unlit lamp has to carry the shared off
        // material itself.
        Assert.Same(s.LensOff, s.RedLamp.SharedMaterial);
        Assert.True(s.RedOn.EmissionColor.R > 0.5f && s.GreenOn.EmissionColor.G > 0.5f);
    }

    [Theory]
    [InlineData(7f, 90f)]
    [InlineData(9f, 70f)]
    public void The_gates_stand_up_and_come_down_across_the_road(float width, float angle)
    {
        var crossing = new GameObject("Crossing1");
        CrossingParts c = CrossingArt.Build(crossing.Transform, width, angle);
        Assert.Equal(2, c.Gates.Length);
        // The build angle leaves each gate raised, so the first tip is read before the rotation is
        // zeroed; zero is the closed, level position.
        foreach (GameObject gate in c.Gates)
        {
            Vector3 pivot = gate.Transform.Position;
            Assert.True(Tip(gate).Y > pivot.Y + 2f, "a gate starts down");
            gate.Transform.LocalEulerAngles = Vector3.Zero;
            Vector3 tip = Tip(gate);
            Assert.Equal(pivot.Y, tip.Y, 2);

            // closed, the arm spans the road from the edge it stands at
            Assert.True(MathF.Sign(tip.X) != MathF.Sign(pivot.X) || MathF.Abs(tip.X) < 0.5f, $"the arm ends at {tip.X:0.0} from a post at {pivot.X:0.0}");
            // For a 7 m road the arm must reach between 6.3 and 8.5 m sideways from its pivot, for
            // 9 m between 8.1 and 10.5 m.
            Assert.InRange(MathF.Abs(tip.X - pivot.X), width * 0.9f, width + 1.5f);
        }

        Assert.Equal(2, c.FlashBoards.Length);
        Assert.All(c.FlashBoards, b => Assert.NotNull(b.GameObject.GetComponent<RaptorRails.Train.Triggers.SignBoardSwitchMaterial>()));
    }

    [Fact]
    public void The_lit_arrow_stands_out_towards_the_driver()
    {
        SwitchIndicatorParts p = SwitchIndicatorArt.Build(Beside(3.2f));
        Assert.Equal(3, p.Arrows.Length);
        Assert.All(p.Arrows, a => Assert.NotNull(a.GameObject.GetComponent<MeshRenderer>()));
        // The world Z is kept before the move, because the next line overwrites the local X.
        // Moving to local -0.2 must show as +0.2 in world Z, towards a train coming from +Z, so
        // the arrow's local x axis has to point along world -Z.
        float z0 = p.Arrows[2].Position.Z;
        p.Arrows[2].LocalPosition = p.Arrows[2].LocalPosition with { X = -0.2f };
        Assert.Equal(z0 + 0.2f, p.Arrows[2].Position.Z, 3);

        // left is on the driver's left (-X for a train running along -Z), right on the right
        Assert.True(p.Arrows[1].Position.X < p.Arrows[0].Position.X && p.Arrows[2].Position.X > p.Arrows[0].Position.X);
        Assert.NotSame(p.RedMaterials[0], p.GreenMaterials[0]);
        Assert.Equal(3, p.GreenMaterials.Distinct().Count());
    }

    [Theory]
    [InlineData(ObstacleKind.Buffer)]
    [InlineData(ObstacleKind.Rock)]
    [InlineData(ObstacleKind.Log)]
    [InlineData(ObstacleKind.Cart)]
    [InlineData(ObstacleKind.Fence)]
    public void Obstacles_stand_across_the_line(ObstacleKind kind)
    {
        GameObject o = LineBlockArt.Obstacle(kind, new GameObject("Obstacle").Transform);
        Bounds b = o.GetComponent<MeshRenderer>()!.Bounds;
        // The obstacle must reach above 0.8 m yet begin below 0.5 m, so neither a flat slab nor
        // something floating overhead passes; its width is then measured along X, across the line.
        Assert.True(b.Max.Y > 0.8f && b.Min.Y < 0.5f, $"{kind}: {b}");
        Assert.True(b.Size.X > 1.5f, $"{kind} does not block the rails: {b}");
    }

    [Fact]
    public void A_station_has_its_platform_on_its_side_and_a_stop_marker_over_the_stop_zone()
    {
        LoadedLevel level = WorldArtLevels.Load("forest_01.json");
        StationDef s = level.Data.Stations[0];
        TrackChain chain = level.Track[s.Chain];
        StationParts st = StationArt.Build(s, chain, new GameObject("Station1").Transform);
        TrackPose mid = chain.PoseAt(s.At);
        Vector3 centre = st.Static.Bounds.Center;
        // Projecting the offset from the stop point onto the track's right vector gives a signed
        // distance across the line, negative on the left. This works whatever the heading of the
        // track there.
        float lateral = Vector3.Dot(centre - mid.Position, mid.Right);
        Assert.True(s.Side == Side.Left ? lateral < -2f : lateral > 2f, $"the station's bulk is {lateral:0.0} m across");
        Mesh marker = st.StopMarker.GetComponent<MeshRenderer>()!.Mesh!;
        // The length compared is the diagonal of the bounds, which also takes in width and height.
        // A 40 m stop zone therefore accepts 32 to 52 m.
        Assert.InRange(marker.Bounds.Size.Length(), s.StopLength * 0.8f, s.StopLength * 1.3f);
        Assert.True(st.StopMarker.GetComponent<MeshRenderer>()!.SharedMaterial!.Unlit);
        Assert.NotNull(st.NameBoards.SharedMaterial!.MainTexture);
        Assert.True(st.Static.Mesh!.TriangleCount < 12000);
    }

    [Fact]
    public void The_look_sets_the_sky_fog_and_sun()
    {
        // The settings are static, so the test starts from the defaults and puts them back at the
        // end to keep the forest's fog out of later tests.
        RenderSettings.Reset();
        WorldLook.Forest.Apply();
        Assert.Equal(WorldLook.Forest.SkyHorizon, RenderSettings.FogColor);
        Assert.Equal(RenderSettings.FogColor, RenderSettings.SkyHorizonColor);
        Assert.True(RenderSettings.FogEndDistance > RenderSettings.FogStartDistance);
        var sun = new GameObject("Sun").AddComponent<Light>();
        WorldLook.Forest.ApplySun(sun);
        Assert.Same(sun, RenderSettings.Sun);
        Vector3 travel = sun.Transform.Forward;
        Assert.True(travel.Y < -0.4f, "the sun shines from below the horizon");
        // A dot product above 0.99 of the two directions allows about 8 degrees between the
        // light's travel and the configured sun direction.
        Assert.True(Vector3.Dot(travel, Vector3.Normalize(WorldLook.Forest.SunDirection)) > 0.99f);
        Assert.True(WorldLook.Lava.FogEnd < WorldLook.Forest.FogEnd);
        Assert.Same(WorldLook.Lava, WorldLook.For(2));
        RenderSettings.Reset();
    }
}
