namespace Tambrix.Engine.Tests;

/// <summary>An output that plays nothing moves the sources on exactly as a mix does: the same position to the bit, and the same end.</summary>
public sealed class SilentAdvanceTests
{
    [Theory]
    [InlineData(1.0, false, 0.0, 40)]     // the output's rate: the one-sum path
    [InlineData(1.0, false, 90.0, 40)]    // ends within the block
    [InlineData(1.0, true, 90.0, 40)]     // wraps within the block
    [InlineData(1.0, true, 99.0, 101)]    // wraps onto the start exactly
    [InlineData(1.0, false, 0.0, 100)]    // ends on the block's last frame
    [InlineData(0.9187, false, 3.0, 160)] // another rate: the walk, fractions added one by one
    [InlineData(0.9187, true, 95.5, 160)]
    [InlineData(1.0, false, 2.5, 40)]     // a seeked position between frames walks too
    public void Advancing_ends_where_mixing_ends(double step, bool loop, double start, int count)
    {
        var clip = new AudioClip("ramp", new float[100], 48000);
        double mixed = start, silent = start;
        bool mixing = SampleMixer.Render(new float[2 * count], clip, ref mixed, step, loop, 1f);
        bool advancing = SampleMixer.Advance(clip.Frames, ref silent, step, loop, count);
        Assert.Equal((mixing, BitConverter.DoubleToInt64Bits(mixed)), (advancing, BitConverter.DoubleToInt64Bits(silent)));
    }
}
