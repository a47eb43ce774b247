using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.Platform.Settings;
using Tambrix.Rewards;
using Tambrix.Run;

namespace Tambrix.UI;

/// <summary>
/// The game's sound on the scene controller: puts the stored levels and mute states on the mixer
/// before the first frame, changes the music as a run starts, is lost and is resumed, and plays
/// one-shot effects for any part of the game that has one.
/// </summary>
public sealed class GameAudioController : Component, ISyncedAudio, IEffectSound, IRunMusic
{
    public static readonly string music_volume_name = SettingsKeys.MusicVolume;
    public static readonly string effects_volume_name = SettingsKeys.EffectsVolume;

    /// <summary>The fade on the home screen's music.</summary>
    public VolumeDown menuMusic = null!;

    /// <summary>Plays the run's music and the loss clip.</summary>
    public AudioSource inGameMusic = null!;

    public AudioClip dethAudioClip = null!;

    /// <summary>The run's music, put back when a lost run is resumed.</summary>
    public AudioClip? standardMusicClip;

    public AudioMixer mixer = null!;

    public GameServices services = null!;

    /// <summary>Sources on the effects group that <see cref="PlayEffect"/> takes turns with, so effects overlap instead of cutting each other off.</summary>
    public AudioSource[] effectSources = [];

    /// <summary>Heard as a lost run is continued.</summary>
    public AudioClip? saveMeClip;

    private int nextEffect;

    /// <summary>The stored-settings key of a group's on/off state: its level key followed by "State".</summary>
    public static string StateKey(string volumeName) => volumeName switch
    {
        SettingsKeys.MusicVolume => SettingsKeys.MusicState,
        SettingsKeys.EffectsVolume => SettingsKeys.EffectsState,
        _ => volumeName + "State",
    };

    protected override void Start() => LoadAudioSettings();

    /// <summary>Both stored levels onto the mixer, then silences each group whose stored state is not 1.</summary>
    public void LoadAudioSettings()
    {
        var settings = services.Settings;
        mixer.SetFloat(music_volume_name, settings.GetFloat(music_volume_name, 0f));
        mixer.SetFloat(effects_volume_name, settings.GetFloat(effects_volume_name, 0f));
        MuteStateUpdate(music_volume_name);
        MuteStateUpdate(effects_volume_name);
    }

    public void MuteStateUpdate(string volumeName)
    {
        if (services.Settings.GetInt(StateKey(volumeName), 1) != 1) mixer.SetFloat(volumeName, AudioMixer.SilenceDb);
    }

    /// <summary>The home music fades out with its echo; the run's music starts as the scene set it up.</summary>
    public void StartPlaying()
    {
        menuMusic.TurnVolumeDown();
        inGameMusic.Play();
    }

    /// <summary>The loss clip, once, quietly.</summary>
    public void Lost()
    {
        inGameMusic.Stop();
        inGameMusic.Clip = dethAudioClip;
        inGameMusic.Volume = 0.25f;
        inGameMusic.Loop = false;
        inGameMusic.Play();
    }

    /// <summary>Save-me: the run's music loops again at full volume, with the save-me effect over it.</summary>
    public void Resume()
    {
        inGameMusic.Volume = 1f;
        inGameMusic.Loop = true;
        inGameMusic.Clip = standardMusicClip;
        inGameMusic.Play();
        if (saveMeClip is not null) PlayEffect(saveMeClip);
    }

    /// <summary>Sets a group's level (dB) and stores it under the same name.</summary>
    public void SetVolume(string parameter, float volume)
    {
        mixer.SetFloat(parameter, volume);
        services.Settings.SetFloat(parameter, volume);
    }

    public float GetVolume(string parameter)
    {
        mixer.GetFloat(parameter, out float decibels);
        return decibels;
    }

    /// <summary>Plays a clip once on the effects group, on the next free effect source (or the oldest one).</summary>
    public void PlayEffect(AudioClip clip)
    {
        if (effectSources.Length == 0) return;
        AudioSource? source = null;
        for (int i = 0; i < effectSources.Length && source is null; i++)
        {
            var candidate = effectSources[(nextEffect + i) % effectSources.Length];
            if (!candidate.IsPlaying) source = candidate;
        }
        source ??= effectSources[nextEffect];
        nextEffect = (Array.IndexOf(effectSources, source) + 1) % effectSources.Length;
        source.Clip = clip;
        source.Play();
    }
}
