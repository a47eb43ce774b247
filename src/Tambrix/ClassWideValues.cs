using Tambrix.Online;
using Tambrix.Playfield;
using Tambrix.Rewards;
using Tambrix.Run;
using Tambrix.UI;

namespace Tambrix;

/// <summary>
/// The game's class-wide values survive scene reloads by design. This is the one place that puts
/// every one of them back to its program-start value, so tests never leak state into each other.
/// A class that adds a class-wide value adds its reset here.
/// </summary>
public static class ClassWideValues
{
    public static void Reset()
    {
        GameStatus.ResetClassWideValues();
        GlobalVariables.ResetClassWideValues();
        ActivateOnFirstStart.ResetClassWideValues();
        UIEventsController.ResetClassWideValues();
        Ads.ResetClassWideValues();
        GameServerComm.ResetClassWideValues();
    }

    /// <summary>
    /// Puts every class-wide value back to its program-start value for a playback in the same
    /// program, and, when the result is disposed, back to what it was: the game the player left
    /// for the replay goes on as if nothing had run beside it.
    /// </summary>
    public static IDisposable SetAside()
    {
        var kept = new Kept(GameStatus.ClassWide, GlobalVariables.darkTheme, ActivateOnFirstStart.ClassWide, UIEventsController.ClassWide, Ads.ClassWide, GameServerComm.ClassWide);
        Reset();
        return kept;
    }

    private sealed record Kept((bool, int) Status, bool DarkTheme, bool FirstStart, bool ConnectionError, int AdvertSeconds, GameServerComm.UserInfo? User) : IDisposable
    {
        public void Dispose()
        {
            GameStatus.ClassWide = Status;
            GlobalVariables.darkTheme = DarkTheme;
            ActivateOnFirstStart.ClassWide = FirstStart;
            UIEventsController.ClassWide = ConnectionError;
            Ads.ClassWide = AdvertSeconds;
            GameServerComm.ClassWide = User;
        }
    }
}
