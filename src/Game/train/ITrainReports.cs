using Engine.Scene;
using RaptorRails.Core;

namespace RaptorRails.Train;

/// <summary>
/// What the train and its trigger handlers tell the level, handed to them when the level creates
/// the train. Signals run one way: the train reports what it met, the level decides what follows.
/// </summary>
public interface ITrainReports
{
    /// <summary>A speed-limit sign was passed (or a new train took the limit in force): the limit in speed points.</summary>
    void SpeedLimitSign(int limit);

    /// <summary>A horn zone was entered (with the dinosaur tied to it, if any) or left.</summary>
    void HornZone(bool entered, GameObject? dinosaur);

    /// <summary>A switch window opened (the swipe the next switch expects) or closed (<see cref="eDIRECTION_TO_CHANGE.None"/>).</summary>
    void SwitchWindow(eDIRECTION_TO_CHANGE expected);

    /// <summary>The platform side of the next station was posted.</summary>
    void StationSide(bool left);

    /// <summary>The train has come to rest in a station's stop zone. False when the level cannot take the stop yet: the train reports it again.</summary>
    bool StationStopReached();

    /// <summary>The train crashed into an obstacle: its respawn point (none: the level fails) and the speed limit in force there.</summary>
    void Crashed(GameObject? respawnPoint, int speedLimitThere);

    /// <summary>A signal was passed at red.</summary>
    void SignalPassed();

    /// <summary>A trackside camera zone began (its fixed camera, or none for the driver view).</summary>
    void TracksideCamera(Transform? camera);

    /// <summary>The trackside camera zone ended.</summary>
    void TracksideCameraEnd();

    /// <summary>A tutorial volume asks for an instruction.</summary>
    void InstructionZone(e_INSTRUCTION_STATE instruction);
}
