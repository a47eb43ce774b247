using Tambrix.Config;
using Tambrix.Platform.Http;
using Tambrix.Run;
using Tambrix.Tests.Fixtures;
using Tambrix.Tests.Platform;

namespace Tambrix.Tests.Config;

/// <summary>The game with the real remote configuration service reading an operator's file, program run after program run.</summary>
public sealed class RemoteTuningTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HttpTransport http = new();
    private readonly RecordingLog serviceLog = new();

    public void Dispose()
    {
        http.Dispose();
        folder.Dispose();
    }

    private string OperatorFile => folder.File("tuning.json");

    /// <summary>A program run: a fresh service on the same data folder, the scene built, the fetch let finish and handed over.</summary>
    private async Task<GameHost> StartProgram()
    {
        Assert.True(RemoteConfigSource.TryParse(OperatorFile, out var source, out _));
        var settings = new MemorySettingsStore();
        settings.SetInt(GameStatus.dropsName, 10_000);
        var game = new GameHost(settings: settings, remoteConfig: requests => new RemoteConfigService(source, folder.Path, http, requests, serviceLog));
        await ((RemoteConfigService)game.RemoteConfig).Pending;
        game.Step();
        return game;
    }

    /// <summary>The prices the lost screen asks for, save-me after save-me, in one scene load.</summary>
    private static List<string> SaveMePrices(GameHost game, int count)
    {
        game.StartRun();
        game.GameStatus.Lost("test");
        var asked = new List<string>();
        for (int i = 0; i < count; i++)
        {
            asked.Add(game.Ui.saveCost.Content);
            game.StepSeconds(1.1);
            game.GameStatus.SaveMe();
            game.Step(3);
            game.GameStatus.Lost("test");
        }
        return asked;
    }

    [Fact]
    public async Task An_operators_file_sets_the_save_me_price_and_the_cache_keeps_it_once_the_file_is_gone()
    {
        File.WriteAllText(OperatorFile, """{"RemoteConfigActive": true, "MinSaveCost": 45}""");
        var game = await StartProgram();
        Assert.Equal(["45", "90", "180"], SaveMePrices(game, 3));

        // Back home the scene is built again and asks again: the price starts over at the remote value.
        game.GameStatus.BackHome(false);
        game.Step();
        await ((RemoteConfigService)game.RemoteConfig).Pending;
        game.Step();
        Assert.Equal(["45"], SaveMePrices(game, 1));

        File.Delete(OperatorFile);
        Assert.Equal(["45", "90"], SaveMePrices(await StartProgram(), 2));
        Assert.Contains(serviceLog.Warnings, l => l.Contains("no such file; keeping the cached set of 2 values", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_file_that_switches_the_set_off_leaves_the_price_at_30()
    {
        File.WriteAllText(OperatorFile, """{"RemoteConfigActive": false, "MinSaveCost": 45}""");
        Assert.Equal(["30", "60"], SaveMePrices(await StartProgram(), 2));
    }
}
