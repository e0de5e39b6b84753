using System.Numerics;

namespace Engine.Render;

/// <summary>
/// Projection and screen maths for cameras, in the row-vector convention of System.Numerics
/// (clip = world * view * projection) with OpenGL's depth range of -1 to 1. Screen points are
/// pixels with (0, 0) at the bottom-left and y up; their z is the distance along the camera's view.
/// </summary>
public static class CameraMath
{
    /// <summary>Perspective projection; <paramref name="fovDegrees"/> is the vertical field of view.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * MathF.PI / 360f);
        float range = near - far;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / range, -1f,
            0f, 0f, 2f * far * near / range, 0f);
    }

    /// <summary>Orthographic projection; <paramref name="size"/> is half the view's height in world units.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        float h = MathF.Max(size, 1e-6f);
        float w = h * aspect;
        return new Matrix4x4(
            1f / w, 0f, 0f, 0f,
            0f, 1f / h, 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
    }

    /// <summary>World to view space for a camera at <paramref name="position"/> looking along its -Z.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out Matrix4x4 view);
        return view;
    }

    /// <summary>The ray through a screen point: it starts on the near plane.</summary>
    public static Ray ScreenPointToRay(in Matrix4x4 viewProjection, Vector2 screen, float width, float height)
    {
        Matrix4x4.Invert(viewProjection, out Matrix4x4 inv);
        float nx = (2f * screen.X / MathF.Max(width, 1f)) - 1f;
        float ny = (2f * screen.Y / MathF.Max(height, 1f)) - 1f;
        Vector3 near = Unproject(inv, new Vector3(nx, ny, -1f));
        Vector3 far = Unproject(inv, new Vector3(nx, ny, 1f));
        return new Ray(near, far - near);
    }

    /// <summary>
    /// Screen position of a world point: x and y in pixels from the bottom-left, z the distance in
    /// front of the camera (negative behind it).
    /// </summary>
    public static Vector3 WorldToScreenPoint(in Matrix4x4 viewProjection, in Matrix4x4 view, Vector3 world, float width, float height)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float depth = -Vector3.Transform(world, view).Z;
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float nx = clip.X / w;
        float ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f * width, (ny + 1f) * 0.5f * height, depth);
    }

    /// <summary>The world point at screen (x, y) and z units in front of the camera.</summary>
    public static Vector3 ScreenToWorldPoint(in Matrix4x4 viewProjection, in Matrix4x4 view, Vector3 screen, float width, float height)
    {
        Ray ray = ScreenPointToRay(viewProjection, new Vector2(screen.X, screen.Y), width, height);
        Matrix4x4.Invert(view, out Matrix4x4 camToWorld);
        var forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, camToWorld));
        Vector3 eye = camToWorld.Translation;
        float along = Vector3.Dot(ray.Direction, forward);
        if (along < 1e-6f)
        {
            return ray.Origin;
        }

        // find t with dot(origin + dir t - eye, forward) = z
        float t = (screen.Z - Vector3.Dot(ray.Origin - eye, forward)) / along;
        return ray.GetPoint(t);
    }

    private static Vector3 Unproject(in Matrix4x4 inv, Vector3 ndc)
    {
        Vector4 v = Vector4.Transform(new Vector4(ndc, 1f), inv);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
