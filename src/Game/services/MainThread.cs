using System.Collections.Concurrent;
using Engine.Core;
using Engine.Loop;

namespace RaptorRails.Services;

/// <summary>
/// Hands work from other threads to the game's thread. The advert networks answer on their own
/// threads; whatever such an answer changes in the game is posted here and runs at the start of the
/// next frame's work (or at once when the poster is already the game's thread).
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int mainId = Environment.CurrentManagedThreadId;

    /// <summary>True on the game's thread.</summary>
    public static bool IsCurrent => Environment.CurrentManagedThreadId == mainId;

    /// <summary>Makes the calling thread the game's thread (the services do this when they start).</summary>
    public static void Adopt() => mainId = Environment.CurrentManagedThreadId;

    /// <summary>Runs <paramref name="work"/> on the game's thread: now when called there, else at the next drain.</summary>
    public static void Run(Action work)
    {
        if (IsCurrent)
        {
            work();
            return;
        }

        Queue.Enqueue(work);
    }

    /// <summary>Runs what other threads posted, in order (the game's thread only).</summary>
    public static void Drain()
    {
        while (Queue.TryDequeue(out Action? work))
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Error($"services: work handed to the game's thread failed: {e}");
            }
        }
    }

    /// <summary>Drops what is waiting (tests).</summary>
    internal static void Clear() => Queue.Clear();
}

/// <summary>The services' frame step: the advert networks see the time, then the answers they posted run.</summary>
internal sealed class ServicesPump : IFrameSystem
{
    public FramePhase Phase => FramePhase.Input;

    /// <summary>After input and the UI's pointer events.</summary>
    public int Order => 200;

    /// <summary>Adds the pump to the frame loop once.</summary>
    public static void Install()
    {
        if (FrameLoop.GetSystem<ServicesPump>() == null)
        {
            MainThread.Adopt();
            FrameLoop.AddSystem(new ServicesPump());
        }
    }

    public void Step(float dt)
    {
        admanager? layer = admanager.instance;
        if (layer != null && !layer.IsDestroyed)
        {
            layer.StepNetworks();
        }

        MainThread.Drain();
    }
}
