using Tambrix.Engine;
using Tambrix.Platform.Logging;
using Tambrix.Replays;
using Tambrix.Run;

namespace Tambrix.GameServer.Tests.Support;

/// <summary>
/// Lives the autoplayer plays headless on services that reach nothing, recorded as the game
/// records them: honest claims to verify. The first starts with a press of play, the others with
/// the automatic start after a loss.
/// </summary>
public static class BotLives
{
    public static List<Replay> Play(int seed, int lives, int width = 540, int height = 960)
    {
        var requests = new RequestQueue();
        var game = new TambrixGame(PlaybackServices.Create(0, requests, new QuietLog()), new GameOptions { Seed = seed, NoIntro = true, NoAds = true, NoAudio = true, Bot = true });
        var recorded = new List<Replay>();
        game.LifeRecorded = recorded.Add;
        var host = new HeadlessHost(new LoopSetup { BuildScene = game.BuildScene, Requests = requests, Width = width, Height = height });
        var bot = new Autoplayer(seed);
        host.BeforeFrame = bot.BeforeFrame;
        if (!host.RunUntil(() => recorded.Count >= lives, lives * 300 * 600)) throw new InvalidOperationException($"the bot lived fewer than {lives} lives");
        return recorded;
    }

    private sealed class QuietLog : ILog
    {
        public void Info(string text)
        {
        }

        public void Warn(string text)
        {
        }

        public void Error(string text)
        {
        }
    }
}
