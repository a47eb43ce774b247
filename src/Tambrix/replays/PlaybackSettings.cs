using Tambrix.Platform.Settings;
using Tambrix.Run;
using Tambrix.UI;

namespace Tambrix.Replays;

/// <summary>
/// The settings a playback runs on: in memory, so a replay never touches the player's record,
/// balance or guides. It starts with what the player sees (theme, volumes) and every guide read,
/// so no page covers the life.
/// </summary>
public sealed class PlaybackSettings : ISettingsStore
{
    private readonly SettingsMap map = new();

    public PlaybackSettings(uint record, ISettingsStore? player = null)
    {
        map.Set(GameStatus.recordName, SettingValue.OfInt((int)Math.Min(record, int.MaxValue)));
        map.Set("NewsTutorial", SettingValue.OfInt(1));
        map.Set("TapTutorial", SettingValue.OfInt(1));
        map.Set("TutorialForms", SettingValue.OfInt(int.MaxValue / 2));
        if (player is null) return;
        string music = GameAudioController.music_volume_name, effects = GameAudioController.effects_volume_name;
        foreach (string key in (string[])[ThemeServer.darkThemeName, GameAudioController.StateKey(music), GameAudioController.StateKey(effects)])
            if (player.HasKey(key)) SetInt(key, player.GetInt(key));
        foreach (string key in (string[])[music, effects])
            if (player.HasKey(key)) SetFloat(key, player.GetFloat(key));
    }

    public int GetInt(string key, int defaultValue = 0) => map.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => map.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => map.GetString(key, defaultValue);

    public bool HasKey(string key) => map.HasKey(key);

    public void SetInt(string key, int value) => map.Set(key, SettingValue.OfInt(value));

    public void SetFloat(string key, float value) => map.Set(key, SettingValue.OfFloat(value));

    public void SetString(string key, string value) => map.Set(key, SettingValue.OfString(value));

    public void DeleteKey(string key) => map.Remove(key);

    public void Flush()
    {
    }
}
