namespace RaptorRails.UI;

/// <summary>
/// The level controller's memory of which running sound it last chose, so it switches the
/// train's sound only when the speed band changes. The brake sound resets it.
/// </summary>
public interface IRunningSoundLatches
{
    bool goingSlow { get; set; }

    bool goingSpeed { get; set; }

    bool crowdSnd { get; set; }
}
