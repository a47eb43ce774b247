using Tambrix.Engine;
using Tambrix.Platform.Logging;

namespace Tambrix.Replays;

/// <summary>
/// Plays a life back with no window and no sound, as fast as the machine allows: what the
/// program's <c>--replay FILE --headless</c> prints and what the server checks a claimed best by.
/// Each playback is a game of its own (its own program state, services that reach nothing), so
/// playbacks may run side by side, and beside a game being played.
/// </summary>
public static class ReplayRunner
{
    /// <summary>How the life ends when played back: null when it never died within its frames and the grace after them.</summary>
    public static Replay? Play(Replay replay, ILog log)
    {
        var requests = new RequestQueue();
        var game = new TambrixGame(PlaybackServices.Create(replay.RecordBefore, requests, log), new GameOptions { Seed = 0, NoIntro = true, NoAds = true, NoAudio = true }) { Playback = replay };
        var playback = new ReplayPlayback(replay);
        var loop = new LoopSetup { BuildScene = game.BuildScene, Requests = requests, Width = replay.ScreenWidth, Height = replay.ScreenHeight }.Start();
        // The home screen before the press of play, then the life and its grace.
        long limit = 600 + (long)replay.Frames + ReplayPlayback.GraceFrames;
        while (!playback.Finished && loop.Time.FrameCount < limit) loop.RunFrame(playback.BeforeFrame(loop));
        return playback.Outcome;
    }

    /// <summary>Whether a played-back life ended as its file says, and if not, how it differs.</summary>
    public static string? Mismatch(Replay claimed, Replay? played)
    {
        if (played is null) return "the life did not end";
        if (played.Score != claimed.Score) return $"score {played.Score}, not {claimed.Score}";
        if (played.Cause != claimed.Cause) return $"cause \"{played.Cause}\", not \"{claimed.Cause}\"";
        if (played.Frames != claimed.Frames) return $"{played.Frames} frames, not {claimed.Frames}";
        if (played.DropsGained != claimed.DropsGained) return $"{played.DropsGained} drops gained, not {claimed.DropsGained}";
        return null;
    }
}
