using Tambrix.Platform.Settings;
using static Tambrix.Online.ServerProtocol;

namespace Tambrix.Online;

/// <summary>
/// The five settings an account carries from device to device (music and effects levels, their
/// on/off states, the dark theme), read from and written to the stored settings. It neither sends
/// nor shows anything: <see cref="GameServerComm"/> posts the upload and applies the theme and audio.
/// </summary>
public sealed class SettingsSync(ISettingsStore settings)
{
    /// <summary>The settings as stored, in the order the upload names them.</summary>
    public (int Dark, float Music, float Effects, int MusicState, int EffectsState) Stored() =>
        (settings.GetInt(SettingsKeys.DarkTheme, 0),
            settings.GetFloat(SettingsKeys.MusicVolume, 0f),
            settings.GetFloat(SettingsKeys.EffectsVolume, 0f),
            settings.GetInt(SettingsKeys.MusicState, 1),
            settings.GetInt(SettingsKeys.EffectsState, 1));

    /// <summary>Music level, effects level, music state, effects state and theme as stored, joined; only ever compared on this device.</summary>
    public string Signature()
    {
        var (dark, music, effects, musicState, effectsState) = Stored();
        return SettingsText.Level(music) + SettingsText.Level(effects) + Number(musicState) + Number(effectsState) + Number(dark);
    }

    /// <summary>
    /// Stores a settings reply's audio values, all or nothing: the first record's five fields (dark
    /// theme, music level, effects level, music state, effects state). Answers whether the theme
    /// is dark, or null when anything was unreadable and nothing was stored.
    /// </summary>
    public bool? Store(string? settingsResponse)
    {
        if (ResponseToStringArray(settingsResponse) is not [var record, ..] || record.Length < 5) return null;
        bool dark = record[0] == "1";
        if (!SettingsText.ReadLevel(record[1], out float music) || !SettingsText.ReadLevel(record[2], out float effects)
            || !ReadInt(record[3], out int musicState) || !ReadInt(record[4], out int effectsState)) return null;
        settings.SetFloat(SettingsKeys.MusicVolume, music);
        settings.SetFloat(SettingsKeys.EffectsVolume, effects);
        settings.SetInt(SettingsKeys.MusicState, musicState);
        settings.SetInt(SettingsKeys.EffectsState, effectsState);
        return dark;
    }
}
