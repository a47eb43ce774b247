using Tambrix.Engine;
using Tambrix.UI;

namespace Tambrix.SceneData;

/// <summary>
/// The scene's music sources and the audio controller: the home music (faded out with an echo
/// when a run starts), the run's music and the effect players, every source routed to its mixer
/// group.
/// </summary>
public static class SceneAudio
{
    /// <summary>Seconds the home music takes to fade out as a run starts.</summary>
    public const float HomeFadeSeconds = 1.2f;

    /// <summary>How many effects can sound at once.</summary>
    public const int EffectVoices = 4;

    public static GameAudioController Controller(Scene scene, GameServices services)
    {
        var mixer = scene.Audio.Mixer;

        // A window's first scene gets its music a moment after its first frame.
        bool ready = !Music.InBackground || Music.Rendered;
        var home = scene.CreateObject("menuMusic");
        var homeSource = home.AddComponent(new AudioSource { Clip = ready ? Music.Home() : null, Loop = true, Output = mixer.Music, PlayOnAwake = true });
        home.AddComponent(new EchoFilter { Enabled = false, DelayMs = 280f, DecayRatio = 0.45f, WetMix = 0.7f });
        var fade = home.AddComponent(new VolumeDown { duration = HomeFadeSeconds });

        var run = scene.CreateObject("inGameMusic");
        var inGame = run.AddComponent(new AudioSource { Clip = ready ? Music.Run() : null, Loop = true, Output = mixer.Music });

        var effects = scene.CreateObject("effectsSounds");
        var voices = new AudioSource[EffectVoices];
        for (int i = 0; i < voices.Length; i++) voices[i] = effects.AddComponent(new AudioSource { Output = mixer.Effects });

        var controller = new GameAudioController
        {
            menuMusic = fade,
            inGameMusic = inGame,
            dethAudioClip = Sounds.Loss(),
            standardMusicClip = ready ? Music.Run() : null,
            mixer = mixer,
            services = services,
            effectSources = voices,
            saveMeClip = Sounds.SaveMe(),
        };
        if (!ready)
            home.AddComponent(new MusicArrival
            {
                render = Music.RenderInBackground,
                arrive = () =>
                {
                    homeSource.Clip = Music.Home();
                    homeSource.Play();
                    controller.standardMusicClip = Music.Run();
                    // A run that began before the music was ready gets its music now.
                    if (inGame.Clip is null)
                    {
                        inGame.Clip = Music.Run();
                        if (fade.turnVolumeDown) inGame.Play();
                    }
                },
            });
        return controller;
    }
}
