/*
 * Keeps the live objects and takes behaviours through Awake, OnEnable, Start, the update calls,
 * OnDisable and OnDestroy. Objects enter through Register and behaviours through BehaviourAdded;
 * once the scene is activated and the object active, Activate wakes them and EnableNow puts them
 * in the update lists and the start queue. The Run methods walk those lists and skip entries that
 * are no longer live. Destroy only queues a request, and FlushDestroys carries it out and then
 * compacts the update lists, whereas unloading a scene destroys its objects at once.
 */
using Engine.Core;
using Engine.Timing;

namespace Engine.Scene;

/// <summary>
/// Every live object and behaviour, and the order in which the engine calls them.
/// There is one world a process; tests call <see cref="Reset"/> between runs.
/// </summary>
public sealed class World
{
    public const string KeepAliveSceneName = "DontDestroyOnLoad";

    /// <summary>
    /// These predicates also clear the behaviour's flag for the list it leaves, so that a later
    /// enable can list it again.
    /// </summary>
    private static readonly Predicate<Behaviour> NotLiveUpdate = b => Drop(b, ref b.InUpdateList);
    private static readonly Predicate<Behaviour> NotLiveLate = b => Drop(b, ref b.InLateList);
    private static readonly Predicate<Behaviour> NotLiveFixed = b => Drop(b, ref b.InFixedList);

    private readonly List<GameObject> allObjects = new();
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> lateUpdaters = new();
    private readonly List<Behaviour> fixedUpdaters = new();
    private readonly List<Behaviour> startQueue = new();
    /// <summary>
    /// The batch RunStarts is working through, kept apart from startQueue so that a Start call can
    /// queue more behaviours.
    /// </summary>
    private readonly List<Behaviour> startRunning = new();
    private readonly List<(GameObject? Obj, Component? Comp)> destroyQueue = new();
    private readonly List<(GameObject? Obj, Component? Comp, float At)> delayedDestroys = new();
    /// <summary>
    /// Separate from ActiveScene, so objects moved here are not destroyed when the active scene is
    /// swapped. It counts as activated from the beginning.
    /// </summary>
    private readonly SceneData keepAlive = new(KeepAliveSceneName, true);
    /// <summary>
    /// Shared by all levels of the DestroyNow recursion, so its content must be copied before going
    /// down a level.
    /// </summary>
    private readonly List<Transform> scratch = new();
    /// <summary>
    /// Set when a behaviour is disabled or a component destroyed; tells FlushDestroys that the
    /// update lists may hold dead entries.
    /// </summary>
    private bool compactNeeded;

    private World()
    {
        ActiveScene = new SceneData("Untitled", true);
    }

    public static World Current { get; private set; } = new();

    internal SceneData ActiveScene { get; set; }

    /// <summary>The scene new objects go into (a staged scene while it is being built).</summary>
    internal SceneData? BuildingScene { get; set; }

    public int ObjectCount => allObjects.Count;

    public int LiveBehaviourCount => updaters.Count + lateUpdaters.Count;

    /// <summary>Raised when a component is attached or detached; engine facilities that keep their own lists use it.</summary>
    public event Action<Component, bool>? ComponentLifecycle;

    /// <summary>Throws away every object, scene, pending operation and registered scene. For tests and restarts.</summary>
    public static void Reset()
    {
        // the old objects go the proper way, so whatever they registered on enable is let go on disable
        Current.DestroyEverything();
        Current = new World();
        // Comes after the old objects are destroyed, because their teardown still cancels work on
        // the current scheduler.
        Scheduler.Reset();
        SceneManager.Reset();
        Template.ClearRegistry();
        Time.Reset();
    }

    private void DestroyEverything()
    {
        // Roots are gathered first because DestroyNow removes objects from allObjects, and
        // changing a list during its foreach throws. Children go with their roots.
        var roots = new List<GameObject>();
        foreach (GameObject o in allObjects)
        {
            if (o.Transform.Parent == null)
            {
                roots.Add(o);
            }
        }

        foreach (GameObject r in roots)
        {
            try
            {
                DestroyNow(r);
            }
            catch (Exception e)
            {
                Log.Warn($"reset: destroying '{r.Name}' failed: {e.Message}");
            }
        }
    }

    internal SceneData Register(GameObject obj)
    {
        SceneData scene = BuildingScene ?? ActiveScene;
        scene.Objects.Add(obj);
        allObjects.Add(obj);
        return scene;
    }

