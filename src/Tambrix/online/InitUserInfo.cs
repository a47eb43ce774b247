using System.Globalization;
using Tambrix.Engine;

namespace Tambrix.Online;

/// <summary>
/// The logged-in user's own line beside the ranking: place, name and best score. The score is the
/// one held in memory for the account (merged at login, raised after every run), not the listed one.
/// A player the list leaves out is shown the place the server tells, with how many are ranked.
/// </summary>
public sealed class InitUserInfo : Component
{
    /// <summary>Between the groups of a long number. A plain space: the interface font draws no narrower one.</summary>
    public const char GroupSeparator = ' ';

    public Text usernameText = null!;
    public Text scoreText = null!;
    public Text positionText = null!;
    public Image medal = null!;

    public void Init(int position)
    {
        Fill("#" + position.ToString(CultureInfo.InvariantCulture));
        if (position > 3) return;
        medal.Owner.SetActive(true);
        medal.Color = Owner.GetComponent<Leaderboard>()!.MedalColor(position);
    }

    /// <summary>The place of a player outside the list, as the server counted it: "#1234 of 50 210".</summary>
    public void InitOutsideList(RankingPlace place)
    {
        Fill(PlaceText(place));
        medal.Owner.SetActive(false);
    }

    /// <summary>A week the player has not played yet.</summary>
    public void InitNotRanked()
    {
        Fill(NotRankedText);
        medal.Owner.SetActive(false);
    }

    /// <summary>No place known: the line as it was built.</summary>
    public void Clear()
    {
        positionText.Content = "#–";
        medal.Owner.SetActive(false);
    }

    public const string NotRankedText = "No run this week";

    /// <summary>
    /// "#" and the place, "of" and how many are ranked. Numbers of five digits and more are grouped
    /// in threes, as a total of fifty thousand is hard to read at a glance; four digits stay whole.
    /// </summary>
    public static string PlaceText(RankingPlace place) => "#" + Grouped(place.Place) + " of " + Grouped(place.Total);

    private void Fill(string position)
    {
        var user = Owner.GetComponent<Leaderboard>()!.Server.ThisUser!;
        usernameText.Content = user.username;
        scoreText.Content = user.bestScore.ToString(CultureInfo.InvariantCulture);
        positionText.Content = position;
    }

    private static string Grouped(int n)
    {
        string digits = n.ToString(CultureInfo.InvariantCulture);
        if (digits.Length < 5) return digits;
        var grouped = new System.Text.StringBuilder(digits.Length + digits.Length / 3);
        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0) grouped.Append(GroupSeparator);
            grouped.Append(digits[i]);
        }
        return grouped.ToString();
    }
}
