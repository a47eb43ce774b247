/*
 * Checks the samples the mixer hands out for scenes built through AudioRig. Sources are created in
 * the build callback, which also fills the captured variables, and successive mixes continue the
 * same sound, so what one block consumes decides what the next one holds. A clip at AudioRig.Rate
 * with pitch 1 uses one clip frame per output frame, which lets the tests count frames instead of
 * seconds. Other tests change the state of a source or its object between blocks, and one lets the
 * host's frame loop do the mixing.
 */
namespace Tambrix.Engine.Tests;

public sealed class AudioMixTests
{
    /// <summary>
    /// Each value is different, so a heard sample tells which clip frame it came from and a skipped
    /// or repeated one shows at once.
    /// </summary>
    private static readonly float[] Ramp = [0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f];

    /// <summary>
    /// The 100-frame clip gives 60 frames to the first block and 40 to the second, whose last 20
    /// must be written as zeros and not keep old samples. Reaching the end also rewinds Time to 0.
    /// </summary>
    [Fact]
    public void A_clip_that_ends_stops_the_source_and_leaves_the_rest_of_the_block_silent()
    {
        AudioSource source = null!;
        var rig = new AudioRig(s => source = AudioRig.Source(s, AudioRig.Constant(0.5f, 100)));

        Assert.All(rig.MixLeft(60), v => Assert.Equal(0.5f, v));
        Assert.True(source.IsPlaying);
        Assert.Equal(60f / AudioRig.Rate, source.Time, 1e-6f);

        var block = rig.MixLeft(60);
        Assert.All(block[..40], v => Assert.Equal(0.5f, v));
        Assert.All(block[40..], v => Assert.Equal(0f, v));
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.All(rig.MixLeft(10), v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// The clip holds 4800 frames, or 0.1 s. A step of 1/300 s mixes 160 frames, so 29 steps reach
    /// 4640 and the thirtieth uses up the rest.
    /// </summary>
    [Fact]
    public void The_frame_loop_plays_sound_in_game_time()
    {
        AudioSource source = null!;
        var host = new HeadlessHost(s => source = AudioRig.Source(s, AudioRig.Constant(0.5f, AudioRig.Rate / 10)), fixedDeltaTime: 1f / 300f);
        host.Step(29);
        Assert.True(source.IsPlaying);
        host.Step(1);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The mix that takes the last frame must also mark the source stopped; otherwise it would
    /// count as playing for one more, empty block.
    /// </summary>
    [Fact]
    public void A_clip_ending_exactly_on_a_block_edge_stops_there()
    {
        AudioSource source = null!;
        var rig = new AudioRig(s => source = AudioRig.Source(s, AudioRig.Constant(0.5f, 64)));
        rig.Mix(64);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_or_a_repeated_sample_across_blocks()
    {
        var rig = new AudioRig(s => AudioRig.Source(s, new AudioClip("ramp", Ramp, AudioRig.Rate), loop: true));
        var heard = new List<float>();
        // Blocks shorter than, equal to and longer than the seven-frame clip put the wrap at
        // different places, including twice within the last block.
        foreach (int block in new[] { 5, 3, 7, 1, 11 }) heard.AddRange(rig.MixLeft(block));
        for (int k = 0; k < heard.Count; k++) Assert.Equal(Ramp[k % Ramp.Length], heard[k]);
    }

    /// <summary>
    /// The step per output frame is pitch * clipRate / AudioRig.Rate. A step of 2 reads frames 0,
    /// 2, 4 and 6; a step of 0.5 falls between frames and gives the linear blend, such as 0.15
    /// between 0.1 and 0.2.
    /// </summary>
    [Theory]
    [InlineData(2f, AudioRig.Rate, new[] { 0.1f, 0.3f, 0.5f, 0.7f })]
    [InlineData(1f, AudioRig.Rate / 2, new[] { 0.1f, 0.15f, 0.2f, 0.25f, 0.3f })]
    [InlineData(0.5f, AudioRig.Rate, new[] { 0.1f, 0.15f, 0.2f, 0.25f, 0.3f })]
    public void Pitch_and_the_clips_own_rate_set_the_step_through_the_clip(float pitch, int clipRate, float[] expected)
    {
        var rig = new AudioRig(s =>
        {
            var source = AudioRig.Source(s, new AudioClip("ramp", Ramp, clipRate));
            source.Pitch = pitch;
        });
        var heard = rig.MixLeft(expected.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], heard[i], 1e-6f);
    }

    /// <summary>
    /// Left is 0.5 + 0.125 = 0.625 and right is -0.25 + 0.125 = -0.125, so the mono sample is added
    /// to both sides at full level.
    /// </summary>
    [Fact]
    public void A_stereo_clip_keeps_its_channels_and_a_mono_clip_feeds_both()
    {
        var rig = new AudioRig(s =>
        {
            AudioRig.Source(s, new AudioClip("stereo", [0.5f, -0.25f, 0.5f, -0.25f], AudioRig.Rate, channels: 2));
            AudioRig.Source(s, AudioRig.Constant(0.125f, 2));
        });
        Assert.Equal(new[] { 0.625f, -0.125f, 0.625f, -0.125f }, rig.Mix(2));
    }

    /// <summary>
    /// The limit applies to the sum: 0.8 + 0.7 = 1.5 becomes 1, while 0.9 - 0.6 comes out as 0.3
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.3f, 0.7f)]
    [InlineData(0.8f, 0.7f, 1f)]
    [InlineData(-0.9f, -0.6f, -1f)]
    [InlineData(0.9f, -0.6f, 0.3f)]
    public void Two_sources_sum_and_the_sum_is_limited(float a, float b, float expected)
    {
        var rig = new AudioRig(s =>
        {
            AudioRig.Source(s, AudioRig.Constant(a, 8), name: "a");
            AudioRig.Source(s, AudioRig.Constant(b, 8), name: "b");
        });
        Assert.All(rig.Mix(8), v => Assert.Equal(expected, v, 1e-6f));
    }

    /// <summary>
    /// -6.0206 dB halves the amplitude, so both groups at that level give 0.2 + 0.1 = 0.3. At -80
    /// dB a group adds nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f, 0.4f)]
    [InlineData(-80f, 0f, 0.2f)]
    [InlineData(-6.0206f, -6.0206f, 0.3f)]
    [InlineData(-80f, -80f, 0f)]
    public void Each_groups_level_scales_only_the_sources_routed_to_it(float musicDb, float effectsDb, float expected)
    {
        var rig = new AudioRig(s =>
        {
            AudioRig.Source(s, AudioRig.Constant(0.4f, 8), s.Audio.Mixer.Music, name: "music");
            AudioRig.Source(s, AudioRig.Constant(0.2f, 8), s.Audio.Mixer.Effects, name: "effects");
        });
        rig.Mixer.SetFloat("MusicVolume", musicDb);
        rig.Mixer.SetFloat("EffectsVolume", effectsDb);
        Assert.All(rig.Mix(8), v => Assert.Equal(expected, v, 1e-4f));
    }

    /// <summary>
    /// Silence must not be a reason to skip a source, or muted music would stand still and its clip
    /// would never finish.
    /// </summary>
    [Fact]
    public void A_silenced_group_still_advances_its_sources()
    {
        AudioSource source = null!;
        var rig = new AudioRig(s => source = AudioRig.Source(s, AudioRig.Constant(0.5f, 100), s.Audio.Mixer.Music));
        rig.Mixer.SetFloat("MusicVolume", -80f);
        rig.Mix(100);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Source_volume_scales_its_sound()
    {
        var rig = new AudioRig(s => AudioRig.Source(s, AudioRig.Constant(0.8f, 8)).Volume = 0.25f);
        Assert.All(rig.Mix(8), v => Assert.Equal(0.2f, v, 1e-6f));
    }

    [Fact]
    public void The_echo_returns_the_sound_after_the_delay_scaled_by_decay_each_time()
    {
        // As long as the four blocks together, so the source does not end while the echoes are
        // being checked.
        var impulse = new float[2000];
        impulse[0] = 1f;
        EchoFilter echo = null!;
        var rig = new AudioRig(s =>
        {
            var source = AudioRig.Source(s, new AudioClip("impulse", impulse, AudioRig.Rate));
            echo = source.Owner.AddComponent(new EchoFilter { DelayMs = 10f, DecayRatio = 0.5f, WetMix = 0.8f, DryMix = 0.6f });
        });

        var heard = new List<float>();
        // Blocks of 500 frames against a delay of 480 make the returns fall in different blocks,
        // so the echo must carry its memory from one mix to the next.
        for (int b = 0; b < 4; b++) heard.AddRange(rig.MixLeft(500));

        const int delay = AudioRig.Rate / 100;
        // The direct sound is scaled by DryMix and the first return by WetMix alone. DecayRatio
        // halves only the later ones: 0.8, 0.4, 0.2, 0.1. Frames that are not listed default to 0
        // and are checked as silence.
        var expected = new Dictionary<int, float> { [0] = 0.6f, [delay] = 0.8f, [2 * delay] = 0.4f, [3 * delay] = 0.2f, [4 * delay] = 0.1f };
        for (int i = 0; i < heard.Count; i++)
            Assert.Equal(expected.GetValueOrDefault(i), heard[i], 1e-6f);
    }

    [Fact]
    public void A_disabled_echo_leaves_the_sound_dry()
    {
        var impulse = new float[1000];
        impulse[0] = 1f;
        var rig = new AudioRig(s =>
        {
            var source = AudioRig.Source(s, new AudioClip("impulse", impulse, AudioRig.Rate));
            source.Owner.AddComponent(new EchoFilter { DelayMs = 10f, Enabled = false });
        });
        // 1000 frames cover the places at 480 and 960 where an active echo would have returned the
        // impulse.
        var heard = rig.MixLeft(1000);
        Assert.Equal(1f, heard[0]);
        Assert.All(heard[1..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_source_on_an_inactive_object_is_silent_and_does_not_resume()
    {
        AudioSource source = null!;
        var rig = new AudioRig(s => source = AudioRig.Source(s, AudioRig.Constant(0.5f, 1000), loop: true));
        Assert.Equal(0.5f, rig.MixLeft(1)[0]);

        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.All(rig.Mix(16), v => Assert.Equal(0f, v));
        // Play on an inactive object is dropped and not remembered, so activation below stays
        // silent until Play is called again.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.All(rig.Mix(16), v => Assert.Equal(0f, v));

        source.Owner.SetActive(true);
        Assert.All(rig.Mix(16), v => Assert.Equal(0f, v));
        source.Play();
        Assert.Equal(0.5f, rig.MixLeft(1)[0]);
    }

    /// <summary>
    /// PlayOnAwake, unlike a plain Play call, waits for the object to become active through its
    /// parent. The clip then begins at its first frame, as no time passed while it was hidden.
    /// </summary>
    [Fact]
    public void A_source_under_an_inactive_parent_is_silent_from_the_start()
    {
        AudioSource source = null!;
        var rig = new AudioRig(s =>
        {
            var parent = s.CreateObject("parent");
            parent.SetActive(false);
            source = parent.CreateChild("child").AddComponent(new AudioSource { Clip = AudioRig.Constant(0.5f, 100), PlayOnAwake = true });
        });
        Assert.False(source.IsPlaying);
        Assert.All(rig.Mix(16), v => Assert.Equal(0f, v));

        source.Owner.Parent!.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, rig.MixLeft(1)[0]);
    }

    [Fact]
    public void A_destroyed_objects_source_stops()
    {
        AudioSource source = null!;
        // Looping rules out that the source stopped by running out of samples.
        var rig = new AudioRig(s => source = AudioRig.Source(s, AudioRig.Constant(0.5f, 100_000), loop: true));
        rig.Host.Scene.Destroy(source.Owner);
        rig.Host.Step();
        Assert.False(source.IsPlaying);
        Assert.All(rig.Mix(16), v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// Play on a running source goes back to 0.1 instead of continuing with 0.4. On a stopped one
    /// it honours Time, here frame 4, which holds 0.5.
    /// </summary>
    [Fact]
    public void Play_restarts_a_playing_source_but_starts_a_stopped_one_where_it_was_sought()
    {
        AudioSource source = null!;
        var rig = new AudioRig(s => source = AudioRig.Source(s, new AudioClip("ramp", Ramp, AudioRig.Rate)));
        rig.Mix(3);
        source.Play();
        Assert.Equal(0.1f, rig.MixLeft(1)[0]);

        source.Stop();
        source.Time = 4f / AudioRig.Rate;
        source.Play();
        Assert.Equal(new[] { 0.5f, 0.6f }, rig.MixLeft(2));

        // One frame of the ramp is still left, so it is the change of clip that stops the source
        // and rewinds it.
        source.Clip = AudioRig.Constant(0.5f, 10);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Mixing_random_sources_never_leaves_minus_one_to_one_nor_yields_na_n()
    {
        // The fixed seed makes a failing round repeatable, as long as the draws below keep their
        // order.
        var random = new Random(20240601);
        for (int round = 0; round < 20; round++)
        {
            var rig = new AudioRig(s =>
            {
                int count = random.Next(1, 6);
                for (int i = 0; i < count; i++)
                {
                    var samples = new float[random.Next(1, 3000)];
                    // Samples reach 4 in either direction, far outside the output range, so the
                    // limiter has real work to do.
                    for (int k = 0; k < samples.Length; k++) samples[k] = (float)(random.NextDouble() * 8 - 4);
                    var groups = new[] { null, s.Audio.Mixer.Music, s.Audio.Mixer.Effects };
                    var source = AudioRig.Source(s, new AudioClip("noise", samples, random.Next(8000, 96000)), groups[random.Next(3)], random.Next(2) == 0, "s" + i);
                    source.Volume = (float)random.NextDouble();
                    source.Pitch = (float)(random.NextDouble() * 3);
                    // With DecayRatio 1 the echo does not fade, so sound builds up in it from
                    // block to block.
                    if (random.Next(2) == 0)
                        source.Owner.AddComponent(new EchoFilter { DelayMs = random.Next(10, 100), DecayRatio = 1f, WetMix = 1f, DryMix = 1f });
                }
                s.Audio.Mixer.SetFloat("MusicVolume", (float)(random.NextDouble() * 100 - 80));
                s.Audio.Mixer.SetFloat("EffectsVolume", (float)(random.NextDouble() * 100 - 80));
            });
            for (int block = 0; block < 20; block++)
                foreach (float v in rig.Mix(random.Next(1, 800)))
                {
                    Assert.False(float.IsNaN(v));
                    Assert.InRange(v, -1f, 1f);
                }
        }
    }

    [Fact]
    public void Steady_mixing_allocates_nothing()
    {
        var rig = new AudioRig(s =>
        {
            AudioRig.Source(s, AudioRig.Constant(0.1f, 4800), s.Audio.Mixer.Music, loop: true, name: "music")
                .Owner.AddComponent(new EchoFilter { DelayMs = 50f });
            AudioRig.Source(s, AudioRig.Constant(0.1f, 480), s.Audio.Mixer.Effects, loop: true, name: "effect").Pitch = 1.3f;
        });
        // Calls the mixer directly because AudioRig.Mix copies each block into a new array, which
        // would be counted.
        var audio = rig.Host.Loop.Audio;
        var scene = rig.Host.Scene;
        // The first block is larger than the later ones of 160 to 166 frames, so any buffer growth
        // happens before the count starts.
        audio.Mix(scene, 800);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) audio.Mix(scene, 160 + i % 7);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
