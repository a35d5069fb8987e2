namespace Malletra.Engine.Audio.Synthesis;

public enum NoiseColor
{
    /// <summary>Flat spectrum: hiss.</summary>
    White,

    /// <summary>−3 dB an octave: rain, a roar.</summary>
    Pink,

    /// <summary>−6 dB an octave: rumble.</summary>
    Brown,
}
