/*
 * Checks how StaticBatching.Combine turns many small renderers under a root into a few merged
 * ones. Prop builds one unit box as a child of the root, and the tests then compare the number of
 * batches, their vertex counts and their bounds with figures worked out from the positions. The
 * constructor empties the shared World and frame loop first.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;

namespace Engine.Tests.Render;

[Collection("World")]
public class StaticBatchingTests
{
    public StaticBatchingTests()
    {
        World.Reset();
        FrameLoop.Reset();
    }

    private static MeshRenderer Prop(GameObject root, Vector3 at, Material m, int layer = 0)
    {
        var go = new GameObject("Prop", root.Transform) { Layer = layer };
        go.Transform.LocalPosition = at;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshKit.Box(Vector3.One, Color32.White);
        r.SharedMaterial = m;
        return r;
    }

    [Fact]
    public void Props_merge_per_material_and_layer_and_stop_drawing_alone()
    {
        var root = new GameObject("Area");
        root.Transform.Position = new Vector3(100f, 0f, 0f);
        var stone = new Material(Color.Gray, "Stone");
        var wood = new Material(new Color(0.5f, 0.3f, 0.1f), "Wood");
        var props = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++)
        {
            props.Add(Prop(root, new Vector3(i * 3f, 0f, 0f), i % 2 == 0 ? stone : wood));
        }

        props.Add(Prop(root, new Vector3(0f, 0f, 9f), stone, layer: 15));

        // Stone and wood on layer 0 and stone on layer 15 make three groups, so material and layer
        // both split a batch.
        List<GameObject> batches = StaticBatching.Combine(root);

        Assert.Equal(3, batches.Count);
        Assert.All(props, p => Assert.False(p.Enabled));
        MeshRenderer stoneBatch = batches.Select(b => b.GetComponent<MeshRenderer>()!).Single(r => r.SharedMaterial == stone && r.GameObject.Layer == 0);
        // A box has 24 vertices, four for each of its six faces, and three stone props share this
        // batch.
        Assert.Equal(3 * 24, stoneBatch.Mesh!.VertexCount);
        Assert.Same(root.Transform, stoneBatch.Transform.Parent);
        // The stone props stand at local x = 0, 6 and 12 under a root at 100, so with half a box
        // on either side the world bounds run from 99.5 to 112.5.
        Assert.Equal(new Vector3(99.5f, -0.5f, -0.5f), stoneBatch.Bounds.Min);
        Assert.Equal(new Vector3(112.5f, 0.5f, 0.5f), stoneBatch.Bounds.Max);
        Assert.Contains(batches, b => b.Layer == 15);
    }

    [Fact]
    public void Cells_split_a_long_stretch_so_far_parts_cull_apart()
    {
        var root = new GameObject("Line");
        var m = new Material("Ballast");
        for (int i = 0; i < 20; i++)
        {
            Prop(root, new Vector3(0f, 0f, -5f - (i * 10f)), m);
        }

        List<GameObject> batches = StaticBatching.Combine(root, cellSize: 50f);

        // The props lie at z = -5 to -195 in steps of 10, so cells of 50 hold five each: -5 to
        // -45, -55 to -95 and so on. None sits on a cell border.
        Assert.Equal(4, batches.Count);
        Assert.Equal(20 * 24, batches.Sum(b => b.GetComponent<MeshRenderer>()!.Mesh!.VertexCount));
    }
}
