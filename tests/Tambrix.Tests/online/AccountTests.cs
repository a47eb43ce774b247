/*
 * Drives the login form and the automatic login of a whole game, mostly against a server peer that
 * other tests use too. Names therefore go through peer.Name or peer.Account, which make them the
 * test's own. A test prepares settings and keyring, builds the game, submits the form or lets the
 * remembered account log in, and waits with Answered for the exchanges. Keyring work finishes
 * separately on a worker, so most tests wait for it with RunUntilAnswered before they look.
 * Results are compared on the screen, in the settings, in the keyring and in the requests sent.
 */
using Tambrix.Tests.Fixtures;
using static Tambrix.Online.GameServerComm;
using static Tambrix.Tests.Online.OnlineDriver;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Online;

/// <summary>Sign-in, login, automatic login and the merge of record and drops, against the independent server peer.</summary>
public sealed class AccountTests
{
    private readonly PeerView peer = new();

    [Fact]
    public void A_sign_in_typed_into_the_form_logs_the_new_account_in()
    {
        var game = Game(peer);
        OpenLogin(game);
        Click(game, "loginPanel/username");
        // The accent, the space and the ampersand each need their own treatment in a form body;
        // the exact bytes are checked at the end of the test.
        string name = peer.Name("Zoë & co");
        game.Host.Type(name);
        game.Host.PressKey("tab");
        // The frame lets Tab move the focus to the password field before the next text is typed;
        // the dots below show that it arrived there.
        game.Step();
        game.Host.Type("s3cret=+%");
        game.Step();
        Assert.Equal("•••••••••", Field(game, "password").DisplayText);
        Click(game, "signinButton");
        game.Answered();

        Assert.Equal(name, Server(game).ThisUser!.username);
        Assert.Equal("Logged in as: " + name, TextOf(game, "loginAs"));
        Assert.Equal(name, game.Settings.GetString("username"));
        // The store runs on the keyring's worker and may end after the server's answer, so this
        // waits instead of comparing at once.
        Assert.True(game.RunUntilAnswered(() => game.Keyring.Secret == "s3cret=+%"), "the password reaches the keyring");
        Assert.Equal("", Message(game));
        Assert.True(Shown(game, "leaderboardFrame"));
        // The ranking is shown as soon as the login succeeds, while the login panel needs this
        // half second to fade out.
        game.StepSeconds(0.5);
        Assert.False(Shown(game, "loginPanel"));

        var signIn = peer.Requests()[0];
        Assert.Equal("/Tambrix/leaderboard/sign_in.php", signIn.Path);
        Assert.Equal("application/x-www-form-urlencoded", signIn.ContentType?.Split(';')[0]);
        // A space becomes +, so a typed + must be sent as %2B, and a bare & or = would break the
        // fields apart. The slice picks up what peer.Name appended to the name, which is expected
        // to pass through unescaped.
        Assert.Equal($"username=Zo%C3%AB+%26+co{name["Zoë & co".Length..]}&password=s3cret%3D%2B%25", signIn.Raw);
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("s3cret"));
    }

    [Fact]
    public void Enter_in_the_form_logs_in()
    {
        string ana = peer.Account("ana", "password1", 4, 9);
        var game = Game(peer);
        OpenLogin(game);
        Field(game, "username").Text = ana;
        Click(game, "loginPanel/password");
        game.Host.Type("password1");
        game.Host.PressKey("enter");
        game.Step();
        game.Answered();
        Assert.Equal(ana, Server(game).ThisUser?.username);
        // Creating the account left requests in the peer's list too, so this searches for the
        // login instead of taking the first entry.
        Assert.Contains(peer.Requests(), r => r.Script == "login.php" && r.Field("password") == "password1");
    }

    /// <summary>
    /// The first value is true for a sign-in and false for a login. An empty field is reported
    /// ahead of the length rules: "bob" with no password gets "Empty field!". The length message
    /// names both rules even when only one is broken, as for "bo" with a good password.
    /// </summary>
    public static TheoryData<bool, string, string, string> Refusals() => new()
    {
        { false, "ana", "wrong-pass", "Wrong password!" },
        { false, "nobody", "password1", "User not found, please sign in!" },
        { false, "", "password1", "Empty field!" },
        { false, "an", "pw", "Username can't have less than 3 character.\nPassword can't have less than 5 character." },
        { true, "ana", "password1", "Username already taken!" },
        { true, "bo", "password1", "Username can't have less than 3 character.\nPassword can't have less than 5 character." },
        { true, "bob", "", "Empty field!" },
    };

    /// <summary>A name of three characters or more is made the test's own; a shorter one is refused before any account is looked at.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_shows_its_message_and_changes_nothing_else(bool signIn, string username, string password, string message)
    {
        // Gives the "Wrong password!" and "Username already taken!" rows an account to run into.
        peer.Account("ana", "password1", 4, 9);
        if (username.Length >= 3) username = peer.Name(username);
        var settings = new MemorySettingsStore();
        settings.SetString("username", "someone");
        settings.SetInt("Record", 7);
        var game = Game(peer, settings, new MemoryKeyring("kept"));
        game.Answered();
        // The settings and the keyring hold a name and a password, so the game first tries to log
        // in by itself and is refused. Counting after that answer leaves only the form's own
        // request to measure.
        int before = game.Exchanges.Count;

        Submit(game, username, password, signIn);
        game.Answered(2);

        Assert.Equal(message, Message(game));
        Assert.Null(Server(game).ThisUser);
        Assert.Equal("someone", settings.GetString("username"));
        Assert.Equal(7, settings.GetInt("Record"));
        Assert.Equal("kept", game.Keyring.Secret);
        Assert.False(Shown(game, "connectionErrorUI"));
        // One more exchange in every row: the form is sent even with an empty field, and a refusal
        // is not followed by requests for settings or the ranking.
        Assert.Equal(before + 1, game.Exchanges.Count);
    }

    /// <summary>The device's and the account's record and drops: the larger wins for the device's own account, the account's values for another's.</summary>
    [Theory]
    [InlineData(null, 25, 300, 10, 200, 25, 300)]
    [InlineData("ann", 25, 300, 10, 200, 25, 300)]
    [InlineData("bea", 25, 300, 10, 200, 10, 200)]
    [InlineData("ann", 5, 100, 12, 200, 12, 200)]
    [InlineData("Ann", 25, 300, 10, 200, 10, 200)]
    public void Login_merges_record_and_drops(string? remembered, int deviceBest, int deviceDrops, int accountBest, int accountDrops, int best, int drops)
    {
        string ann = peer.Account("ann", "password1", accountBest, accountDrops);
        var settings = new MemorySettingsStore();
        // peer.Name gives the same name that peer.Account made from the same word, so "ann"
        // matches the account below and "Ann" differs from it only in case.
        if (remembered is not null) settings.SetString("username", peer.Name(remembered));
        settings.SetInt("Record", deviceBest);
        settings.SetInt("Drops", deviceDrops);
        // No password is remembered, so nothing logs in by itself.
        var game = Game(peer, settings);

        Submit(game, ann, "password1");
        game.Answered();

        Assert.Equal((best, drops), (Server(game).ThisUser!.bestScore, Server(game).ThisUser!.drops));
        Assert.Equal((best, drops), (settings.GetInt("Record"), settings.GetInt("Drops")));
        Assert.Equal("High score: " + best, TextOf(game, "record"));
        // The merged balance must also reach the running game, not just the user and the settings,
        // or the scene would go on with the device's old drops.
        Assert.Equal((uint)drops, game.GameStatus.Drops);
        Assert.Equal(ann, settings.GetString("username"));
    }

    [Fact]
    public void The_remembered_account_logs_in_by_itself_and_again_after_a_reload_without_a_request()
    {
        string cleo = peer.Account("cleo", "password9", 3, 50);
        // Creating the account has already sent requests to the peer; those of the game start at
        // this index.
        int setup = peer.Requests().Count;
        var settings = new MemorySettingsStore();
        settings.SetString("username", cleo);
        var game = Game(peer, settings, new MemoryKeyring("password9"));
        game.Answered();

        Assert.Equal(cleo, Server(game).ThisUser?.username);
        Assert.Equal(cleo, Field(game, "username").Text);
        Assert.Equal("password9", Field(game, "password").Text);
        // The first request of the game is the login, made from the remembered name and the
        // keyring's password without a click.
        Assert.Equal(["username", "password"], peer.Requests()[setup].Names);
        Click(game, "leaderboardButton");
        game.Answered(3);
        // The ranking's requests name nobody: the game's own log of posts shows them. The peer has no weekly ranking: asked once, after the list.
        // Other tests' players share the peer's ranking and can push cleo out of its hundred: then her place is asked once too, which is not this test's matter.
        string[] Posted() => [.. game.Exchanges.Addresses.Select(a => Path.GetFileName(a)!).Where(s => s != "get_place.php")];
        Assert.Equal(["login.php", "get_user_settings.php", "get_leaderboard.php", "get_weekly_leaderboard.php"], Posted());

        // Going home rebuilds the scene: the user is still there and nothing is sent until the ranking opens again.
        game.GameStatus.BackHome(false);
        game.Step(3);
        Assert.Equal("Logged in as: " + cleo, TextOf(game, "loginAs"));
        Assert.True(Element(game, "leaderboardFrame").ActiveSelf);
        Click(game, "leaderboardButton");
        game.Answered(5);
        // The reload adds only one request for the list. The user is kept in memory, so there is
        // no second login or settings request, and the weekly list that failed once is not tried
        // again.
        Assert.Equal(["login.php", "get_user_settings.php", "get_leaderboard.php", "get_weekly_leaderboard.php", "get_leaderboard.php"], Posted());
        Assert.Equal(["login.php", "get_user_settings.php"], peer.Requests().Skip(setup).Select(r => r.Script).Where(s => s != "get_place.php"));
    }

    /// <summary>
    /// One half of the credentials is missing in each row: a name without a password, then a
    /// password without a name.
    /// </summary>
    [Theory]
    [InlineData("cleo", null)]
    [InlineData("", "password9")]
    public void Without_name_or_password_nothing_logs_in_and_the_fields_stay_empty(string remembered, string? keyring)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("username", remembered);
        var game = Game(peer, settings, new MemoryKeyring(keyring));
        // The keyring answers in order: once a later read is back, the remembered one was answered and handed over.
        var later = game.Services.Credentials.Read(new("later", "probe"));
        Assert.True(game.RunUntilAnswered(() => later.IsDone));
        // A login started by the remembered answer would be sent within these frames, which gives
        // the count of zero below its meaning.
        game.Step(5);
        Assert.Equal(0, game.Exchanges.Count);
        Assert.Equal("", Field(game, "username").Text);
        Assert.Null(Server(game).ThisUser);
    }

    [Fact]
    public void An_old_password_in_the_settings_is_used_then_moved_into_the_keyring()
    {
        string dan = peer.Account("dan", "oldsecret", 1, 1);
        var settings = new MemorySettingsStore();
        settings.SetString("username", dan);
        // The keyring starts empty, so the login can only succeed with this password from the
        // settings.
        settings.SetString("password", "oldsecret");
        var game = Game(peer, settings);
        game.Answered();

        Assert.Equal(dan, Server(game).ThisUser?.username);
        Assert.False(settings.HasKey("password"));
        Assert.Equal("oldsecret", game.Keyring.Secret);
    }

    [Fact]
    public void Without_a_keyring_the_password_lasts_this_run_and_the_log_says_so_once()
    {
        var keyring = new MemoryKeyring { Unavailable = true };
        var game = Game(peer, keyring: keyring);
        string eve = peer.Name("eve");
        Submit(game, eve, "password5", signIn: true);
        game.Answered();
        // A second success tries to store the password again. The single warning expected below
        // shows that the failure is reported once and not for each attempt.
        Submit(game, eve, "password5");
        game.Answered(2);

        // Passwords are kept under the server's address and the user's name. This read gets its
        // answer although the keyring is unavailable, from what is held for the run.
        var request = game.Services.Credentials.Read(new(Server(game).domain, eve));
        Assert.True(game.RunUntilAnswered(() => request.IsDone));
        Assert.Equal("password5", request.Text);
        Assert.Single(game.Log.Warnings, l => l.Contains("kept for this run of the game only"));
    }

    [Fact]
    public void Only_the_first_user_of_a_login_reply_counts_and_two_logins_are_both_handled()
    {
        // The scripted client answers each login with two users and everything else with a
        // failure, so no server is needed.
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: "http://127.0.0.1:1/",
            formClient: q => new ScriptedFormClient(q, (address, _) => address.EndsWith("login.php") ? "[[fay,8,80][gus,99,999]]" : null));
        game.Step();
        Submit(game, "fay", "password1");
        // Submitted again before any frame has run, so the first reply cannot have been handled
        // when the second login goes out.
        Submit(game, "fay", "password1");
        game.Step(3);

        // Nobody was remembered, so the device's starting balance of 150 beats the account's 80.
        Assert.Equal(("fay", "password1", 8, 150), (Server(game).ThisUser!.username, Server(game).ThisUser!.password, Server(game).ThisUser!.bestScore, Server(game).ThisUser!.drops));
        Assert.Equal(2, game.Exchanges.Addresses.Count(a => a.EndsWith("login.php")));
        // Counts stores instead of comparing the secret, which would be the same after one store
        // as after two.
        Assert.True(game.RunUntilAnswered(() => game.Keyring.Stores == 2), "each success remembers the password");
    }

    [Fact]
    public void Log_out_on_the_ranking_forgets_the_password_keeps_record_and_drops_and_the_next_start_logs_in_nobody()
    {
        string gil = peer.Account("gil", "password7", 30, 400);
        var settings = new MemorySettingsStore();
        var keyring = new MemoryKeyring();
        var game = Game(peer, settings, keyring);
        Submit(game, gil, "password7");
        game.Answered();
        // The password must be in the keyring before the log-out; otherwise its absence afterwards
        // would prove nothing.
        Assert.True(game.RunUntilAnswered(() => keyring.Of(Server(game).domain, gil) == "password7"));
        // Lets the login panel fade out, so that the click below reaches the log-out button of the
        // ranking.
        game.StepSeconds(0.5);
        Assert.True(Shown(game, "leaderboardPanel") && Shown(game, "logOutButton"));

        Click(game, "logOutButton");
        game.Step(3);
        Assert.Null(Server(game).ThisUser);
        Assert.True(game.RunUntilAnswered(() => keyring.Of(Server(game).domain, gil) is null), "the keyring forgets the password");
        Assert.False(Shown(game, "loginAs") || Shown(game, "leaderboardFrame"));
        Assert.Equal((gil, 30, 400), (settings.GetString("username"), settings.GetInt("Record"), settings.GetInt("Drops")));

        // A second game on the same settings and keyring stands for the next start of the program:
        // the name is still there, the password is not.
        var next = Game(peer, settings, keyring);
        var later = next.Services.Credentials.Read(new("later", "probe"));
        Assert.True(next.RunUntilAnswered(() => later.IsDone));
        next.Step(5);
        Assert.Null(Server(next).ThisUser);
        // No user alone could also mean a refused login; this shows that none was sent.
        Assert.DoesNotContain(next.Exchanges.Addresses, a => a.EndsWith("login.php"));
    }

    /// <summary>Two data folders, one keyring: each keeps its own player logged in.</summary>
    [Fact]
    public void Two_data_folders_on_one_keyring_keep_their_own_players()
    {
        string hal = peer.Account("hal", "password-h", 1, 1);
        string ivy = peer.Account("ivy", "password-i", 2, 2);
        var keyring = new MemoryKeyring();
        foreach (var (name, password) in new[] { (hal, "password-h"), (ivy, "password-i") })
        {
            // No settings are passed, so the two players share nothing but the keyring.
            var first = Game(peer, keyring: keyring);
            Submit(first, name, password);
            first.Answered();
            // Waits until this player's entry is stored, so that both are in the keyring before
            // the second loop reads them.
            Assert.True(first.RunUntilAnswered(() => keyring.Of(Server(first).domain, name) == password));
        }

        foreach (string name in new[] { hal, ivy })
        {
            var settings = new MemorySettingsStore();
            settings.SetString("username", name);
            var again = Game(peer, settings, keyring);
            again.Answered();
            // Each player is found by name. If the keyring held one password for both, the one
            // stored last would win and hal's login would be refused.
            Assert.Equal(name, Server(again).ThisUser?.username);
        }
    }
}
