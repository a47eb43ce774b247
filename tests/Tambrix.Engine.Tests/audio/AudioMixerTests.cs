/*
 * Pins how AudioMixer turns decibels into gain, how it stores and limits the levels it exposes by
 * name, and that it outlives a scene load.
 */
namespace Tambrix.Engine.Tests;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Gain is 10^(dB / 20), so -20 gives 0.1. The formula still holds at -79.9, but from -80 down
    /// the result is exactly 0 and not 0.0001.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-79.9f, 1.0116e-4f)]
    [InlineData(-80f, 0f)]
    [InlineData(-80.0001f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Decibels_become_amplitude_and_minus_eighty_is_silence(float decibels, float gain)
    {
        float actual = AudioMixer.DecibelsToGain(decibels);
        if (gain == 0f) Assert.Equal(0f, actual);
        else Assert.Equal(gain, actual, gain * 1e-3f);
    }

    /// <summary>
    /// Names are case-sensitive. A refused call returns false and leaves the stored level alone,
    /// while a number out of range is accepted and clamped to SilenceDb or MaxDb.
    /// </summary>
    [Fact]
    public void Exposed_levels_round_trip_are_limited_and_reject_unknown_names_and_na_n()
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.GetFloat("MusicVolume", out float music));
        Assert.Equal(0f, music);

        Assert.True(mixer.SetFloat("MusicVolume", -12.5f));
        Assert.True(mixer.SetFloat("EffectsVolume", -80f));
        Assert.True(mixer.GetFloat("MusicVolume", out music));
        Assert.True(mixer.GetFloat("EffectsVolume", out float effects));
        Assert.Equal(-12.5f, music);
        Assert.Equal(-80f, effects);
        Assert.Equal(0f, mixer.Effects.EffectiveGain);

        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));
        Assert.False(mixer.SetFloat("musicvolume", 0f));
        Assert.False(mixer.GetFloat("MasterVolume", out _));
        mixer.GetFloat("MusicVolume", out music);
        Assert.Equal(-12.5f, music);

        mixer.SetFloat("MusicVolume", -500f);
        mixer.GetFloat("MusicVolume", out music);
        Assert.Equal(AudioMixer.SilenceDb, music);
        mixer.SetFloat("EffectsVolume", 1f);
        mixer.GetFloat("EffectsVolume", out effects);
        Assert.Equal(1f, effects);
        mixer.SetFloat("EffectsVolume", 99f);
        mixer.GetFloat("EffectsVolume", out effects);
        Assert.Equal(AudioMixer.MaxDb, effects);
    }

    [Fact]
    public void The_mixer_and_its_levels_survive_a_scene_load()
    {
        var host = new HeadlessHost(_ => { });
        var mixer = host.Scene.Audio.Mixer;
        mixer.SetFloat("MusicVolume", -30f);
        host.Scene.LoadScene(0);
        host.Step();
        // The count includes the load that built the host's first scene, so 2 proves that the
        // requested one has happened by the end of the step.
        Assert.Equal(2, host.Loop.SceneLoads);
        Assert.Same(mixer, host.Scene.Audio.Mixer);
        Assert.True(host.Scene.Audio.Mixer.GetFloat("MusicVolume", out float music));
        Assert.Equal(-30f, music);
    }
}
