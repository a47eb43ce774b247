using System.Globalization;
using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.Platform.Http;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;
using Tambrix.UI;
using static Tambrix.Online.GameServerComm;
using static Tambrix.Tests.Online.OnlineDriver;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Online;

/// <summary>The account's theme and audio settings: the fetch after a login, the upload when the settings panel closes.</summary>
public sealed class SettingsSyncTests
{
    /// <summary>Logged in as "me" against a scripted server that answers a settings fetch with <paramref name="settingsReply"/>.</summary>
    private static (GameHost game, ScriptedFormClient client) LoggedIn(string settingsReply = "no_settings", MemorySettingsStore? settings = null)
    {
        ScriptedFormClient client = null!;
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: "http://127.0.0.1:1/", settings: settings, formClient: q => client = new ScriptedFormClient(q, (address, _) =>
            address.EndsWith("login.php") ? "[[me,1,1]]" : address.EndsWith("get_user_settings.php") ? settingsReply : address.EndsWith("get_leaderboard.php") ? "[[me,1,1]]" : "ok"));
        game.Step();
        Submit(game, "me", "secret1");
        game.Step(4);
        Assert.Equal("me", Server(game).ThisUser?.username);
        return (game, client);
    }

    private static float Level(GameHost game, string group) => game.Scene.Audio.Mixer.GetFloat(group, out float db) ? db : float.NaN;

    private static List<KeyValuePair<string, string>[]> Uploads(ScriptedFormClient client) =>
        client.Posts.Where(p => p.Address.EndsWith("user_update_settings.php")).Select(p => p.Fields).ToList();

    [Theory]
    [InlineData(".")]
    [InlineData(",")]
    public void A_fetched_reply_is_stored_applied_and_read_with_a_point_whatever_the_devices_number_format(string decimalSeparator)
    {
        // The program runs with the invariant culture; a device format with a decimal comma is
        // put in force here to show that nothing reads or writes a level through it.
        var before = CultureInfo.CurrentCulture;
        var device = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        device.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        device.NumberFormat.NumberGroupSeparator = decimalSeparator == "," ? "." : ",";
        try
        {
            CultureInfo.CurrentCulture = device;
            var (game, _) = LoggedIn("[[1,-12.5,0,1,0]]");
            var s = game.Settings;
            Assert.Equal((-12.5f, 0f, 1, 0), (s.GetFloat("MusicVolume", 9f), s.GetFloat("EffectsVolume", 9f), s.GetInt("MusicVolumeState", 9), s.GetInt("EffectsVolumeState", 9)));
            Assert.Equal(-12.5f, Level(game, AudioMixer.MusicVolume));
            Assert.Equal(-80f, Level(game, AudioMixer.EffectsVolume));
            Assert.True(game.Palette.darkTheme);
            Assert.Equal(1, s.GetInt("darkTheme"));
            Assert.Equal(SceneData.Palette.BackgroundDark, game.Scene.MainCamera!.BackgroundColor);
            Assert.Equal("-12.5", SettingsText.Level(-12.5f));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("[[0,-12.5,0,1]]")]
    [InlineData("[[1,abc,0,1,1]]")]
    [InlineData("[[1,-12.5,0,on,1]]")]
    [InlineData("[[1,-12.5,0,1,1.5]]")]
    [InlineData("[[1,NaN,0,1,1]]")]
    [InlineData("[[1,1e50,0,1,1]]")]
    [InlineData("[[1,-1 000,0,1,1]]")]
    [InlineData("no_settings")]
    [InlineData("")]
    public void An_unreadable_reply_changes_nothing_not_even_the_theme(string reply)
    {
        var stored = new MemorySettingsStore();
        stored.SetFloat("MusicVolume", -7f);
        var (game, _) = LoggedIn(reply, stored);
        Assert.Equal(-7f, game.Settings.GetFloat("MusicVolume"));
        Assert.False(game.Settings.HasKey("EffectsVolume") || game.Settings.HasKey("MusicVolumeState") || game.Settings.HasKey("darkTheme"));
        Assert.False(game.Palette.darkTheme);
        Assert.Equal(-7f, Level(game, AudioMixer.MusicVolume));
        Assert.False(Shown(game, "connectionErrorUI"));
    }

    [Theory]
    [InlineData("[[2,0,0,1,1]]")]
    [InlineData("[[true,0,0,1,1]]")]
    [InlineData("[[,0,0,1,1]]")]
    [InlineData("[[ 1,0,0,1,1]]")]
    public void Only_exactly_1_in_the_first_field_means_dark(string reply)
    {
        var (game, _) = LoggedIn(reply);
        Assert.False(game.Palette.darkTheme);
        Assert.Equal(0, game.Settings.GetInt("darkTheme", 5));
    }

    [Fact]
    public void The_panel_uploads_only_what_changed_since_it_opened_all_five_values_with_the_state_names_crossed()
    {
        var (game, client) = LoggedIn();
        Click(game, "leaderboardPanel/close");
        game.StepSeconds(1);
        Click(game, "settingsButton");
        game.Step();
        Click(game, "settingsPanel/close");
        game.Step(2);
        Assert.Empty(Uploads(client));

        game.StepSeconds(1);
        Click(game, "settingsButton");
        game.Step();
        Click(game, "settingsPanel/content/darkThemeToggle");
        Click(game, "settingsPanel/content/effectsMute");
        game.Settings.SetFloat("MusicVolume", -20f);
        game.Settings.SetFloat("EffectsVolume", -35f);
        Click(game, "settingsPanel/close");
        game.Step(2);
        var upload = Assert.Single(Uploads(client));
        Assert.Equal(
            [("username", "me"), ("password", "secret1"), ("dark_theme", "1"), ("music_volume", "-20"), ("effect_volume", "-35"), ("effect_state", "1"), ("music_state", "0")],
            upload.Select(f => (f.Key, f.Value)));

        // The saved signature is not renewed by the upload: a second close uploads again.
        Server(game).SendSettings();
        game.Step(2);
        Assert.Equal(2, Uploads(client).Count);
    }

    [Fact]
    public void Without_a_saved_signature_any_send_uploads_and_logged_out_nothing_is_sent()
    {
        var (game, client) = LoggedIn();
        Server(game).SendSettings();
        game.Step(2);
        Assert.Single(Uploads(client));

        var alone = new GameHost(frameTime: 1f / 60f, serverUrl: "http://127.0.0.1:1/");
        alone.Step();
        Server(alone).SaveSettingsSignature();
        alone.Settings.SetInt("darkTheme", 1);
        Server(alone).SendSettings();
        Server(alone).SettingsRequest();
        alone.Step(3);
        Assert.Equal(0, alone.Exchanges.Count);
    }

    [Theory]
    [InlineData(-12.5f, "-12.5")]
    [InlineData(-80f, "-80")]
    [InlineData(0f, "0")]
    [InlineData(1f, "1")]
    [InlineData(-24.509804f, "-24.5098")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(-49.99999f, "-49.99999")]
    public void A_level_travels_with_a_point_and_at_most_seven_significant_digits_and_reads_back(float level, string text)
    {
        Assert.Equal(text, SettingsText.Level(level));
        Assert.True(SettingsText.ReadLevel(text, out float back));
        Assert.Equal(float.Parse(text, CultureInfo.InvariantCulture), back);
    }

    /// <summary>
    /// One account's settings kept as the server keeps them: the upload's five fields in their
    /// order, handed back in that order. Shared by two devices, each with its own data folder.
    /// </summary>
    private sealed class SettingsServer
    {
        public string? Stored;

        public GameHost Device() => new(frameTime: 1f / 60f, serverUrl: "http://127.0.0.1:1/", formClient: q => new ScriptedFormClient(q, Answer));

        private string Answer(string address, IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            string Field(string name) => fields.First(f => f.Key == name).Value;
            if (address.EndsWith("login.php")) return "[[sam,0,0]]";
            if (address.EndsWith("get_user_settings.php")) return Stored ?? "no_settings";
            if (address.EndsWith("user_update_settings.php"))
            {
                Stored = "[[" + string.Join(",", new[] { "dark_theme", "music_volume", "effect_volume", "effect_state", "music_state" }.Select(Field)) + "]]";
                return "ok";
            }
            return "[[sam,0,0]]";
        }
    }

    [Fact]
    public void Theme_and_music_level_set_on_one_device_come_back_on_a_fresh_one_and_minus_80_stays_minus_80()
    {
        var server = new SettingsServer();
        var first = server.Device();
        first.Step();
        Submit(first, "sam", "password1");
        first.StepSeconds(0.5);
        Click(first, "leaderboardPanel/close");
        first.StepSeconds(1);
        Click(first, "settingsButton");
        first.Step();
        Click(first, "settingsPanel/content/darkThemeToggle");
        Click(first, "settingsPanel/content/effectsMute");
        // The music slider dragged to zero: silence, stored as -80.
        var r = Element(first, "settingsPanel/content/musicSlider").GetComponent<RectTransform>()!.WorldRect;
        first.Host.PointerDown(r.X + 5f, r.Y + r.Height / 2f);
        first.Step();
        first.Host.PointerUp(r.X - 40f, r.Y + r.Height / 2f);
        first.Step();
        Assert.Equal(-80f, first.Settings.GetFloat("MusicVolume"));
        Click(first, "settingsPanel/close");
        first.Step(2);
        // Upload order: dark_theme, music_volume, effect_volume, effect_state (the music's), music_state (the effects').
        Assert.Equal("[[1,-80,0,1,0]]", server.Stored);

        var fresh = server.Device();
        fresh.Step();
        Assert.False(fresh.Palette.darkTheme);
        Submit(fresh, "sam", "password1");
        fresh.Step(4);
        Assert.True(fresh.Palette.darkTheme);
        Assert.Equal((1, -80f, 0f, 1, 0), (fresh.Settings.GetInt("darkTheme"), fresh.Settings.GetFloat("MusicVolume", 5f), fresh.Settings.GetFloat("EffectsVolume", 5f),
            fresh.Settings.GetInt("MusicVolumeState"), fresh.Settings.GetInt("EffectsVolumeState")));
        Assert.Equal((-80f, -80f), (Level(fresh, AudioMixer.MusicVolume), Level(fresh, AudioMixer.EffectsVolume)));
        // The title may still be fading in: its colour, not its opacity.
        Assert.Equal(SceneData.Palette.ForegroundDark, Element(fresh, "homeUI/title").GetComponent<Text>()!.Color with { A = 1f });
    }

    [Fact]
    public void Against_the_games_own_server_the_theme_and_the_music_level_follow_the_account_to_a_fresh_data_folder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tambrix-sync-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using (var server = Tambrix.Desktop.Server.EmbeddedServer.Start(folder, new RecordingLog()))
            {
                // Each login derives a password hash of 600 000 rounds: on a busy machine that outlasts the usual 5 s.
                using var patient = new HttpTransport(TimeSpan.FromSeconds(60));
                var first = new GameHost(frameTime: 1f / 60f, serverUrl: server.BaseAddress, transport: patient);
                first.Step();
                Submit(first, "vera", "password1", signIn: true);
                first.Answered(3);
                first.StepSeconds(0.5);
                Click(first, "leaderboardPanel/close");
                first.StepSeconds(1);
                Click(first, "settingsButton");
                first.Step();
                Click(first, "settingsPanel/content/darkThemeToggle");
                var r = Element(first, "settingsPanel/content/musicSlider").GetComponent<RectTransform>()!.WorldRect;
                first.Host.Press(r.X + r.Width * 0.25f, r.Y + r.Height / 2f);
                first.Step();
                float level = first.Settings.GetFloat("MusicVolume");
                Assert.InRange(level, -40f, -35f);
                Click(first, "settingsPanel/close");
                first.Answered(4);

                var fresh = new GameHost(frameTime: 1f / 60f, serverUrl: server.BaseAddress, transport: patient);
                fresh.Step();
                Submit(fresh, "vera", "password1");
                fresh.Answered(3);
                Assert.True(fresh.Palette.darkTheme);
                Assert.Equal(1, fresh.Settings.GetInt("darkTheme"));
                Assert.Equal(level, fresh.Settings.GetFloat("MusicVolume", 5f), 4);
                Assert.Equal(level, Level(fresh, AudioMixer.MusicVolume), 4);
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
