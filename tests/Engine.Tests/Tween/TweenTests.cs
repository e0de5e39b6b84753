/*
 * Exercises the tween system through the Tweener calls: a test issues tweens on fresh objects,
 * steps the frame loop by hand and compares transforms, colours, callbacks and tween counts with
 * values worked out from the easing. Frames advance by explicit steps, so results follow from
 * frame counts and not from the clock. The constructor resets the shared world and loop before
 * each test, and the collection keeps the other classes in it from running at the same time. Where
 * easing is linear, a value partway is a plain proportion of the elapsed time.
 */
using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Scene;
using Engine.Timing;
using Engine.Tween;

namespace Engine.Tests.Tween;

[Collection("World")]
public class TweenTests
{
    private const float Dt = 0.1f;

    /// <summary>
    /// xUnit creates a new instance for each test, so these resets run before every one and no
    /// tween of an earlier test is counted in the next.
    /// </summary>
    public TweenTests()
    {
        World.Reset();
        FrameLoop.Reset();
    }

    /// <summary>
    /// Turns a duration into whole frames. Rounding matters because a float quotient can land just
    /// under a whole number, and a bare cast would then drop a frame: 0.9 s at 0.1 s must give nine
    /// ticks.
    /// </summary>
    private static void Run(float seconds, float dt = Dt)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Tick(dt);
        }
    }

    /// <summary>
    /// Compares by distance, since positions built up from many float steps rarely match exactly.
    /// The message shows both vectors, which a bare true-or-false assertion would not.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Move_reaches_its_target_in_its_time_and_ends()
    {
        var go = new GameObject("box");
        int completed = 0;
        Tweener.MoveTo(go, new Vector3(10, 0, 0), 2f).SetEase(EaseType.Linear).OnComplete(() => completed++);

        Run(1f);
        Near(new Vector3(5, 0, 0), go.Transform.Position);
        Run(1f);
        Near(new Vector3(10, 0, 0), go.Transform.Position);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweener.Count(go));
        // Running on past the end shows that the completion callback is not called a second time.
        Run(1f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Default_time_is_one_second()
    {
        var go = new GameObject("door");
        // No duration is passed, so the default applies: the tween must survive nine frames of 0.1
        // s and be gone after the tenth.
        TweenHandle t = Tweener.RotateTo(go, Axis.Y, new Vector3(0, 90, 0)).SetEase(EaseType.Linear);
        Run(0.9f);
        Assert.True(t.IsAlive);
        Run(0.1f);
        Assert.False(t.IsAlive);
        Assert.Equal(90f, go.Transform.EulerAngles.Y, 2);

        // no easing given: ease-out-expo, most of the way there at half time
        var sign = new GameObject("sign");
        Tweener.MoveTo(sign, new Vector3(0, 0, 10));
        Run(0.5f);
        // Ease-out-expo is 1 - 2^(-10t). At t = 0.5 that is 1 - 1/32 = 0.96875, and times the
        // distance of 10 it gives 9.6875.
        Assert.Equal(9.6875f, sign.Transform.Position.Z, 3);
    }

    [Fact]
    public void Ping_pong_goes_there_comes_back_and_keeps_going()
    {
        var go = new GameObject("pulse");
        TweenHandle t = Tweener.ScaleTo(go, new Vector3(2, 2, 2), 1f).SetEase(EaseType.Linear).SetLoop(LoopType.PingPong);

        // One leg lasts 1 s, so the checks fall at 1, 1.5, 2 and 2.5 s: at the far end, halfway
        // back, at the start, and halfway out again on the second round.
        Run(1f);
        Near(new Vector3(2, 2, 2), go.Transform.LocalScale);
        Run(0.5f);
        Near(new Vector3(1.5f, 1.5f, 1.5f), go.Transform.LocalScale);
        Run(0.5f);
        Near(Vector3.One, go.Transform.LocalScale);
        Run(0.5f);
        Near(new Vector3(1.5f, 1.5f, 1.5f), go.Transform.LocalScale);
        Assert.True(t.IsAlive);
    }

    [Fact]
    public void Counted_ping_pong_ends_back_at_the_start_with_one_completion()
    {
        var go = new GameObject("pulse");
        int completed = 0;
        // The count is in round trips, not legs. Two trips of 2 x 0.5 s take 2 s, so nothing has
        // completed at 1.9 s; counting legs would have ended the tween at 1 s.
        Tweener.MoveTo(go, new Vector3(0, 4, 0), 0.5f).SetEase(EaseType.EaseInOutQuad).SetLoop(LoopType.PingPong, 2).OnComplete(() => completed++);
        Run(1.9f);
        Assert.Equal(0, completed);
        Run(0.3f);
        Assert.Equal(1, completed);
        Near(Vector3.Zero, go.Transform.Position);
    }

    [Fact]
    public void Loop_restarts_from_the_start()
    {
        var go = new GameObject("arrow");
        Tweener.MoveTo(go, Axis.X, new Vector3(1, 0, 0), 1f).SetEase(EaseType.Linear).SetLoop(LoopType.Loop);
        Run(1.3f);
        // The time past the end of a run carries into the next one: 1.3 s into a 1 s loop is 0.3
        // of the way, and so is 2.3 s.
        Assert.Equal(0.3f, go.Transform.Position.X, 3);
        Run(1f);
        Assert.Equal(0.3f, go.Transform.Position.X, 3);
        Assert.Equal(1, Tweener.Count(go));
    }

    [Fact]
    public void Unscaled_tween_moves_at_time_scale_zero_and_a_scaled_one_does_not()
    {
        var paused = new GameObject("scaled");
        var hand = new GameObject("unscaled");
        Tweener.MoveTo(paused, new Vector3(1, 0, 0), 1f).SetEase(EaseType.Linear);
        Tweener.MoveTo(hand, new Vector3(1, 0, 0), 1f).SetEase(EaseType.Linear).SetIgnoreTimeScale();
        // Both tweens are already issued when time stops, so the difference between them comes
        // from the ignore flag alone. Once the scale is back at 1, the scaled one continues from 0
        // and is halfway when the other arrives.
        Time.TimeScale = 0f;

        Run(0.5f);
        Assert.Equal(0f, paused.Transform.Position.X, 4);
        Assert.Equal(0.5f, hand.Transform.Position.X, 3);

        Time.TimeScale = 1f;
        Run(0.5f);
        Assert.Equal(0.5f, paused.Transform.Position.X, 3);
        Assert.Equal(1f, hand.Transform.Position.X, 3);
    }

    [Fact]
    public void Zero_time_tween_applies_on_the_frame_it_is_issued_even_while_paused()
    {
        var button = new GameObject("Play");
        // Z starts at 3 while the request below carries 0 for it, so a Z still at 3 afterwards
        // proves that the XY mask leaves that axis alone.
        button.Transform.LocalScale = new Vector3(1, 1, 3);
        Time.TimeScale = 0f;
        Tweener.ScaleTo(button, Axis.XY, new Vector3(0.9f, 0.9f, 0f), 0f).SetIgnoreTimeScale();
        // One tick is enough although the time scale is zero: a tween of zero length applies its
        // end value and is removed in the same frame.
        FrameLoop.Tick(1 / 60f);
        Near(new Vector3(0.9f, 0.9f, 3f), button.Transform.LocalScale);
        Assert.Equal(0, Tweener.Count(button));
    }

    [Fact]
    public void Delay_is_waited_out_and_start_values_are_taken_when_it_ends()
    {
        var go = new GameObject("panel");
        int started = 0;
        Tweener.MoveTo(go, new Vector3(0, 10, 0), 1f).SetDelay(0.5f).SetEase(EaseType.Linear).OnStart(() => started++);
        Run(0.3f);
        // The object is moved by hand during the delay. The start value is read when the delay
        // ends at 0.5 s, so the tween runs from 4 to 10 and stands at 4 + 6 x 0.5 = 7 half a
        // second later.
        go.Transform.Position = new Vector3(0, 4, 0);
        Run(0.2f);
        Assert.Equal(1, started);
        Near(new Vector3(0, 4, 0), go.Transform.Position);
        Run(0.5f);
        Near(new Vector3(0, 7, 0), go.Transform.Position);
        Run(0.5f);
        Near(new Vector3(0, 10, 0), go.Transform.Position);
    }

    [Fact]
    public void From_tween_jumps_at_once_and_returns_after_its_delay()
    {
        var star = new GameObject("LC_Star1");
        star.Transform.LocalScale = new Vector3(1, 1, 1);
        // The given scale is the start and the object's own scale, 1, is the end. The start value
        // shows from the first frame and is held through the delay, as checked at 0.1 and 0.4 s;
        // at 1 s, delay plus duration, the object is back at its own scale.
        Tweener.ScaleFrom(star, new Vector3(1.5f, 1.5f, 0.5f), 0.5f).SetDelay(0.5f).SetEase(EaseType.Spring);
        FrameLoop.Tick(Dt);
        Near(new Vector3(1.5f, 1.5f, 0.5f), star.Transform.LocalScale);
        Run(0.3f);
        Near(new Vector3(1.5f, 1.5f, 0.5f), star.Transform.LocalScale);
        Run(0.6f);
        Near(Vector3.One, star.Transform.LocalScale);
    }

    [Fact]
    public void Axis_tweens_leave_the_other_axes_to_others()
    {
        var spark = new GameObject("spark");
        Tweener.MoveTo(spark, Axis.X, new Vector3(4, 0, 0), 1f).SetEase(EaseType.Linear);
        // This tween names no axis and has a nonzero offset on Z alone. It shares the object with
        // the X and Y moves, and those must still arrive at 4 and -3, so neither its zero offsets
        // nor its start may disturb them.
        Tweener.MoveAdd(spark, new Vector3(0, 0, 2), 1f).SetEase(EaseType.Linear);
        Tweener.MoveTo(spark, Axis.Y, new Vector3(0, -3, 0), 1f).SetEase(EaseType.Linear);
        Run(1f);
        Near(new Vector3(4, -3, 2), spark.Transform.Position);
    }

    [Fact]
    public void Local_space_moves_against_the_parent()
    {
        var parent = new GameObject("canvas");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var child = new GameObject("button", parent.Transform);
        // The target is read in the parent's space: local X 5 under a parent at 100 gives world X
        // 105.
        Tweener.MoveTo(child, Axis.X, new Vector3(5, 0, 0), 1f).SetLocal().SetEase(EaseType.Linear);
        Run(1f);
        Assert.Equal(5f, child.Transform.LocalPosition.X, 3);
        Assert.Equal(105f, child.Transform.Position.X, 3);
    }

    [Fact]
    public void Stopping_an_object_removes_its_tweens_newest_first_and_leaves_others()
    {
        var panel = new GameObject("InstructionPanel");
        var other = new GameObject("other");
        var order = new List<string>();
        Tweener.ScaleTo(panel, new Vector3(0.8f, 0.8f, 0.8f), 0.25f).SetDelay(0.15f).SetLoop(LoopType.PingPong).OnStop(() => order.Add("scale small"));
        Tweener.ScaleTo(panel, Vector3.One, 0.15f).SetDelay(1.4f).SetLoop(LoopType.PingPong).OnStop(() => order.Add("scale back"));
        Tweener.MoveTo(panel, Axis.Y, new Vector3(0, 200, 0), 1f).SetDelay(0.4f).SetLoop(LoopType.PingPong).OnStop(() => order.Add("move"));
        TweenHandle keep = Tweener.MoveTo(other, new Vector3(1, 1, 1), 5f);
        // At 0.5 s the first scale and the move are under way, while the second scale still waits
        // out its 1.4 s delay. Stop has to find all three, so waiting tweens count as well.
        Run(0.5f);

        Assert.Equal(3, Tweener.Stop(panel));
        // The stop callbacks run in reverse order of issue, and the list records that order.
        Assert.Equal(new[] { "move", "scale back", "scale small" }, order);
        Assert.Equal(0, Tweener.Count(panel));
        Assert.True(keep.IsAlive);

        Vector3 scale = panel.Transform.LocalScale;
        Vector3 pos = panel.Transform.Position;
        Run(1f);
        // Exact equality is intended here: with the tweens gone nothing may write to the
        // transform, so not even a rounding difference is allowed. Stopping again finds nothing
        // and returns 0.
        Assert.Equal(scale, panel.Transform.LocalScale);
        Assert.Equal(pos, panel.Transform.Position);
        Assert.Equal(0, Tweener.Stop(panel));
    }

    [Fact]
    public void Stopping_one_kind_keeps_the_rest()
    {
        var go = new GameObject("x");
        Tweener.ScaleTo(go, new Vector3(2, 2, 2), 1f);
        Tweener.MoveTo(go, new Vector3(2, 2, 2), 1f);
        var other = new GameObject("y");
        Tweener.ScaleTo(other, new Vector3(2, 2, 2), 1f);
        // Stop with a kind is limited to one object, StopAll with a kind is not. After the first
        // call the one scale tween left belongs to the other object, hence 1 again, and the move
        // survives both.
        Assert.Equal(1, Tweener.Stop(go, TweenType.Scale));
        Assert.Equal(1, Tweener.Count(go, TweenType.Move));
        Assert.Equal(1, Tweener.StopAll(TweenType.Scale));
        Assert.Equal(1, Tweener.Count(go));
        Assert.Equal(0, Tweener.Count(other));
    }

    [Fact]
    public void Named_tweens_stop_by_name()
    {
        var go = new GameObject("x");
        Tweener.MoveTo(go, new Vector3(1, 0, 0)).SetName("rise");
        Tweener.ScaleTo(go, new Vector3(2, 2, 2)).SetName("grow");
        Assert.Equal(1, Tweener.Stop(go, "rise"));
        // The name was already used up by the call on the object, so the search across objects
        // finds no match and returns 0 without failing.
        Assert.Equal(0, Tweener.StopByName("rise"));
        Assert.Equal(1, Tweener.StopByName("grow"));
    }

    [Fact]
    public void Tween_on_a_destroyed_or_deactivated_object_ends_quietly()
    {
        var gone = new GameObject("gone");
        var hidden = new GameObject("hidden");
        int completions = 0;
        Tweener.MoveTo(gone, new Vector3(5, 0, 0), 1f).OnComplete(() => completions++);
        // The receiver adds 100 and the completion adds 1, so a wrong total would tell which
        // callback ran. The object is hidden at 0.2 s, before the 0.3 s delay ends, so no value
        // has been handed over yet.
        Tweener.Value(hidden, 0f, 1f, 1f, _ => completions += 100).SetDelay(0.3f).OnComplete(() => completions++);
        Run(0.2f);
        GameObject.Destroy(gone);
        hidden.SetActive(false);
        Run(2f);
        Assert.Equal(0, completions);
        Assert.Equal(0, TweenSystem.Current.Count);
        // Activating the object again must not bring its tween back; it was dropped, not paused.
        hidden.SetActive(true);
        Run(1f);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_scene_change_drops_its_tweens_and_a_scene_loading_in_the_background_waits()
    {
        GameObject? menuTrain = null;
        GameObject? levelTrain = null;
        int completions = 0;
        // The builders run when their scene loads, so the objects and tweens made inside belong to
        // that scene. The captured variables let the test reach them afterwards.
        SceneManager.Register("Menu", () =>
        {
            menuTrain = new GameObject("Train");
            Tweener.MoveTo(menuTrain, new Vector3(9, 0, 0), 1f).OnComplete(() => completions++);
        });
        SceneManager.Register("Level", () =>
        {
            levelTrain = new GameObject("Train");
            Tweener.MoveTo(levelTrain, new Vector3(0, 0, -8), 1f).SetEase(EaseType.Linear);
        });
        SceneManager.LoadSceneImmediate("Menu");
        Run(0.3f);
        AsyncOperation op = SceneManager.LoadSceneAsync("Level");
        // Holding back activation keeps the level loaded but waiting. Its tween must not advance
        // in these frames, so the train is still at its start.
        op.AllowSceneActivation = false;
        Run(0.5f);
        Assert.Equal(Vector3.Zero, levelTrain!.Transform.Position);
        op.AllowSceneActivation = true;
        Run(0.5f);
        Assert.True(menuTrain!.IsDestroyed);
        Assert.Equal(0, completions);
        // Half of the 1 s move to -8 is -4. A frame is worth 0.8 units, so one decimal place is
        // strict enough to show that the tween starts in the first frame after activation.
        Assert.Equal(-4f, levelTrain.Transform.Position.Z, 1);
        // The one tween left is the level's. The menu's had at most 0.8 s of its 1 s behind it
        // when its scene went, so it was dropped before it could complete.
        Assert.Equal(1, TweenSystem.Current.Count);
    }

    [Fact]
    public void Path_through_waypoint_transforms_in_local_space_ends_on_the_last_one()
    {
        var road = new GameObject("road");
        road.Transform.Position = new Vector3(50, 0, 0);
        var car = new GameObject("car", road.Transform);
        var w1 = new GameObject("w1");
        w1.Transform.Position = new Vector3(50, 0, -5);
        var w2 = new GameObject("w2");
        w2.Transform.Position = new Vector3(55, 0, -5);
        // The waypoints have no parent, so their positions are world positions. With SetLocal they
        // are converted into the road's space: world (55, 0, -5) less the road's 50 on X is local
        // (5, 0, -5).
        Tweener.MovePath(car, new[] { w1.Transform, w2.Transform }, 1f).SetLocal().SetCurved(false).SetEase(EaseType.Linear);
        Run(1f);
        Near(new Vector3(55, 0, -5), car.Transform.Position);
        Near(new Vector3(5, 0, -5), car.Transform.LocalPosition);
    }

    [Fact]
    public void Handle_of_a_finished_tween_does_not_touch_the_tween_that_reuses_its_state()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        TweenHandle first = Tweener.MoveTo(a, Vector3.One, 0.1f);
        Run(0.2f);
        TweenHandle second = Tweener.MoveTo(b, new Vector3(3, 0, 0), 1f).SetEase(EaseType.Linear);
        // The first tween is over, and its handle must have no effect on the newer one. Any of
        // these calls reaching it would show: a 5 s delay or a 100 s duration would keep it from
        // arriving within 1 s, and Stop would end it.
        first.SetDelay(5f).SetTime(100f).Stop();
        Assert.True(second.IsAlive);
        Run(1f);
        Near(new Vector3(3, 0, 0), b.Transform.Position);
    }

    [Fact]
    public void The_same_request_every_frame_keeps_one_tween_running_to_its_end()
    {
        var icon = new GameObject("icon");
        for (int i = 0; i < 10; i++)
        {
            // The repeated request must leave the running tween's progress alone. Restarting from
            // the current scale each frame would cover a tenth of the remaining way each time and
            // reach only about 1.65 after ten frames, not 2.
            Tweener.ScaleTo(icon, new Vector3(2, 2, 2), 1f).SetEase(EaseType.Linear).SetLoop(LoopType.PingPong);
            FrameLoop.Tick(Dt);
        }

        Assert.Equal(1, Tweener.Count(icon));
        Near(new Vector3(2, 2, 2), icon.Transform.LocalScale);
    }

    [Fact]
    public void A_new_request_of_the_same_kind_replaces_the_running_one_when_it_starts()
    {
        var panel = new GameObject("panel");
        int firstStopped = 0;
        Tweener.ScaleTo(panel, new Vector3(0.8f, 0.8f, 0.8f), 0.25f).SetEase(EaseType.Linear).SetLoop(LoopType.PingPong).OnComplete(() => firstStopped++);
        // The delay decides when the replacement happens: both scale tweens exist at 0.9 s, and
        // the older one is gone at 1.1 s. The move is of another kind and stays.
        Tweener.ScaleTo(panel, Vector3.One * 3f, 1f).SetDelay(1f).SetEase(EaseType.Linear);
        Tweener.MoveTo(panel, new Vector3(0, 1, 0), 5f);
        Run(0.9f);
        Assert.Equal(3, Tweener.Count(panel));
        Run(0.2f);
        Assert.Equal(2, Tweener.Count(panel));
        Run(1f);
        Near(Vector3.One * 3f, panel.Transform.LocalScale);
        // Being replaced is not completing, so the first tween's completion callback stays silent.
        Assert.Equal(0, firstStopped);
    }

    [Fact]
    public void Rotate_tween_builds_the_same_rotation_as_euler_angles()
    {
        var cam = new GameObject("MainCamera");
        Tweener.RotateTo(cam, new Vector3(30, 100, 60), 1f).SetEase(EaseType.Linear);
        Run(0.5f);
        // Compares the angle between two rotations. Halfway through, the expected rotation is
        // built from half of each Euler angle, which means the angles are interpolated one by one
        // and not the rotation as a whole.
        Assert.True(Mathx.Angle(Mathx.Euler(15, 50, 30), cam.Transform.Rotation) < 0.01f);
        Run(0.5f);
        Assert.True(Mathx.Angle(Mathx.Euler(30, 100, 60), cam.Transform.Rotation) < 0.01f);
        Vector3 e = cam.Transform.EulerAngles;
        Assert.Equal(new Vector3(30, 100, 60), e, new Vec3Near(0.01f));
    }

    [Fact]
    public void Rotate_to_takes_the_short_way_within_a_turn_and_spins_beyond_one()
    {
        var gate = new GameObject("gate");
        gate.Transform.EulerAngles = new Vector3(0, 350, 0);
        Tweener.RotateTo(gate, Axis.Y, new Vector3(0, 10, 0), 1f).SetEase(EaseType.Linear);
        Run(0.5f);
        // From 350 to 10 the short way is 20 degrees through 0, so the halfway point is 0; the
        // long way would pass 180. DeltaAngle treats a reading just under 360 as close to 0.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(0f, gate.Transform.EulerAngles.Y)) < 0.05f, $"y = {gate.Transform.EulerAngles.Y}");

        var rock = new GameObject("rock");
        float turns = 0f;
        float last = 0f;
        Tweener.RotateTo(rock, Axis.Z, new Vector3(0, 0, 3600f), 1f).SetEase(EaseType.Linear);
        for (int i = 0; i < 100; i++)
        {
            // Each frame turns the rock 3600 / 100 = 36 degrees. That is well below 180, so the
            // signed difference between readings is unambiguous and the sum recovers all ten turns
            // although the angle itself wraps.
            FrameLoop.Tick(0.01f);
            float z = rock.Transform.EulerAngles.Z;
            turns += Mathx.DeltaAngle(last, z);
            last = z;
        }

        Assert.Equal(3600f, turns, 0);
    }

    [Fact]
    public void Fade_drives_the_object_and_its_children_and_fade_from_starts_invisible()
    {
        var popup = new GameObject("popup");
        FakeGraphic bg = popup.AddComponent<FakeGraphic>();
        FakeGraphic label = new GameObject("label", popup.Transform).AddComponent<FakeGraphic>();
        Tweener.FadeTo(popup, 0.2f, 1f).SetEase(EaseType.Linear);
        Run(0.5f);
        // The fade goes from 1 to 0.2, so half time gives 0.6, on the child's graphic as well as
        // on the object's own.
        Assert.Equal(0.6f, bg.Alpha, 3);
        Assert.Equal(0.6f, label.Alpha, 3);
        Run(0.5f);
        Assert.Equal(0.2f, label.Alpha, 3);

        var logo = new GameObject("bg");
        FakeGraphic img = logo.AddComponent<FakeGraphic>();
        Tweener.FadeFrom(logo, 0f, 2f).SetDelay(1f).SetEase(EaseType.Linear);
        FrameLoop.Tick(Dt);
        Assert.Equal(0f, img.Alpha, 4);
        // Together with the first tick this makes 2 s: 1 s of delay and half of the 2 s fade,
        // hence 0.5. The zero alpha was already in place during the delay.
        Run(1.9f);
        Assert.Equal(0.5f, img.Alpha, 2);
        Run(1f);
        Assert.Equal(1f, img.Alpha, 4);
    }

    [Fact]
    public void Colour_ping_pongs_between_its_colours()
    {
        var marker = new GameObject("StopPoint");
        FakeGraphic g = marker.AddComponent<FakeGraphic>();
        g.Color = new Vector4(1, 0, 0, 1);
        Tweener.ColorTo(marker, new Vector4(0, 1, 0, 1), 1f).SetEase(EaseType.Linear).SetLoop(LoopType.PingPong);
        Run(0.5f);
        Assert.Equal(0.5f, g.Color.X, 3);
        Assert.Equal(0.5f, g.Color.Y, 3);
        Assert.Equal(1f, g.Color.W, 3);
        // This brings the total to 2 s, one full round trip, so the marker is red again.
        Run(1.5f);
        Assert.Equal(1f, g.Color.X, 3);
        Assert.Equal(0f, g.Color.Y, 3);
    }

    [Fact]
    public void Value_tween_hands_each_eased_step_to_its_receiver()
    {
        var owner = new GameObject("fill");
        var seen = new List<float>();
        int done = 0;
        Tweener.Value(owner, 0f, 0.8f, 1f, seen.Add).SetEase(EaseType.EaseInQuad).OnComplete(() => done++);
        Run(1f);
        // Ten frames give ten calls, the first after one step and not at the start value. The
        // fifth is at t = 0.5, where ease-in-quad gives 0.25 of 0.8, and the last is the end
        // value.
        Assert.Equal(10, seen.Count);
        Assert.Equal(0.8f * 0.25f, seen[4], 4);
        Assert.Equal(0.8f, seen[^1], 5);
        Assert.Equal(1, done);

        Vector3 last = default;
        Tweener.Value(owner, Vector3.Zero, new Vector3(2, 4, 6), 0.5f, v => last = v).SetEase(EaseType.Linear);
        Run(0.5f);
        Near(new Vector3(2, 4, 6), last);
    }

    [Fact]
    public void Shake_is_the_same_for_the_same_seed_stays_in_bounds_and_comes_to_rest()
    {
        static List<Vector3> Shake()
        {
            // Both runs need the same starting point: a fresh world, a fresh loop and the
            // generator seeded again, or the second trace would continue the random sequence of
            // the first.
            World.Reset();
            FrameLoop.Reset();
            Rng.Seed(42);
            var dino = new GameObject("Dino");
            dino.Transform.Position = new Vector3(3, 0, 0);
            Tweener.ShakePosition(dino, new Vector3(1, 1, 1), 1f);
            var trace = new List<Vector3>();
            // Two frames more than the 1 s shake needs, so that the last entry is a position at
            // rest.
            for (int i = 0; i < 12; i++)
            {
                FrameLoop.Tick(Dt);
                trace.Add(dino.Transform.Position);
            }

            return trace;
        }

        List<Vector3> a = Shake();
        List<Vector3> b = Shake();
        Assert.Equal(a, b);
        // Guards against a shake that does nothing, which would satisfy the equality, the bounds
        // and the resting check.
        Assert.Contains(a, p => Vector3.Distance(p, new Vector3(3, 0, 0)) > 0.05f);
        Assert.All(a, p => Assert.True(MathF.Abs(p.X - 3f) <= 1f && MathF.Abs(p.Y) <= 1f && MathF.Abs(p.Z) <= 1f));
        Near(new Vector3(3, 0, 0), a[^1], 1e-5f);
    }

    [Fact]
    public void Path_tween_passes_through_its_points_ends_on_the_last_and_faces_its_way()
    {
        var car = new GameObject("car");
        Vector3[] points = { new(0, 0, -10), new(10, 0, -10) };
        bool passedCorner = false;
        // The corner is watched in every update because no tick is sure to land on it exactly. The
        // path is about 20 units long and takes 200 frames, so a step is about 0.1 and cannot jump
        // over the 0.3 radius.
        Tweener.MovePath(car, points, 2f).SetEase(EaseType.Linear).SetOrientToPath()
            .OnUpdate(() => passedCorner |= Vector3.Distance(car.Transform.Position, points[0]) < 0.3f);
        Run(0.5f, 0.01f);
        Vector3 fwd = car.Transform.Forward;
        Assert.True(fwd.Z < -0.5f, $"heading {fwd} should point down -Z on the first leg");
        Run(1.5f, 0.01f);
        Assert.True(passedCorner);
        Near(points[1], car.Transform.Position);
        Assert.True(car.Transform.Forward.X > 0.9f, $"heading {car.Transform.Forward} should point along +X at the end");
    }

    [Fact]
    public void Straight_move_can_face_its_way()
    {
        var passenger = new GameObject("passenger");
        Tweener.MoveTo(passenger, new Vector3(5, 0, 5), 6f).SetDelay(0.1f).SetEase(EaseType.Linear).SetOrientToPath();
        // At 1 s the 6 s move is still under way, so the heading is checked in motion; it must be
        // the unit vector along (1, 0, 1).
        Run(1f);
        Vector3 f = passenger.Transform.Forward;
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), f, 1e-3f);
    }

    [Fact]
    public void Callbacks_may_start_and_stop_tweens()
    {
        var go = new GameObject("spark");
        int legs = 0;
        // Starts the next leg from inside the completion of the last. One move is issued outside
        // and three in here, so there are four completions and X ends at 4.
        void Next()
        {
            legs++;
            if (legs < 4)
            {
                Tweener.MoveAdd(go, new Vector3(1, 0, 0), 0.2f).SetEase(EaseType.Linear).OnComplete(Next);
            }
        }

        Tweener.MoveAdd(go, new Vector3(1, 0, 0), 0.2f).SetEase(EaseType.Linear).OnComplete(Next);
        // The tween stops itself from its own update callback, so the system has to cope with a
        // removal while it is going through its tweens.
        Tweener.ScaleTo(go, Vector3.One * 2f, 0.5f).OnUpdate(() => Tweener.Stop(go, TweenType.Scale));
        Run(2f);
        Assert.Equal(4, legs);
        Assert.Equal(4f, go.Transform.Position.X, 3);
        Assert.Equal(0, Tweener.Count(go));
    }
}
