using Tambrix.Config;
using Tambrix.Engine;
using Tambrix.Platform.Keyring;

namespace Tambrix.Online;

/// <summary>
/// The game's client for its own server, on the scene controller. Every exchange is a routine of
/// this component that posts a form built by <see cref="ServerProtocol"/> to one script and waits
/// for the plain-text reply. There is no login token: each request that needs the account repeats
/// the user name and the password. The account itself lives in <see cref="AccountSession"/> (it
/// outlives the scene), the synced settings in <see cref="SettingsSync"/>. Results reach the
/// interface through the listener lists and, when an exchange fails, the connection-error
/// reaction. Nothing is retried or queued.
/// </summary>
public sealed class GameServerComm : Component, RemoteConfigListener
{
    public enum SigninEventResult
    {
        FAILED = 0,
        SUCCESFUL = 1,
        USERNAME_TAKEN = 2,
        EMPTY_FIELD = 3,
        LENGTH_PARAMETERS = 4,
    }

    public enum LoginEventResult
    {
        FAILED = 0,
        SUCCESFUL = 1,
        EMPTY_FIELD = 2,
        USER_NOT_FOUND = 3,
        WRONG_PASS = 4,
        LENGTH_PARAMETERS = 5,
    }

    public interface SigninListener
    {
        void SigninEvent(SigninEventResult eventResult);
    }

    public interface LoginListener
    {
        void LoginEvent(LoginEventResult eventResult);
    }

    public interface LeaderboardListener
    {
        /// <summary>The users in place order, or null when the reply could not be read.</summary>
        void LeaderboardReady(UserInfo[]? usersLeaderboard);
    }

    /// <summary>
    /// An account as typed or as received. A class and not a record on purpose: a record would
    /// print the password in its text form, and that text ends up in logs and debuggers.
    /// </summary>
    public sealed class UserInfo
    {
        public string username;

        /// <summary>As typed; null in records read from a reply.</summary>
        public string? password;

        public int bestScore;
        public int drops;

        public UserInfo(string username, string? password)
            : this(username, password, 0, 0)
        {
        }

        public UserInfo(string username, string? password, int bestScore, int drops)
        {
            this.username = username;
            this.password = password;
            this.bestScore = bestScore;
            this.drops = drops;
        }

        public override string ToString() => username;
    }

    /// <summary>Stored-settings key of the user name last logged in on this device.</summary>
    public static readonly string usernameName = "username";

    /// <summary>Where earlier versions kept the password in the clear; only read, to move it into the keyring.</summary>
    public static readonly string oldPasswordName = "password";

    private IAccountRun gameStatus = null!;
    private IOnlineScreens uIEventsController = null!;
    private ISyncedAudio gameAudioController = null!;
    private ISyncedTheme themeServer = null!;

    /// <summary>The settings as they were before the player could change them; absent after every scene load.</summary>
    private string? settingsSignatureBeforeChange;
    public Animator? loginScreenAnimator;
    public SceneObject? leaderboardFrame;
    public Log_Sign_inButton? log_Sign_InButton;
    private readonly List<LeaderboardListener> leaderboardListeners = [];
    private readonly List<LoginListener> loginListeners = [];
    private readonly List<SigninListener> signinListeners = [];

    /// <summary>Base address of the scripts, ending with "/"; empty when the program knows no server.</summary>
    public string domain = "";

    /// <summary>Where a life that beats the verified best is posted to be played back; empty when the program knows no server.</summary>
    public string replaySubmitAddress = "";

    /// <summary>What this program run learnt of the server's replay verification.</summary>
    public VerifiedClaims verifiedClaims = null!;

    public string userUpdateFileName = "users_update_record.php";
    public string getLeaderboardFileName = "get_leaderboard.php";
    public string signinFileName = "sign_in.php";
    public string loginFileName = "login.php";
    public string getSettingsFileName = "get_user_settings.php";
    public string updateSettingsFileName = "user_update_settings.php";

    /// <summary>Our own server's scripts beside the six: a player's place beyond the listed top, and this week's ranking.</summary>
    public string getPlaceFileName = "get_place.php";
    public string getWeeklyLeaderboardFileName = "get_weekly_leaderboard.php";

    /// <summary>What the server turned out not to offer, for the whole program run.</summary>
    public RankingOffers offers = new();

    /// <summary>The form client, stored settings and the log.</summary>
    public GameServices services = null!;

    /// <summary>The program run's account: who is logged in, across scene reloads, and the remembered credentials.</summary>
    public AccountSession account = null!;

    private SettingsSync settingsSync = null!;

