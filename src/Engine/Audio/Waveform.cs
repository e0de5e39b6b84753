namespace Engine.Audio;

/// <summary>Oscillator shapes.</summary>
public enum Waveform
{
    Sine,

    /// <summary>50 % pulse, band-limited.</summary>
    Square,

    /// <summary>Rising saw, band-limited.</summary>
    Saw,

    Triangle,

    /// <summary>A new random level every period: pitched noise, rougher as the frequency drops.</summary>
    Noise,
}

/// <summary>The spectrum of <see cref="ClipSynth.Noise"/>.</summary>
public enum NoiseColor
{
    /// <summary>Flat: hiss, steam, air.</summary>
    White,

    /// <summary>Equal energy per octave: rain, crowd, wind.</summary>
    Pink,

    /// <summary>Falling steeply with frequency: rumble, distant thunder.</summary>
    Brown,
}
