/*
 * Checks the track geometry that TrackNetwork.Build makes out of level definitions: lengths,
 * poses, grades, offsets, switches and camera anchors. Tests of a single line pass pieces from
 * Straight and Curve through Network, which lays them as one chain, "main". Tests of routes and
 * placement use Junction, a small level with a switch and a crossing line. Expected values are
 * worked out by hand from the start pose and piece sizes, so changing either helper level changes
 * the numbers the tests must state.
 */
using System.Numerics;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace Game.Tests.LevelFormat;

public class TrackGeometryTests
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// Grade is in percent, so 2 means a rise of 0.02 per metre of run; a grade left out gives a
    /// level piece.
    /// </summary>
    private static PieceDef Straight(float length, float grade = 0f) => new() { Kind = PieceKind.Straight, Length = length, Grade = grade };

    private static PieceDef Curve(float radius, float angle, Side turn, float grade = 0f) =>
        new() { Kind = PieceKind.Curve, Radius = radius, Angle = angle, Turn = turn, Grade = grade };

    /// <summary>
    /// The start lies off the origin, so a build that dropped the start position would show up.
    /// Tests repeat its numbers as literals: the 2 in the height checks is this Y.
    /// </summary>
    private static TrackNetwork Network(float heading, params PieceDef[] pieces) => TrackNetwork.Build(new LevelFile
    {
        FileName = "geometry.json",
        Chains = new[] { new ChainDef { Name = "main", Start = new ChainStart { Position = new Vector3(5f, 2f, -3f), Heading = heading }, Pieces = pieces } },
    });

    /// <summary>
    /// Compares by straight-line distance, so eps limits the error of the three axes together, not
    /// of one at a time.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_chain_is_as_long_as_its_pieces()
    {
        // Mixes both turns, climbs, a descent and a half-metre piece, so that a length lost at a
        // joint would show in the sum.
        PieceDef[] pieces =
        {
            Straight(120f), Curve(300f, 30f, Side.Left), Straight(80f, 2f), Curve(150f, 45f, Side.Right, -1.5f), Straight(0.5f),
        };
        TrackChain c = Network(10f, pieces)["main"];
        float sum = pieces.Sum(p => p.TrackLength);
        Assert.Equal(sum, c.Length, 2);
        // The last entries of Distances and PieceEnds must both equal the chain's length, with one
        // PieceEnds entry per piece.
        Assert.Equal(c.Length, c.Distances[^1], 3);
        Assert.Equal(pieces.Length, c.PieceEnds.Length);
        Assert.Equal(c.Length, c.PieceEnds[^1], 3);
    }

    [Theory]
    [InlineData(Side.Left, 200f)]
    [InlineData(Side.Right, 200f)]
    [InlineData(Side.Left, 55f)]
    public void A_quarter_curve_ends_a_radius_ahead_and_a_radius_aside_facing_square(Side turn, float radius)
    {
        TrackChain c = Network(0f, Curve(radius, 90f, turn))["main"];
        // Must match the start position written in Network.
        var start = new Vector3(5f, 2f, -3f);

        // heading 0 runs along -Z; a left turn ends towards -X, a right one towards +X
        float side = turn == Side.Left ? -1f : 1f;
        Near(start + new Vector3(side * radius, 0f, -radius), c.EndPose.Position, 0.01f);
        Near(new Vector3(side, 0f, 0f), c.EndPose.Forward);
        // Headings grow to the left: a left quarter turn takes 0 to 90, a right one to -90.
        Assert.Equal(turn == Side.Left ? 90f : -90f, c.EndPose.Heading, 3);
        Assert.Equal(radius * MathF.PI / 2f, c.Length, 2);

        // a point every metre or so, each on the circle
        Assert.True(c.PointCount >= (int)(radius * MathF.PI / 2f));
        // The centre is one radius straight aside of the start. The default radius of 200 gives an
        // arc of about 314 m, the 55 one about 86 m.
        var centre = start + new Vector3(side * radius, 0f, 0f);
        foreach (Vector3 p in c.Points)
        {
            Assert.Equal(radius, Vector3.Distance(centre, p), 2);
        }
    }

    [Fact]
    public void A_curve_from_any_heading_turns_by_its_angle()
    {
        TrackChain c = Network(135f, Curve(400f, 30f, Side.Right), Curve(400f, 50f, Side.Left))["main"];
        // Right subtracts and left adds: 135 - 30 + 50 = 155.
        Assert.Equal(155f, c.EndPose.Heading, 3);
        Near(TrackPose.LevelDirection(155f), c.EndPose.LevelForward);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-4f)]
    public void Grades_raise_the_line_by_percent_of_the_run(float grade)
    {
        TrackChain c = Network(0f, Straight(100f), Straight(200f, grade), Curve(300f, 20f, Side.Left, grade))["main"];
        float g = grade / 100f;
        // A straight's length is measured along the slope, so at 2 percent 200 m climbs 200 * 0.02
        // / sqrt(1.0004), about 3.999 m, not a full 4.
        float straightRise = 200f * g / MathF.Sqrt(1f + (g * g));
        // A curve differs: radius and angle give its arc on the ground, about 104.7 m, and the
        // rise is that arc times the grade, about 2.09 m at 2 percent.
        float arc = 300f * 20f * MathF.PI / 180f;
        Assert.Equal(2f, c.PositionAt(100f).Y, 3);
        Assert.Equal(2f + straightRise, c.PositionAt(300f).Y, 3);
        Assert.Equal(2f + straightRise + (arc * g), c.EndPose.Position.Y, 2);

        // the run on the ground of the graded straight is shortened by the climb
        Assert.Equal(200f / MathF.Sqrt(1f + (g * g)), MathF.Abs(c.PositionAt(300f).Z - c.PositionAt(100f).Z), 2);
        Assert.Equal(grade, c.PoseAt(150f).Grade, 3);
        Assert.True(MathF.Sign(c.PoseAt(150f).Forward.Y) == MathF.Sign(grade));
    }

    [Fact]
    public void Positions_along_the_chain_are_continuous_and_advance_by_the_distance()
    {
        // The sharpest kink is where the 3 percent climb meets the 3 percent descent: about 3.4
        // degrees, a cosine of 0.9982, only just above the 0.998 asked for below. A bigger change
        // of grade here would fail the tangent check.
        TrackChain c = Network(-30f, Straight(50f), Curve(60f, 120f, Side.Left, 3f), Straight(40f, -3f), Curve(200f, 40f, Side.Right))["main"];
        Vector3 prev = c.PositionAt(0f);
        Vector3 prevTangent = c.TangentAt(0f);
        const float step = 0.1f;
        for (float d = step; d <= c.Length; d += step)
        {
            Vector3 p = c.PositionAt(d);
            float moved = Vector3.Distance(prev, p);
            // The straight distance between two points on a curve or across a kink is a little
            // shorter than the track between them, so the range is wider below the step than above
            // it, where it only allows for rounding.
            Assert.InRange(moved, step * 0.98f, step * 1.001f);
            Vector3 t = c.TangentAt(d);

            // the tangent never jumps: at most the kink of a change of grade
            Assert.True(Vector3.Dot(prevTangent, t) > 0.998f, $"tangent jumps at {d}");
            Assert.True(Vector3.Dot(Vector3.Normalize(p - prev), t) > 0.995f, $"tangent off the line at {d}");
            prev = p;
            prevTangent = t;
        }
    }

    [Fact]
    public void Positions_beyond_the_ends_are_held_at_the_ends()
    {
        TrackChain c = Network(0f, Straight(100f))["main"];
        Near(c.StartPose.Position, c.PositionAt(-5f));
        Near(c.EndPose.Position, c.PositionAt(105f));
    }

    [Fact]
    public void Offsets_go_to_the_right_of_the_line_and_straight_up()
    {
        TrackPose p = Network(0f, Straight(100f))["main"].PoseAt(50f);
        Near(new Vector3(5f, 2f, -53f), p.Position);
        // Arguments are right, up, then ahead: 3 to the right takes X from 5 to 8, and 1.5 up
        // takes Y from 2 to 3.5. A negative first value goes left.
        Near(new Vector3(8f, 3.5f, -53f), p.Offset(3f, 1.5f));
        Near(new Vector3(1f, 2f, -53f), p.Offset(-4f, 0f));
        Near(new Vector3(5f, 2f, -63f), p.Offset(0f, 0f, 10f));

        // a transform facing along the track looks down its forward (-Z at heading 0)
        Near(new Vector3(0f, 0f, -1f), Vector3.Transform(-Vector3.UnitZ, p.Rotation));
        Near(new Vector3(0f, 0f, -1f), Vector3.Transform(-Vector3.UnitZ, p.LevelRotation));
    }

    /// <summary>
    /// "main" runs 300 m to switch S1, which leads to "siding" by default and "line2" when thrown.
    /// Those two give no start and take it from the switch. "cross" is placed 50 m left of line2 at
    /// 300 m, on its straight part, and turned 90 degrees right; no switch joins it to the rest.
    /// </summary>
    private static TrackNetwork Junction()
    {
        LevelFile level = new()
        {
            FileName = "junction.json",
            Chains = new[]
            {
                new ChainDef { Name = "main", Start = new ChainStart { Heading = 0f }, Pieces = new[] { Straight(300f) } },
                new ChainDef { Name = "siding", Pieces = new[] { Straight(100f) } },
                new ChainDef { Name = "line2", Pieces = new[] { Curve(300f, 20f, Side.Left), Straight(400f) } },
                new ChainDef { Name = "cross", Start = new ChainStart { From = new Place("line2", 300f, -50f, 0f), Heading = -90f }, Pieces = new[] { Straight(100f) } },
            },
            Switches = new[] { new SwitchDef { Name = "S1", Chain = "main", Default = "siding", Thrown = "line2", Direction = RaptorRails.Core.eDIRECTION_TO_CHANGE.Left } },
        };
        return TrackNetwork.Build(level);
    }

    [Fact]
    public void Both_branches_begin_where_the_switch_chain_ends()
    {
        TrackNetwork net = Junction();
        TrackJunction j = Assert.Single(net.Junctions);
        Near(net["main"].EndPose.Position, net["siding"].StartPose.Position);
        Near(net["main"].EndPose.Position, net["line2"].StartPose.Position);
        Assert.Equal(net["main"].EndPose.Heading, net["line2"].StartPose.Heading, 3);
        // Both chains must hold the same junction object, not equal copies, so that its state is
        // shared from either side.
        Assert.Same(j, net["main"].To);
        Assert.Same(j, net["line2"].From);
        Assert.Same(net["siding"], j.Default);
        Assert.Same(net["line2"], j.Thrown);
        Assert.True(net["siding"].IsDeadEnd);
    }

    [Fact]
    public void Route_distances_run_through_switches_and_never_backwards()
    {
        TrackNetwork net = Junction();
        // 200 m are left on main after 100, plus 50 on line2, makes 250.
        Assert.Equal(250f, net.RouteDistance(new TrackRef("main", 100f), new TrackRef("line2", 50f))!.Value, 3);
        Assert.Equal(150f, net.RouteDistance(new TrackRef("main", 100f), new TrackRef("main", 250f))!.Value, 3);
        // No route gives null: here the target lies behind, next it is on the other branch, and
        // last on "cross", which no switch reaches.
        Assert.Null(net.RouteDistance(new TrackRef("main", 250f), new TrackRef("main", 100f)));
        Assert.Null(net.RouteDistance(new TrackRef("siding", 10f), new TrackRef("line2", 10f)));
        Assert.Null(net.RouteDistance(new TrackRef("main", 10f), new TrackRef("cross", 10f)));
        // Counts back through the switch: 50 m on line2 plus the 300 m of main.
        Assert.Equal(350f, net.LineBehind(new TrackRef("line2", 50f)), 3);
        Assert.Equal(new[] { "main", "line2" }, net.RouteChains("main", "line2").Select(c => c.Name));
        // The order matters to this check: the default branch comes before the thrown one.
        Assert.Equal(new[] { "main", "siding", "line2" }, net.Reachable("main").Select(c => c.Name));
    }

    [Fact]
    public void A_chain_placed_beside_another_starts_there_turned_by_its_heading()
    {
        TrackNetwork net = Junction();
        TrackPose at = net["line2"].PoseAt(300f);
        TrackChain cross = net["cross"];
        Near(at.Offset(-50f, 0f), cross.StartPose.Position);
        // The placed heading is relative to the other line: line2 runs at 20 degrees there, so
        // cross runs at -70.
        Assert.Equal(at.Heading - 90f, cross.StartPose.Heading, 3);

        // turned right from the left of line2, it crosses line2 fifty metres on
        (float along, float lateral) = net["line2"].Nearest(cross.PositionAt(50f));
        Assert.Equal(300f, along, 0);
        Assert.Equal(0f, lateral, 1);
        // Lateral is negative on the left. After 20 m cross is still 30 m left of line2, after 80
        // m it is 30 m to the right.
        Assert.True(net["line2"].Nearest(cross.PositionAt(20f)).Lateral < 0f);
        Assert.True(net["line2"].Nearest(cross.PositionAt(80f)).Lateral > 0f);
    }

    [Fact]
    public void A_branch_that_no_switch_names_cannot_be_placed()
    {
        var level = new LevelFile
        {
            FileName = "orphan.json",
            Level = 4,
            Chains = new[]
            {
                new ChainDef { Name = "main", Start = new ChainStart(), Pieces = new[] { Straight(100f) } },
                new ChainDef { Name = "lost", Pieces = new[] { Straight(100f) } },
            },
        };
        var e = Assert.Throws<LevelFormatException>(() => TrackNetwork.Build(level));
        // The message must lead to the fault in the level file: file, level, then the path of the
        // field, with chains counted from zero, so "lost" is chains[1].
        Assert.StartsWith("orphan.json: level 4: chains[1].start: is missing", e.Message);
    }

    [Fact]
    public void Camera_anchors_look_at_their_target()
    {
        TrackNetwork net = Junction();
        var pose = new CameraPoseDef { Eye = new Place("main", 100f, 20f, 10f), LookAt = new Place("main", 150f, 0f, 0f) };
        (Vector3 eye, Quaternion rot) = net.Resolve(pose);
        // A camera looks down its own -Z, so turning that axis by the resolved rotation gives the
        // direction of view.
        Vector3 look = Vector3.Transform(-Vector3.UnitZ, rot);
        Near(Vector3.Normalize(net.Resolve(pose.LookAt.Value) - eye), look);

        // Without a target the yaw sets the view. Main runs at heading 0, so 90 turns it left, to
        // -X.
        var yawed = new CameraPoseDef { Eye = new Place("main", 100f, 0f, 2f), Yaw = 90f };
        Near(new Vector3(-1f, 0f, 0f), Vector3.Transform(-Vector3.UnitZ, net.Resolve(yawed).Rotation));
    }
}
