using Engine.Scene;

namespace RaptorRails.Train.Triggers;

/// <summary>On a trackside-camera entry volume: the fixed view of the stretch, or none for the driver view.</summary>
public sealed class TrainStaticCamera : Behaviour
{
    public Transform? _staticCameraTransform;
}
