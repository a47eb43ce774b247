using System.Numerics;
using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.Playfield;
using Tambrix.UI;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// The settings panel's controls: the dark-theme check box, a slider with a mute button for
/// the music and for the effects, and the check boxes for fullscreen, vsync, reduced motion and
/// the colour-vision palette, and the text size's button, which steps 100, 125, 150 %. The mute buttons show a note while their group sounds and a
/// cross while it is muted; the M key presses both. Opening the panel remembers the settings and closing it uploads them
/// to the player's account if they changed.
/// </summary>
internal static class SettingsPanel
{
    public const string MusicSounding = "♫";
    public const string EffectsSounding = "♪";
    public const string Muted = "✕";

    public static void Build(SceneObject panel, SceneObject content, GameAudioController audio, GameServerComm server, GameServices services, ProgramState state)
    {
        panel.AddComponent(new ActionOnEnable { enableEvent = server.SaveSettingsSignature });
        panel.FindChild("close")!.GetComponent<Button>()!.OnClick.AddListener(server.SendSettings);

        Label(content, "darkThemeLabel", Top, new Vector2(-150f, RowY(0)), new Vector2(660f, 110f), "Dark theme", ButtonFont, Ink, alignment: Alignment.MiddleLeft);
        var darkTheme = CheckBox(content, "darkThemeToggle", Top, new Vector2(400f, RowY(0)), CheckSize);
        darkTheme.Owner.AddComponent(new ThemeToggle());
        darkTheme.IsMainAction = true;

        var music = Group(content, "music", "Music", RowY(1), GameAudioController.music_volume_name, MusicSounding, audio, services);
        var effects = Group(content, "effects", "Effects", RowY(2), GameAudioController.effects_volume_name, EffectsSounding, audio, services);
        var palette = audio.Owner.GetComponent<GlobalVariables>()!;
        Switch(content, "fullscreen", "Fullscreen", 3, FullscreenKey, false, services, null);
        Switch(content, "vsync", "Vsync", 4, VsyncKey, true, services, null);
        Switch(content, "reducedMotion", "Reduced motion", 5, GlobalVariables.ReducedMotionKey, palette.systemPrefersReducedMotion, services, on => palette.reducedMotion = on);
        Switch(content, "colourVision", "Colour-vision palette", 6, GlobalVariables.ColourVisionKey, false, services, on => palette.colourVision = on);
        audio.Owner.AddComponent(new MuteKey { groups = [music, effects] });

        Label(content, "textSizeLabel", Top, new Vector2(-150f, RowY(7)), new Vector2(660f, 110f), "Text size", ButtonFont, Ink, alignment: Alignment.MiddleLeft);
        var textSize = TextButton(content, "textSizeButton", Top, new Vector2(330f, RowY(7)), new Vector2(300f, CheckSize), "100 %", Faint, Ink);
        var setting = audio.Owner.AddComponent(new TextSizeSetting { sizes = TextSizes, services = services, state = state, label = textSize.Owner.FindChild("label")!.GetComponent<Text>() });
        textSize.OnClick.AddListener(setting.Next);
    }

    /// <summary>The text sizes offered, in percent of the designed one; every screen is laid out to fit at each at 540 × 960.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    /// <summary>The desktop window reads these and applies a change at once (fullscreen, and vsync: off is the game's own frame-rate cap).</summary>
    public const string FullscreenKey = "fullscreen";
    public const string VsyncKey = "vsync";

    private const float CheckSize = 100f;

    /// <summary>The rows from the top of the panel's content, evenly spaced.</summary>
    private static float RowY(int row) => -70f - 150f * row;

    /// <summary>A stored on/off choice: its name on the left, the check box at the row's end.</summary>
    private static void Switch(SceneObject content, string name, string caption, int row, string key, bool defaultValue, GameServices services, Action<bool>? apply)
    {
        Label(content, name + "Label", Top, new Vector2(-150f, RowY(row)), new Vector2(660f, 110f), caption, ButtonFont, Ink, alignment: Alignment.MiddleLeft);
        var box = CheckBox(content, name + "Toggle", Top, new Vector2(400f, RowY(row)), CheckSize);
        box.Owner.AddComponent(new SettingSwitch { key = key, defaultValue = defaultValue, services = services, apply = apply });
    }

    /// <summary>A group's name, its slider and the mute button at the end of the row.</summary>
    private static MuteMixer Group(SceneObject content, string name, string caption, float y, string volumeName, string sounding, GameAudioController audio, GameServices services)
    {
        Label(content, name + "Label", Top, new Vector2(-340f, y), new Vector2(280f, 100f), caption, ButtonFont, Ink, alignment: Alignment.MiddleLeft);
        var slider = SliderBar(content, name + "Slider", Top, new Vector2(60f, y), new Vector2(460f, 100f));
        slider.Owner.AddComponent(new AudioSlider { audioController = audio, mixerParameter = volumeName, volumeSlider = slider });
        var mute = TextButton(content, name + "Mute", Top, new Vector2(400f, y), new Vector2(CornerButtonSize), sounding, Faint, Ink, 64);
        var mixer = mute.Owner.AddComponent(new MuteMixer { active = sounding, muted = Muted, slider = slider, mixer = audio.mixer, volumeName = volumeName, services = services });
        mute.OnClick.AddListener(mixer.Mute_Unmute);
        return mixer;
    }
}
