using System.Numerics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Content.Art.World;

namespace Game.Tests.Art.WorldArt;

/// <summary>
/// The streamed land's bookkeeping: which chunks have their near, middle and small-plant meshes
/// made as the camera travels, in what order, within what work a frame, and when they are given
/// back. A row of chunks along the x axis and a maker that only records what it is asked for.
/// </summary>
[Collection("World")]
public sealed class SceneryStreamingTests
{
    public SceneryStreamingTests() => World.Reset();

    private sealed class RecordingMaker : IChunkMaker
    {
        public List<(int Chunk, ChunkPart Part)> Made { get; } = new();

        /// <summary>Work each part takes, to try the frame budget.</summary>
        public double Milliseconds { get; set; }

        public void Make(ChunkLod chunk, ChunkPart part)
        {
            Made.Add((chunk.Index, part));
            if (Milliseconds > 0)
            {
                long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(Milliseconds * System.Diagnostics.Stopwatch.Frequency / 1000.0);
                while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
                {
                }
            }
        }
    }

    /// <summary><paramref name="count"/> chunks a chunk's width apart along x; every third has no full trees, every other no small plants.</summary>
    private static (SceneryLod Lod, ChunkLod[] Chunks) Row(RecordingMaker maker, int count)
    {
        var chunks = new ChunkLod[count];
        for (int i = 0; i < count; i++)
        {
            Mesh far = MeshKit.Box(Vector3.One, Color32.White);
            var c = new ChunkLod(far, new Vector2(i * ForestArt.ChunkSize, 0f), fullTrees: i % 3 != 2, maker, i, $"Chunk_{i}");
            if (i % 2 == 0)
            {
                c.Detail = Mesh.Streamed($"Chunk_{i}_detail");
            }

            var go = new GameObject($"Chunk_{i}");
            c.Renderer = go.AddComponent<MeshRenderer>();
            c.Renderer.Mesh = far;
            chunks[i] = c;
        }

        return (new SceneryLod { Chunks = chunks }, chunks);
    }

    private static float Reach(ChunkPart part) => part switch
    {
        ChunkPart.Near => SceneryLod.NearDistance,
        ChunkPart.Middle => SceneryLod.MiddleDistance,
        _ => SceneryLod.SmallDistance,
    };

    private static bool Has(ChunkLod c, ChunkPart part) =>
        part switch { ChunkPart.Near => c.HasFullTrees, ChunkPart.Small => c.HasSmall, _ => true };

    [Fact]
    public void Driving_along_makes_each_part_before_its_band_and_gives_it_back_behind()
    {
        var maker = new RecordingMaker();
        (SceneryLod lod, ChunkLod[] chunks) = Row(maker, 60);
        var parts = new[] { ChunkPart.Near, ChunkPart.Middle, ChunkPart.Small };
        for (float x = 0f; x <= 59 * ForestArt.ChunkSize; x += 0.5f)
        {
            lod.Refresh(new Vector3(x, 4f, 10f));
            var eye = new Vector2(x, 10f);
            foreach (ChunkLod c in chunks)
            {
                float d = Vector2.Distance(c.Centre, eye);
                foreach (ChunkPart p in parts)
                {
                    if (!Has(c, p))
                    {
                        Assert.False(c.IsMade(p));
                        continue;
                    }

                    // made before the chunk comes into its band, never held far beyond it
                    if (d < Reach(p) + SceneryLod.MakeAhead - 1f)
                    {
                        Assert.True(c.IsMade(p), $"chunk {c.Index} at {d:0} m has no {p} part");
                    }

                    if (d > Reach(p) + SceneryLod.MakeAhead + SceneryLod.KeepPast + 1f)
                    {
                        Assert.False(c.IsMade(p), $"chunk {c.Index} at {d:0} m still holds its {p} part");
                    }
                }

                // it shows the mesh of its band
                Mesh expected = d < SceneryLod.NearDistance ? c.Near : (d < SceneryLod.MiddleDistance ? c.Middle : c.Far);
                Assert.Same(expected, c.Renderer.Mesh);
            }
        }

        // each part was made once: the camera never came back
        Assert.Equal(maker.Made.Count, maker.Made.Distinct().Count());
        Assert.Equal(lod.MadeCount, maker.Made.Count);
        Assert.True(lod.UnmadeCount > 100, $"only {lod.UnmadeCount} parts were given back");
    }

    [Fact]
    public void A_camera_going_to_and_fro_across_a_band_does_not_remake()
    {
        var maker = new RecordingMaker();
        (SceneryLod lod, ChunkLod[] chunks) = Row(maker, 12);
        float edge = chunks[6].Centre.X - SceneryLod.NearDistance - SceneryLod.MakeAhead;
        for (int k = 0; k < 40; k++)
        {
            // ten metres either side of where chunk 6's near part is first wanted
            float x = edge + ((k % 2 == 0) ? -10f : 10f);
            lod.Refresh(new Vector3(x, 4f, 0f));
        }

        Assert.Equal(1, maker.Made.Count(m => m == (6, ChunkPart.Near)));
        Assert.True(chunks[6].IsMade(ChunkPart.Near));
    }

    [Fact]
    public void After_a_cut_the_nearest_parts_come_first_and_a_frame_does_a_bounded_share()
    {
        var maker = new RecordingMaker();
        (SceneryLod lod, ChunkLod[] chunks) = Row(maker, 40);
        lod.Refresh(new Vector3(0f, 4f, 0f));

        // the first look makes everything wanted at once (the level's first frame)
        int first = maker.Made.Count;
        Assert.Equal(0, lod.PendingCount);
        Assert.Contains((0, ChunkPart.Near), maker.Made);

        // a cut to the far end: two milliseconds a part, so a frame makes a few, nearest first
        maker.Milliseconds = 2;
        var eye = new Vector3(30 * ForestArt.ChunkSize, 4f, 0f);
        lod.Refresh(eye);
        int inFrame = maker.Made.Count - first;
        Assert.InRange(inFrame, 1, (int)(SceneryLod.UrgentBudgetMs / maker.Milliseconds) + 1);
        Assert.True(lod.PendingCount > 0);
        (int chunk, _) = maker.Made[first];
        Assert.Equal(30, chunk);

        // the frames after it finish the rest; until then a chunk shows the best it has
        ChunkLod waiting = chunks[33];
        Assert.Same(waiting.IsMade(ChunkPart.Middle) ? waiting.Middle : waiting.Far, waiting.Renderer.Mesh);
        for (int f = 0; f < 100 && lod.PendingCount > 0; f++)
        {
            lod.Refresh(eye);
        }

        Assert.Equal(0, lod.PendingCount);
        Assert.Same(chunks[30].Near, chunks[30].Renderer.Mesh);
        Assert.Same(waiting.Middle, waiting.Renderer.Mesh);

        // and the old end's parts went back as soon as the cut was seen
        Assert.False(chunks[0].IsMade(ChunkPart.Near));
        Assert.False(chunks[0].IsMade(ChunkPart.Middle));
    }
}
