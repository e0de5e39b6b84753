using System.Numerics;
using Engine.Scene;

namespace Engine.Tween;

/// <summary>
/// Issues tweens: move, rotate and scale (to, from, add), fade, colour, shake, path and value
/// tweens of scene objects. Each call returns a <see cref="TweenHandle"/> whose options are set in a
/// chain on the same frame. Defaults: 1 second, no delay, <see cref="DefaultEase"/>, no loop, world
/// space, scaled time.
/// <para>
/// The "to" and "add" tweens take their start values when their delay is over. The "from" tweens
/// put the object at the from value on the frame they are issued and then tween it back to where
/// it was. When a tween starts, a running tween of the same kind and method on the same object
/// (move-to, scale-add, shake-position ...) touching any of the same axes is replaced by it; if
/// the new request is identical to the running one, the new one is dropped instead, so code may
/// issue the same tween every frame. Fades and colours count as one kind; value tweens never
/// replace each other; <see cref="TweenHandle.SetOverlap"/> opts a tween out.
/// </para>
/// A tween ends quietly when its object is destroyed or deactivated.
/// </summary>
public static class Tweener
{
    public const float DefaultTime = 1f;

    /// <summary>Easing of tweens that do not set one: ease-out-expo, a quick start that settles softly.</summary>
    public static EaseType DefaultEase { get; set; } = EaseType.EaseOutExpo;

    private static TweenSystem? Existing => TweenSystem.Existing;

    // ---- move -----------------------------------------------------------------------

    public static TweenHandle MoveTo(GameObject obj, Vector3 position, float time = DefaultTime) =>
        Issue(obj, TweenType.Move, TweenMethod.To, Axis.All, new Vector4(position, 0f), time);

    /// <summary>Moves only the given axes (for example <c>Axis.Y</c> to rise without drifting sideways).</summary>
    public static TweenHandle MoveTo(GameObject obj, Axis axes, Vector3 position, float time = DefaultTime) =>
        Issue(obj, TweenType.Move, TweenMethod.To, axes, new Vector4(position, 0f), time);

    public static TweenHandle MoveFrom(GameObject obj, Vector3 position, float time = DefaultTime) =>
        Issue(obj, TweenType.Move, TweenMethod.From, Axis.All, new Vector4(position, 0f), time);

    public static TweenHandle MoveFrom(GameObject obj, Axis axes, Vector3 position, float time = DefaultTime) =>
        Issue(obj, TweenType.Move, TweenMethod.From, axes, new Vector4(position, 0f), time);

    public static TweenHandle MoveAdd(GameObject obj, Vector3 amount, float time = DefaultTime) =>
        Issue(obj, TweenType.Move, TweenMethod.Add, Axis.All, new Vector4(amount, 0f), time);

    /// <summary>Moves through the points on a curve, starting from where the object is (see <see cref="TweenHandle.SetMoveToPath"/>).</summary>
    public static TweenHandle MovePath(GameObject obj, ReadOnlySpan<Vector3> points, float time = DefaultTime)
    {
        TweenHandle t = Issue(obj, TweenType.Move, TweenMethod.Path, Axis.All, default, time, out TweenState? s);
        s?.SetPath(points);
        return t;
    }

    /// <summary>Moves through the world positions the transforms have now.</summary>
    public static TweenHandle MovePath(GameObject obj, IReadOnlyList<Transform> points, float time = DefaultTime)
    {
        TweenHandle t = Issue(obj, TweenType.Move, TweenMethod.Path, Axis.All, default, time, out TweenState? s);
        s?.SetPath(points);
        return t;
    }

    // ---- rotate (Euler degrees) -------------------------------------------------------

    public static TweenHandle RotateTo(GameObject obj, Vector3 euler, float time = DefaultTime) =>
        Issue(obj, TweenType.Rotate, TweenMethod.To, Axis.All, new Vector4(euler, 0f), time);

    /// <summary>Turns only the given axes; the others keep their angle.</summary>
    public static TweenHandle RotateTo(GameObject obj, Axis axes, Vector3 euler, float time = DefaultTime) =>
        Issue(obj, TweenType.Rotate, TweenMethod.To, axes, new Vector4(euler, 0f), time);

    public static TweenHandle RotateFrom(GameObject obj, Vector3 euler, float time = DefaultTime) =>
        Issue(obj, TweenType.Rotate, TweenMethod.From, Axis.All, new Vector4(euler, 0f), time);

