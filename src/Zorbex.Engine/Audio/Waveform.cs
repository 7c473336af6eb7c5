/*
 * Names four wave shapes; an unset field reads as Sine, value 0.
 */
namespace Zorbex.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}
