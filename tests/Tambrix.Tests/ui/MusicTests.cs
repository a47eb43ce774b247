using Tambrix.Engine;
using Tambrix.SceneData;

namespace Tambrix.Tests.Ui;

/// <summary>The music's clips: whole pieces of some length that join without a click and never clip.</summary>
public sealed class MusicTests
{
    public static TheoryData<string, string> Seams() => new()
    {
        { "homeMusicFirst", "homeMusicSecond" },
        { "homeMusicSecond", "homeMusicFirst" },
        { "standardMusic", "standardMusic" },
    };

    private static AudioClip Clip(string name) => name switch
    {
        "homeMusicFirst" => Music.HomeFirst(),
        "homeMusicSecond" => Music.HomeSecond(),
        _ => Music.Run(),
    };

    [Theory]
    [MemberData(nameof(Seams))]
    public void Each_seam_joins_without_a_jump_bigger_than_the_music_makes_itself(string from, string to)
    {
        var a = Clip(from).Samples;
        var b = Clip(to).Samples;
        float seam = MathF.Abs(b[0] - a[^1]);
        // The music's own steps, away from its ends.
        float steepest = 0f;
        for (int i = 1; i < a.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(a[i] - a[i - 1]));
        Assert.True(seam <= 0.002f, $"{from} → {to}: a jump of {seam} at the seam");
        Assert.True(MathF.Abs(a[^1]) <= 0.002f && MathF.Abs(b[0]) <= 0.002f, "a clip should start and end on silence");
        Assert.True(steepest > 100f * seam, $"the steepest step inside is {steepest}, the seam's {seam}");
    }

    [Theory]
    [InlineData("homeMusicFirst")]
    [InlineData("homeMusicSecond")]
    [InlineData("standardMusic")]
    public void A_piece_is_a_long_loud_enough_phrase_that_never_reaches_the_limiter(string name)
    {
        var clip = Clip(name);
        Assert.InRange(clip.Length, 15f, 40f);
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
