using Engine.Core;
using Engine.Scene;
using Engine.Store;
using RaptorRails.Services.Overlays;

namespace RaptorRails.Services;

/// <summary>
/// The consent step before the primary advert network starts. The first run asks the player (a card
/// drawn by the game, <see cref="ConsentCard"/>) and stores the answer under "AdvertConsent"; a stored
/// "Accepted" starts the network at once on later runs, a stored "Declined" keeps it off for good.
/// </summary>
public sealed class UmpManagerz : Behaviour
{
    public const string ConsentKey = "AdvertConsent";
    public const string Accepted = "Accepted";
    public const string Declined = "Declined";

    private bool asked;

    /// <summary>The card while it waits for an answer.</summary>
    public ConsentCard? Card { get; private set; }

    protected override void Start()
    {
        if (asked)
        {
            return;
        }

        asked = true;
        string stored = Prefs.IsOpen ? Prefs.GetString(ConsentKey, "") : "";
        if (stored == Accepted)
        {
            admanager.Ensure().Initialization();
        }
        else if (stored == Declined)
        {
            Log.Info("can't request consent (the player declined; the primary advert network stays off)");
        }
        else
        {
            Card = ConsentCard.Show(Answer);
        }
    }

    private void Answer(bool allowed)
    {
        Card = null;
        if (Prefs.IsOpen)
        {
            Prefs.SetString(ConsentKey, allowed ? Accepted : Declined);
        }

        if (allowed)
        {
            admanager.Ensure().Initialization();
        }
        else
        {
            Log.Info("can't request consent (the player declined; the primary advert network stays off)");
        }
    }
}
