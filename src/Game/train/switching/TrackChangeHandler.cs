using Engine.Physics;
using Engine.Scene;

namespace RaptorRails.Train.Switching;

/// <summary>
/// One switch: the two track pieces that diverge at it. The first three children of each piece carry
/// the colliders that guide the train; at the junction the train takes the piece whose guides are on.
/// Until it is thrown the current piece is open and the new one closed; throwing it swaps them, for
/// good.
/// </summary>
public sealed class TrackChangeHandler : Behaviour
{
    /// <summary>Guide children per piece.</summary>
    public const int GuideCount = 3;

    /// <summary>The piece the train takes unless the switch is thrown.</summary>
    public Transform? _CurrentTrack;

    /// <summary>The piece the train takes once the switch is thrown.</summary>
    public Transform? _NewTrack;

    /// <summary>Set once <see cref="OnChangeTrackClick"/> has thrown the switch.</summary>
    public bool IsThrown { get; private set; }

    protected override void Start()
    {
        if (_CurrentTrack == null || _NewTrack == null)
        {
            return;
        }

        for (int i = 0; i < GuideCount; i++)
        {
            SetGuide(_NewTrack, i, false);
            SetGuide(_CurrentTrack, i, true);
        }
    }

    /// <summary>Throws the switch: the current piece's guides off, then the new piece's on. There is no way back.</summary>
    public void OnChangeTrackClick()
    {
        if (_CurrentTrack == null || _NewTrack == null)
        {
            return;
        }

        for (int i = 0; i < GuideCount; i++)
        {
            SetGuide(_CurrentTrack, i, false);
        }

        for (int i = 0; i < GuideCount; i++)
        {
            SetGuide(_NewTrack, i, true);
        }

        IsThrown = true;
    }

    /// <summary>Switches the collider of one guide child; a piece with fewer children or a child without a collider is skipped.</summary>
    private static void SetGuide(Transform piece, int index, bool on)
    {
        if (piece.GameObject.IsDestroyed || index >= piece.ChildCount)
        {
            return;
        }

        Collider? c = piece.GetChild(index).GameObject.GetComponent<Collider>();
        if (c != null && !c.IsDestroyed)
        {
            c.Enabled = on;
        }
    }
}