    public static TweenHandle RotateFrom(GameObject obj, Axis axes, Vector3 euler, float time = DefaultTime) =>
        Issue(obj, TweenType.Rotate, TweenMethod.From, axes, new Vector4(euler, 0f), time);

    public static TweenHandle RotateAdd(GameObject obj, Vector3 degrees, float time = DefaultTime) =>
        Issue(obj, TweenType.Rotate, TweenMethod.Add, Axis.All, new Vector4(degrees, 0f), time);

    // ---- scale (always local) ---------------------------------------------------------

    public static TweenHandle ScaleTo(GameObject obj, Vector3 scale, float time = DefaultTime) =>
        Issue(obj, TweenType.Scale, TweenMethod.To, Axis.All, new Vector4(scale, 0f), time);

    public static TweenHandle ScaleTo(GameObject obj, Axis axes, Vector3 scale, float time = DefaultTime) =>
        Issue(obj, TweenType.Scale, TweenMethod.To, axes, new Vector4(scale, 0f), time);

    public static TweenHandle ScaleFrom(GameObject obj, Vector3 scale, float time = DefaultTime) =>
        Issue(obj, TweenType.Scale, TweenMethod.From, Axis.All, new Vector4(scale, 0f), time);

    public static TweenHandle ScaleFrom(GameObject obj, Axis axes, Vector3 scale, float time = DefaultTime) =>
        Issue(obj, TweenType.Scale, TweenMethod.From, axes, new Vector4(scale, 0f), time);

    public static TweenHandle ScaleAdd(GameObject obj, Vector3 amount, float time = DefaultTime) =>
        Issue(obj, TweenType.Scale, TweenMethod.Add, Axis.All, new Vector4(amount, 0f), time);

    // ---- fade and colour --------------------------------------------------------------

    /// <summary>Fades every <see cref="IFadeTarget"/> on the object (and its active children) to an opacity.</summary>
    public static TweenHandle FadeTo(GameObject obj, float alpha, float time = DefaultTime) =>
        Issue(obj, TweenType.Fade, TweenMethod.To, Axis.All, new Vector4(alpha, 0f, 0f, 0f), time);

    /// <summary>Sets the opacity at once, then fades back to the opacity it had.</summary>
    public static TweenHandle FadeFrom(GameObject obj, float alpha, float time = DefaultTime) =>
        Issue(obj, TweenType.Fade, TweenMethod.From, Axis.All, new Vector4(alpha, 0f, 0f, 0f), time);

    /// <summary>Fades one target (a material, an image) that lives as long as <paramref name="owner"/>.</summary>
    public static TweenHandle FadeTo(GameObject owner, IFadeTarget target, float alpha, float time = DefaultTime) =>
        WithTarget(Issue(owner, TweenType.Fade, TweenMethod.To, Axis.All, new Vector4(alpha, 0f, 0f, 0f), time, out TweenState? s), s, target);

    public static TweenHandle FadeFrom(GameObject owner, IFadeTarget target, float alpha, float time = DefaultTime) =>
        WithTarget(Issue(owner, TweenType.Fade, TweenMethod.From, Axis.All, new Vector4(alpha, 0f, 0f, 0f), time, out TweenState? s), s, target);

    /// <summary>Tweens every <see cref="IColorTarget"/> on the object (and its active children) to a colour (r, g, b, a).</summary>
    public static TweenHandle ColorTo(GameObject obj, Vector4 color, float time = DefaultTime) =>
        Issue(obj, TweenType.Color, TweenMethod.To, Axis.All, color, time);

    public static TweenHandle ColorFrom(GameObject obj, Vector4 color, float time = DefaultTime) =>
        Issue(obj, TweenType.Color, TweenMethod.From, Axis.All, color, time);

    public static TweenHandle ColorTo(GameObject owner, IColorTarget target, Vector4 color, float time = DefaultTime) =>
        WithTarget(Issue(owner, TweenType.Color, TweenMethod.To, Axis.All, color, time, out TweenState? s), s, target);

    // ---- shake ------------------------------------------------------------------------

    /// <summary>Jitters the position by up to ±amount, dying away to rest where it started.</summary>
    public static TweenHandle ShakePosition(GameObject obj, Vector3 amount, float time = DefaultTime) =>
        Issue(obj, TweenType.Shake, TweenMethod.ShakePosition, Axis.All, new Vector4(amount, 0f), time);

