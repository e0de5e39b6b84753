using Engine.Scene;

namespace RaptorRails.Level;

/// <summary>The passengers waiting at one station, on its left and on its right platform.</summary>
public sealed class StationCharacters
{
    public GameObject?[] _characterInStationLeftSide = [];
    public GameObject?[] _characterInStationRightSide = [];

    /// <summary>The passengers on the given side.</summary>
    public GameObject?[] OnSide(bool left) => left ? _characterInStationLeftSide : _characterInStationRightSide;
}
