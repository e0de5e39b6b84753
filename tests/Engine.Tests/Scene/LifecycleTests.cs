/*
 * Drives one recording behaviour through a scene load, a frame and a scene change, then compares
 * the whole sequence of calls it logged. Loading "A" and one tick give the calls up to LateUpdate;
 * replacing "A" with "B" gives the last two.
 */
using Engine.Loop;
using Engine.Scene;

namespace Engine.Tests.Scene;

[Collection("World")]
public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();

        protected override void Awake() => Calls.Add("Awake");

        protected override void OnEnable() => Calls.Add("OnEnable");

        protected override void Start() => Calls.Add("Start");

        protected override void Update() => Calls.Add("Update");

        protected override void LateUpdate() => Calls.Add("LateUpdate");

        protected override void FixedUpdate() => Calls.Add("FixedUpdate");

        protected override void OnDisable() => Calls.Add("OnDisable");

        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Calls_come_in_lifecycle_order()
    {
        World.Reset();
        FrameLoop.Reset();
        Recorder? r = null;
        SceneManager.Register("A", () => r = new GameObject("x").AddComponent<Recorder>());
        SceneManager.Register("B", () => { });
        SceneManager.LoadSceneImmediate("A");
        FrameLoop.Tick(0.02f);
        // The expected list holds no second FixedUpdate or Update, so the switch to "B" has to
        // happen before the next tick updates anything.
        SceneManager.LoadScene("B");
        FrameLoop.Tick(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r!.Calls);
    }
}
