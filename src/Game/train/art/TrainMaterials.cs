using Engine.Render;

namespace RaptorRails.Train.Art;

/// <summary>
/// The few materials every train shares: the painted body (vertex colours, lit), and the lamp
/// glass lit or dark. Sharing them keeps the scene's material count, and so its batches, small.
/// </summary>
public static class TrainMaterials
{
    private static Material? body;
    private static Material? lampOn;
    private static Material? lampOff;

    /// <summary>Bodies, wheels, doors and rods: white, lit, the colour is in the vertices.</summary>
    public static Material Body => body ??= new Material("TrainBody");

    /// <summary>Lamp glass while its light is on: shows its own colour, unshaded, a little over-bright.</summary>
    public static Material LampOn => lampOn ??= new Material("TrainLampOn")
    {
        Unlit = true,
        EmissionColor = new Color(0.18f, 0.16f, 0.1f),
    };

    /// <summary>Lamp glass while its light is off: lit like the body but dimmed, as unlit glass looks.</summary>
    public static Material LampOff => lampOff ??= new Material("TrainLampOff")
    {
        Color = new Color(0.55f, 0.55f, 0.58f),
    };
}
