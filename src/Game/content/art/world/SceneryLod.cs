using System.Numerics;
using Engine.Render;
using Engine.Scene;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// Gives each chunk the mesh for its distance from the main camera, every frame after the camera
/// has moved: full trees near, stand-ins further out, few in the fog (nothing is allocated). A chunk
/// cannot change its mesh before the camera has travelled as far as the chunk was from its nearest
/// change of distance band, so each chunk waits in a queue, soonest first, until the camera has
/// travelled that far; a frame looks at the few that are due.
/// Streamed chunks have their near, middle and small-plant meshes made a little before the camera
/// comes within their band (<see cref="MakeAhead"/>), nearest first and a millisecond or two of
/// work a frame (more while a chunk in view still shows a coarser mesh than its own), and given
/// back a little after it has gone (<see cref="KeepPast"/>). Until a part is made the chunk shows
/// the best it has.
/// </summary>
public sealed class SceneryLod : Behaviour
{
    /// <summary>Chunks whose centre is nearer the camera than this (on the ground) show full trees.</summary>
    public const float NearDistance = 90f;

    /// <summary>Chunks nearer than this show a third of their trees as stand-ins; beyond, a ninth and half the biggest (always among the middle ones).</summary>
    public const float MiddleDistance = 270f;

    /// <summary>
    /// Chunks nearer than this may show their small plants: the props layer is drawn to its cull
    /// distance from the nearest point of a chunk's box, which lies up to half a diagonal from its centre.
    /// </summary>
    public const float SmallDistance = Cameras.CameraRenderingScript.SceneryCullDistance + (ForestArt.ChunkSize * 0.75f);

    /// <summary>How far outside its band a streamed chunk's part is made, so it is there when the camera arrives.</summary>
    public const float MakeAhead = 30f;

    /// <summary>How much further the camera must go before a made part is given back (so a camera going to and fro does not remake it).</summary>
    public const float KeepPast = 20f;

    /// <summary>Work a frame on parts made ahead of need.</summary>
    public const double MakeBudgetMs = 1.5;

    /// <summary>Work a frame while a chunk within its band still waits for its part (after a cut to another view).</summary>
    public const double UrgentBudgetMs = 6;

    // a centimetre in hand for the rounding of distances this far from the origin
    private const float Rounding = 0.01f;

    private static readonly float[] Bands = { NearDistance, MiddleDistance };

    private static readonly float[] StreamBands =
    {
        NearDistance, MiddleDistance,
        NearDistance + MakeAhead, NearDistance + MakeAhead + KeepPast,
        MiddleDistance + MakeAhead, MiddleDistance + MakeAhead + KeepPast,
        SmallDistance + MakeAhead, SmallDistance + MakeAhead + KeepPast,
    };

    private ChunkLod[] chunks = Array.Empty<ChunkLod>();
    private double[] due = Array.Empty<double>();
    private int[] queue = Array.Empty<int>();
    private int[] pending = Array.Empty<int>();
    private int pendingCount;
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

    /// <summary>Parts waiting to be made.</summary>
    public int PendingCount => pendingCount;

    /// <summary>Parts made since the chunks were given.</summary>
    public int MadeCount { get; private set; }

    /// <summary>Parts given back since the chunks were given.</summary>
    public int UnmadeCount { get; private set; }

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

    /// <summary>
    /// Switches every chunk for an eye at <paramref name="eye"/> and makes what is waiting, within
    /// the frame's budget (everything wanted, the first time).
    /// </summary>
    public void Refresh(Vector3 eye)
    {
        var e = new Vector2(eye.X, eye.Z);
        bool first = !started;
        if (first)
        {
            started = true;
            travel = 0;
            NearCount = 0;
            pendingCount = 0;
            MadeCount = 0;
            UnmadeCount = 0;
            if (due.Length != chunks.Length)
            {
                due = new double[chunks.Length];
                queue = new int[chunks.Length];
                pending = new int[chunks.Length * 3];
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
        MakeWaiting(e, unbounded: first);
    }

    /// <summary>Gives chunk <paramref name="i"/> its mesh for the eye and works out when it can next change.</summary>
    private void Look(int i, Vector2 eye, bool first)
    {
        ChunkLod c = chunks[i];
        float d = Vector2.Distance(c.Centre, eye);
        if (c.Streamed)
        {
            Stream(i, c, d);
        }

        Show(c, d, first);
        float[] bands = c.Streamed ? StreamBands : Bands;
        float margin = float.MaxValue;
        for (int k = 0; k < bands.Length; k++)
        {
            margin = MathF.Min(margin, MathF.Abs(d - bands[k]));
        }

        due[i] = travel + MathF.Max(margin - Rounding, 0f);
    }

    private void Show(ChunkLod c, float d, bool first)
    {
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
    }

    /// <summary>Asks for the parts the chunk will soon show and gives back those it has gone past.</summary>
    private void Stream(int i, ChunkLod c, float d)
    {
        for (int p = 0; p < 3; p++)
        {
            var part = (ChunkPart)p;
            if (!Has(c, part))
            {
                continue;
            }

            float reach = Reach(part) + MakeAhead;
            if (d < reach && !c.IsMade(part) && !IsPending(i, part))
            {
                pending[pendingCount++] = (i * 3) + p;
            }
            else if (d > reach + KeepPast && c.IsMade(part))
            {
                c.Unmake(part);
                UnmadeCount++;
            }
        }
    }

    private static bool Has(ChunkLod c, ChunkPart part) => part switch
    {
        ChunkPart.Near => c.HasFullTrees,
        ChunkPart.Small => c.HasSmall,
        _ => true,
    };

    /// <summary>The distance within which the chunk shows the part.</summary>
    private static float Reach(ChunkPart part) => part switch
    {
        ChunkPart.Near => NearDistance,
        ChunkPart.Middle => MiddleDistance,
        _ => SmallDistance,
    };

    private bool IsPending(int i, ChunkPart part)
    {
        int key = (i * 3) + (int)part;
        for (int k = 0; k < pendingCount; k++)
        {
            if (pending[k] == key)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Makes the waiting parts, nearest first, until the frame's budget is spent.</summary>
    private void MakeWaiting(Vector2 eye, bool unbounded)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (pendingCount > 0)
        {
            int best = 0;
            float bestD = float.MaxValue;
            for (int k = 0; k < pendingCount; k++)
            {
                float dk = Vector2.Distance(chunks[pending[k] / 3].Centre, eye);
                if (dk < bestD)
                {
                    bestD = dk;
                    best = k;
                }
            }

            int key = pending[best];
            pending[best] = pending[--pendingCount];
            ChunkLod c = chunks[key / 3];
            var part = (ChunkPart)(key % 3);
            float reach = Reach(part);
            if (bestD >= reach + MakeAhead + KeepPast)
            {
                // the camera went away before its turn came
                continue;
            }

            c.Make(part);
            MadeCount++;
            Show(c, bestD, false);
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (!unbounded && ms >= (bestD < reach ? UrgentBudgetMs : MakeBudgetMs))
            {
                break;
            }
        }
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
