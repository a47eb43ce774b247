using Tambrix.Config;
using Tambrix.Online;
using Tambrix.Tests.Fixtures;
using static Tambrix.Tests.Online.OnlineDriver;

namespace Tambrix.Tests.Online;

/// <summary>Where the exchanges go: the program's base address, then whatever the remote configuration says.</summary>
public sealed class ServerAddressTests
{
    [Theory]
    [InlineData("https://games.test/", "https://games.test/Tambrix/leaderboard/", "https://games.test/Tambrix/AddRecord.php")]
    [InlineData("https://games.test/tambrix", "https://games.test/tambrix/Tambrix/leaderboard/", "https://games.test/tambrix/Tambrix/AddRecord.php")]
    [InlineData(null, "", "")]
    public void The_scripts_lie_under_the_base_address(string? baseUrl, string domain, string anonymous)
    {
        Assert.Equal(domain, ServerAddress.Domain(baseUrl));
        Assert.Equal(anonymous, ServerAddress.AnonymousRecord(baseUrl));
    }

    [Fact]
    public void Remote_values_change_the_addresses_of_later_exchanges_only_and_a_reload_resets_them()
    {
        FakeRemoteConfigService? remote = null;
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: "https://games.test/", remoteConfig: q => remote = new FakeRemoteConfigService(q),
            formClient: q => new ScriptedFormClient(q));
        game.Step(2);
        var server = Server(game);
        server.LeaderboardRequest();
        remote!.Values["Domain"] = "https://other.test/api/";
        remote.Values["LoginLink"] = "enter.php";
        remote.Values["GetSettingsLink"] = 7;
        remote.Values["RemoteConfigActive"] = true;
        remote.FetchConfigs(new userAttributes(), new appAttributes());
        game.Step(2);
        server.LeaderboardRequest();
        Submit(game, "ada", "password1");

        Assert.Equal(["https://games.test/Tambrix/leaderboard/get_leaderboard.php", "https://other.test/api/get_leaderboard.php", "https://other.test/api/enter.php"],
            game.Exchanges.Addresses);
        // A key of another type, or none, leaves the field as it was.
        Assert.Equal(("get_user_settings.php", "user_update_settings.php", "users_update_record.php"),
            (server.getSettingsFileName, server.updateSettingsFileName, server.userUpdateFileName));

        remote.Values.Clear();
        game.GameStatus.BackHome(false);
        game.Step(3);
        Assert.Equal(("https://games.test/Tambrix/leaderboard/", "login.php"), (Server(game).domain, Server(game).loginFileName));
    }
}
