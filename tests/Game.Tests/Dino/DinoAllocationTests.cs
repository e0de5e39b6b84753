/*
 * Measures the bytes the current thread allocates while a mixed cast of dinosaurs is stepped for
 * 600 frames, and demands zero. For three ground kinds it sets up a crosser, a runner and a
 * roamer, adds one roaming flyer, and gives them terrain from a shipped level. One stretch of
 * simulation runs before the counter is read, so start-up allocations fall outside the
 * measurement.
 */
using System.Numerics;
using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.Dino;
using RaptorRails.Level.Format;

namespace Game.Tests.Dino;

/// <summary>Dinosaurs walking, running, resting and posing allocate nothing frame to frame.</summary>
[Collection("World")]
public sealed class DinoAllocationTests
{
    [Fact]
    public void Steady_walking_running_and_posing_allocates_nothing()
    {
        DinoStage.Reset();
        var parts = new List<DinoParts>();
        int i = 0;
        // The index i spaces the kinds 30 m apart on X, with the runner 10 m and the roamer 20 m
        // further along, so the third kind's walker stands at x = 60.
        foreach (DinoKind kind in new[] { DinoKind.Biped, DinoKind.Longneck, DinoKind.Raptor })
        {
            // a walker crossing far, a runner, and a roamer cycling through every pose
            DinoParts walker = DinoFactory.Create(kind, DinoBehaviour.Cross, new Vector3(i * 30f, 0f, 0f), 0f, null, state: Dino_State.Idle, obstacle: true);
            var w = (Dinos_Controller)walker.Controller;
            w.Target = DinoStage.Point("T", new Vector3(i * 30f, 0f, -500f));
            w.Endpoint = DinoStage.Point("E", new Vector3(i * 30f, 0f, 500f));
            w.Enabled = true;
            DinoParts runner = DinoFactory.Create(kind, DinoBehaviour.HornFlee, new Vector3((i * 30f) + 10f, 0f, 0f), 0f, null, state: Dino_State.Run);
            var r = (DinoRunaway)runner.Controller;
            r.Target = DinoStage.Point("T", new Vector3((i * 30f) + 10f, 0f, -500f));
            r.Endpoint = DinoStage.Point("E", new Vector3((i * 30f) + 10f, 0f, 500f));
            r.Enabled = true;
            parts.Add(DinoFactory.Create(kind, DinoBehaviour.Roam, new Vector3((i * 30f) + 20f, 0f, 0f), 0f, null));
            i++;
        }

        DinoParts ptera = DinoFactory.Create(DinoKind.Ptera, DinoBehaviour.Roam, new Vector3(0f, 30f, 0f), 0f, null);

        // the land they stand on, from a level whose line runs past them
        LoadedLevel level = LevelLoader.Load(Path.Combine(Game.Tests.LevelFormat.LevelPaths.ShippedLevels, "forest_02.json"));
        new GameObject("Scenery").AddComponent(new RaptorRails.Content.Art.World.WorldGround { Field = new RaptorRails.Content.Art.World.TerrainField(level) });
        DinoStage.Run(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 600; frame++)
        {
            // Poses change on every 60th frame, ten times in all. The cast wraps at 8, so frame
            // 420 gives state 7 and frame 480 goes back to state 0.
            if (frame % 60 == 0)
            {
                var s = (Dino_State)((frame / 60) % 8);
                // Enumerating a List uses a struct enumerator, so the loop itself adds nothing to
                // the count.
                foreach (DinoParts p in parts)
                {
                    ((DinoRoam)p.Controller).m_CurrentDinoState = s;
                }

                ((Ptera_Controller)ptera.Controller).m_CurrentPteraState = s == Dino_State.Normal_Dead ? PteraState.Dead : PteraState.Fly;
            }

            DinoStage.Step();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
