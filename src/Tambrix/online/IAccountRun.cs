namespace Tambrix.Online;

/// <summary>The run, as the account code tells it things: a login has rewritten record and drops; logging out goes home.</summary>
public interface IAccountRun
{
    void LoadFromStoredSettings();

    void BackHome(bool autoPlay);
}
