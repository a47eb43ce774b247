using Tambrix.Engine;
using Tambrix.Platform.Logging;

namespace Tambrix.Rewards;

/// <summary>
/// The desktop's advertising service: house adverts, the game's own announcements, which the game
/// draws itself on its advert screen. That screen also moves this service's clock, by the host's
/// frame time, so nothing runs on while the window is unfocused. After initialisation each
/// placement loads for <see cref="LoadSeconds"/>, and again after each showing; the banner too,
/// after each hiding. An interstitial runs <see cref="InterstitialSeconds"/> and can be closed after
/// <see cref="InterstitialClosableAfter"/>; a rewarded advert runs <see cref="RewardedSeconds"/> and
/// can be closed at any time, which skips it. One advert shows at a time. What the listeners hear
/// goes through the main-thread queue, so it arrives in a later frame than the call that caused it.
/// Turned off, the service initialises but loads nothing: nothing is ever ready and nothing shows.
/// </summary>
public sealed class HouseAdverts(RequestQueue requests, ILog log, bool off = false) : IAdvertService
{
    public const string BannerPlacement = "Banner_Android";
    public const string RewardedPlacement = "Rewarded_Android";
    public const string InterstitialPlacement = "Interstitial_Android";

    public const float LoadSeconds = 1f;
    public const float InterstitialSeconds = 6f;
    public const float InterstitialClosableAfter = 2f;
    public const float RewardedSeconds = 5f;

    private readonly List<IAdvertListener> listeners = [];
    private readonly List<IAdvertListener> hearing = [];
    private readonly Queue<News> news = new();
    private Action<Request>? deliver;

    private enum NewsKind
    {
        Ready,
        Started,
        Finished,
        Error,
        /// <summary>An error, then the placement finished as failed.</summary>
        Refused,
    }

    private readonly record struct News(NewsKind Kind, string Placement, AdvertResult Result = AdvertResult.Failed, string? Message = null);

    // Seconds each placement still loads; loaded at 0 or less.
    private float interstitialLoad = LoadSeconds;
    private float rewardedLoad = LoadSeconds;
    private float bannerLoad = LoadSeconds;
    private bool bannerWanted;
    private int showings;
    private readonly HouseAdvert interstitialShowing = new(InterstitialPlacement, false, InterstitialSeconds, InterstitialClosableAfter);
    private readonly HouseAdvert rewardedShowing = new(RewardedPlacement, true, RewardedSeconds, 0f);

    public bool IsInitialized { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>The advert on screen, or null.</summary>
    public HouseAdvert? Showing { get; private set; }

    public BannerPosition BannerPosition { get; private set; }

    /// <summary>The banner is asked for and loaded: it is on screen.</summary>
    public bool BannerShown => bannerWanted && IsInitialized && !off && bannerLoad <= 0f;

    /// <summary>Banners let go so far: which announcement the banner carries.</summary>
    public int BannerNumber { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        TestMode = testMode;
        log.Info(off ? "Adverts are turned off." : $"House adverts for \"{gameId}\"{(testMode ? ", in test mode" : "")}.");
    }

    public void AddListener(IAdvertListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IAdvertListener listener) => listeners.Remove(listener);

    public bool IsReady(string placement) => IsInitialized && !off && Showing is null && placement switch
    {
        InterstitialPlacement => interstitialLoad <= 0f,
        RewardedPlacement => rewardedLoad <= 0f,
        _ => false,
    };

    public void Show(string placement)
    {
        if (!IsReady(placement))
        {
            string why = off ? "adverts are turned off"
                : !IsInitialized ? "the advert service is not initialised"
                : placement is not (InterstitialPlacement or RewardedPlacement) ? "there is no such placement"
                : Showing is not null ? "another advert is showing"
                : "it has not loaded yet";
            Notify(new News(NewsKind.Refused, placement, Message: $"Can't show the advert \"{placement}\": {why}."));
            return;
        }
        bool rewarded = placement == RewardedPlacement;
        var advert = rewarded ? rewardedShowing : interstitialShowing;
        advert.Restart(showings++);
        Showing = advert;
        if (rewarded) rewardedLoad = LoadSeconds;
        else interstitialLoad = LoadSeconds;
        Notify(new News(NewsKind.Started, placement));
    }

    /// <summary>The close control, or Esc: ends the advert on screen once it may be closed, as skipped unless it had run to its end.</summary>
    public void Close()
    {
        if (Showing is not { CanClose: true } advert) return;
        End(advert.Elapsed >= advert.Length ? AdvertResult.Finished : AdvertResult.Skipped);
    }

    public void SetBannerPosition(BannerPosition position) => BannerPosition = position;

    public void ShowBanner(string placement)
    {
        if (placement != BannerPlacement)
        {
            Notify(new News(NewsKind.Error, placement, Message: $"Can't show \"{placement}\" as a banner."));
            return;
        }
        bannerWanted = true;
    }

    public void HideBanner()
    {
        bannerWanted = false;
        if (bannerLoad > 0f) return;
        bannerLoad = LoadSeconds;
        BannerNumber++;
    }

    /// <summary>Moves the adverts on by <paramref name="seconds"/> of the host's frame time: showings run, placements load.</summary>
    public void Advance(float seconds)
    {
        if (!IsInitialized || off || seconds <= 0f) return;
        if (Showing is { } advert)
        {
            advert.Elapsed += seconds;
            if (advert.Elapsed >= advert.Length) End(AdvertResult.Finished);
        }
        if (Showing?.Placement != InterstitialPlacement) Load(ref interstitialLoad, InterstitialPlacement, seconds);
        if (Showing?.Placement != RewardedPlacement) Load(ref rewardedLoad, RewardedPlacement, seconds);
        if (bannerLoad > 0f) bannerLoad -= seconds;
    }

    private void Load(ref float left, string placement, float seconds)
    {
        if (left <= 0f) return;
        left -= seconds;
        if (left <= 0f) Notify(new News(NewsKind.Ready, placement));
    }

    private void End(AdvertResult result)
    {
        string placement = Showing!.Placement;
        Showing = null;
        Notify(new News(NewsKind.Finished, placement, result));
    }

    /// <summary>
    /// The news goes through the queue: each request hands over the oldest news (requests made
    /// and completed together are handed over in that order). Nothing is allocated for it.
    /// </summary>
    private void Notify(News item)
    {
        news.Enqueue(item);
        requests.BeginReused(deliver ??= Deliver).Complete(true, null);
    }

    /// <summary>Tells every listener registered when the news is handed over, even one that a listener before it removes.</summary>
    private void Deliver(Request _)
    {
        var item = news.Dequeue();
        hearing.Clear();
        hearing.AddRange(listeners);
        foreach (var listener in hearing)
        {
            switch (item.Kind)
            {
                case NewsKind.Ready:
                    listener.AdvertReady(item.Placement);
                    break;
                case NewsKind.Started:
                    listener.AdvertStarted(item.Placement);
                    break;
                case NewsKind.Finished:
                    listener.AdvertFinished(item.Placement, item.Result);
                    break;
                case NewsKind.Error:
                    listener.AdvertError(item.Message!);
                    break;
                case NewsKind.Refused:
                    listener.AdvertError(item.Message!);
                    listener.AdvertFinished(item.Placement, AdvertResult.Failed);
                    break;
            }
        }
        hearing.Clear();
    }
}
