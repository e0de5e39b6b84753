using System.Numerics;
using Engine.Scene;

namespace RaptorRails.Menus.TrainSelection;

/// <summary>One train of the yard: its ID, its turntable angle, the camera's anchor in front of it and the point the camera looks at.</summary>
public sealed class SelectionTrainScript : Behaviour
{
    public int mi_TrainId = 1;
    public float mf_AngleForTrain;
    public Transform? TrainFrontViewCameraPos;
    public Transform? TrainEngineTarget;
    public Vector3 _startPos;
    public Quaternion _startRotation;

    protected override void Awake()
    {
        _startPos = TrainFrontViewCameraPos?.LocalPosition ?? Vector3.Zero;
        _startRotation = Transform.Rotation;
    }

    /// <summary>Puts the anchor back where it was made.</summary>
    public void ResetToOriginalPos()
    {
        if (TrainFrontViewCameraPos != null)
        {
            TrainFrontViewCameraPos.LocalPosition = _startPos;
        }
    }

    public void setParent(Transform? parent) => Transform.SetParent(parent);
}
