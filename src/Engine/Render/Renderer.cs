using Engine.Scene;

namespace Engine.Render;

/// <summary>
/// Something drawn in the 3-D view. Its object's layer decides which cameras draw it and its
/// cull distance; <see cref="Enabled"/> hides it without touching the object.
/// </summary>
public abstract class Renderer : Component
{
    private Material? shared;
    private bool ownsInstance;

    /// <summary>Visible flag: false hides the renderer (its object keeps running).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => shared;
        set
        {
            shared = value;
            ownsInstance = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one so changes (a
    /// blinking colour, a scrolling offset) stay on this renderer.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!ownsInstance)
            {
                shared = (shared ?? Material.Default).Clone();
                ownsInstance = true;
            }

            return shared!;
        }

        set => SharedMaterial = value;
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The frame this renderer last passed a camera's culling (-1: never).</summary>
    public int LastVisibleFrame { get; internal set; } = -1;

    /// <summary>Some camera drew it in the last frame drawn.</summary>
    public bool IsVisible => LastVisibleFrame >= 0 && LastVisibleFrame >= Engine.Timing.Time.FrameCount - 1;

    internal int RegistryIndex { get; set; } = -1;

    internal bool IsLive => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy && GameObject.SceneData.Activated;

    internal Material DrawMaterial => shared ?? Material.Default;

    protected internal override void OnAttached() => RenderRegistry.Add(this);

    protected internal override void OnDetached() => RenderRegistry.Remove(this);
}
