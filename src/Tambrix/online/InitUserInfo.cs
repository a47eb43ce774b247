using System.Globalization;
using Tambrix.Engine;

namespace Tambrix.Online;

/// <summary>
/// The logged-in user's own line beside the ranking: place, name and best score. The score is the
/// one held in memory for the account (merged at login, raised after every run), not the listed one.
/// </summary>
public sealed class InitUserInfo : Component
{
    public Text usernameText = null!;
    public Text scoreText = null!;
    public Text positionText = null!;
    public Image medal = null!;

    public void Init(int position)
    {
        var user = Owner.GetComponent<Leaderboard>()!.Server.ThisUser!;
        usernameText.Content = user.username;
        scoreText.Content = user.bestScore.ToString(CultureInfo.InvariantCulture);
        positionText.Content = "#" + position.ToString(CultureInfo.InvariantCulture);
        if (position > 3) return;
        medal.Owner.SetActive(true);
        medal.Color = Owner.GetComponent<Leaderboard>()!.MedalColor(position);
    }
}
