namespace Tambrix.Online;

/// <summary>What the online code shows: who is logged in, a ranking that has arrived, a failed exchange.</summary>
public interface IOnlineScreens
{
    void UpdateLoginAsText(string text);

    void LeaderboardDownloadComplete();

    void ConnectionErrorUI();
}
