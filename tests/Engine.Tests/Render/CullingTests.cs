/*
 * Checks the two culling decisions, distance by layer and view frustum, along with the transformed
 * bounds. Each case is pure arithmetic on boxes and matrices, with no world or window behind it.
 * Boxes are built from a centre and a full size, so a size of 4 reaches 2 each way.
 */
using System.Numerics;
using Engine.Render;

namespace Engine.Tests.Render;

public class CullingTests
{
    [Theory]
    [InlineData(0f, 1000f, 1000f)]
    [InlineData(100f, 1000f, 100f)]
    [InlineData(1500f, 1000f, 1000f)]
    [InlineData(-5f, 1000f, 1000f)]
    public void Layer_distance_falls_back_to_the_far_plane(float entry, float far, float expected)
    {
        var distances = new float[32];
        distances[15] = entry;

        Assert.Equal(expected, CullMath.LayerDistance(distances, 15, far));
        // Layer 3 holds zero and layer 40 lies outside the 32 entries; both give the far plane. A
        // distance beyond the far plane is cut to it, as 1500 becomes 1000.
        Assert.Equal(far, CullMath.LayerDistance(distances, 3, far));
        Assert.Equal(far, CullMath.LayerDistance(distances, 40, far));
    }

    [Theory]
    [InlineData(0f, 0f, -90f, false, false)]
    [InlineData(0f, 0f, -110f, true, true)]
    [InlineData(150f, 0f, -10f, false, true)]
    [InlineData(0f, 0f, 150f, false, true)]
    [InlineData(0f, 0f, -101.5f, false, false)]
    public void Objects_beyond_their_layer_distance_are_dropped(float x, float y, float z, bool planar, bool spherical)
    {
        var box = new Bounds(new Vector3(x, y, z), new Vector3(4f));
        Vector3 eye = Vector3.Zero;
        Vector3 forward = -Vector3.UnitZ;

        // The planar test measures depth along the view, the spherical one distance from the eye:
        // a box at x = 150 and depth 10 is dropped only by the second. The nearest part of the box
        // counts, so a centre at 101.5 stays because its front face is at 99.5.
        Assert.Equal(planar, CullMath.IsBeyond(box, eye, forward, 100f, false));
        Assert.Equal(spherical, CullMath.IsBeyond(box, eye, forward, 100f, true));
    }

    [Theory]
    [InlineData(0f, 0f, -20f, true)]
    [InlineData(0f, 0f, 20f, false)]
    [InlineData(0f, 0f, -2000f, false)]
    [InlineData(-200f, 0f, -20f, false)]
    [InlineData(0f, 60f, -20f, false)]
    [InlineData(-14f, 0f, -20f, true)]
    public void The_frustum_keeps_only_what_the_camera_can_see(float x, float y, float z, bool visible)
    {
        Matrix4x4 vp = CameraMath.View(Vector3.Zero, Quaternion.Identity) * CameraMath.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        Frustum f = Frustum.FromViewProjection(vp);
        var box = new Bounds(new Vector3(x, y, z), new Vector3(2f));

        // At depth 20 the view reaches about 11.5 up and 20.5 sideways, so x = -14 is inside while
        // y = 60 is not.
        Assert.Equal(visible, f.Intersects(box));
        Assert.Equal(visible, f.Intersects(box.Center, box.Radius * 0.5f));
    }

    [Fact]
    public void A_box_surrounding_the_camera_is_visible()
    {
        Matrix4x4 vp = CameraMath.View(Vector3.Zero, Quaternion.Identity) * CameraMath.Perspective(60f, 1.5f, 0.3f, 100f);

        // The box reaches 250 each way, past the far plane at 100, so its corners are all outside
        // the view; testing corners alone would lose it.
        Assert.True(Frustum.FromViewProjection(vp).Intersects(new Bounds(Vector3.Zero, new Vector3(500f))));
    }

    [Fact]
    public void Bounds_follow_a_rotated_and_scaled_transform()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2f, 4f, 6f));
        Matrix4x4 m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);

        Bounds t = b.Transformed(m);

        Assert.True(Vector3.Distance(t.Center, new Vector3(10f, 0f, 0f)) < 1e-4f);
        // Scaling gives (4, 8, 12), then the quarter turn about Y swaps x and z.
        Assert.True(Vector3.Distance(t.Size, new Vector3(12f, 8f, 4f)) < 1e-4f);
    }
}
