using Engine.Render;
using Engine.Scene;
using RaptorRails.Core;

namespace RaptorRails.Train.Triggers;

/// <summary>
/// A speed-limit sign: shows the face of its limit. The eight faces, in <see cref="_textueres"/>, are
/// 25, 30, 50, 60, 80, 100, 130 and 150; a limit not among them keeps the face authored in <see cref="_tex"/>.
/// </summary>
public sealed class TriggerTextureChanges : Behaviour
{
    /// <summary>The limits a sign can show, in the order of their faces.</summary>
    public static readonly int[] SignLimits = [25, 30, 50, 60, 80, 100, 130, 150];

    /// <summary>The sign faces, one per limit of <see cref="SignLimits"/>.</summary>
    public Material?[] _textueres = [];

    /// <summary>The sign's record; the one on this object when not set.</summary>
    public TriggerPropertiesForTrain? _scr;

    /// <summary>The face shown.</summary>
    public Material? _tex;

    private bool firstEnableDone;

    /// <summary>The face index of a limit, or -1 for a limit no sign shows.</summary>
    public static int FaceIndex(int limit) => Array.IndexOf(SignLimits, limit);

    protected override void OnEnable()
    {
        if (firstEnableDone)
        {
            return;
        }

        firstEnableDone = true;
        _scr ??= GetComponent<TriggerPropertiesForTrain>();
        if (_scr == null || _scr.mTriggerState != eTRIGGER_STATE.SpeedLimiter)
        {
            return;
        }

        int face = FaceIndex(_scr.SpeedLimit);
        if (face >= 0 && face < _textueres.Length && _textueres[face] != null)
        {
            _tex = _textueres[face];
        }

        Renderer? renderer = GetComponent<Renderer>() ?? GameObject.GetComponentInChildren<Renderer>();
        if (renderer != null && _tex != null)
        {
            renderer.SharedMaterial = _tex;
        }
    }
}
