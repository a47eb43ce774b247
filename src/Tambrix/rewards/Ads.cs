using Tambrix.Config;
using Tambrix.Engine;
using Tambrix.Platform.Settings;

namespace Tambrix.Rewards;

/// <summary>
/// Decides when the advertising service may show an advert and pays for watched rewarded ones.
/// Interstitials wait until the player has started <see cref="minGamesBeforeAds"/> runs (counted
/// across program runs) and then come at most once per interval of playing time: a base of
/// <see cref="minSecondsBetweenAds"/> plus the player's running average run length. Rewarded
/// adverts pay <see cref="rewardDrops"/> or <see cref="superRewardDrops"/>, by the button that
/// asked, and their buttons show only while one is ready. Operators can switch adverts off and
/// tune the numbers remotely.
/// </summary>
public sealed class Ads : Component, RemoteConfigListener, IAdvertListener
{
    private const string NotNowMessage = "Can't do it now, try later.";

    private IRewardedRun gameStatus = null!;
    private IRewardScreens uIEventsController = null!;
    public uint rewardDrops = 130;
    public uint superRewardDrops = 260;
    public int minSecondsBetweenAds = 35;
    public string gameId = "";
    public readonly string bannerID = "Banner_Android";
    public readonly string rewardedID = "Rewarded_Android";
    public readonly string interstitialID = "Interstitial_Android";
    public readonly string deathName = "death";
    public readonly string avgTName = "avgT";
    public readonly string gamesNumberTName = "gamesBeforeAds";
    private int deathTot;
    private int avgT;
    private int secondBetweenAds;
    private bool reward;
    private bool super;
    private bool isReadyPreviousState = true;
    private int gamesPlayed;
    private bool playedEnoughGames;
    public int minGamesBeforeAds = 10;
    public List<SceneObject> adsRewardedButtons = [];
    private bool remoteConfigAdsActive = true;
    public bool testMode;

    /// <summary>The advertising service and the stored settings.</summary>
    public GameServices services = null!;

    private RemoteConfigManager remoteConfig = null!;

    /// <summary>Keeps the playing time since the last interstitial decision across scene loads.</summary>
    public ProgramState state = null!;

    internal int AvgT => avgT;

    internal int DeathTot => deathTot;

    internal int SecondBetweenAds => secondBetweenAds;

    internal bool PlayedEnoughGames => playedEnoughGames;

    internal bool RemoteConfigAdsActive => remoteConfigAdsActive;

    private IAdvertService Adverts => services.Adverts;

    private ISettingsStore Settings => services.Settings;

    // Found here rather than in Start: scene data may ask for the banner while the scene is being built.
    protected override void Awake()
    {
        gameStatus = Owner.GetComponent<IRewardedRun>()!;
        uIEventsController = Owner.GetComponent<IRewardScreens>()!;
    }

    protected override void Start()
    {
        uIEventsController.UpdateRewardTexts(rewardDrops);
        uIEventsController.UpdateSuperRewardTexts(superRewardDrops);
        remoteConfig = Owner.GetComponent<RemoteConfigManager>()!;
        remoteConfig.AddListener(this);
        Adverts.AddListener(this);
        Adverts.Initialize(gameId, testMode);
        gamesPlayed = Settings.GetInt(gamesNumberTName, 0);
        playedEnoughGames = gamesPlayed >= minGamesBeforeAds;
    }

    /// <summary>The rewarded buttons follow readiness; they change only when it does.</summary>
    protected override void Update()
    {
        bool ready = Adverts.IsReady(rewardedID) && remoteConfigAdsActive;
        if (ready == isReadyPreviousState) return;
        isReadyPreviousState = ready;
        for (int i = 0; i < adsRewardedButtons.Count; i++) adsRewardedButtons[i].SetActive(ready);
    }

    /// <summary>A run starts, or a lost one is continued: it counts towards the runs before interstitials.</summary>
    public void StartPlaying()
    {
        // An edited or foreign file could hold anything; a run count below 0 would divide by zero in Lost.
        deathTot = Math.Clamp(Settings.GetInt(deathName, 0), 0, 10);
        avgT = Math.Max(0, Settings.GetInt(avgTName, 0));
        if (playedEnoughGames) return;
        gamesPlayed++;
        Settings.SetInt(gamesNumberTName, gamesPlayed);
    }

