using Engine.Loop;
using Engine.Render;
using Engine.Render.Gpu;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>Whether an animator's rigs pose the model while nobody can see it.</summary>
public enum AnimatorCullingMode
{
    /// <summary>The rigs pose the model every frame.</summary>
    AlwaysAnimate,

    /// <summary>
    /// The clock runs on, but the rigs pose the model only while one of its renderers was in the
    /// last frame drawn; under the headless host, where nothing is drawn, never. A world without a
    /// camera (tools, tests) has every model posed. For rigs that work out the pose from the clock
    /// and the parameters alone, so a model that comes into view is posed as if it had been all along.
    /// </summary>
    CullUpdateTransforms,
}

/// <summary>
/// An animation controller: named integer, float, boolean and trigger parameters that game code
/// sets, a playback speed, and an animation clock that advances by frame time times speed. The
/// rigs registered on it read those each frame and pose the model. Parameters come into being
/// when first set; reading one that was never set gives its default (0, 0, false).
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, bool> bools = new();
    private readonly HashSet<string> triggers = new();
    private readonly List<IAnimationRig> rigs = new();
    private readonly List<Renderer> renderers = new();
    private bool renderersFound;

    /// <summary>Playback speed: 1 is normal, 0 freezes the clock, negative runs it backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Animation seconds so far: the sum of frame time times <see cref="Speed"/>.</summary>
    public float Time { get; private set; }

    /// <summary>Run on real time, so the model keeps moving while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Goes up by one whenever a parameter changes value, so a rig can skip work when nothing changed.</summary>
    public int ParameterVersion { get; private set; }

    public IReadOnlyList<IAnimationRig> Rigs => rigs;

    /// <summary>Whether the rigs pose the model while it cannot be seen (always, until set).</summary>
    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>The rigs were left out in the last frame: the model could not be seen.</summary>
    public bool IsCulled { get; private set; }

    /// <summary>Where <see cref="Time"/> is within a cycle of <paramref name="cycleSeconds"/>, from 0 up to 1.</summary>
    public float NormalizedTime(float cycleSeconds)
    {
        if (!(cycleSeconds > 0f))
        {
            return 0f;
        }

        float x = Time / cycleSeconds;
        return x - MathF.Floor(x);
    }

    public void SetInteger(string name, int value)
    {
        if (!ints.TryGetValue(name, out int old) || old != value)
        {
            ints[name] = value;
            ParameterVersion++;
        }
    }

    public int GetInteger(string name) => ints.TryGetValue(name, out int v) ? v : 0;

    public void SetFloat(string name, float value)
    {
        if (!floats.TryGetValue(name, out float old) || old != value)
        {
            floats[name] = value;
            ParameterVersion++;
        }
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetBool(string name, bool value)
    {
        if (!bools.TryGetValue(name, out bool old) || old != value)
        {
            bools[name] = value;
            ParameterVersion++;
        }
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    /// <summary>Raises a one-shot flag that stays up until a rig consumes it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (triggers.Add(name))
        {
            ParameterVersion++;
        }
    }

    public void ResetTrigger(string name)
    {
        if (triggers.Remove(name))
        {
            ParameterVersion++;
        }
    }

    public bool GetTrigger(string name) => triggers.Contains(name);

    /// <summary>True once for a raised trigger, which is lowered by the call.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    /// <summary>Whether a parameter of any type has been set under this name.</summary>
    public bool HasParameter(string name) =>
        ints.ContainsKey(name) || floats.ContainsKey(name) || bools.ContainsKey(name) || triggers.Contains(name);

    public void AddRig(IAnimationRig rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        if (!rigs.Contains(rig))
        {
            rigs.Add(rig);
        }
    }

    public void RemoveRig(IAnimationRig rig) => rigs.Remove(rig);

    /// <summary>
    /// Advances the clock by <paramref name="dt"/> frame seconds times <see cref="Speed"/> and lets
    /// every rig pose the model. The animation system calls this once a frame; tools may call it directly.
    /// </summary>
    public void Advance(float dt)
    {
        float d = dt * Speed;
        Time += d;
        IsCulled = CullingMode == AnimatorCullingMode.CullUpdateTransforms && !CanBeSeen();
        if (IsCulled)
        {
            return;
        }

        for (int i = 0; i < rigs.Count; i++)
        {
            IAnimationRig rig = rigs[i];
            if (rig is Component c && c.IsDestroyed)
            {
                rigs.RemoveAt(i);
                i--;
                continue;
            }

            rig.Evaluate(this, d);
        }
    }

    /// <summary>
    /// Some renderer of the model was in the last frame drawn. Nothing is drawn under the headless
    /// host; with no camera, or no window drawing (tools, tests), the model counts as seen.
    /// </summary>
    private bool CanBeSeen()
    {
        if (Camera.AllCamerasCount == 0)
        {
            return true;
        }

        if (Application.IsHeadless)
        {
            return false;
        }

        if (!GpuContext.Available)
        {
            return true;
        }

        if (!renderersFound)
        {
            RefreshRenderers();
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsVisible)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds the model's renderers again after parts were added or taken off.</summary>
    public void RefreshRenderers()
    {
        renderers.Clear();
        GameObject.CollectInChildren(renderers, true);
        renderersFound = true;
    }

    /// <summary>Back to the start of the clock; parameters are kept.</summary>
    public void Rewind() => Time = 0f;

    protected override void OnEnable()
    {
        renderersFound = false;
        AnimationSystem.Current.Add(this);
    }

    protected override void OnDisable() => AnimationSystem.Current.Remove(this);
}
