/*
 * Names four wave shapes; an unset field reads as Sine, value zero.
 */
namespace Malletra.Engine.Audio.Synthesis;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}
