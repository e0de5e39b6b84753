/*
 * Loads level files, builds their dinosaurs and rocks with DinoFactory, and compares the built
 * rocks with the definitions they came from. The first test walks both lists side by side and
 * measures each respawn point against the track; the second covers a rock that defines none. Both
 * reset the shared world first.
 */
using System.Numerics;
using Engine.Scene;
using Game.Tests.LevelFormat;
using RaptorRails.Dino;
using RaptorRails.Level.Format;
using RaptorRails.Track;
using RaptorRails.Train.Triggers;

namespace Game.Tests.Dino;

/// <summary>A rock fall's respawn point: a train that meets the rock continues from before the fall.</summary>
[Collection("World")]
public sealed class RockRespawnTests
{
    [Theory]
    [InlineData("forest_06.json")]
    [InlineData("forest_13.json")]
    [InlineData("forest_15.json")]
    public void Each_rock_of_a_rock_fall_carries_its_respawn_point_before_its_volume(string file)
    {
        DinoStage.Reset();
        LoadedLevel level = LevelLoader.Load(Path.Combine(LevelPaths.ShippedLevels, file));
        DinoSet set = DinoFactory.BuildLevel(level.Data, level.Track, new GameObject("Dinosaurs").Transform);

        // The loop pairs rocks and definitions by index, so the counts have to agree first.
        Assert.Equal(level.Data.Rocks.Count, set.Rocks.Count);
        for (int i = 0; i < set.Rocks.Count; i++)
        {
            RockDef def = level.Data.Rocks[i];
            TrackRef back = Assert.IsType<TrackRef>(def.Respawn);
            Respawnpos rp = Assert.IsType<Respawnpos>(set.Rocks[i].GetComponent<Respawnpos>());
            TrackPose pose = level.Track.PoseAt(back);
            Assert.True(Vector3.Distance(pose.Position, rp.ReSpawnPos!.Transform.Position) < 0.01f, $"{def.Name}: respawn point misplaced");
            // A dot product of 0.99 allows about 8 degrees between the point's forward and the
            // track's.
            Assert.True(Vector3.Dot(rp.ReSpawnPos.Transform.Forward, pose.Forward) > 0.99f, $"{def.Name}: respawned train would face back");
            // The trigger must lie ahead of the respawn point, or the train would continue beyond
            // the rock it met.
            Assert.True(level.Track.IsAhead(back, def.Trigger), $"{def.Name}: respawn point past the rock's volume");

            // it rests off the line, so nothing stays blocked
            Vector3 rest = level.Track.Resolve(def.Path[^1]);
            // The last point of the path is where the rock ends up. Its sideways distance is taken
            // from the nearest place on that point's own chain.
            Assert.True(MathF.Abs(level.Track[def.Path[^1].Chain].Nearest(rest).Lateral) > 4f, $"{def.Name} rests on the line");
        }
    }

    [Fact]
    public void A_rock_without_a_respawn_point_offers_no_continue()
    {
        DinoStage.Reset();
        LoadedLevel level = LevelLoader.Load(Path.Combine(LevelPaths.Repo, "tests", "fixtures", "dino", "encounters.json"));
        DinoSet set = DinoFactory.BuildLevel(level.Data, level.Track, new GameObject("Dinosaurs").Transform);

        // Without a definition the component is absent altogether, rather than present and empty.
        Assert.Null(Assert.Single(set.Rocks).GetComponent<Respawnpos>());
    }
}
