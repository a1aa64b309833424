namespace Lanesplit.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}

public enum NoiseColor
{
    /// <summary>Flat: hiss.</summary>
    White,

    /// <summary>-3 dB per octave: rain, wind.</summary>
    Pink,

    /// <summary>-6 dB per octave: rumble.</summary>
    Brown,
}
