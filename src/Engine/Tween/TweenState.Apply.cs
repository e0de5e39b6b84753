/*
 * Turns a step's progress into writes on the owner's transform, on its fade or colour targets, or
 * into a caller's step callback. Advance and Finish call Apply with progress already flipped on a
 * backward leg; Apply eases it and branches on Method, which Prepare has by then changed from From
 * to To. Moves and scales by an amount add a share measured from LastEase, so they build on the
 * step before. The other writes are worked out afresh from values Begin captured.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Engine.Tween;

/// <summary>Writing a tween's value each frame: position, rotation, scale, colour and alpha, shakes and paths, masked to the tween's axes.</summary>
internal sealed partial class TweenState
{
    /// <summary>Writes the tween's value at eased progress of the leg.</summary>
    private void Apply(float p, bool reverse)
    {
        // Shakes keep the raw progress: ShakeOffset fades linearly by itself, so Ease has no
        // effect on them.
        float e = Method is TweenMethod.ShakePosition or TweenMethod.ShakeRotation or TweenMethod.ShakeScale ? p : Easing.Evaluate(Ease, p);
        switch (Method)
        {
            case TweenMethod.To:
            case TweenMethod.Add:
                ApplyToOrAdd(e, reverse);
                break;
            case TweenMethod.Path:
            {
                // A path has nothing beyond its ends, so eased progress outside 0..1 is held
                // there, while a plain move follows the overshoot.
                float t = e < 0f ? 0f : (e > 1f ? 1f : e);
                Vector3 at = Path.Evaluate(t);
                WritePosition(at);
                if (OrientToPath)
                {
                    // Near the end there is no room to look ahead, so Direction slides its window
                    // back: at t = 0.98 with LookAhead 0.05 it compares 0.95 with 1.
                    Vector3 dir = t <= 1f - LookAhead ? Path.Evaluate(t + LookAhead) - at : Path.Direction(t, LookAhead);
                    Orient(reverse ? -dir : dir);
                }

                break;
            }

            case TweenMethod.ShakePosition:
                // Offsets are added to the captured start, not to the last shaken position, so
                // they cannot drift, and zero offset restores the start.
                WritePosition(Xyz(From) + ShakeOffset(p));
                break;
            case TweenMethod.ShakeRotation:
                WriteEuler(Xyz(From) + ShakeOffset(p));
                break;
            case TweenMethod.ShakeScale:
                Tr.LocalScale = Xyz(From) + ShakeOffset(p);
                break;
            case TweenMethod.Value:
            {
                // Kept as four components for all kinds; a float travels in X alone.
                Vector4 v = From + ((To - From) * e);
                switch (ValueKind)
                {
                    case ValueKind.Float:
                        StepFloat?.Invoke(v.X);
                        break;
                    case ValueKind.Vector3:
                        StepVector3?.Invoke(Xyz(v));
                        break;
                    default:
                        StepVector4?.Invoke(v);
                        break;
                }

                break;
            }
        }
    }

    /// <summary>
    /// Blends without clamping, so an easing that overshoots carries the value past To.
    /// </summary>
    private void ApplyToOrAdd(float e, bool reverse)
    {
        Vector4 v = From + ((To - From) * e);
        if (Method == TweenMethod.Add && Type is TweenType.Move or TweenType.Scale)
        {
            // moves and scales by an amount add this step's share, so they stack with other tweens
            Vector3 delta = Xyz(To - From) * (e - LastEase);
            // Shares add up to the last eased value however the frames fall: a move by 10 at eased
            // 0.25, then 1, adds 2.5, then 7.5. When progress runs backwards the share is negative
            // and takes the movement back.
            LastEase = e;
            if (Type == TweenType.Scale)
            {
                Tr.LocalScale += delta;
                return;
            }

            WritePosition(ReadPosition() + delta);
            if (OrientToPath)
            {
                Vector3 dir = Xyz(To - From);
                Orient(reverse ? -dir : dir);
            }

            return;
        }

        switch (Type)
        {
            case TweenType.Move:
                // Axes outside the mask are read afresh at each step, so something else may move
                // the object along them meanwhile.
                WritePosition(Axes == Axis.All ? Xyz(v) : Mask(ReadPosition(), Xyz(v), Axes));
                if (OrientToPath)
                {
                    Vector3 dir = Xyz(To - From);
                    Orient(reverse ? -dir : dir);
                }

                break;
            case TweenType.Scale:
                Tr.LocalScale = Axes == Axis.All ? Xyz(v) : Mask(Tr.LocalScale, Xyz(v), Axes);
                break;
            case TweenType.Rotate:
                // All three angles are written; masked-out axes hold their start angle because To
                // equals From there.
                WriteEuler(Xyz(v));
                break;
            case TweenType.Fade:
                SetAlpha(v.X);
                break;
            case TweenType.Color:
                SetColor(v);
                break;
        }
    }

    /// <summary>A random offset within ±amount, dying away linearly to nothing at the end.</summary>
    private Vector3 ShakeOffset(float p)
    {
        float k = 1f - (p < 0f ? 0f : (p > 1f ? 1f : p));
        // The three draws come before the test for the end, so a call uses the same count of
        // random numbers whatever the progress.
        float x = Rng.Range(-1f, 1f);
        float y = Rng.Range(-1f, 1f);
        float z = Rng.Range(-1f, 1f);
        if (k <= 0f)
        {
            return Vector3.Zero;
        }

        return new Vector3(x * Request.X, y * Request.Y, z * Request.Z) * k;
    }

    /// <summary>
    /// Takes a direction in the tween's space. Rotation is written in world space, so a local
    /// direction goes through the parent first; one shorter than about 0.00001 leaves the rotation
    /// as it was.
    /// </summary>
    private void Orient(Vector3 dirInSpace)
    {
        Vector3 dir = dirInSpace;
        if (Space == TweenSpace.Local && Tr.Parent != null)
        {
            dir = Tr.Parent.TransformDirection(dir);
        }

        if (dir.LengthSquared() > 1e-10f)
        {
            Tr.Rotation = Mathx.LookRotation(dir, Vector3.UnitY);
        }
    }

    private void SetAlpha(float a)
    {
        for (int i = 0; i < Targets.Count; i++)
        {
            IFadeTarget t = Targets[i];
            // Targets are gathered once, in Prepare, so one may have been destroyed since.
            if (t is Component c && c.IsDestroyed)
            {
                continue;
            }

            t.Alpha = a;
        }
    }

    private void SetColor(Vector4 color)
    {
        for (int i = 0; i < Targets.Count; i++)
        {
            if (Targets[i] is IColorTarget t && !(t is Component c && c.IsDestroyed))
            {
                t.Color = color;
            }
        }
    }

    private Vector3 ReadPosition() => Space == TweenSpace.Local ? Tr.LocalPosition : Tr.Position;

    private void WritePosition(Vector3 v)
    {
        if (Space == TweenSpace.Local)
        {
            Tr.LocalPosition = v;
        }
        else
        {
            Tr.Position = v;
        }
    }

    private Vector3 ReadEuler() => Space == TweenSpace.Local ? Tr.LocalEulerAngles : Tr.EulerAngles;

    private void WriteEuler(Vector3 e)
    {
        // the same rotation as Mathx.Euler (roll, then pitch, then yaw), built from one quaternion
        // per axis and reusing the ones whose angle did not change: trigonometry is the dear part,
        // and most rotate tweens turn about one axis
        if (e.X != eulerX)
        {
            // Remembers the angle before wrapping. The fields start as NaN, which equals nothing,
            // so the first write computes all three quaternions.
            eulerX = e.X;
            (float s, float c) = MathF.SinCos(Wrap(e.X) * (0.5f * Mathx.Deg2Rad));
            // A quaternion takes half the angle: 90° gives sine and cosine of 45°. Dropping a
            // whole turn can flip its sign, which is still the same rotation.
            qx = new Quaternion(s, 0f, 0f, c);
        }

        if (e.Y != eulerY)
        {
            eulerY = e.Y;
            (float s, float c) = MathF.SinCos(Wrap(e.Y) * (0.5f * Mathx.Deg2Rad));
            qy = new Quaternion(0f, s, 0f, c);
        }

        if (e.Z != eulerZ)
        {
            eulerZ = e.Z;
            (float s, float c) = MathF.SinCos(Wrap(e.Z) * (0.5f * Mathx.Deg2Rad));
            qz = new Quaternion(0f, 0f, s, c);
        }

        Quaternion q = qy * qx * qz;
        if (Space == TweenSpace.Local)
        {
            Tr.LocalRotation = q;
        }
        else
        {
            Tr.Rotation = q;
        }
    }

    /// <summary>Brings an angle within a turn first, so a spin of a million degrees keeps its precision.</summary>
    private static float Wrap(float degrees) => degrees is > -360f and < 360f ? degrees : degrees % 360f;

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Takes chosen axes from value and the rest from current: with XZ, current (1, 2, 3) and value
    /// (9, 9, 9) give (9, 2, 9).
    /// </summary>
    private static Vector3 Mask(Vector3 current, Vector3 value, Axis axes) => new(
        (axes & Axis.X) != 0 ? value.X : current.X,
        (axes & Axis.Y) != 0 ? value.Y : current.Y,
        (axes & Axis.Z) != 0 ? value.Z : current.Z);
}
