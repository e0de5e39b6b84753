/*
 * Checks that the wake pass of a scene reaches three objects although each one moves itself out of
 * that scene from inside its own Awake. The constructor resets the static world and frame loop, so
 * nothing from an earlier test is still there.
 */
using Engine.Loop;
using Engine.Scene;

namespace Engine.Tests.Scene;

/// <summary>Objects that keep themselves alive while their scene wakes: every one of them wakes and survives the next load.</summary>
[Collection("World")]
public class KeepAliveWakeTests
{
    public KeepAliveWakeTests()
    {
        World.Reset();
        FrameLoop.Reset();
    }

    private sealed class Keeper : Behaviour
    {
        public int Awakes;

        protected override void Awake()
        {
            Awakes++;
            GameObject.DontDestroyOnLoad(GameObject);
        }
    }

    [Fact]
    public void Every_object_of_a_scene_wakes_when_the_first_ones_keep_themselves_alive()
    {
        var keepers = new List<Keeper>();
        SceneManager.Register("Start", () =>
        {
            for (int i = 0; i < 3; i++)
            {
                keepers.Add(new GameObject("Keeper" + i).AddComponent<Keeper>());
            }
        });
        SceneManager.Register("Next", () => new GameObject("Other"));
        SceneManager.LoadSceneImmediate("Start");
        SceneManager.LoadSceneImmediate("Next");

        // Exactly one wake each rules out both an object skipped because its neighbours left
        // during the pass and a second wake when "Next" loads.
        Assert.All(keepers, k => Assert.Equal(1, k.Awakes));
        Assert.All(keepers, k => Assert.False(k.IsDestroyed));
        Assert.NotNull(GameObject.Find("Keeper2"));
    }
}
