/*
 * Starts tweens on 500 objects, through ten kinds of request, and checks that advancing them by a
 * frame takes no managed memory. The tweens loop or outlast the test, so their count stays at 500
 * while bytes are measured. The delegates, the path and the objects are made beforehand, and
 * unmeasured frames run before the measured ones.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Scene;
using Engine.Tween;

namespace Engine.Tests.Tween;

[Collection("World")]
public class TweenAllocationTests
{
    /// <summary>Issues the same ping-pong every frame, the way a pulsing icon does.</summary>
    private sealed class Pulser : Behaviour
    {
        /// <summary>
        /// The request is repeated on every update, yet the test expects one tween per object, so a
        /// repeat must be absorbed without adding a tween or allocating.
        /// </summary>
        protected override void Update() =>
            Tweener.ScaleTo(GameObject, new Vector3(1.2f, 1.2f, 1.2f), 0.4f).SetEase(EaseType.EaseOutSine).SetLoop(LoopType.PingPong);
    }

    [Fact]
    public void Five_hundred_running_tweens_allocate_nothing_per_frame()
    {
        World.Reset();
        FrameLoop.Reset();
        float sink = 0f;
        Action<float> onValue = v => sink += v;
        Action onStep = () => sink += 1f;
        Vector3[] path = { new(0, 0, 5), new(5, 0, 5), new(5, 0, 0) };

        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("t" + i);
            switch (i % 10)
            {
                case 0:
                    Tweener.MoveTo(go, new Vector3(i, 1, 0), 0.7f).SetEase(EaseType.EaseInOutBack).SetLoop(LoopType.PingPong).OnUpdate(onStep);
                    break;
                case 1:
                    Tweener.RotateTo(go, Axis.Y, new Vector3(0, 60, 0), 2f).SetLoop(LoopType.PingPong);
                    break;
                case 2:
                    Tweener.ScaleAdd(go, Vector3.One, 0.9f).SetLoop(LoopType.Loop).SetIgnoreTimeScale();
                    break;
                case 3:
                    Tweener.Value(go, 0f, 1f, 0.5f, onValue).SetLoop(LoopType.PingPong);
                    break;
                case 4:
                    go.AddComponent<FakeGraphic>();
                    Tweener.FadeTo(go, 0f, 1.3f).SetLoop(LoopType.PingPong);
                    break;
                case 5:
                    go.AddComponent<FakeGraphic>();
                    Tweener.ColorTo(go, new Vector4(1, 0, 0, 1), 0.6f).SetEase(EaseType.Linear).SetLoop(LoopType.PingPong);
                    break;
                case 6:
                    // No loop is set here; the 1000 s alone keep this tween alive through the
                    // test's 130 frames, a little over two seconds.
                    Tweener.ShakePosition(go, Vector3.One, 1000f);
                    break;
                case 7:
                    Tweener.MovePath(go, path, 1.1f).SetOrientToPath().SetLoop(LoopType.PingPong);
                    break;
                case 8:
                    Tweener.MoveTo(go, Axis.X, new Vector3(3, 0, 0), 0.3f).SetLocal().SetEase(EaseType.EaseOutBounce).SetLoop(LoopType.Loop);
                    break;
                default:
                    go.AddComponent<Pulser>();
                    break;
            }
        }

        // Half a second of frames lets the pulsers issue their first tweens and gets one-off
        // allocations done before the counter is read.
        for (int i = 0; i < 30; i++)
        {
            FrameLoop.Tick(1 / 60f);
        }

        Assert.Equal(500, TweenSystem.Current.Count);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // These 100 frames last about 1.67 s, so the measurement includes turns and restarts: the
        // 0.3 s loop starts over about five times.
        for (int i = 0; i < 100; i++)
        {
            FrameLoop.Tick(1 / 60f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(500, TweenSystem.Current.Count);
        Assert.True(sink > 0f);
    }
}
