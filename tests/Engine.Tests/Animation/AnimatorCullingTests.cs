/*
 * Checks that an animator whose model cannot be seen stops posing its rigs while its clock keeps
 * running. Each test sets the headless flag and perhaps a camera, builds an animator with a
 * counting rig, and ticks the frame loop at 1/60 s. World, frame loop and headless flag are
 * process-wide, so they are reset or restored around each test.
 */
using Engine.Animation;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;

namespace Engine.Tests.Animation;

[Collection("World")]
public sealed class AnimatorCullingTests : IDisposable
{
    /// <summary>
    /// Taken before the constructor body runs, so Dispose can put back the flag that the tests
    /// overwrite.
    /// </summary>
    private readonly bool wasHeadless = Application.IsHeadless;

    private sealed class Rig : Behaviour, IAnimationRig
    {
        public int Evaluations;
        public float LastTime;

        public void Evaluate(Animator animator, float dt)
        {
            Evaluations++;
            LastTime = animator.Time;
        }
    }

    public AnimatorCullingTests()
    {
        World.Reset();
        FrameLoop.Reset();
    }

    public void Dispose()
    {
        Application.IsHeadless = wasHeadless;
        World.Reset();
        FrameLoop.Reset();
    }

    private static (Animator Animator, Rig Rig) Figure(AnimatorCullingMode mode)
    {
        var go = new GameObject("Figure");
        Animator a = go.AddComponent<Animator>();
        a.CullingMode = mode;
        Rig rig = go.AddComponent<Rig>();
        a.AddRig(rig);
        return (a, rig);
    }

    private static void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }
    }

    /// <summary>
    /// Only the second row rests: culling needs the culling mode, headless running and a camera all
    /// at once. Changing any one of them gives 30 evaluations in 30 frames.
    /// </summary>
    [Theory]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, true, true, 30)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, true, true, 0)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, true, false, 30)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, false, true, 30)]
    public void Headless_with_a_camera_nothing_is_seen_so_culled_rigs_rest_while_the_clock_runs(
        AnimatorCullingMode mode, bool headless, bool camera, int evaluations)
    {
        Application.IsHeadless = headless;
        if (camera)
        {
            new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        }

        (Animator a, Rig rig) = Figure(mode);
        Run(30);
        Assert.Equal(evaluations, rig.Evaluations);
        Assert.Equal(evaluations == 0, a.IsCulled);
        // 30 frames of 1/60 s make 0.5 s in every row, posed or not.
        Assert.Equal(0.5f, a.Time, 3);
    }

    [Fact]
    public void A_culled_rig_seen_again_poses_at_the_clock_it_would_have_had()
    {
        Application.IsHeadless = true;
        new GameObject("Main Camera").AddComponent<Camera>();
        (Animator a, Rig rig) = Figure(AnimatorCullingMode.CullUpdateTransforms);
        Run(45);
        Assert.Equal(0, rig.Evaluations);

        Application.IsHeadless = false; // no window draws here either, so the model counts as seen
        Run(1);
        Assert.Equal(1, rig.Evaluations);
        // The 45 unseen frames are not replayed: one evaluation sees the clock at 46 frames.
        Assert.Equal(46f / 60f, rig.LastTime, 3);
        Assert.False(a.IsCulled);
    }
}