    /// <summary>Jitters the Euler angles by up to ±amount degrees.</summary>
    public static TweenHandle ShakeRotation(GameObject obj, Vector3 amount, float time = DefaultTime) =>
        Issue(obj, TweenType.Shake, TweenMethod.ShakeRotation, Axis.All, new Vector4(amount, 0f), time);

    public static TweenHandle ShakeScale(GameObject obj, Vector3 amount, float time = DefaultTime) =>
        Issue(obj, TweenType.Shake, TweenMethod.ShakeScale, Axis.All, new Vector4(amount, 0f), time);

    // ---- values -----------------------------------------------------------------------

    /// <summary>Tweens a number, handing each step's value to <paramref name="onStep"/>; lives as long as <paramref name="owner"/>.</summary>
    public static TweenHandle Value(GameObject owner, float from, float to, float time, Action<float> onStep)
    {
        TweenHandle t = Issue(owner, TweenType.Value, TweenMethod.Value, Axis.All, new Vector4(to, 0f, 0f, 0f), time, out TweenState? s);
        if (s != null)
        {
            s.ValueKind = ValueKind.Float;
            s.ValueFrom = new Vector4(from, 0f, 0f, 0f);
            s.StepFloat = onStep;
        }

        return t;
    }

    public static TweenHandle Value(GameObject owner, Vector3 from, Vector3 to, float time, Action<Vector3> onStep)
    {
        TweenHandle t = Issue(owner, TweenType.Value, TweenMethod.Value, Axis.All, new Vector4(to, 0f), time, out TweenState? s);
        if (s != null)
        {
            s.ValueKind = ValueKind.Vector3;
            s.ValueFrom = new Vector4(from, 0f);
            s.StepVector3 = onStep;
        }

        return t;
    }

    /// <summary>Tweens a colour (r, g, b, a) or any four numbers.</summary>
    public static TweenHandle Value(GameObject owner, Vector4 from, Vector4 to, float time, Action<Vector4> onStep)
    {
        TweenHandle t = Issue(owner, TweenType.Value, TweenMethod.Value, Axis.All, to, time, out TweenState? s);
        if (s != null)
        {
            s.ValueKind = ValueKind.Vector4;
            s.ValueFrom = from;
            s.StepVector4 = onStep;
        }

        return t;
    }

    // ---- stopping and asking ------------------------------------------------------------

    /// <summary>Stops every tween of the object, newest first (waiting ones too); returns how many.</summary>
    public static int Stop(GameObject obj) => Existing?.Stop(obj, null, null) ?? 0;

    /// <summary>Stops the object's tweens of one kind, newest first.</summary>
    public static int Stop(GameObject obj, TweenType type) => Existing?.Stop(obj, type, null) ?? 0;

    /// <summary>Stops the object's tweens with this name, newest first.</summary>
    public static int Stop(GameObject obj, string name) => Existing?.Stop(obj, null, name) ?? 0;

    /// <summary>Stops every tween with this name, on any object.</summary>
    public static int StopByName(string name) => Existing?.Stop(null, null, name) ?? 0;

    /// <summary>Stops every tween of one kind, on any object.</summary>
    public static int StopAll(TweenType type) => Existing?.Stop(null, type, null) ?? 0;

    public static int StopAll() => Existing?.Stop(null, null, null) ?? 0;

    /// <summary>The object's tweens waiting or running.</summary>
    public static int Count(GameObject obj) => Existing?.CountOf(obj, null) ?? 0;

    public static int Count(GameObject obj, TweenType type) => Existing?.CountOf(obj, type) ?? 0;

    public static bool IsTweening(GameObject obj) => Count(obj) > 0;

    // ---- issuing ------------------------------------------------------------------------

    private static TweenHandle Issue(GameObject obj, TweenType type, TweenMethod method, Axis axes, Vector4 request, float time) =>
        Issue(obj, type, method, axes, request, time, out _);

    private static TweenHandle Issue(GameObject obj, TweenType type, TweenMethod method, Axis axes, Vector4 request, float time, out TweenState? state)
    {
        ArgumentNullException.ThrowIfNull(obj);
        state = null;
        if (obj.IsDestroyed)
        {
            return TweenHandle.None;
        }

        TweenState s = TweenSystem.Current.Rent(obj, type, method, float.IsFinite(time) ? MathF.Max(0f, time) : 0f);
        s.Axes = axes;
        s.Request = request;
        state = s;
        return new TweenHandle(s);
    }

    private static TweenHandle WithTarget(TweenHandle t, TweenState? s, IFadeTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (s != null)
        {
            s.ExplicitTarget = target;
        }

        return t;
    }
}
