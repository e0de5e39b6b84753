using System.Collections;
using Engine.Timing;

namespace Engine.Scene;

/// <summary>
/// A component with behaviour. The engine calls, in this order over its life: Awake (created),
/// OnEnable (enabled), Start (before its first frame), then each frame Update and LateUpdate,
/// each physics step FixedUpdate, trigger and collision contacts, pointer events, and finally
/// OnDisable (disabled) and OnDestroy (destroyed). Override only what is needed: the engine
/// only calls per-frame hooks a class actually overrides.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool InUpdateList;
    internal bool InLateList;
    internal bool InFixedList;
    internal BehaviourHooks Hooks = null!;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            World.Current.RefreshEnabledState(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    // ---- operations run by name -------------------------------------------------------

    /// <summary>Builds the call for <paramref name="methodName"/> now, so its first <see cref="Invoke"/> costs a frame nothing extra.</summary>
    public void PrepareInvoke(string methodName) => Scheduler.Prepare(GetType(), methodName);

    /// <summary>Runs the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Scheduler.Current.Invoke(this, methodName, delay, -1f);

    /// <summary>Runs <paramref name="methodName"/> after <paramref name="firstDelay"/>, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float interval) =>
        Scheduler.Current.Invoke(this, methodName, firstDelay, MathF.Max(interval, 0.0001f));

    public void CancelInvoke(string methodName) => Scheduler.Current.Cancel(this, methodName);

    public void CancelInvoke() => Scheduler.Current.Cancel(this, null);

    public bool IsInvoking(string methodName) => Scheduler.Current.IsInvoking(this, methodName);

    // ---- routines -----------------------------------------------------------------

    public Coroutine StartCoroutine(IEnumerator routine) => Scheduler.Current.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null)
        {
            Scheduler.Current.Stop(routine);
        }
    }

    public void StopAllCoroutines() => Scheduler.Current.StopAll(this);
}
