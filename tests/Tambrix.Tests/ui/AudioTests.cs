/*
 * Checks the game's sound from the volume settings down to single clips. The settings tests build
 * a game on an in-memory store, open the panel, move sliders or press mute buttons, and compare
 * the slider, the mixer level and the stored value, which can differ while a group is muted.
 * Others follow the music through a run, clip choice and alternation, and the gift wheel's ticks.
 * Two tests measure allocation on the current thread, so everything that allocates once must
 * happen before their first reading.
 */
using Tambrix.Engine;
using Tambrix.SceneData;
using Tambrix.Tests.Fixtures;
using Tambrix.UI;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Ui;

/// <summary>
/// xUnit runs the tests of one collection one after another, so the allocation counts here do not
/// overlap with others in it.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class AudioTests
{
    /// <summary>
    /// Each constant serves both as the mixer parameter and as the settings key of the level; with
    /// "State" appended it is the key of the mute state, where 1 means sounding.
    /// </summary>
    private const string Music = AudioMixer.MusicVolume;
    private const string Effects = AudioMixer.EffectsVolume;

    /// <summary>
    /// The callback fills the store before the host is built, so the game starts up with those
    /// values.
    /// </summary>
    private static GameHost Game(Action<MemorySettingsStore>? stored = null)
    {
        var settings = new MemorySettingsStore();
        stored?.Invoke(settings);
        var game = new GameHost(settings: settings, frameTime: 1f / 60f);
        game.Step();
        return game;
    }

    private static AudioMixer Mixer(GameHost game) => game.Scene.Audio.Mixer;

    /// <summary>
    /// An unknown group gives NaN, which equals no expected level, so the assertion fails instead
    /// of passing by chance.
    /// </summary>
    private static float Level(GameHost game, string group) => Mixer(game).GetFloat(group, out float db) ? db : float.NaN;

    /// <summary>
    /// The group here is the lower-case part of the element's name, "music" or "effects", not the
    /// mixer constants above.
    /// </summary>
    private static Slider SliderOf(GameHost game, string group) => Element(game, $"settingsPanel/content/{group}Slider").GetComponent<Slider>()!;

    private static string PictureOf(GameHost game, string group) => Element(game, $"settingsPanel/content/{group}Mute").GetComponentInChildren<Text>()!.Content;

    private static void OpenSettings(GameHost game)
    {
        Click(game, "settingsButton");
        game.Step();
    }

    /// <summary>A press at a fraction of the slider's width, held for a frame and let go.</summary>
    private static void Drag(GameHost game, string group, float at)
    {
        var r = Element(game, $"settingsPanel/content/{group}Slider").GetComponent<RectTransform>()!.WorldRect;
        float y = r.Y + r.Height / 2f;
        // The press lands at 60 % of the width and the pointer then moves to the target, so a drag
        // makes two value changes. A target outside 0 to 1 goes past the slider's end, as -0.2
        // does to reach zero.
        game.Host.PointerDown(r.X + r.Width * 0.6f, y);
        game.Step();
        game.Host.PointerMove(r.X + r.Width * at, y);
        game.Step();
        game.Host.PointerUp(r.X + r.Width * at, y);
        game.Step();
    }

    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, -24.5f)]
    [InlineData(0.001f, -49.949f)]
    public void Slider_positions_map_to_decibels_with_zero_as_silence_and_back(float position, float decibels)
    {
        var game = Game();
        OpenSettings(game);
        var audioSlider = SliderOf(game, "music").Owner.GetComponent<AudioSlider>()!;
        SliderOf(game, "music").Value = position;
        // Above zero the level is 51 * position - 50: 0.5 gives 25.5 - 50 = -24.5 and 0.001 gives
        // -49.949. Position 0 is a case of its own and jumps to -80, not -50.
        Assert.Equal(decibels, audioSlider.GetVolume(), 3);
        Assert.Equal(position, audioSlider.Position(decibels), 4);
    }

    [Fact]
    public void On_the_first_start_both_groups_sound_at_0_dB_with_their_sliders_at_50_of_51()
    {
        var game = Game();
        Assert.Equal((0f, 0f), (Level(game, Music), Level(game, Effects)));
        OpenSettings(game);
        // The mapping turned round: (0 + 50) / 51.
        Assert.Equal(50f / 51f, SliderOf(game, "music").Value, 5);
        Assert.Equal(50f / 51f, SliderOf(game, "effects").Value, 5);
        Assert.Equal((SettingsPanel.MusicSounding, SettingsPanel.EffectsSounding), (PictureOf(game, "music"), PictureOf(game, "effects")));
    }

    [Fact]
    public void A_slider_dragged_to_zero_silences_and_stores_minus_80_and_the_mute_button_then_only_unmutes()
    {
        var game = Game();
        OpenSettings(game);
        int moved = 0;
        SliderOf(game, "music").Owner.GetComponent<AudioSlider>()!.OnValueChangedNotProgrammatically = () => moved++;
        Drag(game, "music", -0.2f);
        Assert.Equal(-80f, Level(game, Music));
        // The fallback of 1 differs from the expected level, so this passes only if -80 was really
        // stored.
        Assert.Equal(-80f, game.Settings.GetFloat(Music, 1f));
        // Dragging to zero is not muting: the stored state does not turn to 0.
        Assert.Equal(1, game.Settings.GetInt(Music + "State", 1));
        // Every movement of the player's counts, the first one included.
        Assert.Equal(2, moved);

        // Closing and opening the panel again shows that the slider is set from the stored level,
        // with -80 going back to position 0.
        Click(game, "settingsPanel/close");
        game.StepSeconds(1);
        OpenSettings(game);
        Assert.Equal(0f, SliderOf(game, "music").Value);

        Click(game, "settingsPanel/content/musicMute");
        Assert.Equal(SettingsPanel.MusicSounding, PictureOf(game, "music"));
        // The fallback of 5 proves that the button wrote the 1. The level stays at -80 because the
        // slider still stands at zero.
        Assert.Equal(1, game.Settings.GetInt(Music + "State", 5));
        Assert.Equal(-80f, Level(game, Music));
        Assert.True(SliderOf(game, "music").Interactable);
    }

    [Fact]
    public void Muting_effects_locks_the_slider_and_unmuting_takes_the_sliders_level_not_the_stored_one()
    {
        var game = Game();
        OpenSettings(game);
        Drag(game, "effects", 0.5f);
        Assert.Equal(-24.5f, game.Settings.GetFloat(Effects), 3);

        Click(game, "settingsPanel/content/effectsMute");
        Assert.Equal(-80f, Level(game, Effects));
        Assert.Equal(0, game.Settings.GetInt(Effects + "State", 1));
        // Muting changes the mixer level and the state but leaves the stored level alone.
        Assert.Equal(-24.5f, game.Settings.GetFloat(Effects), 3);
        Assert.False(SliderOf(game, "effects").Interactable);
        Assert.Equal(SettingsPanel.Muted, PictureOf(game, "effects"));
        // A locked slider ignores the pointer.
        Drag(game, "effects", 0.9f);
        Assert.Equal(-80f, Level(game, Effects));

        // Puts the store out of step with the slider, so the -24.5 after unmuting can only come
        // from the slider and not from the stored -10.
        game.Settings.SetFloat(Effects, -10f);
        Click(game, "settingsPanel/content/effectsMute");
        Assert.Equal(-24.5f, Level(game, Effects), 3);
        Assert.Equal(1, game.Settings.GetInt(Effects + "State", 5));
        Assert.Equal(0f, Level(game, Music));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void A_stored_state_other_than_1_mutes_the_group_from_the_start(int state, bool muted)
    {
        var game = Game(s =>
        {
            s.SetInt(Music + "State", state);
            s.SetFloat(Music, -12f);
            s.SetFloat(Effects, -30f);
        });
        Assert.Equal(muted ? -80f : -12f, Level(game, Music));
        Assert.Equal(-30f, Level(game, Effects));
        OpenSettings(game);
        Assert.Equal(muted ? SettingsPanel.Muted : SettingsPanel.MusicSounding, PictureOf(game, "music"));
        Assert.Equal(!muted, SliderOf(game, "music").Interactable);
        // The slider shows the stored level even while the group is muted: (-12 + 50) / 51 = 38 /
        // 51.
        Assert.Equal(38f / 51f, SliderOf(game, "music").Value, 5);
    }

    [Fact]
    public void The_arrow_keys_move_the_slider_pressed_last_and_store_the_level()
    {
        var game = Game();
        OpenSettings(game);
        Drag(game, "music", 0.5f);
        // One key press moves the slider by 0.05, so 0.5 becomes 0.45 and the stored level 51 *
        // 0.45 - 50 = -27.05.
        game.Host.PressKey("left");
        game.Step();
        Assert.Equal(0.45f, SliderOf(game, "music").Value, 4);
        Assert.Equal(51f * 0.45f - 50f, game.Settings.GetFloat(Music), 3);
        game.Host.PressKey("right");
        // Each press gets a frame of its own, so the two count separately and take 0.45 to 0.55.
        game.Step();
        game.Host.PressKey("right");
        game.Step();
        Assert.Equal(0.55f, SliderOf(game, "music").Value, 4);
        Assert.Equal(50f / 51f, SliderOf(game, "effects").Value, 5);

        // Muting and unmuting with the button beside it leaves the keys with the slider.
        Click(game, "settingsPanel/content/musicMute");
        Click(game, "settingsPanel/content/musicMute");
        game.Host.PressKey("right");
        game.Step();
        Assert.Equal(0.6f, SliderOf(game, "music").Value, 4);
    }

    [Fact]
    public void A_run_fades_the_home_music_with_echo_a_loss_plays_once_quietly_and_save_me_loops_the_run_music_again()
    {
        var game = Game();
        var home = game.Scene.Find("menuMusic")!;
        var homeSource = home.GetComponent<AudioSource>()!;
        var inGame = game.Scene.Find("inGameMusic")!.GetComponent<AudioSource>()!;
        Assert.True(homeSource.IsPlaying);
        Assert.False(home.GetComponent<EchoFilter>()!.Enabled);

        game.StartRun();
        Assert.True(home.GetComponent<EchoFilter>()!.Enabled);
        Assert.True(inGame.IsPlaying && inGame.Loop);
        Assert.Same(SceneData.Music.Run(), inGame.Clip);
        // Halfway through the fade the volume should be near 0.5; the range leaves room for whole
        // frames.
        game.StepSeconds(SceneAudio.HomeFadeSeconds / 2);
        Assert.InRange(homeSource.Volume, 0.4f, 0.6f);
        // One and a half fade lengths have passed by now, so the volume must have reached exactly
        // zero.
        game.StepSeconds(SceneAudio.HomeFadeSeconds);
        Assert.Equal(0f, homeSource.Volume);

        var audio = game.Controller.GetComponent<GameAudioController>()!;
        game.GameStatus.Lost("test_death");
        // Checked without a step in between: the loss switches clip, loop and volume at once, and
        // so does Resume below.
        Assert.Same(Sounds.Loss(), inGame.Clip);
        Assert.Equal((false, 0.25f, true), (inGame.Loop, inGame.Volume, inGame.IsPlaying));
        audio.Resume();
        Assert.Same(SceneData.Music.Run(), inGame.Clip);
        Assert.Equal((true, 1f, true), (inGame.Loop, inGame.Volume, inGame.IsPlaying));
    }

    [Fact]
    public void Every_source_of_the_scene_plays_through_the_music_or_the_effects_group()
    {
        var game = Game();
        var mixer = Mixer(game);
        var sources = game.Scene.Components.OfType<AudioSource>().ToList();
        Assert.True(sources.Count >= 8);
        // A source without an output fails here and is named as playing through "master".
        foreach (var source in sources)
            Assert.True(source.Output == mixer.Music || source.Output == mixer.Effects, $"{source.Owner.Name} plays through {source.Output?.Name ?? "master"}");
        Assert.Equal(2, sources.Count(s => s.Output == mixer.Music));
    }

    [Theory]
    [InlineData(0.53f, 53)]
    [InlineData(0.5f, 51)]
    [InlineData(0f, 1)]
    [InlineData(0.99f, 100)]
    [InlineData(1f, 100)]
    public void The_rare_clip_takes_every_draw_up_to_the_truncated_hundredfold_probability(float probability, int rareDraws)
    {
        var rare = new AudioClip("rare", new float[4], 48000);
        var random = new RandomAudio { probability = probability, normalClip = new AudioClip("normal", new float[4], 48000), rareClip = rare };
        // Tries each draw from 0 to 99 and counts the rare ones. A draw is rare up to and
        // including the truncated hundredfold: 0.5 gives 50, so draws 0 to 50 make 51. As a float,
        // 0.53 lies just under its decimal value and truncates to 52, which makes 53.
        Assert.Equal(rareDraws, Enumerable.Range(0, 100).Count(r => random.Choose(r) == rare));
    }

    [Fact]
    public void Two_clips_take_turns_on_a_source_beginning_with_the_sources_own()
    {
        // The clips last a few hundredths of a second at most, so the 60 frames of 1/300 second
        // below hold several turns of both.
        var first = new AudioClip("first", new float[480], 48000);
        var second = new AudioClip("second", new float[960], 48000);
        var heard = new List<string>();
        var host = new HeadlessHost(scene =>
        {
            var o = scene.CreateObject("music");
            o.AddComponent(new AudioSource { Clip = first, PlayOnAwake = true });
            // Both fields hold the second clip, so "first" can only be heard if the source's own
            // clip is kept in the rotation.
            o.AddComponent(new DoubleClipAudio { firstClip = second, secondClip = second });
        }, 1f / 300f);
        var source = host.Scene.Find("music")!.GetComponent<AudioSource>()!;
        for (int f = 0; f < 60; f++)
        {
            host.Step();
            // A name is added only when it differs from the last one, so a clip that plays over
            // several frames is listed once.
            if (source.IsPlaying && (heard.Count == 0 || heard[^1] != source.Clip!.Name)) heard.Add(source.Clip!.Name);
        }
        Assert.Equal(["first", "second", "first", "second"], heard.Take(4));
    }

    [Fact]
    public void Orbiting_with_the_music_playing_and_the_home_music_fading_allocates_nothing()
    {
        // A first game fills what the process keeps once for all (the runtime's cast cache, which
        // grows on whichever thread meets a new cast while other tests run beside this one).
        var first = Game();
        first.StartRun();
        // The first game runs as long as the second one does in all, 0.5 + 2 seconds, so it passes
        // through the same stretch of play.
        first.StepSeconds(2.5);
        var game = Game();
        game.StartRun();
        game.StepSeconds(0.5);
        // The counter covers this thread only, so tests running on other threads do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.StepSeconds(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(game.Scene.Find("inGameMusic")!.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_stalled_frame_with_the_music_playing_allocates_nothing()
    {
        var game = Game();
        game.StartRun();
        game.StepSeconds(0.5);
        // After a stall the output asks for the longest frame's worth of sound at once.
        game.Host.FixedDeltaTime = GameLoop.MaxFrameTime;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only this one long frame is measured; starting the game and the run has already
        // allocated what it needs.
        game.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_gift_wheel_ticks_past_every_prize_and_sounds_its_prize_at_rest()
    {
        var game = Game();
        Click(game, "giftButton");
        Click(game, "spinButton");
        var voices = game.Scene.Find("effectsSounds")!.Components.OfType<AudioSource>().ToArray();
        var wheel = game.GameStatus.giftController;
        int ticks = 0;
        bool prize = false;
        // The loop ends at the prize sound or after 1200 frames, 20 seconds at 60 a second, so a
        // wheel that never stops fails the test instead of hanging it.
        for (int f = 0; f < 1200 && !prize; f++)
        {
            game.Step();
            // Only a voice within its first frame counts, so a tick that sounds over several
            // frames is counted once; the small addition absorbs rounding.
            ticks += voices.Count(v => v.IsPlaying && v.Clip == Sounds.WheelTick() && v.Time < 1f / 60f + 1e-4f);
            prize = voices.Any(v => v.IsPlaying && v.Clip == Sounds.Prize());
        }
        Assert.True(prize, "the prize never sounded");
        // Read in the very frame in which the prize is first heard, so the wheel must have stopped
        // by then.
        Assert.False(wheel.AnimationRunning);
        // Several turns past eight prizes.
        Assert.InRange(ticks, 16, 200);
    }
}
