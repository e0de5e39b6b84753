using System.Collections;
using Engine.Core;
using Engine.Timing;
using RaptorRails.Core;

namespace RaptorRails.Dino;

/// <summary>
/// One of two dinosaurs fighting beside the line. When first enabled it keeps its authored (fight)
/// state and changes its playback speed to a random value every 2 s; after <see cref="mf_Fighttime"/>
/// the weak one falls dead and stays, the other stands idle for 5 s and then runs to its point,
/// rests and runs off like any walking dinosaur.
/// </summary>
public sealed class DinoFightController : DinoWalker
{
    /// <summary>Seconds between the fight's changes of pace.</summary>
    public const float FightBeat = 2f;

    /// <summary>Seconds the winner stands before it runs off.</summary>
    public const float WinnerPause = 5f;

    /// <summary>Length of the fight in seconds.</summary>
    public float mf_Fighttime = 8f;

    /// <summary>This fighter loses.</summary>
    public bool WeakDino;

    private bool runOffLogged;

    protected override void Start()
    {
        TakeAnimator();
        InvokeRepeating(nameof(StartFight), mf_StartDelay, FightBeat);
        StartCoroutine(StopFight());
    }

    /// <summary>A new pace for the fight: a playback speed between 0.1 and 1.</summary>
    public void StartFight()
    {
        if (Dino_Animator != null)
        {
            Dino_Animator.Speed = Rng.Range(0.1f, 1f);
        }
    }

    /// <summary>Ends the fight after its time: the weak one dies, the other waits and runs off.</summary>
    public IEnumerator StopFight()
    {
        yield return new WaitForSeconds(mf_Fighttime);
        CancelInvoke(nameof(StartFight));
        if (WeakDino)
        {
            if (Dino_Animator != null)
            {
                Dino_Animator.Speed = 0.3f;
            }

            m_CurrentDinoState = Dino_State.Normal_Dead;
            yield break;
        }

        m_CurrentDinoState = Dino_State.Idle;
        yield return new WaitForSeconds(WinnerPause);
        if (Dino_Animator != null)
        {
            Dino_Animator.Speed = 1f;
        }

        m_CurrentDinoState = Dino_State.Run;
        StartWalking();
    }

    protected override void OnRunOffStep()
    {
        // once per run-off rather than every step: a line a frame would flood the log
        if (!runOffLogged)
        {
            runOffLogged = true;
            Log.Info("INSIDEEE MOVE AWAY");
        }
    }
}