    /// <summary>The logged-in user; null until a login or sign-in succeeds, and again after "Log out".</summary>
    public UserInfo? ThisUser => account.ThisUser;

    protected override void Start()
    {
        Init();
        if (account.ThisUser is not null)
        {
            LoggedInit();
            return;
        }
        if (account.HasRemembered)
            StartRoutine(account.RememberedLogin(domain, account.RememberedName, remembered =>
            {
                if (log_Sign_InButton is not null)
                {
                    log_Sign_InButton.username.Text = remembered.username;
                    log_Sign_InButton.password.Text = remembered.password ?? "";
                }
                StartRoutine(LoginRequestHandler(remembered));
            }));
    }

    /// <summary>
    /// "Log out" on the ranking's own line: nobody is logged in, the keyring forgets the password,
    /// and the scene loads afresh as for a player who never logged in. The device keeps its record
    /// and drops, and the name stays remembered.
    /// </summary>
    public void LogOut()
    {
        if (account.ThisUser is null) return;
        account.LogOut(domain);
        gameStatus.BackHome(false);
    }

    public void LoginRequest(UserInfo thisUserLogin) => StartRoutine(LoginRequestHandler(thisUserLogin));

    public void SigninRequest(UserInfo thisUserLogin) => StartRoutine(SigninRequestHandler(thisUserLogin));

    public void LeaderboardRequest() => StartRoutine(LeaderboardRequestHandler());

    /// <summary>
    /// Asks for the logged-in player's place on the all-time or this week's board; <paramref name="ready"/>
    /// hears it, or null for a week they have not played. A server that does not offer it is asked
    /// no more this program run, and nobody is told.
    /// </summary>
    public void PlaceRequest(bool weekly, Action<RankingPlace?> ready)
    {
        if (account.ThisUser is not { } user || !offers.Place) return;
        StartRoutine(PlaceRequestHandler(user, weekly, ready));
    }

    /// <summary>Asks for this week's ranking; <paramref name="ready"/> hears it only from a server that offers it.</summary>
    public void WeeklyLeaderboardRequest(Action<UserInfo[]> ready)
    {
        if (!offers.Weekly) return;
        StartRoutine(WeeklyLeaderboardRequestHandler(ready));
    }

    /// <summary>Reports a finished life of the logged-in user; <paramref name="record"/> comes before <paramref name="score"/>.</summary>
    public void SendRecord(string death, int record, int drops, int score, int time)
    {
        if (account.ThisUser is not { } user) return;
        user.bestScore = record;
        user.drops = drops;
        StartRoutine(Upload(ServerProtocol.RunReport(user, death, score, user.drops, user.bestScore, time)));
    }

    /// <summary>
    /// Posts a finished life of the logged-in user for the server to play back, when it beats the
    /// best the server has verified so far. A server without verification (404), or any answer
    /// that is not the verified best, ends the posting for this program run, without a word to
    /// the player: verification is our server's extra, never a condition of play.
    /// </summary>
    public void SubmitLife(byte[] replay)
    {
        if (account.ThisUser is not { } user || replaySubmitAddress.Length == 0) return;
        StartRoutine(Submit(user.username, replaySubmitAddress, ServerProtocol.ReplaySubmission(user, replay)));
    }

    /// <summary>A life of <paramref name="score"/> is worth sending: someone is logged in and it could raise their verified best.</summary>
    public bool WantsLife(uint score) => account.ThisUser is { } user && replaySubmitAddress.Length > 0 && verifiedClaims.Worth(user.username, score);

    private IEnumerator<Wait> Submit(string user, string address, KeyValuePair<string, string>[] form)
    {
        var request = services.FormClient.Post(address, form);
        yield return Wait.For(request);
        verifiedClaims.Answered(user, request.Succeeded ? ServerProtocol.VerifiedBest(request.Text) : null);
    }

    /// <summary>Fetches the account's theme and audio settings and applies them; called after every successful login or sign-in.</summary>
    public void SettingsRequest()
    {
        if (account.ThisUser is null) return;
        StartRoutine(SettingsRequestHandler());
    }

    /// <summary>Remembers the settings before the player may change them (the settings panel opening).</summary>
    public void SaveSettingsSignature() => settingsSignatureBeforeChange = GetSettingsSignature();

    /// <summary>
    /// Uploads the five settings when they differ from the saved signature (the settings panel
    /// closing). No saved signature differs from anything; an upload does not renew it.
    /// </summary>
    public void SendSettings()
    {
        if (account.ThisUser is null || settingsSignatureBeforeChange == GetSettingsSignature()) return;
        var (dark, music, effects, musicState, effectsState) = settingsSync.Stored();
        // The server's state fields carry crossed names: effect_state takes the music's state.
        StartRoutine(UploadSettings(dark, music, effects, effect_state: musicState, music_state: effectsState));
    }

