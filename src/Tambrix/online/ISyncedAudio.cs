namespace Tambrix.Online;

/// <summary>The sound, told that the account's audio settings have just been stored.</summary>
public interface ISyncedAudio
{
    void LoadAudioSettings();
}
