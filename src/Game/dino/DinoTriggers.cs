using Engine.Physics;
using Engine.Scene;
using Engine.Tween;

namespace RaptorRails.Dino;

// The volumes that start the dinosaur scenes. Each reacts to anything entering it, every time;
// enabling what is already enabled changes nothing, so in practice each scene runs once.

/// <summary>Starts a crossing: enables the <see cref="Dinos_Controller"/> of <see cref="Dino"/>.</summary>
public sealed class DinoTrigger : Behaviour, ITriggerHandler
{
    /// <summary>The crossing volume created last.</summary>
    public static DinoTrigger? myScript;

    public GameObject? Dino;

    protected override void Awake() => myScript = this;

    public void OnTriggerEnter(Collider other)
    {
        if (Dino?.GetComponent<Dinos_Controller>() is { } c)
        {
            c.Enabled = true;
        }
    }

    protected override void OnDestroy()
    {
        if (myScript == this)
        {
            myScript = null;
        }
    }
}

/// <summary>Starts a fight: enables the <see cref="DinoFightController"/> of both fighters.</summary>
public sealed class DinofightTrigger : Behaviour, ITriggerHandler
{
    public GameObject? Dino1;

    public GameObject? Dino2;

    public void OnTriggerEnter(Collider other)
    {
        if (Dino1?.GetComponent<DinoFightController>() is { } a)
        {
            a.Enabled = true;
        }

        if (Dino2?.GetComponent<DinoFightController>() is { } b)
        {
            b.Enabled = true;
        }
    }
}

/// <summary>
/// Sets the fleeing dinosaurs of a chase off: enables the path mover of each, in order, and its
/// <see cref="DinoChaseSmallDino"/> with it, so a dinosaur waiting for the train stands in its waiting
/// pose instead of running on the spot.
/// </summary>
public sealed class DinochaseDinoTrigger : Behaviour, ITriggerHandler
{
    public GameObject?[] Dino = System.Array.Empty<GameObject?>();

    public void OnTriggerEnter(Collider other)
    {
        for (int i = 0; i < Dino.Length; i++)
        {
            if (Dino[i]?.GetComponent<PathMover>() is { } m)
            {
                m.Enabled = true;
            }

            if (Dino[i]?.GetComponent<DinoChaseSmallDino>() is { } d)
            {
                d.Enabled = true;
            }
        }
    }
}

/// <summary>Starts the chase of the level's chaser.</summary>
public sealed class DinochaseTrigger : Behaviour, ITriggerHandler
{
    public GameObject? Dino;

    public void OnTriggerEnter(Collider other) => DinoChaseController._instance?.TriggerActive();
}

/// <summary>Ends the chase of the level's chaser.</summary>
public sealed class DinochaseEndTrigger : Behaviour, ITriggerHandler
{
    public GameObject? Dino;

    public void OnTriggerEnter(Collider other) => DinoChaseController._instance?.TriggerEndActive();
}

/// <summary>Sets a rock falling: activates <see cref="Rock"/>.</summary>
public sealed class RockTrigger : Behaviour, ITriggerHandler
{
    public GameObject? Rock;

    public void OnTriggerEnter(Collider other) => Rock?.SetActive(true);
}
