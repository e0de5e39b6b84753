using System.Numerics;
using Engine.Core;
using Engine.Loop;
using RaptorRails.Core;

namespace RaptorRails.Host;

/// <summary>Where scripted input goes: the same queue the mouse and keyboard feed.</summary>
public interface IScriptInput
{
    /// <summary>The first finger goes down at a screen point (window pixels).</summary>
    void TouchDown(Vector2 screen);

    void TouchMove(Vector2 screen);

    void TouchUp(Vector2 screen);

    /// <summary>A key goes down; the name is one <see cref="IsKey"/> accepts.</summary>
    void KeyDown(string key);

    void KeyUp(string key);

    /// <summary>The device back action.</summary>
    void Back();

    /// <summary>Characters typed, as a keyboard types them into the text field that has the keyboard.</summary>
    void Text(string text)
    {
    }

    /// <summary>Says whether a key name is one the game knows (checked when the script is read).</summary>
    bool IsKey(string key);
}

/// <summary>Finds the controls a script names.</summary>
public interface IScriptTargets
{
    /// <summary>The screen centre of the active, visible control of that name; false and why not otherwise.</summary>
    bool TryFind(string name, out Vector2 screenCenter, out string whyNot);

    /// <summary>Where a drag of the slider of that name to <paramref name="value"/> starts (its handle) and ends.</summary>
    bool TrySliderDrag(string name, float value, out Vector2 from, out Vector2 to, out string whyNot);
}

/// <summary>
/// Plays a script through the input queue, one frame system in the input phase before the
/// input is read. A line fires on the first frame that begins at or after its time (the host's
/// unscaled clock). <c>tap</c> presses on one frame and releases on the next; <c>key</c> the
/// same; <c>slider</c> presses on the handle, drags over two frames and releases, so the slider
/// moves as a finger would move it. A line whose control is not on screen is skipped, logged,
/// written to the event log as a <c>script</c> event and kept in <see cref="Failures"/>; the host
/// then ends the run with exit code 3.
/// </summary>
public sealed class ScriptPlayer : IFrameSystem
{
    private const double Epsilon = 1e-6;

    private readonly Script script;
    private readonly IScriptInput input;
    private readonly IScriptTargets targets;
    private readonly List<string> failures = new();
    private readonly Queue<FollowUp> followUps = new(8);
    private int next;
    private long frame;
    private bool touchHeld;
    private Vector2 touchAt;

    public ScriptPlayer(Script script, IScriptInput input, IScriptTargets targets)
    {
        this.script = script;
        this.input = input;
        this.targets = targets;
    }

    private enum FollowKind
    {
        TouchMove,
        TouchUp,
        KeyUp,
    }

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Before the input system (order -1000) reads its queue.</summary>
    public int Order => -2000;

    /// <summary>One line a failure: "FILE, line N: what went wrong".</summary>
    public IReadOnlyList<string> Failures => failures;

    /// <summary>True once every line has fired and its follow-up steps are done.</summary>
    public bool Finished => next >= script.Commands.Count && followUps.Count == 0;

    public void Step(float dt)
    {
        frame++;
        bool stepped = followUps.Count > 0;
        while (followUps.Count > 0 && followUps.Peek().Frame <= frame)
        {
            FollowUp f = followUps.Dequeue();
            switch (f.Kind)
            {
                case FollowKind.TouchMove:
                    input.TouchMove(f.At);
                    touchAt = f.At;
                    break;
                case FollowKind.TouchUp:
                    input.TouchUp(f.At);
                    touchHeld = false;
                    break;
                case FollowKind.KeyUp:
                    input.KeyUp(f.Key);
                    break;
            }
        }

        double now = HostClock.Seconds;
        // a line with steps on later frames (tap, key, slider) holds back the lines after it until the
        // frame after its last step, so a release and the next press never share a frame
        if (stepped)
        {
            return;
        }

        while (followUps.Count == 0 && next < script.Commands.Count && script.Commands[next].Time <= now + Epsilon)
        {
            Run(script.Commands[next++]);
        }
    }

    private void Run(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Tap:
                if (Locate(c, out Vector2 tapAt) && FreeFinger(c))
                {
                    input.TouchDown(tapAt);
                    touchHeld = true;
                    touchAt = tapAt;
                    followUps.Enqueue(new FollowUp(frame + 1, FollowKind.TouchUp, tapAt, ""));
                }

                break;
            case ScriptVerb.Down:
                if (Locate(c, out Vector2 downAt) && FreeFinger(c))
                {
                    input.TouchDown(downAt);
                    touchHeld = true;
                    touchAt = downAt;
                }

                break;
            case ScriptVerb.Up:
                if (!touchHeld)
                {
                    Fail(c, "no touch is held (use 'down' first)");
                }
                else if (targets.TryFind(c.Target, out Vector2 upAt, out _))
                {
                    if (upAt != touchAt)
                    {
                        input.TouchMove(upAt);
                    }

                    input.TouchUp(upAt);
                    touchHeld = false;
                }
                else
                {
                    // the control went away under the finger: the finger still lifts where it is
                    input.TouchUp(touchAt);
                    touchHeld = false;
                }

                break;
            case ScriptVerb.Slider:
                if (!FreeFinger(c))
                {
                    break;
                }

                if (targets.TrySliderDrag(c.Target, c.Value, out Vector2 from, out Vector2 to, out string why))
                {
                    input.TouchDown(from);
                    touchHeld = true;
                    touchAt = from;
                    followUps.Enqueue(new FollowUp(frame + 1, FollowKind.TouchMove, Vector2.Lerp(from, to, 0.5f), ""));
                    followUps.Enqueue(new FollowUp(frame + 2, FollowKind.TouchMove, to, ""));
                    followUps.Enqueue(new FollowUp(frame + 3, FollowKind.TouchUp, to, ""));
                }
                else
                {
                    Fail(c, why);
                }

                break;
            case ScriptVerb.Key:
                input.KeyDown(c.Target);
                followUps.Enqueue(new FollowUp(frame + 1, FollowKind.KeyUp, default, c.Target));
                break;
            case ScriptVerb.KeyDown:
                input.KeyDown(c.Target);
                break;
            case ScriptVerb.KeyUp:
                input.KeyUp(c.Target);
                break;
            case ScriptVerb.Back:
                input.Back();
                break;
            case ScriptVerb.Type:
                input.Text(c.Target);
                break;
            case ScriptVerb.Quit:
                Log.Info($"script: {script.Source}, line {c.Line}: quit");
                Application.Quit(0);
                break;
        }
    }

    private bool Locate(ScriptCommand c, out Vector2 at)
    {
        if (targets.TryFind(c.Target, out at, out string why))
        {
            return true;
        }

        Fail(c, why);
        return false;
    }

    private bool FreeFinger(ScriptCommand c)
    {
        if (!touchHeld)
        {
            return true;
        }

        Fail(c, "a touch is already held (lift it with 'up' first)");
        return false;
    }

    private void Fail(ScriptCommand c, string why)
    {
        string line = $"{script.Source}, line {c.Line}: {c.VerbText} {c.Target} at {HostClock.Seconds:0.###} s: {why}";
        failures.Add(line);
        Log.Warn($"script: {line}");
        EventLog.Script(c.Line, c.VerbText, c.Target, why);
    }

    private readonly record struct FollowUp(long Frame, FollowKind Kind, Vector2 At, string Key);
}
