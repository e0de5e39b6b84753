namespace RaptorRails.Train;

/// <summary>
/// The level as the driver's held controls on the HUD see it (the brake button, the horn button),
/// handed to them when the level starts.
/// </summary>
public interface IDriverDesk
{
    /// <summary>The brake button went down.</summary>
    void BrakePressed();

    /// <summary>The brake button came up.</summary>
    void BrakeReleased();

    /// <summary>The horn sounds (every frame it is held).</summary>
    void HornSounding();
}
