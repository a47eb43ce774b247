using Tambrix.Engine;
using Tambrix.Rewards;

namespace Tambrix.UI;

/// <summary>
/// Shows the house advert on screen over everything and runs its clock: each frame it moves the
/// service on by the host's frame time and holds the game still while an advert shows. An
/// interstitial counts down in the corner until its close control appears; a rewarded advert
/// says what it pays and fills its bar, and can be closed at once. Esc closes like the control.
/// On the always-active advert canvas; <see cref="screen"/> is what shows.
/// </summary>
public sealed class AdvertScreen : Component
{
    public HouseAdverts adverts = null!;
    public Ads ads = null!;

    /// <summary>The whole advert; it takes every press, so nothing behind it is hit.</summary>
    public SceneObject screen = null!;

    /// <summary>The mark in the corner that says this is an advert.</summary>
    public Text badge = null!;

    public string badgeText = "";
    public string testBadgeText = "";

    /// <summary>The interstitial's countdown in the corner: a ring shrinking around the seconds until it can be closed, then around the close control until its end.</summary>
    public Image countdownRing = null!;

    public Text countdownText = null!;
    public Button closeButton = null!;

    /// <summary>The rewarded advert's own part: what it pays, its progress bar and the seconds left.</summary>
    public SceneObject rewardedPart = null!;

    public Text rewardText = null!;
    public Image progressFill = null!;
    public Text secondsLeftText = null!;

    /// <summary>Followed by the seconds left under the rewarded advert's bar.</summary>
    public string secondsLeftSuffix = "";

    /// <summary>The announcements, taken in turn.</summary>
    public List<SceneObject> cards = [];

    /// <summary>The <see cref="HouseAdvert.Number"/> of the showing on the screen; -1 for none.</summary>
    private int presented = -1;
    private int shownSeconds = -1;

    protected override void Start() => closeButton.OnClick.AddListener(adverts.Close);

    protected override void LateUpdate()
    {
        adverts.Advance(Time.RealDeltaTime);
        if (adverts.Showing is not null && Input.IsKeyPressed("escape")) adverts.Close();
        var advert = adverts.Showing;
        Time.Hold = advert is not null;
        if (advert is null)
        {
            if (presented >= 0) screen.SetActive(false);
            presented = -1;
            return;
        }
        if (advert.Number != presented) Present(advert);
        Follow(advert);
    }

    private void Present(HouseAdvert advert)
    {
        presented = advert.Number;
        shownSeconds = -1;
        screen.SetActive(true);
        badge.Content = adverts.TestMode ? testBadgeText : badgeText;
        int card = advert.Number % cards.Count;
        for (int i = 0; i < cards.Count; i++) cards[i].SetActive(i == card);
        countdownRing.Enabled = !advert.Rewarded;
        rewardedPart.SetActive(advert.Rewarded);
        if (advert.Rewarded) rewardText.SetNumber(ads.IsRewardTypeSuper() ? ads.superRewardDrops : ads.rewardDrops, "+");
    }

    private void Follow(HouseAdvert advert)
    {
        if (closeButton.Owner.ActiveSelf != advert.CanClose) closeButton.Owner.SetActive(advert.CanClose);
        bool counting = !advert.Rewarded && !advert.CanClose;
        if (countdownText.Owner.ActiveSelf != counting) countdownText.Owner.SetActive(counting);
        if (advert.Rewarded) progressFill.FillAmount = advert.Progress;
        else countdownRing.FillAmount = counting ? 1f - advert.Elapsed / advert.ClosableAfter : 1f - advert.Progress;

        // The interstitial counts the wait for its close control; the rewarded one, its end.
        int seconds = (int)MathF.Ceiling(advert.Rewarded ? advert.SecondsLeft : MathF.Max(0f, advert.ClosableAfter - advert.Elapsed));
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        if (advert.Rewarded) secondsLeftText.SetNumber(seconds, suffix: secondsLeftSuffix);
        else countdownText.SetNumber(seconds);
    }
}
