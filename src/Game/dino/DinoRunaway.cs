using RaptorRails.Core;

namespace RaptorRails.Dino;

/// <summary>
/// A dinosaur standing on the line in a horn zone. It starts disabled, so it stands there and the train
/// meets it; sounding the horn in its zone enables it, and from Idle or Run it walks (or runs) off the
/// line to its point, rests, and runs off to its end point.
/// </summary>
public sealed class DinoRunaway : DinoWalker
{
    public bool Is_HeadShot;

    protected override void Start()
    {
        TakeAnimator();
        if (m_CurrentDinoState is Dino_State.Idle or Dino_State.Run)
        {
            StartWalking();
        }
    }

    /// <summary>Sends the dinosaur of a horn zone off the line: enables its run-away (once; again changes nothing).</summary>
    public static bool SendAway(Engine.Scene.GameObject? dino)
    {
        DinoRunaway? r = dino?.GetComponent<DinoRunaway>();
        if (r == null)
        {
            return false;
        }

        r.Enabled = true;
        return true;
    }
}
