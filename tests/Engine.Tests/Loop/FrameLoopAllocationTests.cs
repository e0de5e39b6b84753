/*
 * Guards the frame loop against garbage in steady play. It builds 300 parent and child pairs whose
 * `Spinner` uses updates, late updates, fixed updates, a repeating call and a coroutine together,
 * runs them past their start-up costs, then requires 600 more frames to allocate exactly zero
 * bytes on this thread.
 */
using System.Collections;
using System.Numerics;
using Engine.Loop;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Tests.Loop;

[Collection("World")]
public class FrameLoopAllocationTests
{
    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Kept in a field and yielded again and again, since creating a wait on each pass would
        /// itself allocate and fail the test.
        /// </summary>
        private readonly WaitForSeconds wait = new(0.1f);
        private float angle;

        protected override void Start()
        {
            InvokeRepeating(nameof(Tick), 0.05f, 0.05f);
            StartCoroutine(Loop());
        }

        protected override void Update()
        {
            angle += Time.DeltaTime * 90f;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        }

        protected override void LateUpdate() => Transform.LocalPosition = new Vector3(angle % 10f, 0, 0);

        protected override void FixedUpdate() => angle += 0.001f;

        public void Tick() => angle -= 0.5f;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return wait;
                yield return null;
            }
        }
    }

    [Fact]
    public void Steady_scene_allocates_nothing_per_frame()
    {
        World.Reset();
        FrameLoop.Reset();
        for (int i = 0; i < 300; i++)
        {
            var parent = new GameObject("p" + i);
            new GameObject("c" + i, parent.Transform).AddComponent<Spinner>();
        }

        // Two seconds of frames, enough for `Start`, the coroutine's creation and many repeats of
        // the timed calls to happen before counting begins.
        for (int i = 0; i < 120; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
