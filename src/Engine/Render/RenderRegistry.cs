/*
 * Holds the lists of renderers, cameras and lights that SceneRenderer walks. Each access first
 * runs Sync, which empties them once World.Current is no longer the world they were filled for.
 * The getters hand out the live lists, not copies, so callers must not edit them or attach
 * components while iterating.
 */
using Engine.Scene;

namespace Engine.Render;

/// <summary>The renderers, cameras and lights of the live world, kept as they are attached.</summary>
internal static class RenderRegistry
{
    private static readonly List<Renderer> RendererList = new();
    private static readonly List<Camera> CameraList = new();
    private static readonly List<Light> LightList = new();
    private static World? owner;

    public static List<Renderer> Renderers
    {
        get
        {
            Sync();
            return RendererList;
        }
    }

    public static List<Camera> Cameras
    {
        get
        {
            Sync();
            return CameraList;
        }
    }

    public static List<Light> Lights
    {
        get
        {
            Sync();
            return LightList;
        }
    }

    public static void Add(Renderer r)
    {
        Sync();
        r.RegistryIndex = RendererList.Count;
        RendererList.Add(r);
    }

    /// <summary>Swap-remove by the stored index, so unloading a big scene stays linear.</summary>
    public static void Remove(Renderer r)
    {
        Sync();
        int i = r.RegistryIndex;
        // The cast turns the unregistered index -1 into a huge number, so one comparison rejects
        // it; the reference check catches an index left over from a cleared list.
        if ((uint)i >= (uint)RendererList.Count || !ReferenceEquals(RendererList[i], r))
        {
            return;
        }

        int last = RendererList.Count - 1;
        Renderer moved = RendererList[last];
        RendererList[i] = moved;
        moved.RegistryIndex = i;
        RendererList.RemoveAt(last);
        // Comes last because, when r is the final entry, moved is r itself and was just given i.
        r.RegistryIndex = -1;
    }

    public static void Add(Camera c)
    {
        Sync();
        CameraList.Add(c);
    }

    /// <summary>
    /// Keeps the order of the rest, which settles ties between cameras of equal depth.
    /// </summary>
    public static void Remove(Camera c)
    {
        Sync();
        CameraList.Remove(c);
    }

    public static void Add(Light l)
    {
        Sync();
        LightList.Add(l);
    }

    public static void Remove(Light l)
    {
        Sync();
        LightList.Remove(l);
    }

    /// <summary>A reset world leaves its components behind without detaching them: forget them.</summary>
    private static void Sync()
    {
        if (!ReferenceEquals(owner, World.Current))
        {
            RendererList.Clear();
            CameraList.Clear();
            LightList.Clear();
            owner = World.Current;
        }
    }
}
