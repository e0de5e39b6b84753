/*
 * Checks the rail solver against closed formulas and hand-placed geometry: drag, drive, grades,
 * junctions, curves, triggers, obstacles and line ends. Each test resets the static world, builds
 * a track and a RailRig, places the consist, sets its speed or torque and then ticks the frame
 * loop. Expected speeds come from the rig's 1400 units of moving mass and its effective mass of
 * 1600, which adds the wheels' spin. Many cases repeat one scenario with different frame and step
 * lengths, so that the result must not depend on how steps fall into frames. Fork and Guide build
 * the switches that the junction and determinism tests throw.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using Engine.Physics.Rail;
using Engine.Scene;

namespace Engine.Tests.Physics;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which matters here because the world,
/// the loop and the fixed step are static and two tests at once would disturb each other.
/// </summary>
[Collection("World")]
public class RailSolverTests
{
    /// <summary>
    /// Must equal the default step of RailRig.Reset, as the expected stopping distance is computed
    /// with it.
    /// </summary>
    private const float Fixed = 0.02f;

    /// <summary>
    /// The frames run from shorter than one fixed step to 25 steps long; the formula depends only
    /// on the number of steps, so the four cases must agree.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void Stopping_distance_under_brake_drag_3_follows_the_implicit_scheme(float frameDt)
    {
        RailRig.Reset();
        TrackGraph g = RailRig.StraightLine(3000f, out TrackPiece line);
        var rig = new RailRig(g);
        StepCounter counter = rig.Engine.AddComponent<StepCounter>();
        rig.Consist.Place(line, 100f);
        rig.SetDrag(3f);
        const float v0 = 20f;
        rig.Consist.Speed = v0;

        // drag 3 on every body: the consist's drag is 3 weighted by the bodies' share of the effective mass
        float m = RailRig.ExpectedEffectiveMass;
        // Only the 1400 units of translating mass feel drag, while 1600 must be slowed, so d = 3 *
        // 1400 / 1600 = 2.625.
        float d = 3f * (RailRig.EngineMass + (4f * RailRig.WheelMass)) / m;
        Assert.Equal(m, rig.Consist.EffectiveMass, 3);
        Assert.Equal(d, rig.Consist.EffectiveDrag, 5);

        RailRig.Run(frameDt, 8f);
        int n = counter.Steps;
        // 8 seconds hold 400 steps of 0.02; one more or less is allowed because the frame times
        // add up with rounding. The formulas below use the counted n, so that slack does not blur
        // them.
        Assert.InRange(n, 399, 401);
        // An implicit step divides the speed by 1 + d * Fixed, here 1.0525, so after n steps v0 is
        // scaled by that factor to the power -n. Summing speed times step over those steps gives
        // v0 / d * (1 - shrink), with no further error from the step length.
        double shrink = Math.Pow(1.0 + (d * Fixed), -n);
        double expectedDistance = v0 / d * (1.0 - shrink);
        Assert.Equal(expectedDistance, rig.Consist.Distance, 2);
        Assert.Equal(v0 * shrink, rig.Consist.Speed, 3);

        // the whole stop is v0 / d, as for the continuous drag
        RailRig.Run(frameDt, 30f);
        Assert.Equal(v0 / d, rig.Consist.Distance, 2);
    }

    /// <summary>
    /// The consist's drag is 50 * 1400 / 1600 = 43.75, so each step divides the speed by 1.875.
    /// That is steep enough to show an overshoot if the scheme were not implicit or the step were
    /// taken from the long frame.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f / 60f)]
    [InlineData(30f, 1f / 60f)]
    [InlineData(40f, 0.5f)]
    public void Drag_of_50_stops_without_overshoot_or_reversal(float v0, float frameDt)
    {
        RailRig.Reset();
        TrackGraph g = RailRig.StraightLine(3000f, out TrackPiece line);
        var rig = new RailRig(g);
        rig.Consist.Place(line, 100f);
        rig.SetDrag(50f);
        rig.Consist.Speed = v0;
        double last = rig.Consist.Distance;
        float lastSpeed = v0;
        for (int i = 0; i < (int)(5f / frameDt); i++)
        {
            FrameLoop.Tick(frameDt);
            Assert.True(rig.Consist.Speed >= 0f, "reversed");
            // Equality has to be allowed: a frame of 1/60 is shorter than the 0.02 step, so some
            // frames run no step and leave the speed as it was.
            Assert.True(rig.Consist.Speed <= lastSpeed, "sped up");
            Assert.True(rig.Consist.Distance >= last, "moved back");
            last = rig.Consist.Distance;
            lastSpeed = rig.Consist.Speed;
        }

        Assert.True(rig.Consist.Speed < 1e-3f);
        // The bound is v0 / 35, looser than the ideal v0 / 43.75: from 40 the train may roll 1.14
        // units and should need about 0.91.
        Assert.True(rig.Consist.Distance < v0 / (50f * 0.7f), "drag 50 stops it within a metre or so");
    }

    /// <summary>
    /// Without slip the top speed is angular speed times radius, so 50 * 0.5 = 25 and 20 * 0.5 =
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(50f, 25f)]
    [InlineData(20f, 10f)]
    public void Top_speed_is_capped_by_the_wheels_maximum_angular_velocity(float maxAngular, float expectedTop)
    {
        RailRig.Reset();
        TrackGraph g = RailRig.StraightLine(5000f, out TrackPiece line);
        var rig = new RailRig(g);
        foreach (Rigidbody w in rig.Wheels)
        {
            // Changed after the wheels joined the consist, so its top speed has to follow the
            // wheels' present value and not one read in AddWheel.
            w.MaxAngularVelocity = maxAngular;
        }

        rig.Consist.Place(line, 10f);
        rig.Driver.Torque = 5000f;
        Assert.Equal(expectedTop, rig.Consist.TopSpeed, 4);
        // The drive gives 4 * 5000 / 0.5 / 1600 = 25 units per second squared, so the cap is
        // reached within about a second and the rest of the 20 seconds pushes against it.
        for (int i = 0; i < 1200; i++)
        {
            FrameLoop.Tick(1f / 60f);
            Assert.True(rig.Consist.Speed <= expectedTop + 1e-4f);
        }

        Assert.Equal(expectedTop, rig.Consist.Speed, 4);
        // The cap must also show on the wheel bodies, in both rolling and spinning, and not just
        // in the consist's own speed.
        Assert.Equal(expectedTop, rig.Wheels[0].Velocity.Length(), 3);
        Assert.Equal(maxAngular, rig.Wheels[0].AngularVelocity.Length(), 3);
    }

    [Theory]
    [InlineData(1f / 60f, 120)]
    [InlineData(1f / 120f, 240)]
    [InlineData(1f / 45f, 50)]
    [InlineData(0.1f, 20)]
    [InlineData(0.5f, 4)]
    public void Torque_over_radius_drives_the_effective_mass(float frameDt, int torqueFrames)
    {
        RailRig.Reset();
        TrackGraph g = RailRig.StraightLine(5000f, out TrackPiece line);
        var rig = new RailRig(g);
        rig.Consist.Place(line, 10f);
        const float torque = 200f;
        rig.Driver.Torque = torque;
        rig.Driver.FramesLeft = torqueFrames;
        // Torque is added in LateUpdate, after the frame's steps, so it is used in a later frame.
        // At 1/120 a step comes only every 2.4 frames; three idle frames let the last torque be
        // consumed before the speed is read.
        RailRig.Run(frameDt, (torqueFrames + 3) * frameDt);

        // four wheels push with torque / radius each, for as long as the frames that gave it lasted
        float impulse = 4f * (torque / RailRig.WheelRadius) * frameDt * torqueFrames;
        // With torque 200 the push is 1600 on an effective mass of 1600, an acceleration of 1. The
        // 120 frames of 1/60 last 2 seconds and so give a speed of 2; the 50 frames of 1/45 give
        // 1.11.
        float expected = impulse / RailRig.ExpectedEffectiveMass;
        Assert.Equal(expected, rig.Consist.Speed, 4);

        // the drive pushes forward: the cars' -Z
        Vector3 v = rig.EngineBody.Velocity;
        Assert.True(v.Z < 0f);
        Assert.Equal(expected, v.Length(), 4);
    }

    [Fact]
    public void Steady_torque_accelerates_at_force_over_effective_mass()
    {
        RailRig.Reset();
        TrackGraph g = RailRig.StraightLine(5000f, out TrackPiece line);
        var rig = new RailRig(g);
        rig.Consist.Place(line, 10f);
        rig.Driver.Torque = 100f;
        // The first second is left out of the measurement, so the delay before the first torque
        // takes effect does not lower the average. The expected value is 4 * 100 / 0.5 / 1600 =
        // 0.5.
        RailRig.Run(1f / 60f, 1f);
        float s1 = rig.Consist.Speed;
        RailRig.Run(1f / 60f, 2f);
        float a = (rig.Consist.Speed - s1) / 2f;
        Assert.Equal(4f * 100f / RailRig.WheelRadius / RailRig.ExpectedEffectiveMass, a, 3);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.02f)]
    public void Grade_pulls_the_consist_back_down(float grade)
    {
        RailRig.Reset();
        // Travel along the line climbs, so gravity must produce a negative speed and distance. The
        // vector is not of unit length; its rise over run is the grade itself.
        Vector3 dir = new(0f, grade, -1f);
        TrackGraph g = RailRig.StraightLine(2000f, out TrackPiece line, dir);
        var rig = new RailRig(g);
        rig.Consist.Place(line, 1000f);
        Assert.Equal(grade, line.GradeAt(500f), 5);
        RailRig.Run(1f / 60f, 4f);
        // Grade is a tangent, but gravity pulls along the line with the sine. For 0.05 the sine is
        // 0.04994, and the speed after 4 seconds is about -9.81 * 0.04994 * 1400 / 1600 * 4 =
        // -1.71.
        float sin = grade / MathF.Sqrt(1f + (grade * grade));
        float a = -9.81f * sin * (RailRig.EngineMass + (4f * RailRig.WheelMass)) / RailRig.ExpectedEffectiveMass;
        Assert.Equal(a * 4f, rig.Consist.Speed, 2);
        Assert.True(rig.Consist.Distance < 0);
        Assert.True(rig.EngineBody.Velocity.Y < 0f, "rolls downhill");
    }

    [Fact]
    public void A_kinematic_engine_body_holds_the_consist_on_a_grade_against_its_drive()
    {
        RailRig.Reset();
        TrackGraph g = RailRig.StraightLine(2000f, out TrackPiece line, new Vector3(0f, 0.04f, -1f));
        var rig = new RailRig(g);
        rig.Consist.Place(line, 1000f);
        // Read after Place, which moves the engine, so that the comparison below covers only what
        // the steps do.
        Vector3 start = rig.Engine.Transform.Position;
        rig.EngineBody.IsKinematic = true;
        // The drive pushes with 4 * 3000 / 0.5 = 24000, far more than the roughly 550 of the
        // downhill pull, so only the kinematic flag can keep the train still. The checks that
        // follow are exact because it may not creep at all.
        rig.Driver.Torque = 3000f;
        RailRig.Run(1f / 60f, 3f);
        Assert.Equal(0f, rig.Consist.Speed);
        Assert.Equal(start, rig.Engine.Transform.Position);

        rig.EngineBody.IsKinematic = false;
        RailRig.Run(1f / 60f, 1f);
        // The torque was never taken away, so clearing the flag alone must set the train moving
        // uphill.
        Assert.True(rig.Consist.Speed > 0.5f);
    }

    /// <summary>A trunk whose end forks into a straight branch and a branch curving left.</summary>
    private static TrackGraph Fork(out TrackPiece trunk, out TrackPiece straight, out TrackPiece curve, out BoxCollider straightGuide, out BoxCollider curveGuide)
    {
        var g = new TrackGraph();
        trunk = g.Add(TrackPiece.Straight("Trunk", Vector3.Zero, -Vector3.UnitZ, 200f));
        straight = g.Add(TrackPiece.Straight("Straight", trunk.EndPoint, -Vector3.UnitZ, 300f));
        curve = g.Add(TrackPiece.Arc("Curve", trunk.EndPoint, -Vector3.UnitZ, 150f, 60f));
        TrackPiece after = g.Add(TrackPiece.Straight("AfterCurve", curve.EndPoint, curve.TangentAt(curve.Length), 300f));
        g.Chain(trunk, straight);
        g.Chain(trunk, curve);
        g.Chain(curve, after);
        straightGuide = Guide(straight);
        curveGuide = Guide(curve);
        return g;
    }

    /// <summary>
    /// Gives a piece a guide collider under a root object and returns it, so that a test can open
    /// or close the branch through Enabled. The box is 20 long and centred 10 along the piece, so
    /// on a straight along -Z it covers the first 20 units.
    /// </summary>
    private static BoxCollider Guide(TrackPiece piece)
    {
        var root = new GameObject(piece.Name);
        var rail = new GameObject(piece.Name + "Rail", root.Transform);
        rail.Transform.Position = piece.PositionAt(10f);
        BoxCollider box = rail.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f, 0.2f, 20f);
        piece.Object = root;
        piece.AddGuidesFrom(root);
        return box;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_a_junction_the_train_takes_the_branch_whose_guides_are_enabled(bool thrown)
    {
        RailRig.Reset();
        TrackGraph g = Fork(out TrackPiece trunk, out TrackPiece straight, out TrackPiece curve, out BoxCollider sg, out BoxCollider cg);
        // The curve starts closed, which leaves the straight branch as the only open one. If both
        // guides were enabled, the outcome would not show which one decided.
        cg.Enabled = false;
        var rig = new RailRig(g, coaches: 2);
        rig.Consist.Place(trunk, 120f);
        rig.Consist.Speed = 15f;
        // After 2 seconds at 15 the engine has gone from 120 to about 150, still short of the fork
        // at 200, so the switch changes before any bogie reaches it.
        RailRig.Run(1f / 60f, 2f);
        if (thrown)
        {
            // the switch is thrown ahead of the train, as the game does
            sg.Enabled = false;
            cg.Enabled = true;
        }

        RailRig.Run(1f / 60f, 8f);
        TrackPiece expected = thrown ? curve : straight;
        // By now the engine is near 270 and the last coach's rear bogie, 25 behind it, near 245.
        // Each car must have followed the same branch, not just the leading one.
        foreach (RailCar car in rig.Consist.Cars)
        {
            Assert.Same(expected, car.RearPiece);
        }

        Assert.True(rig.Consist.Distance > 100);
        float off = curve.Nearest(rig.Consist.Cars[0].FrontBogiePoint, out float d2);
        // The front bogie must lie on the curve exactly when the switch was thrown; on the
        // straight branch it is well away from it, so both sides are false.
        Assert.Equal(thrown, d2 < 1e-6f && off > 0f);
    }

    [Fact]
    public void Running_backwards_over_a_junction_takes_the_open_branch_behind()
    {
        RailRig.Reset();
        var g = new TrackGraph();
        // Left and main both start at z = 100, where before ends. Going backwards they merge into
        // one piece; going forwards the guides choose between them.
        TrackPiece left = g.Add(TrackPiece.Arc("Left", new Vector3(0f, 0f, 100f), -Vector3.UnitZ, 200f, -20f));
        TrackPiece main = g.Add(TrackPiece.Straight("Main", new Vector3(0f, 0f, 100f), -Vector3.UnitZ, 300f));
        TrackPiece before = g.Add(TrackPiece.Straight("Before", new Vector3(0f, 0f, 400f), -Vector3.UnitZ, 300f));
        g.Chain(before, main);
        g.Chain(before, left);
        var rig = new RailRig(g);
        BoxCollider mainGuide = Guide(main);
        Guide(left);
        // Main is closed although the train is about to stand on it: Place puts it there
        // regardless, and the guide counts only once the junction is passed forwards.
        mainGuide.Enabled = false;
        rig.Consist.Place(main, 5f);
        Assert.Same(main, rig.Consist.CurrentPiece);
        rig.Consist.Speed = -10f;
        // Starting 5 past the junction, 3 seconds at -10 bring the engine about 25 units behind
        // it, so the rear and front bogies are both back on before.
        RailRig.Run(1f / 60f, 3f);
        Assert.True(rig.Consist.Distance < -25);
        Assert.Same(before, rig.Consist.CurrentPiece);

        // forward again: the switch sends it onto the curving branch
        rig.Consist.Speed = 10f;
        // 8 seconds at 10 cover 80 units, ending about 55 past the junction, so the whole car has
        // gone through the switch again.
        RailRig.Run(1f / 60f, 8f);
        Assert.Same(left, rig.Consist.CurrentPiece);
    }

    [Fact]
    public void Bogies_stay_on_the_centre_line_through_a_curve()
    {
        RailRig.Reset();
        var g = new TrackGraph();
        TrackPiece a = g.Add(TrackPiece.Straight("A", Vector3.Zero, -Vector3.UnitZ, 100f));
        TrackPiece curve = g.Add(TrackPiece.Arc("Curve", a.EndPoint, -Vector3.UnitZ, 40f, 90f, 2f, 90));
        TrackPiece b = g.Add(TrackPiece.Straight("B", curve.EndPoint, curve.TangentAt(curve.Length), 200f));
        g.Chain(a, curve);
        g.Chain(curve, b);
        // With a length of 14 the bogies lie 4.2 either side of each car's centre, so a car is a
        // clear chord of the curve and its centre is off the line. That is why the bogies are
        // tested and not the body's position.
        var rig = new RailRig(g, carLength: 14f, coaches: 2);
        rig.Consist.Place(a, 80f);
        rig.Consist.Speed = 12f;
        int checkedInCurve = 0;
        for (int i = 0; i < 900; i++)
        {
            FrameLoop.Tick(1f / 60f);
            foreach (RailCar car in rig.Consist.Cars)
            {
                Transform t = car.Body.Transform;
                // The bogie points are rebuilt from the body's transform, so a body that is posed
                // differently from the points kept in the car is caught, not only points that
                // leave the line.
                Vector3 front = t.Position + (t.Forward * car.FrontBogie);
                Vector3 rear = t.Position + (t.Forward * car.RearBogie);
                Assert.True(Vector3.Distance(front, car.FrontBogiePoint) < 1e-3f);
                Assert.True(Vector3.Distance(rear, car.RearBogiePoint) < 1e-3f);
                Assert.True(OffLine(g, front) < 1e-3f, $"front bogie {OffLine(g, front)} off the line");
                Assert.True(OffLine(g, rear) < 1e-3f, $"rear bogie {OffLine(g, rear)} off the line");
                if (car.FrontPiece == curve && car.RearPiece == curve)
                {
                    checkedInCurve++;
                    // Angle between the car's level heading and the straight's -Z. The clamp is
                    // needed because rounding can take the dot product just past 1, where Acos
                    // gives NaN.
                    float chordAngle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(t.Forward with { Y = 0 }), -Vector3.UnitZ), -1f, 1f));
                    Assert.True(chordAngle > 0.01f, "the car turns with the curve");
                }
            }
        }

        // Guards against an empty test: without it the heading check could pass by never having
        // run. The last assertion likewise shows that the whole train came out on b.
        Assert.True(checkedInCurve > 50);
        Assert.Same(b, rig.Consist.Cars[^1].RearPiece);
    }

    /// <summary>
    /// Distance from p to the nearest point of the whole graph, so the caller need not know which
    /// piece a bogie is on at that moment.
    /// </summary>
    private static float OffLine(TrackGraph g, Vector3 p)
    {
        g.TryNearest(p, out TrackPiece piece, out float s);
        return Vector3.Distance(piece.PositionAt(s), p);
    }

    /// <summary>
    /// At 40 units a second a step covers 0.8 or, with the 0.5 step, 20 units. The gate is 0.05
    /// thick and the short engine box 0.4, together 0.45, so comparing positions only at the ends
    /// of steps would often miss the passage.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.5f, 10f)]
    [InlineData(0.5f, 0.5f, 10f)]
    [InlineData(0.5f, 0.5f, 0.4f)]
    [InlineData(0.02f, 1f / 60f, 0.4f)]
    public void A_thin_trigger_is_entered_and_left_exactly_once_at_top_speed(float fixedDt, float frameDt, float colliderLength)
    {
        RailRig.Reset(fixedDt);
        TrackGraph g = RailRig.StraightLine(4000f, out TrackPiece line);
        var rig = new RailRig(g, colliderLength: colliderLength);
        foreach (Rigidbody w in rig.Wheels)
        {
            w.MaxAngularVelocity = 80f; // 40 units a second
        }

        ContactLog engineLog = rig.Engine.AddComponent<ContactLog>();
        var gate = new GameObject("Gate");
        // Raised by 2 to the height of the engine box's centre. It lies 503.7 units ahead, and 30
        // seconds at 40 cover about 1200, which passes the gate and still ends on the 4000 line.
        gate.Transform.Position = line.PositionAt(2503.7f) + new Vector3(0f, 2f, 0f);
        BoxCollider thin = gate.AddComponent<BoxCollider>();
        thin.Size = new Vector3(6f, 4f, 0.05f);
        thin.IsTrigger = true;
        ContactLog gateLog = gate.AddComponent<ContactLog>();
        rig.Consist.Place(line, 2000f);
        rig.Consist.Speed = 40f;
        rig.Driver.Torque = 10000f;
        RailRig.Run(frameDt, 30f);

        Assert.True(rig.Consist.Distance > 600);
        // The lists are compared whole, so a repeated, missing or reversed event fails, and both
        // objects must hear the same passage.
        Assert.Equal(new[] { "enter Gate", "exit Gate" }, engineLog.Events);
        Assert.Equal(new[] { "enter Engine", "exit Engine" }, gateLog.Events);
    }

    /// <summary>
    /// The rock is 0.2 thick, while a step of 0.5 at 40 units a second covers 20, so the train must
    /// be stopped at the point of contact within the step and not where the step ends.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.02f, 1f / 60f)]
    public void An_obstacle_on_the_line_stops_the_train_and_reports_its_tag(float fixedDt, float frameDt)
    {
        RailRig.Reset(fixedDt);
        TrackGraph g = RailRig.StraightLine(4000f, out TrackPiece line);
        var rig = new RailRig(g);
        foreach (Rigidbody w in rig.Wheels)
        {
            w.MaxAngularVelocity = 80f;
        }

        ContactLog engineLog = rig.Engine.AddComponent<ContactLog>();
        var rock = new GameObject("Rock") { Tag = "Obstacle" };
        rock.Transform.Position = line.PositionAt(2509.3f) + new Vector3(0f, 1.5f, 0f);
        rock.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
        ContactLog rockLog = rock.AddComponent<ContactLog>();
        rig.Consist.Place(line, 2000f);
        rig.Consist.Speed = 40f;
        rig.Driver.Torque = 10000f;
        // The torque stays on after the hit, so the checks below also show that a train pressing
        // on an obstacle keeps still and reports the hit only once.
        RailRig.Run(frameDt, 30f);

        // the engine's box (10 long) stops with its front face on the rock's near face (2509.2)
        float front = (float)(2000 + rig.Consist.Distance + 5f);
        Assert.InRange(front, 2509.15f, 2509.201f);
        Assert.Equal(0f, rig.Consist.Speed);
        Assert.True(rig.Consist.IsBlocked);
        Assert.Equal(new[] { "hit Rock" }, engineLog.Events);
        Assert.Equal("Obstacle", engineLog.LastTag);
        Assert.Equal(new[] { "hit Engine" }, rockLog.Events);
        Assert.Equal("Player", rockLog.LastTag);
        Assert.Single(engineLog.Points);
        Vector3 p = engineLog.Points[0];
        // The line runs along -Z from the origin, so -p.Z is the distance along it.
        Assert.InRange(-p.Z, 2509.1f, 2509.3f);
        Assert.True(engineLog.Normals[0].Z > 0.9f, "the normal points from the rock back to the engine");
        // Relative velocity is the other object's minus one's own: the rock stands and the engine
        // moves along -Z, which leaves a positive Z.
        Assert.True(engineLog.LastRelativeVelocity.Z > 10f, "the rock comes at the engine");

        // backing off ends the contact
        rig.Driver.Torque = -10000f;
        RailRig.Run(frameDt, 2f);
        Assert.Equal("apart Rock", engineLog.Events[^1]);
    }

    /// <summary>Moves a kinematic body across the line, like a car on a level crossing.</summary>
    private sealed class Crossing : Behaviour
    {
        public float SpeedX;

        protected override void FixedUpdate()
        {
            Rigidbody rb = GetComponent<Rigidbody>()!;
            // Moves by one step's share, so the crossing speed does not depend on the frame
            // length. The object needs a Rigidbody, or the lookup above yields null and this
            // throws.
            rb.MovePosition(rb.Position + new Vector3(SpeedX * Engine.Timing.Time.FixedDeltaTime, 0f, 0f));
        }
    }

    [Fact]
    public void A_kinematic_body_running_into_a_standing_train_is_a_collision()
    {
        RailRig.Reset();
        TrackGraph g = RailRig.StraightLine(500f, out TrackPiece line);
        var rig = new RailRig(g);
        rig.SetDrag(50f);
        ContactLog log = rig.Engine.AddComponent<ContactLog>();
        rig.Consist.Place(line, 100f);
        var car = new GameObject("Car") { Tag = "Obstacle" };
        // The car's leading face starts at x = -10 and the engine's side is at -1.5. At 5 units a
        // second the 8.5 between them take 1.7 seconds, hence nothing after 1 second and a hit by
        // 2.5.
        car.Transform.Position = new Vector3(-12f, 1.5f, -100f);
        car.AddComponent<BoxCollider>().Size = new Vector3(4f, 1.5f, 2f);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        car.AddComponent<Crossing>().SpeedX = 5f;
        RailRig.Run(1f / 60f, 1f);
        Assert.Empty(log.Events);
        RailRig.Run(1f / 60f, 1.5f);
        Assert.Equal(new[] { "hit Car" }, log.Events);
        Assert.Equal("Obstacle", log.LastTag);
        Assert.Equal(0f, rig.Consist.Speed);
        // The car's trailing face starts at -14 and clears the engine's far side at 1.5 after 3.1
        // seconds. At 5.5 seconds the contact must have ended, with no second hit on the way.
        RailRig.Run(1f / 60f, 3f);
        Assert.Equal(new[] { "hit Car", "apart Car" }, log.Events);
    }

    [Fact]
    public void A_train_placed_into_an_obstacle_can_back_out_but_not_push_on()
    {
        RailRig.Reset();
        TrackGraph g = RailRig.StraightLine(500f, out TrackPiece line);
        var rig = new RailRig(g);
        ContactLog log = rig.Engine.AddComponent<ContactLog>();
        var wall = new GameObject("Wall");
        // The wall reaches from 103.5 to 104.5 along the line and the engine's front face is at
        // 105, so the two overlap from the start.
        wall.Transform.Position = new Vector3(0f, 2f, -104f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(5f, 3f, 1f);
        rig.Consist.Place(line, 100f);
        rig.Driver.Torque = 500f;
        RailRig.Run(1f / 60f, 1f);
        Assert.Equal(new[] { "hit Wall" }, log.Events);
        Assert.Equal(0.0, rig.Consist.Distance, 6);
        Assert.True(rig.Consist.IsBlocked);

        // The forward drive is switched off first, as it would otherwise slow the retreat by 2.5
        // units per second each second.
        rig.Driver.Torque = 0f;
        rig.Consist.Speed = -5f;
        RailRig.Run(1f / 60f, 1f);
        Assert.True(rig.Consist.Distance < -4);
        Assert.Equal(new[] { "hit Wall", "apart Wall" }, log.Events);
    }

    [Fact]
    public void The_consist_stops_at_the_end_of_the_line()
    {
        RailRig.Reset();
        TrackGraph g = RailRig.StraightLine(300f, out TrackPiece line);
        var rig = new RailRig(g);
        rig.Consist.Place(line, 250f);
        rig.Consist.Speed = 20f;
        RailRig.Run(1f / 60f, 5f);
        Assert.True(rig.Consist.AtLineEnd);
        Assert.Equal(0f, rig.Consist.Speed);
        RailCar car = rig.Consist.Cars[0];
        // The front bogie, not the body, ends on the last point: the car's centre stops at 297 and
        // its box reaches beyond the line.
        Assert.Equal(300f, Vector3.Distance(line.StartPoint, car.FrontBogiePoint), 3);
        rig.Consist.Speed = -5f;
        RailRig.Run(1f / 60f, 1f);
        Assert.False(rig.Consist.AtLineEnd);
        Assert.True(Vector3.Distance(line.StartPoint, car.FrontBogiePoint) < 296f);

        // backwards it stops with the rear bogie on the line's first point
        rig.Consist.Speed = -30f;
        // The rear bogie is at about 289 and needs nearly 10 seconds at 30 to reach the start, so
        // 12 are enough.
        RailRig.Run(1f / 60f, 12f);
        Assert.True(rig.Consist.AtLineEnd);
        Assert.Equal(0f, Vector3.Distance(line.StartPoint, car.RearBogiePoint), 3);
    }

    [Fact]
    public void Identical_runs_give_identical_positions()
    {
        // The lists are compared element by element without tolerance, so a difference in the last
        // bit of one float fails. DeterminismRun resets the world itself, which makes the second
        // call start like the first.
        Assert.Equal(DeterminismRun(), DeterminismRun());
    }

    private static List<float> DeterminismRun()
    {
        RailRig.Reset();
        TrackGraph g = Fork(out TrackPiece trunk, out _, out _, out BoxCollider sg, out BoxCollider cg);
        cg.Enabled = false;
        var rig = new RailRig(g, coaches: 2);
        var gate = new GameObject("Gate");
        gate.Transform.Position = trunk.PositionAt(190f);
        BoxCollider t = gate.AddComponent<BoxCollider>();
        t.IsTrigger = true;
        t.Size = new Vector3(5f, 5f, 1f);
        ContactLog log = gate.AddComponent<ContactLog>();
        var rock = new GameObject("Rock");
        rock.Transform.Position = new Vector3(0f, 3f, -190f);
        Rigidbody rb = rock.AddComponent<Rigidbody>();
        // A loose rock falls from y = 3 onto the ground, whose top is at y = 0, in the train's
        // way. This brings free-body contacts into the trace besides the rail motion.
        rb.Mass = 5f;
        rock.AddComponent<SphereCollider>().Radius = 0.7f;
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, -190f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        rig.Consist.Place(trunk, 60f);
        rig.Driver.Torque = 400f;
        var trace = new List<float>();
        for (int i = 0; i < 900; i++)
        {
            // By frame 200 about 4.4 seconds have passed and the train, pulling away from 60, is
            // still well short of the fork at 200.
            if (i == 200)
            {
                sg.Enabled = false;
                cg.Enabled = true;
            }

            rig.Driver.Torque = 400f + (100f * MathF.Sin(i * 0.05f));
            // Uneven frames, two of 1/60 after each of 1/30, vary how many steps fall into a
            // frame; 900 of them last 20 seconds.
            FrameLoop.Tick(i % 3 == 0 ? 1f / 30f : 1f / 60f);
            foreach (RailCar car in rig.Consist.Cars)
            {
                Vector3 p = car.Body.Transform.Position;
                trace.Add(p.X);
                trace.Add(p.Z);
            }

            trace.Add(rock.Transform.Position.X);
            trace.Add(rock.Transform.Position.Y);
            trace.Add(rock.Transform.Position.Z);
        }

        trace.Add(log.Events.Count);
        // Makes sure that the train really reached the gate, since two runs in which nothing
        // happened would be equal too.
        Assert.Contains("enter Engine", log.Events);
        return trace;
    }
}
