namespace RaptorRails.Train;

/// <summary>
/// What the train reads from the level it runs in, handed to it when the level creates it: the
/// driver's throttle and brake, the speed limit in force, and the platform side of the next station
/// (the side its doors open on).
/// </summary>
public interface ITrainControls
{
    /// <summary>Throttle, 0 … 1.</summary>
    float Throttle { get; }

    /// <summary>The brake is held (or forced by a crash, a failure or the time running out).</summary>
    bool Brake { get; }

    /// <summary>The speed limit in force where the train is put on the line, in speed points; 0 when the level has none yet.</summary>
    int SpeedLimit { get; }

    /// <summary>The next station's platform is on the left.</summary>
    bool PlatformOnLeft { get; }
}
