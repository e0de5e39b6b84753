namespace RaptorRails.UI;

/// <summary>The names of the sounds the game plays, as the event log and the gallery know them.</summary>
public static class SoundRoles
{
    public const string ButtonClick = "ButtonClick";
    public const string ButtonClick2 = "ButtonClick2";
    public const string Horn = "Horn";
    public const string Brake = "Brake";
    public const string Background = "BG";
    public const string TrainIdle = "Trainidle";
    public const string TrainCrowd = "TrainCrowd";
    public const string TrainSlow = "TrainSlow";
    public const string TrainSpeed = "TrainSpeed";
    public const string LevelFailed = "LevelFailed";
    public const string LevelComplete = "LevelComplete";

    /// <summary>Every role, in the order the gallery shows them.</summary>
    public static readonly string[] All =
    [
        ButtonClick, ButtonClick2, Horn, Brake, Background, TrainIdle, TrainCrowd, TrainSlow, TrainSpeed, LevelFailed, LevelComplete,
    ];
}