    /// <summary>
    /// Answers whether RemoveAll should take the behaviour out. One that was disabled and enabled
    /// again before the sweep is live once more and stays where it was.
    /// </summary>
    private static bool Drop(Behaviour b, ref bool listed)
    {
        if (b.EnabledCalled && !b.IsDestroyed)
        {
            return false;
        }

        listed = false;
        return true;
    }

    internal void BehaviourAdded(Behaviour b)
    {
        // Listeners hear of the behaviour before its Awake, even in a scene that is still being
        // built. There the wake-up itself waits for ActivateScene.
        ComponentLifecycle?.Invoke(b, true);
        if (b.GameObject.SceneData.Activated)
        {
            Activate(b);
        }
    }

    internal void NotifyComponent(Component c, bool added) => ComponentLifecycle?.Invoke(c, added);

    /// <summary>Runs Awake and OnEnable for a behaviour whose object is active.</summary>
    private void Activate(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (!b.Awoken)
        {
            // Set before the call, so that an Awake which toggles its object or behaviour does not
            // run Awake a second time.
            b.Awoken = true;
            b.CallAwake();
        }

        // Tested again because Awake may have disabled or destroyed the behaviour, deactivated its
        // object, or already caused it to be enabled through a nested call.
        if (b.Enabled && !b.EnabledCalled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
        {
            EnableNow(b);
        }
    }

    private void EnableNow(Behaviour b)
    {
        // Set before OnEnable runs, so a behaviour that disables itself there passes through
        // DisableNow and gets its OnDisable.
        b.EnabledCalled = true;

        // a behaviour disabled and enabled again within one frame is still listed: list it once
        if (b.Hooks.Update && !b.InUpdateList)
        {
            b.InUpdateList = true;
            updaters.Add(b);
        }

        if (b.Hooks.LateUpdate && !b.InLateList)
        {
            b.InLateList = true;
            lateUpdaters.Add(b);
        }

        if (b.Hooks.FixedUpdate && !b.InFixedList)
        {
            b.InFixedList = true;
            fixedUpdaters.Add(b);
        }

        // Toggling before the first Start can queue a behaviour twice; RunStarts checks Started,
        // so Start still runs once.
        if (!b.Started)
        {
            startQueue.Add(b);
        }

        b.CallOnEnable();
    }

    private void DisableNow(Behaviour b)
    {
        if (!b.EnabledCalled)
        {
            return;
        }

        // The update lists are left alone, since this may run from inside one of their loops and a
        // removal would shift the entries. Clearing EnabledCalled is enough for the loops to skip
        // the behaviour until FlushDestroys compacts.
        b.EnabledCalled = false;
        compactNeeded = true;
        b.CallOnDisable();
    }

    internal void RefreshEnabledState(Behaviour b)
    {
        // Nothing happens before activation, because ActivateScene reads Enabled itself when the
        // time comes.
        if (!b.GameObject.SceneData.Activated)
        {
            return;
        }

        if (b.Enabled)
        {
            Activate(b);
        }
        else
        {
            DisableNow(b);
        }
    }

    internal void ActiveChanged(GameObject obj, bool active)
    {
        if (!obj.SceneData.Activated)
        {
            return;
        }

        IReadOnlyList<Component> comps = obj.Components;
        // An index loop, because callbacks run from here may add components to the object, and a
        // foreach over a changed list throws.
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            c.OnActiveInHierarchyChanged(active);
            if (c is Behaviour b)
            {
                if (active)
                {
                    Activate(b);
                }
                else
                {
                    // Deactivating an object ends its routines but leaves calls scheduled by name
                    // in place. Disabling just the behaviour, through RefreshEnabledState, touches
                    // neither.
                    Scheduler.Current.StopAll(b);
                    DisableNow(b);
                }
            }
        }
    }

