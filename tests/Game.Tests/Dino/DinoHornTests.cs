using System.Numerics;
using Engine.Physics;
using Engine.Physics.Rail;
using Engine.Scene;
using Game.Tests.Level;
using RaptorRails.Core;
using RaptorRails.Dino;
using RaptorRails.Level.Format;
using RaptorRails.Train.Triggers;

namespace Game.Tests.Dino;

/// <summary>
/// A grazer standing on the line in a horn zone, met by a train with the real crash handler: sounded
/// for, it walks off the line and the train goes by; not sounded for, the train crashes into it.
/// </summary>
[Collection("World")]
public sealed class DinoHornTests : IDisposable
{
    private const float DinoAt = 200f;

    private readonly LevelRig rig = new();
    private readonly TrackPiece line;
    private readonly Consist train;
    private readonly DinoParts grazer;

    public DinoHornTests()
    {
        var graph = new TrackGraph();
        line = graph.Add(TrackPiece.Straight("Line", Vector3.Zero, -Vector3.UnitZ, 2000f));
        var car = new GameObject("Engine");
        Rigidbody body = car.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        BoxCollider box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 3.5f, 12f);
        box.Center = new Vector3(0f, 2f, 0f);
        car.AddComponent(new TrainCollisionHandler { IsEngine = true, Reports = rig.Manager }); // as the level hands its trains
        train = car.AddComponent<Consist>();
        train.Track = graph;
        train.AddCar(body, 0f, 4f, -4f);
        train.Place(line, 20f);

        // the grazer stands across the line, facing left; it walks 30 m off to the left, then on
        Vector3 at = line.PositionAt(DinoAt);
        grazer = DinoFactory.Create(DinoKind.Longneck, DinoBehaviour.HornFlee, at, 90f, null, "Grazer", state: Dino_State.Idle, waiting: Dino_State.Eat);
        var run = (DinoRunaway)grazer.Controller;
        run.Target = DinoStage.Point("Grazer_Target", at + new Vector3(-30f, 0f, -5f));
        run.Endpoint = DinoStage.Point("Grazer_End", at + new Vector3(-75f, 0f, -25f));
        run.mf_WalkSpeed = 3f;
        run.mf_WaitTime = 2f;

        var zone = new GameObject("Horn");
        zone.Transform.Position = line.PositionAt(140f);
        BoxCollider z = zone.AddComponent<BoxCollider>();
        z.IsTrigger = true;
        z.Size = new Vector3(8f, 6f, 120f);
        z.Center = new Vector3(0f, 2f, 0f);
        zone.AddComponent(new TriggerPropertiesForTrain { mTriggerState = eTRIGGER_STATE.Horn, Dino = grazer.Root });
        rig.EndTour();
    }

    public void Dispose() => rig.Dispose();

    private RaptorRails.Level.GamePlayManager M => rig.Manager;

    private DinoRunaway Runaway => (DinoRunaway)grazer.Controller;

    /// <summary>Drives until the front of the train (placed at 20 m, 12 m long) is <paramref name="at"/> metres along.</summary>
    private void DriveTo(float at, float speed = 12f)
    {
        for (int i = 0; i < 60 * 60 && train.Distance + 26f < at; i++)
        {
            if (LevelRig.State != eGAME_STATE.GamePlay)
            {
                break;
            }

            train.Speed = speed;
            rig.Step();
        }
    }

    [Fact]
    public void Waiting_on_the_line_it_is_a_solid_obstacle_tagged_for_the_crash()
    {
        Assert.Equal("DinoObstacle", grazer.Root.Tag);
        Assert.Equal(new TrainCollisionHandler()._sDinoObstacleTag, grazer.Root.Tag);
        Assert.NotNull(grazer.Body);
        Assert.False(grazer.Body!.IsTrigger);
        Assert.False(Runaway.Enabled);
        Assert.Equal((int)Dino_State.Eat, grazer.Animator.GetInteger(DinoAnim.AnimCount));

        // the box spans the track
        grazer.Body.GetWorldBounds(out Vector3 min, out Vector3 max);
        Assert.True(min.X < -2f && max.X > 2f, $"box {min}..{max}");
        Assert.True(min.Y < 1f && max.Y > 3f);
    }

    [Fact]
    public void Sounded_for_it_walks_off_the_line_and_the_train_goes_by()
    {
        DriveTo(115f);
        Assert.True(M.mb_HornEnabled);
        Assert.Same(grazer.Root, M._DineREf);
        int xp = M.mi_XPPoint;
        M.OnHornClick();
        Assert.Equal(xp + 250, M.mi_XPPoint);
        Assert.True(Runaway.Enabled);
        Assert.Null(M._DineREf);

        DriveTo(DinoAt + 40f);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.True(train.Distance + 26f >= DinoAt + 40f, "the train went past");
        Assert.True(grazer.Root.Transform.Position.X < -8f, "the grazer left the line");
        Assert.Contains(Runaway.m_CurrentDinoState, new[] { Dino_State.Walk, Dino_State.Eat, Dino_State.Idle, Dino_State.Run });
        Assert.False(M.mb_isCrashed);
    }

    [Fact]
    public void Not_sounded_for_it_stays_and_the_train_crashes_into_it()
    {
        DriveTo(DinoAt + 40f);
        Assert.Equal(eGAME_STATE.LevelFailed, LevelRig.State);
        Assert.True(M.mb_isCrashed);
        Assert.False(Runaway.Enabled);

        // it stays where the train met it, and goes down there
        System.Numerics.Vector3 at = line.PositionAt(DinoAt);
        System.Numerics.Vector3 now = grazer.Root.Transform.Position;
        Assert.Equal((at.X, at.Z), (now.X, now.Z));
        Assert.NotNull(grazer.Root.GetComponent<RaptorRails.Content.Art.Dinos.DinoKnockDown>());

        // the train stopped against the grazer's flank (it is 2.8 m wide across the line)
        double front = train.Distance + 26f;
        Assert.InRange(front, DinoAt - 4f, DinoAt - 1.2f);
        Assert.NotNull(train.GetComponent<TrainCollisionHandler>()!.Transform.Find(TrainCollisionHandler.CrashViewName));

        // a second on: the grazer lies on its side and the train has not run on into it
        rig.Run(1f);
        Assert.True(grazer.Root.Transform.Up.Y < 0.3f, $"the grazer still stands (up {grazer.Root.Transform.Up})");
        Assert.InRange(train.Distance + 26f, DinoAt - 4f, DinoAt - 1.2f);
    }
}