    /// <summary>
    /// Applies a settings reply, all or nothing: the first record's five fields (dark theme, music
    /// level, effects level, music state, effects state) are stored, the audio reloaded and the
    /// theme switched. Anything unreadable changes nothing and shows nothing.
    /// </summary>
    public void FetchSettings(string? settingsResponse)
    {
        if (settingsSync.Store(settingsResponse) is not { } dark) return;
        gameAudioController.LoadAudioSettings();
        themeServer.ChangeTheme(dark);
    }

    /// <summary>Music level, effects level, music state, effects state and theme as stored, joined; only ever compared on this device.</summary>
    internal string GetSettingsSignature() => settingsSync.Signature();

    public void AddSigninListener(SigninListener listener) => signinListeners.Add(listener);

    public void AddLoginListener(LoginListener listener) => loginListeners.Add(listener);

    public void AddLeaderboardListener(LeaderboardListener listener) => leaderboardListeners.Add(listener);

    /// <summary>Exchanges that began before keep the address they were sent to.</summary>
    public void LoadRemoteConfig()
    {
        var remote = Owner.GetComponent<RemoteConfigManager>()!;
        domain = remote.GetString("Domain", domain);
        userUpdateFileName = remote.GetString("UserUpdateLink", userUpdateFileName);
        getLeaderboardFileName = remote.GetString("GetLeaderboardLink", getLeaderboardFileName);
        signinFileName = remote.GetString("SigninLink", signinFileName);
        loginFileName = remote.GetString("LoginLink", loginFileName);
        getSettingsFileName = remote.GetString("GetSettingsLink", getSettingsFileName);
        updateSettingsFileName = remote.GetString("UpdateSettingsLink", updateSettingsFileName);
    }

    /// <summary>Makes the account current, merges record and drops with the device's, and remembers the credentials.</summary>
    public void ManageLoginData(UserInfo userInfoLog)
    {
        account.Become(userInfoLog);
        LoggedInit();
        account.MergeAndRemember(domain);
        gameStatus.LoadFromStoredSettings();
    }

    /// <summary>Shows the logged-in state: the name on the home screen, the login screen closing, the leaderboard.</summary>
    public void LoggedInit()
    {
        uIEventsController.UpdateLoginAsText("Logged in as: " + account.ThisUser!.username);
        if (loginScreenAnimator is { IsActiveAndEnabled: true }) loginScreenAnimator.SetTrigger("Close");
        leaderboardFrame?.SetActive(true);
    }

    private void Init()
    {
        var controller = Scene.FindWithTag("SceneController")!;
        gameStatus = controller.GetComponent<IAccountRun>()!;
        uIEventsController = controller.GetComponent<IOnlineScreens>()!;
        gameAudioController = controller.GetComponent<ISyncedAudio>()!;
        themeServer = controller.GetComponent<ISyncedTheme>()!;
        settingsSync = new SettingsSync(services.Settings);
        Owner.GetComponent<RemoteConfigManager>()!.AddListener(this);
    }

    private IEnumerator<Wait> LoginRequestHandler(UserInfo typed)
    {
        var request = services.FormClient.Post(domain + loginFileName, ServerProtocol.Credentials(typed));
        yield return Wait.For(request);
        if (!request.Succeeded)
        {
            ConnectionErrorManagement(request.Error);
            // The form says so at every press, not only the first time the panel shows.
            NotifyLoginListeners(LoginEventResult.FAILED);
        }
        else if (LoggedIn(request, typed)) NotifyLoginListeners(LoginEventResult.SUCCESFUL);
        else NotifyLoginListeners(ServerProtocol.LoginResult(request.Text));
    }

    private IEnumerator<Wait> SigninRequestHandler(UserInfo typed)
    {
        var request = services.FormClient.Post(domain + signinFileName, ServerProtocol.Credentials(typed));
        yield return Wait.For(request);
        if (!request.Succeeded)
        {
            ConnectionErrorManagement(request.Error);
            NotifySigninListeners(SigninEventResult.FAILED);
            yield break;
        }
        if (LoggedIn(request, typed))
        {
            NotifySigninListeners(SigninEventResult.SUCCESFUL);
            yield break;
        }
        var result = ServerProtocol.SigninResult(request.Text);
        if (result is SigninEventResult.USERNAME_TAKEN or SigninEventResult.FAILED)
            services.Log.Info("Sign-in reply: " + ServerProtocol.Quote(request.Text));
        NotifySigninListeners(result);
    }

