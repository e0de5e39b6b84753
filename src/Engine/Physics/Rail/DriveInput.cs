using Engine.Timing;

namespace Engine.Physics.Rail;

/// <summary>
/// The drive a consist receives, turned into an impulse for each fixed step.
/// A continuous force given during a frame's per-frame work (Update, LateUpdate) is taken as acting
/// for that frame's scaled time, and is applied over the fixed steps that follow, normally the next
/// frame's: its impulse, force times frame time, arrives in full whatever the frame rate. What a
/// frame without fixed steps gave is carried into the next. A force given inside a fixed step
/// (FixedUpdate) acts for that step only. Impulses act on the next step.
/// </summary>
internal sealed class DriveInput
{
    private float pendingForce;
    private float pendingDt;
    private int pendingFrame = -1;
    private float segForce;
    private float segRemaining;
    private float stepForce;
    private float stepImpulse;

    /// <summary>The force currently being applied (newtons along the track).</summary>
    public float CurrentForce => segRemaining > 0f ? segForce : 0f;

    public void AddForce(float force)
    {
        if (Time.InFixedStep)
        {
            stepForce += force;
            return;
        }

        if (pendingFrame >= 0 && pendingFrame != Time.FrameCount)
        {
            Close();
        }

        pendingForce += force;
        pendingFrame = Time.FrameCount;
        pendingDt = Time.DeltaTime;
    }

    public void AddImpulse(float impulse) => stepImpulse += impulse;

    /// <summary>The impulse of one fixed step of <paramref name="dt"/> seconds.</summary>
    public float TakeImpulse(float dt)
    {
        if (pendingFrame >= 0 && pendingFrame != Time.FrameCount)
        {
            Close();
        }

        float j = stepImpulse + (stepForce * dt);
        stepImpulse = 0f;
        stepForce = 0f;
        float take = MathF.Min(dt, segRemaining);
        if (take > 0f)
        {
            j += segForce * take;
            segRemaining -= take;
        }

        return j;
    }

    public void Clear()
    {
        pendingForce = pendingDt = segForce = segRemaining = stepForce = stepImpulse = 0f;
        pendingFrame = -1;
    }

    /// <summary>The last frame's force becomes the one being applied; what the previous one had left joins it.</summary>
    private void Close()
    {
        if (pendingDt > 0f)
        {
            float leftover = segForce * segRemaining;
            segForce = pendingForce + (leftover / pendingDt);
            segRemaining = pendingDt;
        }

        pendingForce = 0f;
        pendingDt = 0f;
        pendingFrame = -1;
    }
}
