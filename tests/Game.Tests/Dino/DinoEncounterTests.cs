/*
 * Stages encounters in a small world and steps them by hand: build the actors disabled or idle,
 * check that they hold still, call the trigger's OnTriggerEnter directly, then advance time and
 * compare state, animator and position. The fight, fleeing, rock and crossing tests run on
 * DinoStage, which they reset first, while the chase tests use a LevelRig wrapped in ChaseStage,
 * because the chaser takes its train from the level manager. Some scripts publish themselves
 * through static fields, and sharing the World collection keeps xUnit from running these tests
 * alongside others in it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Scene;
using Engine.Tween;
using Game.Tests.Level;
using RaptorRails.Core;
using RaptorRails.Dino;

namespace Game.Tests.Dino;

/// <summary>The staged scenes: fights, the chase and its fleeing dinosaurs, the rock fall.</summary>
[Collection("World")]
public sealed class DinoEncounterTests
{
    /// <summary>
    /// Builds a fighter already in its Attack state, with its two points on the +X side: Target 10
    /// m from where it stands and Endpoint 40 m away. A strong fighter should finish at the
    /// Endpoint.
    /// </summary>
    private static DinoFightController Fighter(string name, bool weak, Vector3 at, float fight = 4f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<Animator>();
        DinoFightController f = go.AddComponent(new DinoFightController
        {
            m_CurrentDinoState = Dino_State.Attack,
            WeakDino = weak,
            mf_Fighttime = fight,
            mf_WalkSpeed = 6f,
            mf_WaitTime = 0.5f,
            Target = DinoStage.Point(name + "T", at + new Vector3(10f, 0f, 0f)),
            Endpoint = DinoStage.Point(name + "E", at + new Vector3(40f, 0f, 0f)),
        });
        // Left disabled so that the Enabled check after the trigger proves the volume woke it.
        f.Enabled = false;
        return f;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void When_the_fight_ends_the_weak_die_and_the_others_run_off(bool weak1, bool weak2)
    {
        DinoStage.Reset();
        DinoFightController a = Fighter("A", weak1, Vector3.Zero);
        DinoFightController b = Fighter("B", weak2, new Vector3(3f, 0f, 0f));
        var trigger = new GameObject("FightTrigger").AddComponent(new DinofightTrigger { Dino1 = a.GameObject, Dino2 = b.GameObject });
        // The handler is called directly with a null collider, so this test covers what the
        // trigger does and not how physics detects the crossing.
        trigger.OnTriggerEnter(null!);
        Assert.True(a.Enabled && b.Enabled);

        // the fight: the authored state, a new pace every 2 s between 0.1 and 1
        var paces = new HashSet<float>();
        // At 60 steps a second, 210 steps last 3.5 s, which stays inside the 4 s fight, so the
        // state has to remain Attack throughout.
        for (int i = 0; i < 210; i++)
        {
            DinoStage.Step();
            paces.Add(a.Dino_Animator!.Speed);
            Assert.Equal(Dino_State.Attack, a.m_CurrentDinoState);
            Assert.InRange(a.Dino_Animator.Speed, 0.1f, 1f);
        }

        Assert.InRange(paces.Count, 2, 3);
        // Carries the clock from about 3.5 s to 4.5 s, just past the end of the fight, to catch
        // the strong ones while they are still idle.
        DinoStage.Run(1f);
        foreach ((DinoFightController f, bool weak) in new[] { (a, weak1), (b, weak2) })
        {
            Assert.Equal(weak ? Dino_State.Normal_Dead : Dino_State.Idle, f.m_CurrentDinoState);
            if (weak)
            {
                Assert.Equal(0.3f, f.Dino_Animator!.Speed);
            }
        }

        Vector3 a0 = a.Transform.Position;
        DinoStage.Run(5.5f);
        foreach ((DinoFightController f, bool weak) in new[] { (a, weak1), (b, weak2) })
        {
            Assert.Equal(weak ? Dino_State.Normal_Dead : Dino_State.Run, f.m_CurrentDinoState);
        }

        // One comparison covers both outcomes: a weak A must not have moved at all since a0, and a
        // strong A must have moved.
        Assert.Equal(weak1, a.Transform.Position == a0);
        // The Endpoint is 40 m from the start, under 7 s at 6 m/s, so 15 s more leaves ample time
        // to arrive and settle into either resting state.
        DinoStage.Run(15f);
        foreach ((DinoFightController f, bool weak) in new[] { (a, weak1), (b, weak2) })
        {
            if (!weak)
            {
                Assert.True(Vector3.Distance(f.Transform.Position, f.Endpoint!.Transform.Position) <= 0.31f);
                Assert.Contains(f.m_CurrentDinoState, new[] { Dino_State.Eat, Dino_State.Idle });
            }
        }
    }

    /// <summary>
    /// Owns the LevelRig for one chase test, so each test holds it in a using declaration to have
    /// the rig disposed even when an assertion fails.
    /// </summary>
    private sealed class ChaseStage : IDisposable
    {
        public ChaseStage(float distance)
        {
            Rig = new LevelRig();
            Train = new GameObject("Train");
            // Six children spaced 2 m apart give the chaser a part to aim at; child 4, the one it
            // is expected to target, sits at z = 8.
            for (int i = 0; i < 6; i++)
            {
                new GameObject("Part" + i, Train.Transform).Transform.LocalPosition = new Vector3(0f, 0f, i * 2f);
            }

            Rig.Manager._CurrentTrainObject = Train;
            var go = new GameObject("Chaser");
            go.AddComponent<Animator>();
            Chaser = go.AddComponent(new DinoChaseController { mf_WalkSpeed = 30f });
            // The offset is measured from the targeted child and not from the train's root, so the
            // distance argument is the real starting gap to the target.
            go.Transform.Position = Train.Transform.GetChild(DinoChaseController.TargetChildIndex).Position + new Vector3(distance, 0f, 0f);
            // Gives the new components a frame before a test reads their state.
            Rig.Step();
        }

        public LevelRig Rig { get; }

        public GameObject Train { get; }

        public DinoChaseController Chaser { get; }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_chaser_idles_slowly_until_its_volume_then_runs_at_the_train()
    {
        using var s = new ChaseStage(60f);
        DinoChaseController c = s.Chaser;
        Assert.Same(c, DinoChaseController._instance);
        Assert.Equal(Dino_State.Idle, c.m_CurrentDinoState);
        Assert.Equal(0.3f, c.Dino_Animator!.Speed);

        new GameObject("ChaseTrigger").AddComponent<DinochaseTrigger>().OnTriggerEnter(null!);
        Assert.Equal(1f, c.Dino_Animator.Speed);
        Assert.Same(s.Train.Transform.GetChild(4), c.Target);
        s.Rig.Step(2);
        Assert.Equal(Dino_State.Run, c.m_CurrentDinoState);

        // a step every 0.07 s, each a frame's worth of its speed
        float d0 = c.Distance;
        s.Rig.Run(1.4f);
        float covered = d0 - c.Distance;
        // In 1.4 s there is room for 20 steps of 0.07 s, each covering 30 / 60 = 0.5 m, so about
        // 10 m is expected. The range of 9.5 to 10.5 m allows one step either way at the edges of
        // the window.
        Assert.InRange(covered, 19f * 30f / 60f, 21f * 30f / 60f);
        // The chaser started on the +X side of its target, so running at it means facing -X.
        Assert.Equal(1f, Vector3.Dot(c.Transform.Forward, -Vector3.UnitX), 3);

        new GameObject("ChaseEnd").AddComponent<DinochaseEndTrigger>().OnTriggerEnter(null!);
        // Read straight after the end trigger, with no step between, so even one leftover chase
        // step would fail the comparison below.
        Vector3 at = c.Transform.Position;
        s.Rig.Run(1f);
        Assert.Equal(Dino_State.Idle, c.m_CurrentDinoState);
        Assert.Equal(at, c.Transform.Position);
    }

    [Fact]
    public void A_chaser_already_within_5_m_attacks_on_its_first_step()
    {
        using var s = new ChaseStage(4f);
        s.Chaser.TriggerActive();
        s.Rig.Step(2);
        Assert.Equal(Dino_State.Attack, s.Chaser.m_CurrentDinoState);
        // Attacking must also cancel the repeating ChaseTrain call, or later steps would go on
        // moving the chaser.
        Assert.False(s.Chaser.IsInvoking(nameof(DinoChaseController.ChaseTrain)));
        Assert.Equal((int)Dino_State.Attack, s.Chaser.Dino_Animator!.GetInteger(DinoAnim.AnimCount));
    }

    [Fact]
    public void A_crash_stops_a_running_chase_at_its_next_step()
    {
        using var s = new ChaseStage(80f);
        s.Chaser.TriggerActive();
        // Half a second of 0.5 m steps covers only about 3.5 m of the 80 m gap, so the chase is
        // still on when the crash is flagged.
        s.Rig.Run(0.5f);
        Assert.Equal(Dino_State.Run, s.Chaser.m_CurrentDinoState);
        s.Rig.Manager.mb_isCrashed = true;
        // Longer than the 0.07 s between chase steps, so at least one of them sees the crash flag.
        s.Rig.Run(0.1f);
        Assert.Equal(Dino_State.Idle, s.Chaser.m_CurrentDinoState);
        Assert.False(s.Chaser.IsInvoking(nameof(DinoChaseController.ChaseTrain)));
    }

    [Fact]
    public void A_chaser_whose_train_has_gone_runs_at_nothing()
    {
        using var s = new ChaseStage(50f);
        s.Chaser.TriggerActive();
        s.Rig.Manager._CurrentTrainObject = null;
        GameObject.Destroy(s.Train);
        // Lets the destruction take effect before the position is read. The manager's reference
        // was cleared as well, so the chaser cannot find the train again through it.
        s.Rig.Step();
        Vector3 then = s.Chaser.Transform.Position;
        s.Rig.Run(1f);
        Assert.Equal(then, s.Chaser.Transform.Position);
        Assert.True(s.Chaser.IsInvoking(nameof(DinoChaseController.ChaseTrain)), "it waits for a train to chase");
    }

    /// <summary>
    /// Builds a runner at the origin whose path ends at end * reach while its target stays at end.
    /// With reach 0.9 and a 30 m path it stops 3 m short, which is how the test gets a runner that
    /// never arrives.
    /// </summary>
    private static DinoChaseSmallDino Fleer(bool small, Vector3 end, float reach)
    {
        var go = new GameObject("Fleer");
        go.AddComponent<Animator>();
        PathMover m = go.AddComponent(new PathMover { Speed = 10f, Curved = false, OrientToPath = true });
        m.Points.Add(end * reach);
        m.Enabled = false;
        DinoChaseSmallDino d = go.AddComponent(new DinoChaseSmallDino
        {
            m_CurrentDinoState = Dino_State.Run,
            _target = DinoStage.Point("PathEnd", end),
            SmallDino = small,
            BigDino = !small,
        });
        d.Enabled = false;
        return d;
    }

    [Theory]
    [InlineData(true, 1f, Dino_State.Normal_Dead)]
    [InlineData(false, 1f, Dino_State.Eat)]
    [InlineData(true, 0.9f, Dino_State.Run)]
    [InlineData(false, 0.9f, Dino_State.Run)]
    public void A_fleeing_dinosaur_ends_its_path_dead_or_eating_and_keeps_its_state_short_of_it(bool small, float reach, Dino_State ending)
    {
        DinoStage.Reset();
        DinoChaseSmallDino d = Fleer(small, new Vector3(0f, 0f, -30f), reach);
        DinoStage.Run(1f);
        Assert.Equal(Vector3.Zero, d.Transform.Position);

        new GameObject("FleeTrigger").AddComponent(new DinochaseDinoTrigger { Dino = new GameObject?[] { d.GameObject } }).OnTriggerEnter(null!);
        Assert.True(d.Enabled);
        // The 30 m path takes 3 s at 10 m/s, so the mover has finished by now in all four cases.
        DinoStage.Run(5f);
        Assert.Equal(ending, d.m_CurrentDinoState);
        Assert.Equal((int)ending, d.Dino_Animator!.GetInteger(DinoAnim.AnimCount));
        // The repeating DinoChase check ends once the target is reached; a runner that stopped
        // short keeps it going.
        Assert.Equal(reach < 1f, d.IsInvoking(nameof(DinoChaseSmallDino.DinoChase)));
    }

    [Fact]
    public void A_rock_shows_when_its_volume_is_reached_and_rolls_down_its_path_spinning()
    {
        DinoStage.Reset();
        var path = new List<Vector3> { new(10f, 4f, -2f), new(0f, 0.5f, -2f) };
        GameObject rock = RockFactory.Create("Rock", new Vector3(25f, 12f, -2f), path, 2.5f, 8f, true, null);
        Assert.False(rock.ActiveSelf);
        // An inactive rock must not advance along its path, so a second of simulation should leave
        // it exactly at its starting point.
        DinoStage.Run(1f);
        Assert.Equal(new Vector3(25f, 12f, -2f), rock.Transform.Position);

        new GameObject("RockTrigger").AddComponent(new RockTrigger { Rock = rock }).OnTriggerEnter(null!);
        Assert.True(rock.ActiveInHierarchy);
        Transform model = rock.Transform.Find("RockModel")!;
        // The spin is read from the child model, because the root carries the movement along the
        // path.
        Quaternion r0 = model.LocalRotation;
        DinoStage.Step(10);
        Assert.NotEqual(r0, model.LocalRotation);
        DinoStage.Run(6f);
        Assert.Equal(path[^1], rock.Transform.Position);
        Assert.Equal("Obstacle", rock.Tag);
        Assert.NotNull(rock.GetComponent<Engine.Physics.SphereCollider>());
    }

    [Fact]
    public void A_crossing_volume_sets_its_dinosaur_walking()
    {
        DinoStage.Reset();
        Dinos_Controller d = DinoStage.Walker<Dinos_Controller>(Dino_State.Idle, new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, -40f), enabled: false);
        DinoStage.Run(1f);
        Assert.Equal(Vector3.Zero, d.Transform.Position);
        var t = new GameObject("DinoTrigger").AddComponent(new DinoTrigger { Dino = d.GameObject });
        // The static reference must already be set when AddComponent returns, since no step runs
        // in between.
        Assert.Same(t, DinoTrigger.myScript);
        t.OnTriggerEnter(null!);
        DinoStage.Run(1f);
        Assert.Equal(Dino_State.Walk, d.m_CurrentDinoState);
        // Walking has begun towards -Z, but the target is 20 m off, so after one second the state
        // is still Walk.
        Assert.True(d.Transform.Position.Z < -3f);
    }
}
