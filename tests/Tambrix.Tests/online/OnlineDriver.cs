using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.Tests.Fixtures;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Online;

/// <summary>The login form and the ranking of the real scene, worked as a player would.</summary>
internal static class OnlineDriver
{
    public static GameHost Game(PeerView peer, MemorySettingsStore? settings = null, MemoryKeyring? keyring = null)
    {
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: peer.BaseUrl, settings: settings, keyring: keyring);
        game.Step();
        return game;
    }

    public static InputField Field(GameHost game, string name) => Element(game, "loginPanel/" + name).GetComponent<InputField>()!;

    /// <summary>Opens the login panel from the ranking's prompt.</summary>
    public static void OpenLogin(GameHost game)
    {
        Click(game, "leaderboardButton");
        Click(game, "loginPrompt/loginButton");
    }

    /// <summary>Fills the form and presses "Log in" or "Sign in"; the reply is not waited for.</summary>
    public static void Submit(GameHost game, string username, string password, bool signIn = false)
    {
        if (!Shown(game, "loginPanel")) OpenLogin(game);
        Field(game, "username").Text = username;
        Field(game, "password").Text = password;
        Click(game, signIn ? "signinButton" : "loginPanel/loginButton");
    }

    public static string Message(GameHost game) => TextOf(game, "errorText");

    public static GameServerComm Server(GameHost game) => game.Controller.GetComponent<GameServerComm>()!;
}
