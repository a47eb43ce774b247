using Tambrix.Engine;

namespace Tambrix.Platform.Settings;

/// <summary>
/// The stored-settings keys that parts of the game on different layers read and write: the run's
/// record and balance, which an account login merges, and the theme and audio settings, which
/// follow the account from device to device. The owners' own key fields hold these texts.
/// </summary>
public static class SettingsKeys
{
    public const string Record = "Record";
    public const string Drops = "Drops";

    /// <summary>1 dark, anything else light.</summary>
    public const string DarkTheme = "darkTheme";

    public const string MusicVolume = AudioMixer.MusicVolume;
    public const string EffectsVolume = AudioMixer.EffectsVolume;

    /// <summary>A group's on/off state: its level key followed by "State".</summary>
    public const string MusicState = MusicVolume + "State";
    public const string EffectsState = EffectsVolume + "State";
}
