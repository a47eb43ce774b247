namespace Tambrix.Rewards;

/// <summary>Hears the advertising service, always on the main thread and never inside the call that caused it.</summary>
public interface IAdvertListener
{
    /// <summary>A placement has loaded and can be shown.</summary>
    void AdvertReady(string placement);

    /// <summary>Something went wrong; the text is fit for the log.</summary>
    void AdvertError(string message);

    void AdvertStarted(string placement);

    /// <summary>A showing ended, or a showing asked for could not happen (<see cref="AdvertResult.Failed"/>).</summary>
    void AdvertFinished(string placement, AdvertResult result);
}
