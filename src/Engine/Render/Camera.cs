using System.Numerics;
using Engine.Scene;

namespace Engine.Render;

/// <summary>What a camera does to the picture before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Sky,

    /// <summary>Fills with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keeps the picture, clears depth: draws over cameras of lower depth.</summary>
    DepthOnly,

    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>
/// A view into the scene from its object's position, looking along the object's forward (-Z).
/// Cameras draw in increasing <see cref="Depth"/>; each draws the layers of its
/// <see cref="CullingMask"/>, dropping objects beyond their layer's cull distance.
/// Screen points are pixels from the bottom-left, y up (as touches are).
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    public const int LayerCount = 32;

    private readonly float[] layerCullDistances = new float[LayerCount];

    /// <summary>The live camera on an object tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            List<Camera> all = RenderRegistry.Cameras;
            for (int i = 0; i < all.Count; i++)
            {
                Camera c = all[i];
                if (c.IsLive && c.GameObject.Tag == MainCameraTag)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>How many cameras are live (enabled on active objects).</summary>
    public static int AllCamerasCount
    {
        get
        {
            int n = 0;
            List<Camera> all = RenderRegistry.Cameras;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].IsLive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Lower draws first.</summary>
    public float Depth { get; set; }

    /// <summary>Bit n set: layer n is drawn.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Measure cull distances as straight lines from the eye instead of along the view.</summary>
    public bool LayerCullSpherical { get; set; }

    /// <summary>
    /// Cull distance per layer (32 entries, 0 = the far plane). Reading gives a copy; assign a
    /// whole array to change them, as the camera set-up of a level does.
    /// </summary>
    public float[] LayerCullDistances
    {
        get => (float[])layerCullDistances.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Array.Clear(layerCullDistances);
            Array.Copy(value, layerCullDistances, Math.Min(value.Length, LayerCount));
        }
    }

    /// <summary>The cull distances without a copy, for the renderer.</summary>
    internal ReadOnlySpan<float> LayerCullDistancesSpan => layerCullDistances;

    /// <summary>Width over height of the picture (the screen's unless set).</summary>
    public float Aspect
    {
        get => aspectOverride > 0f ? aspectOverride : Screen.Aspect;
        set => aspectOverride = value;
    }

    private float aspectOverride;

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    internal bool IsLive => EnabledCalled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>World to view (row-vector convention).</summary>
    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? CameraMath.Orthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : CameraMath.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Frustum Frustum => Frustum.FromViewProjection(ViewProjectionMatrix);

    /// <summary>The ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => CameraMath.ScreenPointToRay(ViewProjectionMatrix, screenPoint, PixelWidth, PixelHeight);

    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    /// <summary>The ray through a viewport point (0..1 from the bottom-left).</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint) =>
        CameraMath.ScreenPointToRay(ViewProjectionMatrix, viewportPoint, 1f, 1f);

    /// <summary>Pixels from the bottom-left; z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Matrix4x4 view = ViewMatrix;
        return CameraMath.WorldToScreenPoint(view * ProjectionMatrix, view, world, PixelWidth, PixelHeight);
    }

    /// <summary>0..1 from the bottom-left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Matrix4x4 view = ViewMatrix;
        return CameraMath.WorldToScreenPoint(view * ProjectionMatrix, view, world, 1f, 1f);
    }

    /// <summary>The world point at a screen position and z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Matrix4x4 view = ViewMatrix;
        return CameraMath.ScreenToWorldPoint(view * ProjectionMatrix, view, screen, PixelWidth, PixelHeight);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The cull distance in force for a layer.</summary>
    public float CullDistanceFor(int layer) => CullMath.LayerDistance(layerCullDistances, layer, FarClipPlane);

    protected internal override void OnAttached() => RenderRegistry.Add(this);

    protected internal override void OnDetached() => RenderRegistry.Remove(this);
}
