using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Art.World;

/// <summary>One chunk's renderer with its three meshes and where it lies.</summary>
public sealed class ChunkLod
{
    public ChunkLod(Mesh near, Mesh middle, Mesh far)
    {
        Near = near;
        Middle = middle;
        Far = far;
        Vector3 c = near.Bounds.Center;
        Centre = new Vector2(c.X, c.Z);
    }

    public MeshRenderer Renderer { get; set; } = null!;

    /// <summary>Fine land and full trees.</summary>
    public Mesh Near { get; }

    /// <summary>Coarse land and a third of the trees as stand-ins.</summary>
    public Mesh Middle { get; }

    /// <summary>Coarse land and a few stand-ins.</summary>
    public Mesh Far { get; }

    public Vector2 Centre { get; }

    /// <summary>The mesh for a camera this far away on the ground.</summary>
    public Mesh For(float distance) =>
        distance < SceneryLod.NearDistance ? Near : (distance < SceneryLod.MiddleDistance ? Middle : Far);
}

/// <summary>
/// Gives each chunk the mesh for its distance from the main camera, every frame after the camera
/// has moved: full trees near, stand-ins further out, few in the fog (nothing is allocated). A chunk
/// cannot change its mesh before the camera has travelled as far as the chunk was from its nearest
/// change of distance band, so each chunk waits in a queue, soonest first, until the camera has
/// travelled that far; a frame looks at the few that are due.
/// </summary>
public sealed class SceneryLod : Behaviour
{
    /// <summary>Chunks whose centre is nearer the camera than this (on the ground) show full trees.</summary>
    public const float NearDistance = 90f;

    /// <summary>Chunks nearer than this show a third of their trees as stand-ins; beyond, a ninth and half the biggest (always among the middle ones).</summary>
    public const float MiddleDistance = 270f;

    // a centimetre in hand for the rounding of distances this far from the origin
    private const float Rounding = 0.01f;

    private ChunkLod[] chunks = Array.Empty<ChunkLod>();
    private double[] due = Array.Empty<double>();
    private int[] queue = Array.Empty<int>();
    private bool started;
    private Vector2 lastEye;
    private double travel;

    public ChunkLod[] Chunks
    {
        get => chunks;
        set
        {
            chunks = value;
            started = false;
        }
    }

    /// <summary>How many chunks showed full trees after the last update.</summary>
    public int NearCount { get; private set; }

    protected override void LateUpdate() => Refresh();

    /// <summary>Switches every chunk for the main camera's position now.</summary>
    public void Refresh()
    {
        Camera? cam = Camera.Main;
        if (cam == null)
        {
            return;
        }

        Refresh(cam.Transform.Position);
    }

    /// <summary>Switches every chunk for an eye at <paramref name="eye"/>.</summary>
    public void Refresh(Vector3 eye)
    {
        var e = new Vector2(eye.X, eye.Z);
        if (!started)
        {
            started = true;
            travel = 0;
            NearCount = 0;
            if (due.Length != chunks.Length)
            {
                due = new double[chunks.Length];
                queue = new int[chunks.Length];
            }

            for (int i = 0; i < chunks.Length; i++)
            {
                queue[i] = i;
                Look(i, e, true);
            }

            for (int k = (chunks.Length / 2) - 1; k >= 0; k--)
            {
                SiftDown(k);
            }
        }
        else
        {
            travel += Vector2.Distance(e, lastEye);
            while (queue.Length > 0 && travel > due[queue[0]])
            {
                Look(queue[0], e, false);
                SiftDown(0);
            }
        }

        lastEye = e;
    }

    /// <summary>Gives chunk <paramref name="i"/> its mesh for the eye and works out when it can next change.</summary>
    private void Look(int i, Vector2 eye, bool first)
    {
        ChunkLod c = chunks[i];
        float d = Vector2.Distance(c.Centre, eye);
        Mesh m = c.For(d);
        Mesh? was = c.Renderer.Mesh;
        if (!ReferenceEquals(was, m))
        {
            c.Renderer.Mesh = m;
        }

        if (first)
        {
            NearCount += ReferenceEquals(m, c.Near) ? 1 : 0;
        }
        else if (ReferenceEquals(m, c.Near) != ReferenceEquals(was, c.Near))
        {
            NearCount += ReferenceEquals(m, c.Near) ? 1 : -1;
        }

        float margin = MathF.Min(MathF.Abs(d - NearDistance), MathF.Abs(d - MiddleDistance));
        due[i] = travel + MathF.Max(margin - Rounding, 0f);
    }

    private void SiftDown(int k)
    {
        int n = queue.Length;
        int item = queue[k];
        while (true)
        {
            int child = (2 * k) + 1;
            if (child >= n)
            {
                break;
            }

            if (child + 1 < n && due[queue[child + 1]] < due[queue[child]])
            {
                child++;
            }

            if (due[queue[child]] >= due[item])
            {
                break;
            }

            queue[k] = queue[child];
            k = child;
        }

        queue[k] = item;
    }
}
