/*
 * Exercises transforms, object lookup, activation, deferred destruction, scene loading and
 * templates through the engine's static entry points. Tests build objects directly or through
 * registered scene builders, then call FrameLoop.Tick so that queued work such as destroys and
 * loads takes effect. Counter tallies lifecycle calls, which lets a test tell a missed callback
 * from a repeated one. The constructor resets the world and the frame loop before each test,
 * because both outlive a single test.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Tests.Scene;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the shared static
/// world requires.
/// </summary>
[Collection("World")]
public class SceneTests
{
    public SceneTests()
    {
        World.Reset();
        FrameLoop.Reset();
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        public int Starts;
        public int Enables;
        public int Disables;
        public int Destroys;

        protected override void Start() => Starts++;

        protected override void Update() => Updates++;

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;

        protected override void OnDestroy() => Destroys++;
    }

    [Fact]
    public void World_transform_follows_the_parent_chain()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        root.Transform.Position = new Vector3(10, 0, 0);
        root.Transform.EulerAngles = new Vector3(0, 90, 0);
        // A quarter turn about Y carries the local offset (0, 0, -2) to (-2, 0, 0), so the child
        // ends at 10 - 2 = 8 on X and 0 on Z.
        child.Transform.LocalPosition = new Vector3(0, 0, -2);
        Vector3 p = child.Transform.Position;
        Assert.Equal(8f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        // Setting a world position has to be converted back through the moved and turned parent;
        // reading the same point again proves the two directions agree.
        child.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(0, 5, 0), child.Transform.Position, new Vec3Comparer(1e-4f));
        // With true the child keeps its world position, so its local position must be worked out
        // anew as the parent goes away.
        child.Transform.SetParent(null, true);
        Assert.Equal(new Vector3(0, 5, 0), child.Transform.Position, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void Finding_components_into_a_kept_list_finds_what_the_list_form_finds_and_allocates_nothing()
    {
        var found = new List<Counter>();
        for (int i = 0; i < 6; i++)
        {
            new GameObject("c" + i).AddComponent<Counter>();
        }

        // Of six counters, c2 is inactive and c4 loses its component once the tick carries out the
        // destroy, which leaves four to find, or five with inactive ones included.
        GameObject.Find("c2")!.SetActive(false);
        GameObject.Destroy(GameObject.Find("c4")!.GetComponent<Counter>());
        FrameLoop.Tick(1f / 60f);
        // This stray entry belongs to no object. It must be gone after the call, which shows that
        // the list is cleared before it is filled.
        found.Add(new Counter());
        GameObject.FindObjectsOfType(found);
        Assert.Equal(GameObject.FindObjectsOfType<Counter>(), found);
        Assert.Equal(4, found.Count);

        // The call above has already grown the list, so these repeats need no new room and any
        // byte counted here comes from the search itself.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            GameObject.FindObjectsOfType(found);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        GameObject.FindObjectsOfType(found, includeInactive: true);
        Assert.Equal(5, found.Count);
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        var o = new GameObject("o");
        o.Transform.EulerAngles = new Vector3(30, 200, 10);
        // The Y angle must come back as 200 and not as the equivalent -160, because the comparison
        // is on plain numbers.
        Vector3 e = o.Transform.EulerAngles;
        Assert.Equal(30f, e.X, 2);
        Assert.Equal(200f, e.Y, 2);
        Assert.Equal(10f, e.Z, 2);
    }

    [Fact]
    public void Inactive_parent_hides_children_from_find_and_stops_updates()
    {
        var parent = new GameObject("Level3");
        var child = new GameObject("TrainPos", parent.Transform) { Tag = "Spawn" };
        Counter c = child.AddComponent<Counter>();
        FrameLoop.Tick(0.1f);
        Assert.Equal(1, c.Updates);
        // Only the parent's own flag changes. The child still reports ActiveSelf, but lookups by
        // name and tag go by the state of the whole hierarchy, while Transform.Find and
        // FindIncludingInactive ignore it.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Null(GameObject.Find("TrainPos"));
        Assert.Null(GameObject.FindWithTag("Spawn"));
        Assert.NotNull(GameObject.FindIncludingInactive("TrainPos"));
        Assert.NotNull(parent.Transform.Find("TrainPos"));
        FrameLoop.Tick(0.1f);
        Assert.Equal(1, c.Updates);
        Assert.Equal(1, c.Disables);
        // Activating again raises OnEnable a second time, but Start belongs to the first
        // activation and stays at one.
        parent.SetActive(true);
        FrameLoop.Tick(0.1f);
        Assert.Equal(2, c.Updates);
        Assert.Equal(2, c.Enables);
        Assert.Equal(1, c.Starts);
        Assert.Same(child, GameObject.FindWithTag("Spawn"));
    }

    [Fact]
    public void Disable_and_enable_in_one_frame_keeps_one_update_a_frame()
    {
        Counter c = new GameObject("c").AddComponent<Counter>();
        FrameLoop.Tick(0.1f);
        // Two off-and-on pairs, one on the component and one on its object, could enter the
        // behaviour for updates more than once. Three ticks must still give three updates.
        c.Enabled = false;
        c.Enabled = true;
        c.GameObject.SetActive(false);
        c.GameObject.SetActive(true);
        FrameLoop.Tick(0.1f);
        FrameLoop.Tick(0.1f);
        Assert.Equal(3, c.Updates);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var o = new GameObject("gone");
        Counter c = o.AddComponent<Counter>();
        FrameLoop.Tick(0.1f);
        // Destroy only queues the object: it stays alive and can be found until the following tick
        // handles the queue.
        GameObject.Destroy(o);
        Assert.False(o.IsDestroyed);
        Assert.NotNull(GameObject.Find("gone"));
        FrameLoop.Tick(0.1f);
        Assert.True(o.IsDestroyed);
        Assert.Equal(1, c.Destroys);
        Assert.Null(GameObject.Find("gone"));
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_time()
    {
        var o = new GameObject("later");
        GameObject.Destroy(o, 1f);
        // Nine ticks reach about 0.9 s, short of the 1 s delay. Two more follow instead of one, so
        // that rounding in the sum of 0.1 steps cannot decide the result.
        for (int i = 0; i < 9; i++)
        {
            FrameLoop.Tick(0.1f);
        }

        Assert.False(o.IsDestroyed);
        FrameLoop.Tick(0.1f);
        FrameLoop.Tick(0.1f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Kept_alive_objects_survive_a_load_and_the_rest_go()
    {
        GameObject? keep = null;
        GameObject? drop = null;
        SceneManager.Register("One", () =>
        {
            keep = new GameObject("Services");
            // The object is marked while its scene is still being built. It then belongs to the
            // keep-alive scene, so unloading "One" takes only the object left behind.
            GameObject.DontDestroyOnLoad(keep);
            drop = new GameObject("Level");
        });
        var loaded = new List<string>();
        SceneManager.Register("Two", () => new GameObject("Other"));
        SceneManager.SceneLoaded += loaded.Add;
        SceneManager.LoadSceneImmediate("One");
        SceneManager.LoadScene("Two");
        FrameLoop.Tick(0.016f);
        Assert.False(keep!.IsDestroyed);
        Assert.True(drop!.IsDestroyed);
        Assert.Equal(World.KeepAliveSceneName, keep.SceneName);
        Assert.Equal("Two", SceneManager.ActiveSceneName);
        Assert.Equal(new[] { "One", "Two" }, loaded);
    }

    [Fact]
    public void Async_load_waits_at_point_nine_until_activation()
    {
        bool built = false;
        Counter? c = null;
        SceneManager.Register("Start", () => { });
        SceneManager.Register("Heavy", () =>
        {
            built = true;
            c = new GameObject("x").AddComponent<Counter>();
        });
        SceneManager.LoadSceneImmediate("Start");
        AsyncOperation op = SceneManager.LoadSceneAsync("Heavy");
        // Activation is held back before the first tick; set later, that tick could already have
        // switched scenes.
        op.AllowSceneActivation = false;
        FrameLoop.Tick(0.016f);
        Assert.True(built);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        // The component exists by now but has not been enabled, and its object is hidden from
        // Find, so the waiting scene has no effect on the running one.
        Assert.Equal(0, c!.Enables);
        Assert.Null(GameObject.Find("x"));
        Assert.Equal("Start", SceneManager.ActiveSceneName);
        // A single tick now both activates the scene and updates it, which is why Enables and
        // Updates are each one afterwards.
        op.AllowSceneActivation = true;
        FrameLoop.Tick(0.016f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Heavy", SceneManager.ActiveSceneName);
        Assert.Equal(1, c.Enables);
        Assert.Equal(1, c.Updates);
    }

    [Fact]
    public void Stepped_scene_builds_one_step_a_frame_and_reports_its_share()
    {
        var order = new List<string>();
        SceneManager.Register("Start", () => new GameObject("page"));
        SceneManager.RegisterSteps("Level", () => Steps(order));
        SceneManager.LoadSceneImmediate("Start");
        AsyncOperation op = SceneManager.LoadSceneAsync("Level");
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            FrameLoop.Tick(0.016f);
            seen.Add(op.Progress);
            Assert.Equal("Start", SceneManager.ActiveSceneName);
            Assert.NotNull(GameObject.Find("page"));

            // objects of the scene being built are not found until it is activated
            Assert.Null(GameObject.Find("part0"));
        }

        // The shares 1/3, 2/3 and 1 are scaled by 0.9, giving 0.3, 0.6 and 0.9. The last tenth
        // stands for activation, which takes a fourth tick.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(new[] { "step0", "step1", "step2" }, order);
        FrameLoop.Tick(0.016f);
        Assert.True(op.IsDone);
        Assert.Equal("Level", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("part2"));
        Assert.Null(GameObject.Find("page"));
    }

    [Fact]
    public void Stepped_scene_loads_whole_when_loaded_synchronously()
    {
        var order = new List<string>();
        SceneManager.RegisterSteps("Level", () => Steps(order));
        // An immediate load runs all the steps within this one call, with no tick in between.
        SceneManager.LoadSceneImmediate("Level");
        Assert.Equal(3, order.Count);
        Assert.NotNull(GameObject.Find("part0"));
        Assert.NotNull(GameObject.Find("part2"));
    }

    [Fact]
    public void A_newer_load_drops_a_build_under_way()
    {
        var order = new List<string>();
        SceneManager.Register("Start", () => { });
        SceneManager.Register("Menu", () => new GameObject("menu"));
        SceneManager.RegisterSteps("Level", () => Steps(order));
        SceneManager.LoadSceneImmediate("Start");
        AsyncOperation op = SceneManager.LoadSceneAsync("Level");
        // One tick runs only the first step, so part0 exists when the newer load arrives and has
        // to be cleaned up.
        FrameLoop.Tick(0.016f);
        SceneManager.LoadScene("Menu");
        FrameLoop.Tick(0.016f);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.False(op.IsDone);
        Assert.False(SceneManager.IsBuilding);
        // The full object list is searched because Find does not see objects of a scene under
        // construction and would miss a leftover.
        Assert.DoesNotContain(World.Current.AllObjects, o => o.Name.StartsWith("part", StringComparison.Ordinal));
    }

    /// <summary>
    /// As an iterator, this runs one step each time the loader asks for the next value, and each
    /// value is the share of work finished so far.
    /// </summary>
    private static IEnumerable<float> Steps(List<string> order)
    {
        for (int i = 0; i < 3; i++)
        {
            order.Add("step" + i);
            _ = new GameObject("part" + i);
            yield return (i + 1) / 3f;
        }
    }

    [Fact]
    public void Unknown_scene_is_refused_by_name()
    {
        // The name is checked in the call itself, so the exception comes without a tick.
        UnknownSceneException e = Assert.Throws<UnknownSceneException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void Template_builds_a_fresh_tree_at_a_pose()
    {
        var t = new Template("Train", () =>
        {
            var root = new GameObject("Train");
            // The nested initializer sets LocalPosition on the transform the new object already
            // has; it does not assign another transform.
            _ = new GameObject("DriverView", root.Transform) { Transform = { LocalPosition = new Vector3(0, 2, -1) } };
            return root;
        });
        GameObject a = GameObject.Instantiate(t, new Vector3(5, 0, 0), Quaternion.Identity);
        GameObject b = GameObject.Instantiate(t, new Vector3(-5, 0, 0), Quaternion.Identity);
        Assert.NotSame(a, b);
        // With no rotation, the child's world position is the given position plus its local
        // offset: (5, 0, 0) + (0, 2, -1) = (5, 2, -1).
        Assert.Equal(new Vector3(5, 2, -1), a.Transform.Find("DriverView")!.Position, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(-5, 2, -1), b.Transform.Find("DriverView")!.Position, new Vec3Comparer(1e-4f));
    }
}

/// <summary>
/// Treats vectors as equal when they lie no further apart than eps, so rounding in transform
/// arithmetic does not fail a test.
/// </summary>
internal sealed class Vec3Comparer : IEqualityComparer<Vector3>
{
    private readonly float eps;

    public Vec3Comparer(float eps) => this.eps = eps;

    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;

    /// <summary>
    /// Vectors within eps of each other count as equal yet differ in their components, so only a
    /// constant hash gives all equal pairs the same value.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
