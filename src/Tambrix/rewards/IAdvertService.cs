namespace Tambrix.Rewards;

/// <summary>
/// Adverts by placement name: each loads, is ready, is shown, and its end reaches the listeners.
/// The banner is apart: asked to show, it appears once loaded and stays until it is hidden.
/// </summary>
public interface IAdvertService
{
    /// <summary>Whether <see cref="Initialize"/> has been called; the service keeps it for the whole program run.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts loading every placement. Later calls change nothing.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>Appends a listener; adding one twice does nothing.</summary>
    void AddListener(IAdvertListener listener);

    void RemoveListener(IAdvertListener listener);

    bool IsReady(string placement);

    /// <summary>Shows a ready placement; one that is not ready ends as <see cref="AdvertResult.Failed"/>.</summary>
    void Show(string placement);

    void SetBannerPosition(BannerPosition position);

    void ShowBanner(string placement);

    /// <summary>Hides the banner and lets it go; the next showing loads a fresh one.</summary>
    void HideBanner();
}
