/*
 * Checks the pure camera mathematics without a world or a window: matrices are built from an eye
 * and a rotation, points and rays go through them, and the results are compared with values worked
 * out by hand. The camera looks along -Z, screen coordinates are in pixels, and the Z of a screen
 * point is its depth in front of the eye.
 */
using System.Numerics;
using Engine.Core;
using Engine.Render;

namespace Engine.Tests.Render;

public class CameraMathTests
{
    private const float W = 1280f;
    private const float H = 720f;

    /// <summary>
    /// Multiplies view before projection, as the row vectors of System.Numerics require. The view
    /// is returned as well because the conversions between world and screen take both matrices.
    /// </summary>
    private static (Matrix4x4 View, Matrix4x4 ViewProj) Perspective(Vector3 eye, Quaternion rot, float fov = 60f, float near = 0.3f, float far = 1000f)
    {
        Matrix4x4 view = CameraMath.View(eye, rot);
        return (view, view * CameraMath.Perspective(fov, W / H, near, far));
    }

    [Fact]
    public void The_ray_through_the_centre_runs_along_the_view_and_starts_on_the_near_plane()
    {
        Vector3 eye = new(3f, 2f, 1f);
        Quaternion rot = Mathx.Euler(10f, 30f, 0f);
        (_, Matrix4x4 vp) = Perspective(eye, rot, near: 0.5f);
        Vector3 forward = Vector3.Transform(-Vector3.UnitZ, rot);

        Ray ray = CameraMath.ScreenPointToRay(vp, new Vector2(W / 2f, H / 2f), W, H);

        Assert.True(Vector3.Distance(ray.Direction, forward) < 1e-4f);
        // The origin's distance from the eye along the view must be the near distance, here 0.5
        // rather than the helper's default.
        Assert.Equal(0.5f, Vector3.Dot(ray.Origin - eye, forward), 3);
    }

    [Theory]
    [InlineData(0f, 0f, -10f)]
    [InlineData(4f, 1f, -20f)]
    [InlineData(-3f, -2f, -5f)]
    [InlineData(30f, 12f, -80f)]
    public void World_to_screen_and_back_round_trips(float x, float y, float z)
    {
        Vector3 eye = new(1f, 2f, 3f);
        Quaternion rot = Mathx.Euler(-5f, 20f, 0f);
        (Matrix4x4 view, Matrix4x4 vp) = Perspective(eye, rot);
        // The test values are in camera space, with negative z ahead. Turning and shifting them
        // into the world keeps the expected depth simple: it is -z.
        Vector3 world = eye + Vector3.Transform(new Vector3(x, y, z), rot);

        Vector3 screen = CameraMath.WorldToScreenPoint(vp, view, world, W, H);
        Vector3 back = CameraMath.ScreenToWorldPoint(vp, view, screen, W, H);
        Ray ray = CameraMath.ScreenPointToRay(vp, new Vector2(screen.X, screen.Y), W, H);

        Assert.Equal(-z, screen.Z, 3);
        Assert.True(Vector3.Distance(back, world) < 1e-2f, $"{back} is not {world}");
        Vector3 toPoint = world - ray.Origin;
        // Takes away the part of the offset that runs along the ray; the length left is the
        // distance from the point to the ray. This needs a direction of unit length.
        Assert.True((toPoint - (ray.Direction * Vector3.Dot(toPoint, ray.Direction))).Length() < 1e-2f, "the ray misses the point");
    }

    [Fact]
    public void Screen_points_have_their_origin_at_the_bottom_left()
    {
        (Matrix4x4 view, Matrix4x4 vp) = Perspective(Vector3.Zero, Quaternion.Identity);

        Vector3 upRight = CameraMath.WorldToScreenPoint(vp, view, new Vector3(1f, 1f, -10f), W, H);
        Vector3 behind = CameraMath.WorldToScreenPoint(vp, view, new Vector3(0f, 0f, 5f), W, H);

        Assert.True(upRight.X > W / 2f && upRight.Y > H / 2f);
        // A point behind the eye still yields a result, and only the negative depth tells it
        // apart, so callers must check Z.
        Assert.True(behind.Z < 0f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 720f)]
    [InlineData(100f, 600f)]
    public void Orthographic_rays_are_parallel_and_span_the_size(float sx, float sy)
    {
        float size = 5f;
        Matrix4x4 view = CameraMath.View(new Vector3(0f, 10f, 0f), Quaternion.Identity);
        Matrix4x4 vp = view * CameraMath.Orthographic(size, W / H, 0.1f, 100f);

        Ray ray = CameraMath.ScreenPointToRay(vp, new Vector2(sx, sy), W, H);

        Assert.True(Vector3.Distance(ray.Direction, -Vector3.UnitZ) < 1e-4f);
        // The size is half the visible height, and the aspect ratio widens it to about 8.89
        // across. Pixel (100, 600) gives x = -0.84375 * 8.89 = -7.5 and y = 10 + 0.6667 * 5 =
        // 13.33.
        float expectX = ((sx / W * 2f) - 1f) * size * (W / H);
        float expectY = 10f + (((sy / H * 2f) - 1f) * size);
        Assert.Equal(expectX, ray.Origin.X, 3);
        Assert.Equal(expectY, ray.Origin.Y, 3);
    }

    [Fact]
    public void A_wider_field_of_view_brings_points_towards_the_centre()
    {
        Vector3 p = new(2f, 0f, -10f);
        Matrix4x4 view = CameraMath.View(Vector3.Zero, Quaternion.Identity);

        float narrow = CameraMath.WorldToScreenPoint(view * CameraMath.Perspective(30f, W / H, 0.3f, 100f), view, p, W, H).X;
        float wide = CameraMath.WorldToScreenPoint(view * CameraMath.Perspective(90f, W / H, 0.3f, 100f), view, p, W, H).X;

        // The angle is vertical: at depth 10 the half width is about 4.76 for 30 degrees and 17.78
        // for 90, so x = 2 lands near pixel 909 and 712.
        Assert.True(narrow > wide && wide > W / 2f);
    }
}
