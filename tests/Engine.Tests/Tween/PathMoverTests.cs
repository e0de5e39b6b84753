/*
 * Moves PathMover components through simulated frames and checks where they stand, which way they
 * face and when they finish. Car builds a straight-line mover at 2 units a second, and Run ticks
 * FrameLoop in fixed steps, so expected positions follow from simple arithmetic. World and
 * FrameLoop hold static state: the constructor resets them before each test, and the shared
 * collection keeps its tests from running in parallel.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Scene;
using Engine.Timing;
using Engine.Tween;

namespace Engine.Tests.Tween;

[Collection("World")]
public class PathMoverTests
{
    public PathMoverTests()
    {
        World.Reset();
        FrameLoop.Reset();
    }

    private static void Run(float seconds, float dt = 0.02f)
    {
        // Rounds because the float quotient may fall just under a whole number, and a plain cast
        // would then lose a frame.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Tick(dt);
        }
    }

    private static PathMover Car(bool playOnEnable, params Vector3[] points)
    {
        var car = new GameObject("car");
        // Kept inactive until speed and points are set, so that PlayOnEnable starts on a complete
        // path.
        car.SetActive(false);
        PathMover m = car.AddComponent<PathMover>();
        m.PlayOnEnable = playOnEnable;
        m.Curved = false;
        m.Speed = 2f;
        m.Points.AddRange(points);
        car.SetActive(true);
        return m;
    }

    [Fact]
    public void Runs_its_path_once_at_its_speed_reaches_the_end_and_faces_the_way_it_went()
    {
        PathMover m = Car(true, new Vector3(0, 0, -4), new Vector3(6, 0, -4));
        int ends = 0;
        m.ReachedEnd += _ => ends++;

        Run(1f);
        // The path is 4 + 6 = 10 units long, 5 seconds at speed 2; after 1 second the car is 2
        // units along the first leg.
        Assert.Equal(new Vector3(0, 0, -2), m.Transform.Position, new Vec3Near(1e-3f));
        Assert.True(m.Transform.Forward.Z < -0.99f);

        Run(3.9f);
        // 4.9 seconds in, 9.8 of 10 units are done; the next 0.2 seconds cross the end.
        Assert.True(m.IsMoving);
        Assert.Equal(0, ends);
        Run(0.2f);
        Assert.False(m.IsMoving);
        Assert.Equal(1, ends);
        Assert.Equal(new Vector3(6, 0, -4), m.Transform.Position, new Vec3Near(1e-3f));
        Assert.True(m.Transform.Forward.X > 0.99f, $"forward {m.Transform.Forward}");

        Run(1f);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Waits_for_its_start_call_and_stands_still_while_paused()
    {
        PathMover m = Car(false, new Vector3(10, 0, 0));
        Run(1f);
        Assert.Equal(Vector3.Zero, m.Transform.Position);

        m.StartMoving();
        Time.TimeScale = 0f;
        Run(1f);
        Assert.Equal(Vector3.Zero, m.Transform.Position);
        Time.TimeScale = 1f;
        Run(1f);
        // Paused time is not made up afterwards: one running second gives 2 units, not 4.
        Assert.Equal(2f, m.Transform.Position.X, 3);
    }

    [Fact]
    public void Duration_sets_the_time_for_the_whole_path()
    {
        PathMover m = Car(false, new Vector3(0, 0, -3), new Vector3(0, 0, -9));
        m.Duration = 3f;
        m.StartMoving();
        Run(1.5f);
        // 3 + 6 = 9 units in 3 seconds is 3 a second, so 4.5 at half time; the Speed of 2 would
        // give just 3.
        Assert.Equal(-4.5f, m.Transform.Position.Z, 3);
    }

    [Fact]
    public void Ping_pong_comes_back_and_turns_round()
    {
        PathMover m = Car(false, new Vector3(4, 0, 0));
        m.Loop = LoopType.PingPong;
        m.StartMoving();
        Run(3f);
        // The 4 units out take 2 seconds, so at 3 seconds the car is halfway back.
        Assert.Equal(2f, m.Transform.Position.X, 3);
        Assert.True(m.Transform.Forward.X < -0.99f, $"forward {m.Transform.Forward}");
        Run(1f);
        Assert.Equal(0f, m.Transform.Position.X, 3);
        Assert.True(m.IsMoving);
    }

    [Fact]
    public void Follows_waypoint_transforms_on_a_curve_through_each_of_them()
    {
        var a = new GameObject("wp1");
        a.Transform.Position = new Vector3(0, 0, -5);
        var b = new GameObject("wp2");
        b.Transform.Position = new Vector3(5, 0, -5);
        var dino = new GameObject("smallDino");
        dino.SetActive(false);
        PathMover m = dino.AddComponent<PathMover>();
        m.Waypoints.Add(a.Transform);
        m.Waypoints.Add(b.Transform);
        m.Speed = 5f;
        float closest = float.MaxValue;
        dino.SetActive(true);
        // The cap of 1000 frames, 10 seconds, makes a mover that never stops fail below instead of
        // hanging the run.
        for (int i = 0; i < 1000 && m.IsMoving; i++)
        {
            FrameLoop.Tick(0.01f);
            // A frame covers about 0.05 units, so a curve through the waypoint has a sample within
            // about half that.
            closest = MathF.Min(closest, Vector3.Distance(dino.Transform.Position, a.Transform.Position));
        }

        Assert.False(m.IsMoving);
        Assert.True(closest < 0.05f, $"passed {closest} from the middle waypoint");
        Assert.Equal(b.Transform.Position, dino.Transform.Position, new Vec3Near(1e-3f));
    }

    [Fact]
    public void A_single_point_is_reached_and_kept()
    {
        PathMover m = Car(true, new Vector3(1, 0, 0));
        Run(2f);
        Assert.Equal(new Vector3(1, 0, 0), m.Transform.Position, new Vec3Near(1e-4f));
        Assert.False(m.IsMoving);
    }
}

internal sealed class Vec3Near : IEqualityComparer<Vector3>
{
    private readonly float tol;

    public Vec3Near(float tol) => this.tol = tol;

    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;

    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness cannot be hashed, so all
    /// get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
