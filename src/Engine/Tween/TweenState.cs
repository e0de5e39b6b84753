/*
 * Holds a pooled tween's request and progress, and drives it frame by frame from issue to end.
 * Init sets it up, then Step runs Prepare once on the first active frame, counts the delay down,
 * runs Begin once to capture start values, and from then on calls Advance, which applies the value
 * or hands over to Finish. Options set through a handle land in the request fields, and the
 * Prepared and Started flags close some of them once they have been read. Callbacks may stop the
 * tween in the middle of a step, so Alive is checked after them where it matters. Release must run
 * before Init is used again, because Init leaves the callbacks alone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Engine.Tween;

/// <summary>How a tween reaches its values.</summary>
internal enum TweenMethod
{
    To,
    /// <summary>
    /// Lasts only until Prepare, which swaps the values and changes the method to To; Begin and
    /// Apply have no case for it.
    /// </summary>
    From,
    Add,
    Path,
    ShakePosition,
    ShakeRotation,
    ShakeScale,
    Value,
}

/// <summary>
/// Selects which step callback receives the value; the value itself is stored as a Vector4 for all
/// kinds.
/// </summary>
internal enum ValueKind
{
    Float,
    Vector3,
    Vector4,
}

/// <summary>
/// One running tween. Instances are pooled by <see cref="TweenSystem"/> and reused, so they hold
/// their buffers (targets, path) across uses; callers only ever see a <see cref="TweenHandle"/> handle.
/// </summary>
internal sealed partial class TweenState
{
    /// <summary>
    /// Slack in seconds, so rounding in summed frame times does not cost an extra frame at the end
    /// of a delay or a leg.
    /// </summary>
    private const float Epsilon = 1e-5f;
    private const float MinDuration = 1e-4f;

    public readonly List<IFadeTarget> Targets = new();
    public readonly SplinePath Path = new();
    /// <summary>
    /// Only the first PathCount entries belong to the current request; later ones may be left from
    /// an earlier use.
    /// </summary>
    public Vector3[] PathPoints = new Vector3[4];

    // identity
    public long Id;
    public bool Alive;
    public TweenSystem Runner = null!;
    public GameObject Owner = null!;
    public TweenType Type;
    public TweenMethod Method;

    // the request
    public Vector4 Request;
    public Vector4 ValueFrom;
    public ValueKind ValueKind;
    public Axis Axes;
    public TweenSpace Space;
    public float Duration;
    public float Delay;
    public EaseType Ease;
    public LoopType Loop;
    /// <summary>
    /// Negative means without end; ignored when Loop is None.
    /// </summary>
    public int Cycles;
    public bool IgnoreTimeScale;
    public bool OrientToPath;
    public float LookAhead;
    public bool MoveToPath;
    public bool Curved;
    public bool IncludeChildren;
    public bool Overlap;
    public int PathCount;
    /// <summary>
    /// True when the points are world positions that Begin must convert for a local tween; false
    /// when they are already in the tween's space.
    /// </summary>
    public bool PathInWorld;
    public string? Name;
    public IFadeTarget? ExplicitTarget;

    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnComplete;
    public Action<object?>? OnCompleteWithState;
    public object? CompleteState;
    public Action? OnStop;
    public Action<float>? StepFloat;
    public Action<Vector3>? StepVector3;
    public Action<Vector4>? StepVector4;

    // progress
    public bool Prepared;
    public bool Started;
    public float DelayLeft;
    public float Elapsed;
    /// <summary>
    /// Counts plays in one direction from 0, so a ping-pong cycle is two legs. An endless loop
    /// keeps only whether it is odd or even.
    /// </summary>
    public int Leg;
    public Vector4 From;
    public Vector4 To;
    /// <summary>
    /// Eased value of the previous step, used by moves and scales by an amount to find the next
    /// share.
    /// </summary>
    public float LastEase;

    /// <summary>
    /// Angles the cached quaternions were built from; NaN forces the next WriteEuler to build them.
    /// </summary>
    private float eulerX = float.NaN;
    private float eulerY = float.NaN;
    private float eulerZ = float.NaN;
    private Quaternion qx;
    private Quaternion qy;
    private Quaternion qz;

    private Transform Tr => Owner.Transform;

    /// <summary>
    /// Odd legs of a ping-pong run backwards: leg 0 goes there, leg 1 comes back.
    /// </summary>
    private bool ReverseLeg => Loop == LoopType.PingPong && (Leg & 1) == 1;

    /// <summary>Fresh defaults for a new use of this instance.</summary>
    public void Init(TweenSystem system, long id, GameObject owner, TweenType type, TweenMethod method, float duration)
    {
        Runner = system;
        Id = id;
        Alive = true;
        Owner = owner;
        Type = type;
        Method = method;
        Request = default;
        ValueFrom = default;
        ValueKind = ValueKind.Float;
        Axes = Axis.All;
        Space = TweenSpace.World;
        Duration = duration;
        Delay = 0f;
        Ease = Tweener.DefaultEase;
        Loop = LoopType.None;
        Cycles = -1;
        IgnoreTimeScale = false;
        OrientToPath = false;
        LookAhead = 0.05f;
        MoveToPath = true;
        Curved = true;
        IncludeChildren = true;
        Overlap = false;
        PathCount = 0;
        PathInWorld = false;
        Name = null;
        ExplicitTarget = null;
        Prepared = false;
        Started = false;
        DelayLeft = 0f;
        Elapsed = 0f;
        Leg = 0;
        From = default;
        To = default;
        LastEase = 0f;
        // The cache is keyed by angle alone; clearing it makes the new use build its own
        // quaternions.
        eulerX = eulerY = eulerZ = float.NaN;
        Targets.Clear();
    }

    /// <summary>Drops every reference so a pooled instance keeps nothing alive.</summary>
    public void Release()
    {
        Owner = null!;
        Name = null;
        ExplicitTarget = null;
        OnStart = null;
        OnUpdate = null;
        OnComplete = null;
        OnCompleteWithState = null;
        CompleteState = null;
        OnStop = null;
        StepFloat = null;
        StepVector3 = null;
        StepVector4 = null;
        Targets.Clear();
    }

    /// <summary>
    /// Copies the points, so the caller may reuse its span. The buffer at least doubles when it
    /// grows: 5 points turn a buffer of 4 into 8, and 20 points turn it into 20.
    /// </summary>
    public void SetPath(ReadOnlySpan<Vector3> points)
    {
        if (PathPoints.Length < points.Length)
        {
            PathPoints = new Vector3[Math.Max(points.Length, PathPoints.Length * 2)];
        }

        points.CopyTo(PathPoints);
        PathCount = points.Length;
        PathInWorld = false;
    }

    /// <summary>
    /// Positions are read once, here, so transforms that move later do not bend the path. Null and
    /// destroyed entries are skipped and the rest close up, so PathCount can be less than the
    /// list's count.
    /// </summary>
    public void SetPath(IReadOnlyList<Transform> points)
    {
        if (PathPoints.Length < points.Count)
        {
            PathPoints = new Vector3[Math.Max(points.Count, PathPoints.Length * 2)];
        }

        int n = 0;
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i] != null && !points[i].GameObject.IsDestroyed)
            {
                PathPoints[n++] = points[i].Position;
            }
        }

        PathCount = n;
        PathInWorld = true;
    }

    /// <summary>One frame: scaled and real seconds; the tween picks the one it runs on.</summary>
    public void Step(float scaledDt, float unscaledDt)
    {
        // Checked before anything is written or called back. An owner that is destroyed or
        // inactive ends the tween here, without reaching the completion callbacks.
        if (Owner.IsDestroyed || !Owner.ActiveInHierarchy || (ExplicitTarget is Component c && c.IsDestroyed))
        {
            Runner.Kill(this);
            return;
        }

        if (!Owner.SceneData.Activated)
        {
            // a scene still being loaded in the background: its tweens start with it
            return;
        }

        // The chosen clock drives the delay as well as the play.
        float dt = IgnoreTimeScale ? unscaledDt : scaledDt;
        if (!Prepared)
        {
            // Set before the work so that Prepare runs once; from here the handle refuses a new
            // delay, space or choice of children, since these have been read.
            Prepared = true;
            DelayLeft = Delay;
            if (!Prepare())
            {
                Runner.Kill(this);
                return;
            }
        }

        if (!Started)
        {
            DelayLeft -= dt;
            if (DelayLeft > Epsilon)
            {
                return;
            }

            // Time left over from the delay goes into the play: a 0.5 s delay at 0.2 s a frame
            // leaves 0.3, 0.1, then -0.1, so the tween starts 0.1 s in.
            dt = MathF.Max(0f, -DelayLeft);
            if (!Begin())
            {
                return;
            }
        }

        Advance(dt);
    }

    private void Advance(float dt)
    {
        // Jumps straight to the end, and keeps the divisions below away from a zero duration.
        if (Duration <= MinDuration)
        {
            Finish();
            return;
        }

        Elapsed += dt;
        if (Elapsed >= Duration - Epsilon)
        {
            int legs = Loop == LoopType.None ? 1 : (Cycles < 0 ? -1 : Cycles * (Loop == LoopType.PingPong ? 2 : 1));
            // Whole legs passed, as one long frame may cover several. At least 1, since the slack
            // can bring us here just short of the end, and capped so the cast to int cannot
            // overflow.
            int n = Math.Max(1, (int)MathF.Min(1e6f, MathF.Floor((Elapsed + Epsilon) / Duration)));
            if (legs >= 0 && Leg + n >= legs)
            {
                // Finish reads the direction from Leg, so it must name the last leg: one ping-pong
                // cycle has 2 legs, ends on leg 1 and so stops at the start. Zero cycles still
                // play leg 0.
                Leg = Math.Max(0, legs - 1);
                Finish();
                return;
            }

            // With a duration of 2 s and 5 s elapsed, 2 legs have passed and 1 s is carried into
            // the next. Endless loops keep only the parity, so the count cannot overflow.
            Leg = legs < 0 ? (Leg + n) & 1 : Leg + n;
            Elapsed = MathF.Max(0f, Elapsed - (n * Duration));
        }

        float p = Elapsed / Duration;
        bool reverse = ReverseLeg;
        // A backward leg runs progress from 1 to 0 through the same easing, retracing the forward
        // curve.
        Apply(reverse ? 1f - p : p, reverse);
        OnUpdate?.Invoke();
    }

    /// <summary>
    /// Applies the exact end of the leg rather than the overshot time, so the last value does not
    /// depend on frame length.
    /// </summary>
    private void Finish()
    {
        bool reverse = ReverseLeg;
        Apply(reverse ? 0f : 1f, reverse);
        OnUpdate?.Invoke();
        if (!Alive)
        {
            // stopped by its own step receiver: that is not a completion
            return;
        }

        // Removed before the completion callbacks, so they already see the tween as ended. The
        // callback fields are read after this call, so Kill must leave them in place; Release
        // would clear them.
        Runner.Kill(this);
        OnComplete?.Invoke();
        OnCompleteWithState?.Invoke(CompleteState);
    }

    /// <summary>
    /// Runs on the tween's first frame, before its delay: finds the fade targets and, for the
    /// "from" tweens, puts the object at the from value at once and turns the tween into a tween
    /// back to where the object was.
    /// </summary>
    private bool Prepare()
    {
        if (Type == TweenType.Fade || Type == TweenType.Color)
        {
            CollectTargets();
            // Nothing to drive: false makes Step kill the tween. It also guarantees that
            // Targets[0] exists in the fade and colour cases here and in BeginToOrAdd.
            if (Targets.Count == 0)
            {
                return false;
            }
        }

        if (Method != TweenMethod.From)
        {
            return true;
        }

        Vector3 req = new(Request.X, Request.Y, Request.Z);
        switch (Type)
        {
            case TweenType.Move:
            {
                Vector3 original = ReadPosition();
                WritePosition(Mask(original, req, Axes));
                // The original place becomes the target: an object at x = 5 moved from x = 0 jumps
                // to 0 now and, after the delay, travels back to 5.
                Request = new Vector4(original, 0f);
                break;
            }

            case TweenType.Rotate:
            {
                Vector3 original = ReadEuler();
                WriteEuler(Mask(original, req, Axes));
                Request = new Vector4(original, 0f);
                break;
            }

            case TweenType.Scale:
            {
                Vector3 original = Tr.LocalScale;
                Tr.LocalScale = Mask(original, req, Axes);
                Request = new Vector4(original, 0f);
                break;
            }

            case TweenType.Fade:
            {
                // The first target's alpha serves for them all: each live target gets the from
                // value now and ends at this one.
                float original = Targets[0].Alpha;
                SetAlpha(Request.X);
                Request = new Vector4(original, 0f, 0f, 0f);
                break;
            }

            case TweenType.Color:
            {
                Vector4 original = ((IColorTarget)Targets[0]).Color;
                SetColor(Request);
                Request = original;
                break;
            }
        }

        Method = TweenMethod.To;
        return true;
    }

    /// <summary>
    /// An explicit target wins over the children, and those over the owner's own components. Colour
    /// tweens then drop targets without a colour, which is what makes the casts to IColorTarget of
    /// Targets[0] valid.
    /// </summary>
    private void CollectTargets()
    {
        Targets.Clear();
        if (ExplicitTarget != null)
        {
            Targets.Add(ExplicitTarget);
        }
        else if (IncludeChildren)
        {
            Owner.CollectInChildren(Targets, false);
        }
        else
        {
            IReadOnlyList<Component> comps = Owner.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IFadeTarget f && !comps[i].IsDestroyed)
                {
                    Targets.Add(f);
                }
            }
        }

        if (Type == TweenType.Color)
        {
            Targets.RemoveAll(static t => t is not IColorTarget);
        }
    }

    /// <summary>The delay is over: replace or give way to a running tween of the same kind, then take the start values.</summary>
    private bool Begin()
    {
        Started = true;
        // Settled before the start values are read, so they reflect whatever this does to a
        // running tween. Value tweens skip it, and a false result makes Step leave without
        // advancing.
        if (!Overlap && Type != TweenType.Value && !Runner.ResolveConflicts(this))
        {
            return false;
        }

        Vector3 req = new(Request.X, Request.Y, Request.Z);
        switch (Method)
        {
            case TweenMethod.To:
            case TweenMethod.Add:
                BeginToOrAdd(req);
                break;
            case TweenMethod.Path:
            {
                Path.Clear();
                Path.Curved = Curved;
                Vector3 here = ReadPosition();
                // With no points the current position is added anyway, so the path has one point
                // and the object stays where it is.
                if (MoveToPath || PathCount == 0)
                {
                    Path.Add(here);
                }

                bool toLocal = PathInWorld && Space == TweenSpace.Local && Tr.Parent != null;
                Matrix4x4 worldToParent = Matrix4x4.Identity;
                if (toLocal)
                {
                    // Undoes the parent's transform, turning world points into the parent's space,
                    // where LocalPosition is measured.
                    Matrix4x4.Invert(Tr.Parent!.LocalToWorld, out worldToParent);
                }

                for (int i = 0; i < PathCount; i++)
                {
                    Path.Add(toLocal ? Vector3.Transform(PathPoints[i], worldToParent) : PathPoints[i]);
                }

                // Comes after Curved and all points are set, as both decide the measured length.
                Path.Build();
                From = new Vector4(here, 0f);
                break;
            }

            case TweenMethod.ShakePosition:
                From = new Vector4(ReadPosition(), 0f);
                break;
            case TweenMethod.ShakeRotation:
                From = new Vector4(ReadEuler(), 0f);
                break;
            case TweenMethod.ShakeScale:
                From = new Vector4(Tr.LocalScale, 0f);
                break;
            case TweenMethod.Value:
                From = ValueFrom;
                To = Request;
                break;
        }

        OnStart?.Invoke();
        // OnStart may have stopped the tween; false then keeps Step from advancing it.
        return Alive;
    }

    /// <summary>
    /// Masked-out axes get To equal to From, so they add no movement. With axis X, start (1, 2, 3)
    /// and request (5, 5, 5), a move to ends at (5, 2, 3) and a move by at (6, 2, 3).
    /// </summary>
    private void BeginToOrAdd(Vector3 req)
    {
        bool add = Method == TweenMethod.Add;
        switch (Type)
        {
            case TweenType.Move:
            {
                Vector3 start = ReadPosition();
                From = new Vector4(start, 0f);
                To = new Vector4(add ? start + Mask(Vector3.Zero, req, Axes) : Mask(start, req, Axes), 0f);
                break;
            }

            case TweenType.Scale:
            {
                Vector3 start = Tr.LocalScale;
                From = new Vector4(start, 0f);
                To = new Vector4(add ? start + Mask(Vector3.Zero, req, Axes) : Mask(start, req, Axes), 0f);
                break;
            }

            case TweenType.Rotate:
            {
                Vector3 start = ReadEuler();
                From = new Vector4(start, 0f);
                To = new Vector4(add ? start + Mask(Vector3.Zero, req, Axes) : RotationTarget(start, req), 0f);
                break;
            }

            case TweenType.Fade:
                // Start values come from the first target alone, and the blended value is then
                // written to all live targets.
                From = new Vector4(Targets[0].Alpha, 0f, 0f, 0f);
                To = new Vector4(add ? From.X + Request.X : Request.X, 0f, 0f, 0f);
                break;
            case TweenType.Color:
            {
                Vector4 start = ((IColorTarget)Targets[0]).Color;
                From = start;
                To = add ? start + Request : Request;
                break;
            }
        }
    }

    /// <summary>
    /// Target Euler angles of a rotate-to: within a turn the shorter way round (a door at 350°
    /// told to go to 10° swings 20°); an angle of a full turn or more is taken as written, so a
    /// rock told to reach 1,360,000° spins all the way.
    /// </summary>
    private Vector3 RotationTarget(Vector3 start, Vector3 req)
    {
        return new Vector3(
            (Axes & Axis.X) != 0 ? AngleTarget(start.X, req.X) : start.X,
            (Axes & Axis.Y) != 0 ? AngleTarget(start.Y, req.Y) : start.Y,
            (Axes & Axis.Z) != 0 ? AngleTarget(start.Z, req.Z) : start.Z);
    }

    /// <summary>
    /// The result may pass a full turn so that the blend runs the short way: 350 to 10 gives 370.
    /// Exactly 360 is taken as written, so 0 to 360 is a whole spin rather than no movement.
    /// </summary>
    private static float AngleTarget(float from, float to) =>
        MathF.Abs(to) < 360f ? from + Mathx.DeltaAngle(from, to) : to;

    /// <summary>The same request as another tween: a request issued again every frame keeps the running one.</summary>
    public bool SameRequest(TweenState o)
    {
        // Delegates are equal when their method and target object are, so a lambda that captures a
        // fresh closure on each call counts as a different request. CompleteState is compared by
        // reference.
        if (o.Type != Type || o.Method != Method || o.Request != Request || o.ValueFrom != ValueFrom || o.Axes != Axes
            || o.Space != Space || o.Duration != Duration || o.Delay != Delay || o.Ease != Ease || o.Loop != Loop
            || o.Cycles != Cycles || o.IgnoreTimeScale != IgnoreTimeScale || o.OrientToPath != OrientToPath
            || o.LookAhead != LookAhead || o.MoveToPath != MoveToPath || o.Curved != Curved || o.Name != Name
            || o.ExplicitTarget != ExplicitTarget || o.PathCount != PathCount || o.PathInWorld != PathInWorld
            || o.OnStart != OnStart || o.OnUpdate != OnUpdate || o.OnComplete != OnComplete
            || o.OnCompleteWithState != OnCompleteWithState || o.CompleteState != CompleteState
            || o.StepFloat != StepFloat || o.StepVector3 != StepVector3 || o.StepVector4 != StepVector4)
        {
            return false;
        }

        // The counts are known to be equal by now, so both buffers hold at least PathCount points.
        for (int i = 0; i < PathCount; i++)
        {
            if (o.PathPoints[i] != PathPoints[i])
            {
                return false;
            }
        }

        return true;
    }
}
