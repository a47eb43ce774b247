using System.Numerics;
using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.UI;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// The settings panel's controls: the dark-theme check box, and a slider with a mute button for
/// the music and for the effects. The mute buttons show a note while their group sounds and a
/// cross while it is muted; the M key presses both. Opening the panel remembers the settings and closing it uploads them
/// to the player's account if they changed.
/// </summary>
internal static class SettingsPanel
{
    public const string MusicSounding = "♫";
    public const string EffectsSounding = "♪";
    public const string Muted = "✕";

    public static void Build(SceneObject panel, SceneObject content, GameAudioController audio, GameServerComm server, GameServices services)
    {
        panel.AddComponent(new ActionOnEnable { enableEvent = server.SaveSettingsSignature });
        panel.FindChild("close")!.GetComponent<Button>()!.OnClick.AddListener(server.SendSettings);

        Label(content, "darkThemeLabel", Top, new Vector2(-150f, -100f), new Vector2(660f, 110f), "Dark theme", ButtonFont, Ink, alignment: Alignment.MiddleLeft);
        var darkTheme = CheckBox(content, "darkThemeToggle", Top, new Vector2(400f, -100f), 110f);
        darkTheme.Owner.AddComponent(new ThemeToggle());
        darkTheme.IsMainAction = true;

        var music = Group(content, "music", "Music", -300f, GameAudioController.music_volume_name, MusicSounding, audio, services);
        var effects = Group(content, "effects", "Effects", -620f, GameAudioController.effects_volume_name, EffectsSounding, audio, services);
        audio.Owner.AddComponent(new MuteKey { groups = [music, effects] });
    }

    /// <summary>A group's name, and below it its slider with the mute button at the end of the row.</summary>
    private static MuteMixer Group(SceneObject content, string name, string caption, float y, string volumeName, string sounding, GameAudioController audio, GameServices services)
    {
        Label(content, name + "Label", Top, new Vector2(-150f, y), new Vector2(660f, 100f), caption, ButtonFont, Ink, alignment: Alignment.MiddleLeft);
        var slider = SliderBar(content, name + "Slider", Top, new Vector2(-70f, y - 140f), new Vector2(740f, 110f));
        slider.Owner.AddComponent(new AudioSlider { audioController = audio, mixerParameter = volumeName, volumeSlider = slider });
        var mute = TextButton(content, name + "Mute", Top, new Vector2(400f, y - 140f), new Vector2(CornerButtonSize), sounding, Faint, Ink, 64);
        var mixer = mute.Owner.AddComponent(new MuteMixer { active = sounding, muted = Muted, slider = slider, mixer = audio.mixer, volumeName = volumeName, services = services });
        mute.OnClick.AddListener(mixer.Mute_Unmute);
        return mixer;
    }
}