    /// <summary>Activates a staged scene: Awake and OnEnable run for its objects in creation order.</summary>
    internal void ActivateScene(SceneData scene)
    {
        // Set before the loop, so behaviours that an Awake adds to this scene are woken straight
        // away by BehaviourAdded; their new objects are not in the copy below.
        scene.Activated = true;

        // a copy: an object that keeps itself alive while it wakes leaves the scene's list
        GameObject[] objects = scene.Objects.ToArray();
        for (int i = 0; i < objects.Length; i++)
        {
            GameObject obj = objects[i];
            IReadOnlyList<Component> comps = obj.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is Behaviour b)
                {
                    Activate(b);
                }
            }
        }
    }

    internal void KeepAlive(GameObject root)
    {
        MoveToScene(root, keepAlive);
    }

    private void MoveToScene(GameObject obj, SceneData scene)
    {
        if (obj.SceneData != scene)
        {
            obj.SceneData.Objects.Remove(obj);
            scene.Objects.Add(obj);
            obj.SceneData = scene;
        }

        // Children are visited even when the parent already belongs to the scene, since a child
        // may still be listed in another one.
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            MoveToScene(obj.Transform.GetChild(i).GameObject, scene);
        }
    }

    /// <summary>Destroys every object of a scene now (scene unload).</summary>
    internal void DestroySceneNow(SceneData scene)
    {
        var roots = new List<GameObject>();
        foreach (GameObject o in scene.Objects)
        {
            // An object whose parent belongs to another scene also counts as a root here. For
            // example, one placed under a kept-alive object would otherwise be missed, as its
            // parent is not destroyed.
            if (o.Transform.Parent == null || o.Transform.Parent.GameObject.SceneData != scene)
            {
                roots.Add(o);
            }
        }

        foreach (GameObject r in roots)
        {
            DestroyNow(r);
        }

        scene.Objects.Clear();
    }

    /// <summary>
    /// A delay of zero or less goes to the next FlushDestroys. A longer one is stored as a point in
    /// time, so a request made at 10 with delay 2 falls due at 12.
    /// </summary>
    internal void Destroy(GameObject? obj, Component? comp, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, comp, Time.TimeSinceStart + delay));
        }
        else
        {
            destroyQueue.Add((obj, comp));
        }
    }

    /// <summary>Runs the deferred destroys of this frame.</summary>
    internal void FlushDestroys()
    {
        float now = Time.TimeSinceStart;
        // Walks backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].At <= now)
            {
                destroyQueue.Add((delayedDestroys[i].Obj, delayedDestroys[i].Comp));
                delayedDestroys.RemoveAt(i);
            }
        }

        // Count is read again on each pass, so undelayed destroys requested by OnDisable or
        // OnDestroy are carried out in this same flush.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            (GameObject? obj, Component? comp) = destroyQueue[i];
            if (obj != null)
            {
                DestroyNow(obj);
            }
            else if (comp != null)
            {
                DestroyComponentNow(comp);
            }
        }

        destroyQueue.Clear();
        // Compacting waits until the destroys are done, so one sweep covers everything disabled or
        // destroyed up to this point.
        if (compactNeeded)
        {
            updaters.RemoveAll(NotLiveUpdate);
            lateUpdaters.RemoveAll(NotLiveLate);
            fixedUpdaters.RemoveAll(NotLiveFixed);
            compactNeeded = false;
        }
    }

    private void DestroyNow(GameObject obj)
    {
        // The same object may be queued twice, or queued along with its parent; the second visit
        // ends here.
        if (obj.IsDestroyed)
        {
            return;
        }

        scratch.Clear();
        obj.Transform.DetachChildrenList(scratch);
        // The recursive calls clear and refill scratch, so this level needs its own copy. Children
        // are fully destroyed before the object's own components.
        var kids = scratch.ToArray();
        foreach (Transform child in kids)
        {
            DestroyNow(child.GameObject);
        }

        IReadOnlyList<Component> comps = obj.Components;
        // Goes from the last added component to the first. Entries stay in the object's list,
        // which is why component searches also test IsDestroyed.
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            DestroyComponentCore(comps[i]);
        }

        // Marked only after its components are torn down, so their OnDisable and OnDestroy still
        // find the object listed and not yet flagged.
        obj.IsDestroyed = true;
        obj.Transform.SetParentForDestroy();
        obj.SceneData.Objects.Remove(obj);
        allObjects.Remove(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        DestroyComponentCore(c);
        // When a single component goes the object lives on, so the entry has to be taken out of
        // its list.
        c.GameObject.RemoveComponentEntry(c);
    }

    private void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            // Scheduled calls and routines are dropped first, then OnDisable runs while the
            // behaviour is not yet marked destroyed.
            Scheduler.Current.DropOwner(b);
            DisableNow(b);
            // Marked before OnDestroy, so a nested destroy of the same component returns early and
            // Activate refuses to enable it again. OnDestroy is kept for behaviours that had their
            // Awake.
            c.IsDestroyed = true;
            if (b.Awoken)
            {
                b.CallOnDestroy();
            }
        }

        c.IsDestroyed = true;
        c.OnDetached();
        ComponentLifecycle?.Invoke(c, false);
        compactNeeded = true;
    }

    // ---- the frame's calls --------------------------------------------------------

    internal void RunStarts()
    {
        // Repeats until the queue stays empty. If the Start of A adds an enabled behaviour B, B
        // lands in startQueue and gets its Start in the next pass of this same call.
        while (startQueue.Count > 0)
        {
            startRunning.Clear();
            startRunning.AddRange(startQueue);
            startQueue.Clear();
            for (int i = 0; i < startRunning.Count; i++)
            {
                Behaviour b = startRunning[i];
                if (!b.Started && b.EnabledCalled && !b.IsDestroyed)
                {
                    // Set before the call, so a second entry for the same behaviour in this batch
                    // is skipped.
                    b.Started = true;
                    b.CallStart();
                }
                else if (!b.Started && !b.IsDestroyed)
                {
                    // disabled before its first frame: Start waits for the next enable
                }
            }
        }
    }

    internal void RunFixedUpdate()
    {
        // Count is read again on each pass, so the list may grow during the loop. A behaviour
        // newly added by a callback is reached but skipped, as its Start has not run yet.
        for (int i = 0; i < fixedUpdaters.Count; i++)
        {
            Behaviour b = fixedUpdaters[i];
            if (b.EnabledCalled && b.Started && !b.IsDestroyed)
            {
                b.CallFixedUpdate();
            }
        }
    }

    internal void RunUpdate()
    {
        for (int i = 0; i < updaters.Count; i++)
        {
            Behaviour b = updaters[i];
            if (b.EnabledCalled && b.Started && !b.IsDestroyed)
            {
                b.CallUpdate();
            }
        }
    }

    internal void RunLateUpdate()
    {
        // A behaviour disabled or destroyed earlier in the frame can still be listed, so its state
        // is tested for each call.
        for (int i = 0; i < lateUpdaters.Count; i++)
        {
            Behaviour b = lateUpdaters[i];
            if (b.EnabledCalled && b.Started && !b.IsDestroyed)
            {
                b.CallLateUpdate();
            }
        }
    }

    // ---- finding ----------------------------------------------------------------

    internal GameObject? FindByName(string name, bool includeInactive)
    {
        // The list is in creation order, so among live objects with the same name the oldest wins.
        // Objects of a scene not yet activated stay hidden, even with includeInactive.
        for (int i = 0; i < allObjects.Count; i++)
        {
            GameObject o = allObjects[i];
            if (o.Name == name && (includeInactive || o.ActiveInHierarchy) && o.SceneData.Activated && !o.IsDestroyed)
            {
                return o;
            }
        }

        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        for (int i = 0; i < allObjects.Count; i++)
        {
            GameObject o = allObjects[i];
            if (o.Tag == tag && o.ActiveInHierarchy && o.SceneData.Activated && !o.IsDestroyed)
            {
                return o;
            }
        }

        return null;
    }

    internal List<GameObject> FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (GameObject o in allObjects)
        {
            if (o.Tag == tag && o.ActiveInHierarchy && o.SceneData.Activated && !o.IsDestroyed)
            {
                list.Add(o);
            }
        }

        return list;
    }

    internal T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        foreach (GameObject o in allObjects)
        {
            if ((includeInactive || o.ActiveInHierarchy) && o.SceneData.Activated && !o.IsDestroyed)
            {
                T? t = o.GetComponent<T>();
                if (t != null)
                {
                    return t;
                }
            }
        }

        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the live components of type <typeparamref name="T"/>; allocates nothing once the list has grown.</summary>
    internal void FindObjectsOfType<T>(List<T> into, bool includeInactive)
        where T : class
    {
        // An object with two matching components adds two entries, in the order they were
        // attached.
        into.Clear();
        for (int i = 0; i < allObjects.Count; i++)
        {
            GameObject o = allObjects[i];
            if ((includeInactive || o.ActiveInHierarchy) && o.SceneData.Activated && !o.IsDestroyed)
            {
                IReadOnlyList<Component> comps = o.Components;
                for (int j = 0; j < comps.Count; j++)
                {
                    if (comps[j] is T t && !comps[j].IsDestroyed)
                    {
                        into.Add(t);
                    }
                }
            }
        }
    }

    /// <summary>All live objects, for renderers and tools. Do not modify.</summary>
    public IReadOnlyList<GameObject> AllObjects => allObjects;

    internal void LogState() => Log.Info($"world: {allObjects.Count} objects, {updaters.Count} updaters");
}
