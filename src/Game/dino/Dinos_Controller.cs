using RaptorRails.Core;

namespace RaptorRails.Dino;

/// <summary>
/// A dinosaur that crosses the line when the train comes near: its trigger volume enables it, and
/// from a start state of Idle or Run it walks (or runs) to its point, rests, and runs off. Any other
/// start state leaves it where it stands, showing that state.
/// </summary>
public sealed class Dinos_Controller : DinoWalker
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
}