    /// <summary>
    /// The lost screen shows after a run of <paramref name="gameTime"/> whole seconds: the average
    /// takes it in, and once the playing time since the last decision reaches the interval an
    /// interstitial is asked for. The count starts again even when none shows.
    /// </summary>
    public void Lost(int gameTime)
    {
        state.SecondsSinceAdvert += gameTime;
        int n = deathTot + 1;
        avgT = (int)(((long)deathTot * avgT + gameTime) / n);
        deathTot = n;
        if (deathTot > 10) deathTot = 10;
        Settings.SetInt(deathName, deathTot);
        Settings.SetInt(avgTName, avgT);
        secondBetweenAds = minSecondsBetweenAds + avgT;
        if (state.SecondsSinceAdvert < secondBetweenAds) return;
        state.SecondsSinceAdvert = 0;
        ShowAd(interstitialID);
    }

    /// <summary>Shows a placement if adverts are on and it may and can show; a rewarded one that cannot says so.</summary>
    public void ShowAd(string placement)
    {
        if (!remoteConfigAdsActive) return;
        if (!playedEnoughGames && placement != rewardedID) return;
        if (Adverts.IsReady(placement))
        {
            Adverts.Show(placement);
            return;
        }
        if (placement == rewardedID) uIEventsController.ShowToast(NotNowMessage);
    }

    public void GetReward()
    {
        super = false;
        ShowAd(rewardedID);
    }

    public void GetSuperReward()
    {
        super = true;
        ShowAd(rewardedID);
    }

    public bool IsRewardTypeSuper() => super;

    /// <summary>Whether a rewarded advert has paid since the last call; each payment is collected once.</summary>
    public bool VerifyReward()
    {
        bool paid = reward;
        reward = false;
        return paid;
    }

    public void ShowBanner()
    {
        // With the service up this is what the routine's first step would do, without the routine.
        if (!Adverts.IsInitialized)
        {
            StartRoutine(Banner());
            return;
        }
        Adverts.SetBannerPosition(BannerPosition.BottomCentre);
        if (!gameStatus.IsPlaying()) Adverts.ShowBanner(bannerID);
    }

    public void HideBanner() => Adverts.HideBanner();

    public void LoadRemoteConfig()
    {
        remoteConfigAdsActive = remoteConfig.GetBool("AdsActive", remoteConfigAdsActive);
        minSecondsBetweenAds = remoteConfig.GetInt("MinSecondsBetweenAds", minSecondsBetweenAds);
        minGamesBeforeAds = remoteConfig.GetInt("MinGamesBeforeAds", minGamesBeforeAds);
        rewardDrops = Reward("AdsReward", rewardDrops);
        superRewardDrops = Reward("AdsSuperReward", superRewardDrops);
        uIEventsController.UpdateRewardTexts(rewardDrops);
        uIEventsController.UpdateSuperRewardTexts(superRewardDrops);
    }

    // What the service tells beyond the end of a showing needs nothing from us.
    public void AdvertReady(string placement) { }

    public void AdvertError(string message) { }

    public void AdvertStarted(string placement) { }

    public void AdvertFinished(string placement, AdvertResult result)
    {
        if (placement != rewardedID || result != AdvertResult.Finished) return;
        reward = true;
        uint bonus = super ? superRewardDrops : rewardDrops;
        gameStatus.AddDropsBonus(bonus);
        uIEventsController.Reward((int)bonus);
    }

    /// <summary>A negative reward would read as billions of drops once taken as unsigned; it keeps the current value.</summary>
    private uint Reward(string key, uint current)
    {
        int value = remoteConfig.GetInt(key, (int)current);
        return value < 0 ? current : (uint)value;
    }

    private IEnumerator<Wait> Banner()
    {
        Adverts.SetBannerPosition(BannerPosition.BottomCentre);
        while (!Adverts.IsInitialized) yield return Wait.Seconds(0.5f);
        if (!gameStatus.IsPlaying()) Adverts.ShowBanner(bannerID);
    }
}
