using Engine.Core;

namespace RaptorRails.Menus.TrainSelection;

/// <summary>
/// The desktop's stand-in for the social-network connect that opens "The Comet": there is no
/// network account to sign in to, so pressing the connect control shares the game's line (to the
/// log) and counts as a successful connect.
/// </summary>
public static class TrainConnect
{
    public const string ShareText = "I'm driving trains through dinosaur country in Raptor Rails! Come and ride along.";

    /// <summary>Hands the share text over; never fails.</summary>
    public static void Share() => Log.Info("connect: shared \"" + ShareText + "\"");
}