    /// <summary>A login or sign-in the server answered with the account: it becomes the logged-in user, with the password typed.</summary>
    private bool LoggedIn(Request reply, UserInfo typed)
    {
        if (ServerProtocol.FetchUserInfo(reply.Text) is not { } users) return false;
        users[0].password = typed.password;
        ManageLoginData(users[0]);
        return true;
    }

    private IEnumerator<Wait> LeaderboardRequestHandler()
    {
        var request = services.FormClient.Post(domain + getLeaderboardFileName, ServerProtocol.Leaderboard());
        yield return Wait.For(request);
        if (!request.Succeeded)
        {
            ConnectionErrorManagement(request.Error);
            yield break;
        }
        NotifyLeaderboardListeners(ServerProtocol.FetchRanking(request.Text, Leaderboard.MaxRows));
    }

    private IEnumerator<Wait> PlaceRequestHandler(UserInfo user, bool weekly, Action<RankingPlace?> ready)
    {
        var request = services.FormClient.Post(domain + getPlaceFileName, ServerProtocol.Place(user, weekly));
        yield return Wait.For(request);
        if (request.Succeeded && weekly && request.Text == ServerProtocol.NotRanked) ready(null);
        else if ((request.Succeeded ? ServerProtocol.FetchPlace(request.Text) : null) is { } place) ready(place);
        else if (offers.Place)
        {
            offers.Place = false;
            NotOffered("a place beyond its list", request);
        }
    }

    private IEnumerator<Wait> WeeklyLeaderboardRequestHandler(Action<UserInfo[]> ready)
    {
        var request = services.FormClient.Post(domain + getWeeklyLeaderboardFileName, ServerProtocol.Leaderboard());
        yield return Wait.For(request);
        if ((request.Succeeded ? ServerProtocol.FetchWeeklyRanking(request.Text, Leaderboard.MaxRows) : null) is { } users) ready(users);
        else if (offers.Weekly)
        {
            offers.Weekly = false;
            NotOffered("a weekly ranking", request);
        }
    }

    /// <summary>A script beside the six that this server lacks: said once in the log, never on the screen.</summary>
    private void NotOffered(string what, Request request) =>
        services.Log.Info($"The game server offers no {what} ({(request.Succeeded ? "reply " + ServerProtocol.Quote(request.Text) : request.Error)}); not asked again.");

    /// <summary>The run report: fire and forget, its outcome never looked at.</summary>
    private IEnumerator<Wait> Upload(KeyValuePair<string, string>[] report)
    {
        yield return Wait.For(services.FormClient.Post(domain + userUpdateFileName, report));
    }

    private IEnumerator<Wait> SettingsRequestHandler()
    {
        var request = services.FormClient.Post(domain + getSettingsFileName, ServerProtocol.Credentials(account.ThisUser!));
        yield return Wait.For(request);
        services.Log.Info("Settings reply: " + ServerProtocol.Quote(request.Text));
        if (!request.Succeeded)
        {
            ConnectionErrorManagement(request.Error);
            yield break;
        }
        FetchSettings(request.Text);
    }

    /// <summary>The settings upload; its reply goes to the log and is never interpreted.</summary>
    private IEnumerator<Wait> UploadSettings(int dark_theme, float music_volume, float effect_volume, int effect_state, int music_state)
    {
        var request = services.FormClient.Post(domain + updateSettingsFileName,
            ServerProtocol.SettingsUpload(account.ThisUser!, dark_theme, music_volume, effect_volume, effect_state, music_state));
        yield return Wait.For(request);
        if (!request.Succeeded) ConnectionErrorManagement(request.Error);
        services.Log.Info("Settings upload reply: " + ServerProtocol.Quote(request.Text));
    }

    /// <summary>A failed exchange: the error text goes to the log; the screen only says that the connection failed.</summary>
    private void ConnectionErrorManagement(string? error)
    {
        services.Log.Warn("Game server: " + (error ?? "the exchange failed"));
        uIEventsController.ConnectionErrorUI();
    }

    private void NotifySigninListeners(SigninEventResult result)
    {
        for (int i = 0; i < signinListeners.Count; i++) signinListeners[i].SigninEvent(result);
    }

    private void NotifyLoginListeners(LoginEventResult result)
    {
        for (int i = 0; i < loginListeners.Count; i++) loginListeners[i].LoginEvent(result);
    }

    private void NotifyLeaderboardListeners(UserInfo[]? users)
    {
        for (int i = 0; i < leaderboardListeners.Count; i++) leaderboardListeners[i].LeaderboardReady(users);
    }
}
