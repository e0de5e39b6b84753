using Engine.Audio;
using Engine.Core;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Core;

namespace RaptorRails.UI;

/// <summary>
/// The older sound toggle picture: shows <see cref="_soundON"/> (the control that turns sound on)
/// while sound is off and <see cref="_soundOFF"/> while it is on, and sets the listener volume to
/// match. Sound counts as off when <see cref="StaticVariables.soundOff"/> is set or the stored
/// setting mutes the game, so this component never undoes the player's mute.
/// </summary>
public sealed class SoundTextureChanger : Behaviour
{
    public Sprite? _soundOFF;

    public Sprite? _soundON;

    /// <summary>The image that shows the picture.</summary>
    public Image? _target;

    private static bool SoundOff => StaticVariables.soundOff || SoundController.IsMuted;

    protected override void Start()
    {
        ApplyVolume();
        ChangeTexture();
    }

    public void ChangeTexture()
    {
        Show(SoundOff ? _soundON : _soundOFF);
        ApplyVolume();
    }

    public void ChangeTiltTexture()
    {
        if (StaticVariables.tilting)
        {
            StaticVariables.tilting = false;
            Log.Info("Tilt" + StaticVariables.tilting);
            Show(_soundON);
        }
        else
        {
            StaticVariables.tilting = true;
            Show(_soundOFF);
        }
    }

    private static void ApplyVolume() => AudioListener.Volume = SoundOff ? 0f : 1f;

    private void Show(Sprite? picture)
    {
        if (_target != null)
        {
            _target.Sprite = picture;
        }
    }
}
