using Engine.Core;

namespace Engine.Render.Gpu;

/// <summary>
/// Whether a GL context exists, and every GPU object made in it. The window host opens and
/// closes it; without it (headless) nothing in the render code calls raylib. GL belongs to the
/// thread that opened the window: on any other thread the context counts as absent, so a mesh
/// built there is sent to the GPU when the window's thread first draws it, never from elsewhere.
/// </summary>
internal static class GpuContext
{
    private static readonly List<GpuResource> Resources = new();
    private static int sweepCursor;

    private static bool open;
    private static int ownerThread;

    /// <summary>True on the thread that opened the GL context, while it is open.</summary>
    public static bool Available => open && Environment.CurrentManagedThreadId == ownerThread;

    /// <summary>Bumped each time a window opens; objects from an earlier context are remade.</summary>
    public static int Generation { get; private set; }

    public static int ResourceCount => Resources.Count;

    public static void Opened()
    {
        Generation++;
        ownerThread = Environment.CurrentManagedThreadId;
        open = true;
    }

    /// <summary>Frees every GPU object while the context still exists.</summary>
    public static void Closing()
    {
        if (!Available)
        {
            return;
        }

        for (int i = Resources.Count - 1; i >= 0; i--)
        {
            try
            {
                Resources[i].Free();
            }
            catch (Exception e)
            {
                Log.Warn($"render: freeing {Resources[i]} failed: {e.Message}");
            }
        }

        Resources.Clear();
        ShaderLibrary.Unload();
        open = false;
    }

    public static void Track(GpuResource r) => Resources.Add(r);

    public static void Untrack(GpuResource r) => Resources.Remove(r);

    /// <summary>Frees a few GPU objects whose CPU owner was collected; called once a frame.</summary>
    public static void Sweep(int budget)
    {
        for (int n = 0; n < budget && Resources.Count > 0; n++)
        {
            if (sweepCursor >= Resources.Count)
            {
                sweepCursor = 0;
            }

            GpuResource r = Resources[sweepCursor];
            if (!r.OwnerAlive)
            {
                r.Free();
                int last = Resources.Count - 1;
                Resources[sweepCursor] = Resources[last];
                Resources.RemoveAt(last);
            }
            else
            {
                sweepCursor++;
            }
        }
    }
}

/// <summary>A GPU object owned by a CPU object (a mesh, a texture).</summary>
internal abstract class GpuResource
{
    private readonly WeakReference owner;

    protected GpuResource(object owner)
    {
        this.owner = new WeakReference(owner);
        Generation = GpuContext.Generation;
    }

    public int Generation { get; }

    public bool Loaded { get; protected set; }

    public bool OwnerAlive => owner.IsAlive;

    /// <summary>Whether this object belongs to the current context.</summary>
    public bool Current => Loaded && Generation == GpuContext.Generation && GpuContext.Available;

    /// <summary>Frees the GPU side (once) without touching the registry.</summary>
    public void Free()
    {
        if (Loaded && Generation == GpuContext.Generation && GpuContext.Available)
        {
            Unload();
        }

        Loaded = false;
    }

    /// <summary>Frees and forgets it.</summary>
    public void Release()
    {
        Free();
        GpuContext.Untrack(this);
    }

    protected abstract void Unload();
}
