using Tambrix.Engine;
using Tambrix.SceneData;

namespace Tambrix.Tests.Ui;

/// <summary>The music's clips: whole pieces of some length that join without a click and never clip.</summary>
public sealed class MusicTests
{
    private static AudioClip Clip(string name) => name == "homeMusic" ? Music.Home() : Music.Run();

    [Theory]
    [InlineData("homeMusic")]
    [InlineData("standardMusic")]
    public void The_loop_joins_itself_without_a_jump_bigger_than_the_music_makes_itself(string name)
    {
        var s = Clip(name).Samples;
        float seam = MathF.Abs(s[0] - s[^1]);
        float steepest = 0f;
        for (int i = 1; i < s.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= 0.002f, $"{name}: a jump of {seam} where the loop wraps");
        Assert.True(MathF.Abs(s[^1]) <= 0.002f && MathF.Abs(s[0]) <= 0.002f, "a loop should start and end on silence");
        Assert.True(steepest > 100f * seam, $"the steepest step inside is {steepest}, the seam's {seam}");
    }

    [Fact]
    public void The_home_musics_two_halves_meet_on_silence_too()
    {
        var s = Music.Home().Samples;
        int half = s.Length / 2;
        for (int i = half - 2; i <= half + 2; i++) Assert.InRange(s[i], -0.002f, 0.002f);
    }

    [Theory]
    [InlineData("homeMusic")]
    [InlineData("standardMusic")]
    public void A_piece_is_a_long_loud_enough_phrase_that_never_reaches_the_limiter(string name)
    {
        var clip = Clip(name);
        Assert.InRange(clip.Length, 25f, 60f);
        float peak = 0f;
        double energy = 0;
        foreach (float s in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        double rms = Math.Sqrt(energy / clip.Samples.Length);
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.InRange(rms, 0.05, 0.4);
        // Sound all the way through: no second in the piece is silent.
        int second = clip.SampleRate;
        for (int start = 0; start + second <= clip.Samples.Length; start += second)
        {
            double e = 0;
            for (int i = start; i < start + second; i++) e += clip.Samples[i] * clip.Samples[i];
            Assert.True(Math.Sqrt(e / second) > 0.02, $"{name} is nearly silent from {start / second} s");
        }
    }
}
