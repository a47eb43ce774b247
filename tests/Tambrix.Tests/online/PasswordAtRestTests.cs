/*
 * Runs the game headless against a test peer with real settings and log files, then searches the
 * folder's bytes for two passwords. The first password starts in the settings file and must reach
 * the keyring through the login at start-up; the second is typed into the form and then used to
 * report a lost run. The steps share one request queue and one exchange counter, so their order
 * matters. The search comes after the log is disposed and before the folder is.
 */
using System.Text;
using Tambrix.Engine;
using Tambrix.Platform.Http;
using Tambrix.Platform.Keyring;
using Tambrix.Platform.Logging;
using Tambrix.Platform.Settings;
using Tambrix.Tests.Fixtures;
using Tambrix.Tests.Platform;
using static Tambrix.Online.GameServerComm;
using static Tambrix.Tests.Online.OnlineDriver;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Online;

/// <summary>
/// After logins, a reported run and a scene reload, no password is anywhere in the data folder —
/// settings, their backup, the log — in any form it travels in. One password was left in the
/// settings by an earlier version and is moved out; one is typed into the form.
/// </summary>
public sealed class PasswordAtRestTests
{
    private readonly PeerView peer = new();

    [Fact]
    public void NoPasswordIsLeftInTheDataFolderOrTheLog()
    {
        // The characters are picked so that the encodings differ. The old password escapes to
        // Old-Secret%3D1%20%C3%BC, or with + for the space in a form body, and JSON turns its ü
        // into an escape; + and & do the same work in the typed one.
        const string old = "Old-Secret=1 ü";
        const string typed = "Typed+Secret&2";
        string nia = peer.Account("nia", old, 0, 0);
        string oak = peer.Name("oak");
        using var folder = new TempFolder();
        using (var log = new FileLog(folder.Path, TextWriter.Null))
        {
            var settings = new JsonFileSettingsStore(folder.Path, log);
            settings.SetString("username", nia);
            settings.SetString("password", old);
            settings.SetInt("Record", 3);
            settings.Flush();
            // Proves that the plain password was on disk to begin with; without this the final
            // search could pass with nothing ever having been moved.
            Assert.Contains(old, File.ReadAllText(settings.FilePath));
            // A second store on the same folder stands for a restart: the game gets what was
            // written, not the first store's memory.
            settings = new JsonFileSettingsStore(folder.Path, log);

            var keyring = new MemoryKeyring();
            // One queue is shared by the form client, the remote config, the credential store and
            // the loop that host.Step turns.
            var requests = new RequestQueue();
            var exchanges = new TrackingFormClient(new HttpFormClient(GameHost.SharedTransport, requests, log));
            var services = new GameServices
            {
                Settings = settings,
                Log = log,
                Clock = new FakeClock(),
                UrlOpener = new RecordingUrlOpener(),
                RemoteConfig = new FakeRemoteConfigService(requests),
                Adverts = new FakeAdverts(),
                FormClient = exchanges,
                Credentials = new KeyringCredentialStore(keyring, requests, log),
                NetworkInterfaces = new FakeNetworkInterfaces(),
            };
            var game = new TambrixGame(services, new GameOptions { Seed = 1, NoIntro = true, ServerUrl = peer.BaseUrl });
            var host = new HeadlessHost(new LoopSetup { BuildScene = game.BuildScene, Requests = requests }, 1f / 60f);
            // Steps the host until at least n exchanges have been started and none is pending, for
            // 15 seconds at most. The number is a running total: 1 for the login at start-up, 2
            // after the sign-in, 3 after the run's report.
            void Answered(int n)
            {
                var give = DateTime.UtcNow.AddSeconds(15);
                while (!(exchanges.Count >= n && exchanges.AllDone) && DateTime.UtcNow < give)
                {
                    host.Step();
                    Thread.Sleep(1);
                }
                Assert.True(exchanges.AllDone);
            }

            Answered(1);
            Assert.Equal(nia, game.State.Account.ThisUser?.username);
            Assert.Equal(old, keyring.Secret);

            // Another account, typed in by hand, then a lost run that reports under it.
            var canvas = host.Scene.Find("Canvas")!;
            canvas.FindChild("leaderboardButton")!.GetComponent<Button>()!.OnClick.Invoke();
            host.Step();
            canvas.FindChild("loginPrompt")!.FindChild("loginButton")!.GetComponent<Button>()!.OnClick.Invoke();
            host.Step();
            var panel = canvas.FindChild("loginPanel")!;
            panel.FindChild("username")!.GetComponent<InputField>()!.Text = oak;
            panel.FindChild("password")!.GetComponent<InputField>()!.Text = typed;
            panel.FindChild("signinButton")!.GetComponent<Button>()!.OnClick.Invoke();
            Answered(2);
            Assert.True(oak == game.State.Account.ThisUser?.username, string.Join(" / ", peer.Requests().Select(r => r.Script + " " + r.Raw)));
            var status = host.Scene.Find("SceneController")!.GetComponent<Tambrix.Run.GameStatus>()!;
            status.playButton.OnClick.Invoke();
            host.Step(30);
            status.Lost("position_death");
            host.Step(90);
            Answered(3);
            // Shows that the typed password was still in use after the sign-in, so the search
            // below also covers a report that carried it.
            Assert.Contains(peer.Requests(), r => r.Script == "users_update_record.php" && r.Field("password") == typed);
            status.BackHome(false);
            host.Step(5);
            // Writes out pending settings, so that the search sees their last state.
            settings.Flush();
            // The keyring may get the second password a little later, so it is polled; Wait does
            // not step the host.
            Assert.True(keyring.Secret == typed || Wait(() => keyring.Secret == typed));
        }

        var files = Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories);
        // The backup and the log must exist, or finding no password in them would mean nothing.
        Assert.Contains(files, f => f.EndsWith("settings.json.bak"));
        Assert.Contains(files, f => f.EndsWith(FileLog.FileName));
        // Looks for each password plain, percent-encoded, form-encoded and as JSON text without
        // its quotes.
        foreach (string secret in new[] { old, typed })
            foreach (string form in new[] { secret, Uri.EscapeDataString(secret), Uri.EscapeDataString(secret).Replace("%20", "+"), System.Text.Json.JsonSerializer.Serialize(secret)[1..^1] })
                foreach (string file in files)
                    Assert.False(Contains(File.ReadAllBytes(file), Encoding.UTF8.GetBytes(form)), $"{Path.GetFileName(file)} holds a password ({form})");
    }

    private static bool Wait(Func<bool> condition)
    {
        var give = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < give) Thread.Sleep(5);
        // Asks once more after the deadline, so a condition met during the last sleep still
        // counts.
        return condition();
    }

    private static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;
}
