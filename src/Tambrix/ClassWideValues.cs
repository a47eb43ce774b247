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
}
