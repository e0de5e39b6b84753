/*
 * Builds the dinosaurs and rocks of level files and checks what DinoFactory makes of their
 * definitions. Build resets the stage, loads a file and returns the DinoSet with the loaded level,
 * so a test can look a creature up by name and compare its placing with what the level's own track
 * resolves. The shipped forest_02 serves for placing and ground height; the encounters fixture
 * serves for the wiring of behaviours and for a run from starting volumes to outcomes. The stage
 * and the chase controller's _instance are static, so the class belongs to the World collection
 * and each test begins with Build.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Tween;
using Game.Tests.LevelFormat;
using RaptorRails.Content.Art.Dinos;
using RaptorRails.Core;
using RaptorRails.Dino;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace Game.Tests.Dino;

/// <summary>Every dinosaur and rock of a level file built with its parts, points, paths and starting volumes.</summary>
[Collection("World")]
public sealed class DinoLevelTests
{
    /// <summary>
    /// The reset has to come first, since the steps after it add objects to the shared world. The
    /// level is returned too, because the expected positions are worked out from its data and
    /// track.
    /// </summary>
    private static (DinoSet Set, LoadedLevel Level) Build(string path)
    {
        DinoStage.Reset();
        LoadedLevel level = LevelLoader.Load(path);
        var parent = new GameObject("Dinosaurs");
        return (DinoFactory.BuildLevel(level.Data, level.Track, parent.Transform), level);
    }

    private static string Encounters => Path.Combine(LevelPaths.Repo, "tests", "fixtures", "dino", "encounters.json");

    [Fact]
    public void The_horn_zone_grazer_of_forest_2_waits_on_the_line_eating_as_an_obstacle()
    {
        (DinoSet set, LoadedLevel level) = Build(Path.Combine(LevelPaths.ShippedLevels, "forest_02.json"));
        DinosaurDef def = level.Data.FindDinosaur("Grazer")!;
        DinoParts g = set.ByName["Grazer"];
        Assert.Same(g.Root, set.Find("Grazer"));
        Assert.Equal(DinoKind.Longneck, g.Kind);
        var run = Assert.IsType<DinoRunaway>(g.Controller);
        // Waiting shows in two separate places: the controller is disabled with its state at Idle,
        // while the animator is already set to Eat. The two values are meant to differ here.
        Assert.False(run.Enabled);
        Assert.Equal(Dino_State.Idle, run.m_CurrentDinoState);
        Assert.Equal((int)Dino_State.Eat, g.Animator.GetInteger(DinoAnim.AnimCount));
        Assert.Equal(DinoFactory.DinoObstacleTag, g.Root.Tag);
        Assert.NotNull(g.Body);

        // on the line, facing across it (left), with its points beside it
        Assert.Equal(level.Track.Resolve(def.Place), g.Root.Transform.Position);
        TrackPose pose = level.Track.PoseAt(def.Place.Track);
        // A dot product of -1 means the forward direction is opposite to the track's right, so the
        // grazer faces left across the line; facing along the line would give 0.
        Assert.Equal(-1f, Vector3.Dot(g.Root.Transform.Forward, pose.Right), 3);
        Assert.Same(g.Target, run.Target);
        Assert.Equal(level.Track.Resolve(def.Target!.Value), run.Target!.Transform.Position);
        Assert.Equal(level.Track.Resolve(def.End!.Value), run.Endpoint!.Transform.Position);
        Assert.Equal(def.Speed, run.mf_WalkSpeed);
        Assert.Equal(def.WaitTime, run.mf_WaitTime);

        // the roaming herd grazes and is no obstacle
        foreach (string herd in new[] { "Herd1", "Herd2" })
        {
            DinoParts h = set.ByName[herd];
            Assert.IsType<DinoRoam>(h.Controller);
            // The herd lacks both things that make the grazer an obstacle, the body and the tag.
            Assert.Null(h.Body);
            Assert.NotEqual(DinoFactory.DinoObstacleTag, h.Root.Tag);
        }
    }

    [Fact]
    public void Off_the_line_they_stand_on_the_land_and_on_it_at_the_line_s_height()
    {
        (DinoSet set, LoadedLevel level) = Build(Path.Combine(LevelPaths.ShippedLevels, "forest_02.json"));
        var field = new RaptorRails.Content.Art.World.TerrainField(level);
        new GameObject("Scenery").AddComponent(new RaptorRails.Content.Art.World.WorldGround { Field = field });
        // The ground joins the scene after the dinosaurs are built, so they can take their height
        // from it only while frames run. Without this run the height checks would come too early.
        DinoStage.Run(1f);

        foreach (string herd in new[] { "Herd1", "Herd2" })
        {
            DinoParts h = set.ByName[herd];
            Vector3 at = h.Root.Transform.Position;
            // The land is sampled at the root's own X and Z, and the height compared is that of
            // the skeleton's model, not of the root.
            Assert.Equal(field.HeightAt(at.X, at.Z), h.Skeleton.Model.Position.Y, 2);
        }

        DinoParts grazer = set.ByName["Grazer"];
        // On the line the terrain must not shift the animal: the offset stays 0 and the model
        // keeps the height of its root, which was placed from the track.
        Assert.Equal(0f, ((DinoRig)grazer.Rig).GroundOffset);
        Assert.Equal(grazer.Root.Transform.Position.Y, grazer.Skeleton.Model.Position.Y, 3);
    }

    [Fact]
    public void Every_behaviour_gets_its_controller_volumes_and_points()
    {
        (DinoSet set, LoadedLevel level) = Build(Encounters);
        Assert.Equal(level.Data.Dinosaurs.Count, set.All.Count);

        DinoParts crosser = set.ByName["Crosser"];
        var cross = Assert.IsType<Dinos_Controller>(crosser.Controller);
        Assert.False(cross.Enabled);
        // Assert.Single hands back the one element, so this line checks the count and fetches the
        // volume together.
        DinoTrigger ct = Assert.Single(crosser.Triggers).GetComponent<DinoTrigger>()!;
        Assert.Same(crosser.Root, ct.Dino);
        Assert.True(ct.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(level.Track.PoseAt("main", 600f).Position, ct.Transform.Position);

        DinoParts rex = set.ByName["Rex"];
        DinoParts brawler = set.ByName["Brawler"];
        var rf = Assert.IsType<DinoFightController>(rex.Controller);
        var bf = Assert.IsType<DinoFightController>(brawler.Controller);
        Assert.False(rf.WeakDino);
        Assert.True(bf.WeakDino);
        Assert.Equal(6f, rf.mf_Fighttime);
        // One volume starts the fight for the pair: it belongs to Rex and names both roots, which
        // is why Brawler has none of its own.
        DinofightTrigger ft = Assert.Single(rex.Triggers).GetComponent<DinofightTrigger>()!;
        Assert.Same(rex.Root, ft.Dino1);
        Assert.Same(brawler.Root, ft.Dino2);
        Assert.Empty(brawler.Triggers);

        DinoParts chaser = set.ByName["Chaser"];
        Assert.IsType<DinoChaseController>(chaser.Controller);
        // The static instance has to be the controller just built, not one left from an earlier
        // level.
        Assert.Same(chaser.Controller, DinoChaseController._instance);
        // The order of the chaser's volumes matters: the start is at index 0 and the end at index
        // 1.
        Assert.NotNull(chaser.Triggers[0].GetComponent<DinochaseTrigger>());
        Assert.NotNull(chaser.Triggers[1].GetComponent<DinochaseEndTrigger>());

        DinoParts runner = set.ByName["Runner"];
        var small = Assert.IsType<DinoChaseSmallDino>(runner.Controller);
        Assert.True(small.SmallDino);
        Assert.False(small.BigDino);
        // The runner's mover stays off until its volume is crossed, whereas the walker below is
        // already moving along its loop when the level is built.
        Assert.False(runner.Mover!.Enabled);
        Assert.Equal(level.Track.Resolve(new Place("main", 1040f, 40f, 0f)), small._target!.Transform.Position);
        Assert.Same(runner.Root, runner.Triggers[0].GetComponent<DinochaseDinoTrigger>()!.Dino[0]);

        DinoParts walker = set.ByName["Walker"];
        Assert.Equal(Dino_State.Walk, ((DinoRoam)walker.Controller).m_CurrentDinoState);
        Assert.Equal(LoopType.Loop, walker.Mover!.Loop);
        Assert.True(walker.Mover.IsMoving);

        DinoParts flyer = set.ByName["Flyer"];
        Assert.IsType<Ptera_Controller>(flyer.Controller);
        Assert.Equal(level.Track.Resolve(new Place("main", 200f, 40f, 0f)).Y, ((PteraRig)flyer.Rig).GroundY);

        GameObject rock = Assert.Single(set.Rocks);
        // The rock starts inactive, and it carries ObstacleTag, not the DinoObstacleTag of the
        // waiting grazer.
        Assert.False(rock.ActiveSelf);
        Assert.Equal(DinoFactory.ObstacleTag, rock.Tag);
    }

    [Fact]
    public void A_level_of_encounters_plays_out_from_its_volumes()
    {
        (DinoSet set, _) = Build(Encounters);
        DinoStage.Run(1f);
        DinoParts walker = set.ByName["Walker"];
        Vector3 w0 = walker.Root.Transform.Position;

        // something crosses each starting volume
        foreach (DinoParts p in set.All)
        {
            foreach (GameObject v in p.Triggers)
            {
                // Handlers are called directly, with the volume's own collider as the visitor, so
                // no train is needed; behaviours that handle no triggers are passed over. The
                // chaser's start and end volumes are entered with no frame between them, so this
                // run shows nothing of a chase in progress.
                foreach (Behaviour b in v.GetComponentsInChildren<Behaviour>())
                {
                    (b as ITriggerHandler)?.OnTriggerEnter(v.GetComponent<Collider>()!);
                }
            }
        }

        DinoStage.Run(3f);
        Assert.NotEqual(w0, walker.Root.Transform.Position);
        Assert.True(((Dinos_Controller)set.ByName["Crosser"].Controller).Enabled);
        Assert.True(((DinoFightController)set.ByName["Rex"].Controller).Enabled);
        Assert.True(((DinoFightController)set.ByName["Brawler"].Controller).Enabled);
        // After 3 s at 4 m/s the runner has covered about 12 m of its 50 m, so it should still be
        // moving; having already finished is accepted as well.
        Assert.True(set.ByName["Runner"].Mover!.IsMoving || ((DinoChaseSmallDino)set.ByName["Runner"].Controller).m_CurrentDinoState == Dino_State.Normal_Dead);

        // the fight ends after 6 s; the runner's 50 m path at 4 m/s takes about 13 s
        DinoStage.Run(12f);
        // By now 3 + 12 = 15 s have passed since the volumes were entered, beyond both the 6 s
        // fight and the 50 / 4 = 12.5 s path. A longer path or fight in the fixture needs a longer
        // run here. Brawler is the one that dies because it is the fighter marked WeakDino.
        Assert.Equal(Dino_State.Normal_Dead, ((DinoFightController)set.ByName["Brawler"].Controller).m_CurrentDinoState);
        Assert.Equal(Dino_State.Normal_Dead, ((DinoChaseSmallDino)set.ByName["Runner"].Controller).m_CurrentDinoState);
    }
}
