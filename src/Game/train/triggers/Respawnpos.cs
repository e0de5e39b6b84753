using Engine.Scene;

namespace RaptorRails.Train.Triggers;

/// <summary>On an obstacle: where a continued level restarts the train after a crash into it.</summary>
public sealed class Respawnpos : Behaviour
{
    /// <summary>The object whose position and rotation the respawned train takes.</summary>
    public GameObject? ReSpawnPos;

    /// <summary>The speed limit in force at the respawn point (the last sign before it); 0 when not known.</summary>
    public int SpeedLimit;
}
