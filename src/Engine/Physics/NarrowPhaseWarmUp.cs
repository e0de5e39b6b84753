using Engine.Loop;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Compiles the physics while the first scene of the process is being built, on a background
/// thread: the methods with loops of the physics and of Jitter2's collision code (see
/// <see cref="CodeWarmUp"/>), and each narrow-phase test once on throwaway shapes of every kind,
/// which compiles Jitter2's generic searches for our shapes. Compiling them on first use costs
/// milliseconds apiece and would otherwise land in the frame in which a train first meets a trigger
/// or a buffer. Nothing here touches a world, and a method is compiled before its first call either
/// way, so no result changes.
/// </summary>
internal static class NarrowPhaseWarmUp
{
    private static int started;

    /// <summary>Starts the warm-up once per process.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 0)
        {
            Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    private static void Run()
    {
        try
        {
            Tests();
            foreach (Type t in typeof(NarrowPhaseWarmUp).Assembly.GetTypes())
            {
                if (t.Namespace is string ns && ns.StartsWith("Engine.Physics", StringComparison.Ordinal))
                {
                    CodeWarmUp.PrepareLoops(t);
                }
            }

            // of Jitter2, what a step without free bodies and the queries use
            foreach (Type t in typeof(NarrowPhase).Assembly.GetTypes())
            {
                if ((t.Namespace is string ns && ns.StartsWith("Jitter2.Collision", StringComparison.Ordinal))
                    || t == typeof(Jitter2.Dynamics.RigidBody) || t == typeof(Jitter2.World))
                {
                    CodeWarmUp.PrepareLoops(t);
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // what is not compiled now is compiled when it is first called, as ever
        }
    }

    private static void Tests()
    {
        ColliderShape[] shapes =
        {
            Wrap(new BoxShape(1f, 2f, 3f)),
            Wrap(new SphereShape(0.5f)),
            Wrap(new CapsuleShape(0.5f, 1f)),
        };

        JQuaternion q = JQuaternion.Identity;
        JQuaternion turned = JQuaternion.CreateRotationY(0.3f);
        for (int i = 0; i < shapes.Length; i++)
        {
            ColliderShape a = shapes[i];
            a.CalculateBoundingBox(turned, new JVector(1f, 2f, 3f), out _);
            a.RayCast(new JVector(-5f, 0f, 0f), JVector.UnitX, out _, out _);
            for (int j = 0; j < shapes.Length; j++)
            {
                // touching and apart, so the overlap, depth and distance searches all run to the end
                for (int k = 0; k < 2; k++)
                {
                    ColliderShape b = shapes[j];
                    var at = new JVector(k == 0 ? 0.4f : 6f, 0.1f, 0f);
                    NarrowPhase.Overlap(a, b, q, turned, JVector.Zero, at);
                    NarrowPhase.MprEpa(a, b, q, turned, JVector.Zero, at, out _, out _, out _, out _, 0.02f);
                    NarrowPhase.Distance(a, b, q, turned, JVector.Zero, at, out _, out _, out _, out _);
                    NarrowPhase.Collision(a, b, q, turned, JVector.Zero, at, out _, out _, out _, out _);
                }
            }
        }
    }

    private static ColliderShape Wrap(RigidBodyShape inner) => new(null!, inner, JVector.Zero, JMatrix.Identity);
}
