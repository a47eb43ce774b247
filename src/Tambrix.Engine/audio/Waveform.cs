namespace Tambrix.Engine;

/// <summary>The shape of one period of a synthesised voice.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>White noise; the note's frequency is ignored.</summary>
    Noise,
}
