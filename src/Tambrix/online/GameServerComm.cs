using System.Globalization;
using Tambrix.Config;
using Tambrix.Engine;
using Tambrix.Run;
using Tambrix.UI;

namespace Tambrix.Online;

/// <summary>
/// The game's client for its own server. Every exchange is a routine of this component that posts
/// a URL-encoded form to one script and waits for the plain-text reply: a bracketed list of
/// records or a single result word. There is no login token: each request that needs the account
/// repeats the user name and the password. Results reach the interface through the listener lists
/// and, when an exchange fails, the connection-error reaction. Nothing is retried or queued.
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

    private static readonly Dictionary<string, SigninEventResult> signinResultWords = new(StringComparer.Ordinal)
    {
        ["username_taken"] = SigninEventResult.USERNAME_TAKEN,
        ["empty_field"] = SigninEventResult.EMPTY_FIELD,
        ["parameter_length"] = SigninEventResult.LENGTH_PARAMETERS,
    };

    private static readonly Dictionary<string, LoginEventResult> loginResultWords = new(StringComparer.Ordinal)
    {
        ["user_not_found"] = LoginEventResult.USER_NOT_FOUND,
        ["wrong_pass"] = LoginEventResult.WRONG_PASS,
        ["empty_field"] = LoginEventResult.EMPTY_FIELD,
        ["parameter_length"] = LoginEventResult.LENGTH_PARAMETERS,
    };

    /// <summary>A reply quoted in the log is cut here: a server answering garbage may send a megabyte of it.</summary>
    private const int LoggedReplyLength = 200;

    /// <summary>The logged-in user for the whole program run; it survives scene reloads and is never cleared.</summary>
    private static UserInfo? thisUser;

    private GameStatus gameStatus = null!;
    private UIEventsController uIEventsController = null!;
    private GameAudioController gameAudioController = null!;
    private ThemeServer themeServer = null!;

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

    public string userUpdateFileName = "users_update_record.php";
    public string getLeaderboardFileName = "get_leaderboard.php";
    public string signinFileName = "sign_in.php";
    public string loginFileName = "login.php";
    public string getSettingsFileName = "get_user_settings.php";
    public string updateSettingsFileName = "user_update_settings.php";

    /// <summary>The form client, the keyring, stored settings and the log.</summary>
    public GameServices services = null!;

    public static UserInfo? ThisUser => thisUser;

    internal static void ResetClassWideValues() => thisUser = null;

    internal static UserInfo? ClassWide
    {
        get => thisUser;
        set => thisUser = value;
    }

    protected override void Start()
    {
        Init();
        if (thisUser is not null)
        {
            LoggedInit();
            return;
        }
        string username = services.Settings.GetString(usernameName, "");
        if (username.Length > 0 || services.Settings.HasKey(oldPasswordName)) StartRoutine(AutomaticLogin(username));
    }

    public void LoginRequest(UserInfo thisUserLogin) => StartRoutine(LoginRequestHandler(thisUserLogin));

    public void SigninRequest(UserInfo thisUserLogin) => StartRoutine(SigninRequestHandler(thisUserLogin));

    public void LeaderboardRequest() => StartRoutine(LeaderboardRequestHandler());

    /// <summary>Reports a finished life of the logged-in user; <paramref name="record"/> comes before <paramref name="score"/>.</summary>
    public void SendRecord(string death, int record, int drops, int score, int time)
    {
        if (thisUser is null) return;
        thisUser.bestScore = record;
        thisUser.drops = drops;
        StartRoutine(Upload(thisUser.username, thisUser.password ?? "", death, score, thisUser.drops, thisUser.bestScore, time));
    }

    /// <summary>Fetches the account's theme and audio settings and applies them; called after every successful login or sign-in.</summary>
    public void SettingsRequest()
    {
        if (thisUser is null) return;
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
        if (thisUser is null || settingsSignatureBeforeChange == GetSettingsSignature()) return;
        var settings = services.Settings;
        float music = settings.GetFloat(GameAudioController.music_volume_name, 0f);
        float effects = settings.GetFloat(GameAudioController.effects_volume_name, 0f);
        int musicState = settings.GetInt(GameAudioController.StateKey(GameAudioController.music_volume_name), 1);
        int effectsState = settings.GetInt(GameAudioController.StateKey(GameAudioController.effects_volume_name), 1);
        int dark = settings.GetInt(ThemeServer.darkThemeName, 0);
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
        if (ResponseToStringArray(settingsResponse) is not [var record, ..] || record.Length < 5) return;
        bool dark = record[0] == "1";
        if (!SettingsText.ReadLevel(record[1], out float music) || !SettingsText.ReadLevel(record[2], out float effects)
            || !ReadInt(record[3], out int musicState) || !ReadInt(record[4], out int effectsState)) return;
        var settings = services.Settings;
        settings.SetFloat(GameAudioController.music_volume_name, music);
        settings.SetFloat(GameAudioController.effects_volume_name, effects);
        settings.SetInt(GameAudioController.StateKey(GameAudioController.music_volume_name), musicState);
        settings.SetInt(GameAudioController.StateKey(GameAudioController.effects_volume_name), effectsState);
        gameAudioController.LoadAudioSettings();
        themeServer.ChangeTheme(dark);
    }

    /// <summary>Music level, effects level, music state, effects state and theme as stored, joined; only ever compared on this device.</summary>
    internal string GetSettingsSignature()
    {
        var settings = services.Settings;
        return SettingsText.Level(settings.GetFloat(GameAudioController.music_volume_name, 0f))
            + SettingsText.Level(settings.GetFloat(GameAudioController.effects_volume_name, 0f))
            + Number(settings.GetInt(GameAudioController.StateKey(GameAudioController.music_volume_name), 1))
            + Number(settings.GetInt(GameAudioController.StateKey(GameAudioController.effects_volume_name), 1))
            + Number(settings.GetInt(ThemeServer.darkThemeName, 0));
    }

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

    /// <summary>
    /// Reads a reply as a list of records: "[" then records "[a,b,c]" back to back, the last
    /// character (the closing "]") not looked at. Fields are split at every "," with nothing
    /// trimmed or unescaped. Null when the reply is not such a list.
    /// </summary>
    public static string[][]? ResponseToStringArray(string? response)
    {
        if (response is null || response.Length < 3 || response[0] != '[') return null;
        var records = new List<string[]>();
        int p = 1;
        while (true)
        {
            if (response[p] != '[') return null;
            int close = response.IndexOf(']', p + 1);
            if (close < 0) return null;
            records.Add(response.Substring(p + 1, close - p - 1).Split(','));
            p = close + 1;
            if (response.Length - p <= 1) return records.ToArray();
        }
    }

    /// <summary>
    /// Reads a reply as user records (name, best score, drops, further fields ignored). One bad
    /// record makes the whole reply unreadable: null, never a partial list; never an empty one.
    /// </summary>
    public static UserInfo[]? FetchUserInfo(string? text)
    {
        var records = ResponseToStringArray(text);
        if (records is null) return null;
        var users = new UserInfo[records.Length];
        for (int i = 0; i < records.Length; i++)
        {
            var fields = records[i];
            if (fields.Length < 3 || !ReadInt(fields[1], out int best) || !ReadInt(fields[2], out int drops)) return null;
            users[i] = new UserInfo(fields[0], null, best, drops);
        }
        return users;
    }

    /// <summary>Makes the account current, merges record and drops with the device's, and remembers the credentials.</summary>
    public void ManageLoginData(UserInfo userInfoLog)
    {
        thisUser = userInfoLog;
        LoggedInit();
        var settings = services.Settings;
        string remembered = settings.GetString(usernameName, "");
        bool anotherUsers = remembered.Length > 0 && !string.Equals(remembered, thisUser.username, StringComparison.Ordinal);
        int storedRecord = settings.GetInt(GameStatus.recordName, 0);
        int storedDrops = settings.GetInt(GameStatus.dropsName, 150);
        if (!anotherUsers && storedRecord > thisUser.bestScore) thisUser.bestScore = storedRecord;
        settings.SetInt(GameStatus.recordName, thisUser.bestScore);
        if (!anotherUsers && storedDrops > thisUser.drops) thisUser.drops = storedDrops;
        settings.SetInt(GameStatus.dropsName, thisUser.drops);
        settings.SetString(usernameName, thisUser.username);
        services.Credentials.Write(thisUser.password ?? "");
        gameStatus.LoadFromStoredSettings();
    }

    /// <summary>Shows the logged-in state: the name on the home screen, the login screen closing, the leaderboard.</summary>
    public void LoggedInit()
    {
        uIEventsController.UpdateLoginAsText("Logged in as: " + thisUser!.username);
        if (loginScreenAnimator is { IsActiveAndEnabled: true }) loginScreenAnimator.SetTrigger("Close");
        leaderboardFrame?.SetActive(true);
    }

    internal static SigninEventResult SigninResult(string? reply) =>
        reply is not null && signinResultWords.TryGetValue(reply, out var result) ? result : SigninEventResult.FAILED;

    internal static LoginEventResult LoginResult(string? reply) =>
        reply is not null && loginResultWords.TryGetValue(reply, out var result) ? result : LoginEventResult.FAILED;

    private void Init()
    {
        var controller = Scene.FindWithTag("SceneController")!;
        gameStatus = controller.GetComponent<GameStatus>()!;
        uIEventsController = controller.GetComponent<UIEventsController>()!;
        gameAudioController = controller.GetComponent<GameAudioController>()!;
        themeServer = controller.GetComponent<ThemeServer>()!;
        Owner.GetComponent<RemoteConfigManager>()!.AddListener(this);
    }

    /// <summary>
    /// Logs in with the remembered credentials. The keyring answers off the main thread. An old
    /// password still in stored settings is moved into the keyring and then removed from the
    /// settings, whether or not the keyring already held one: it must not stay in the clear.
    /// </summary>
    private IEnumerator<Wait> AutomaticLogin(string username)
    {
        var read = services.Credentials.Read();
        yield return Wait.For(read);
        string password = read.Text ?? "";
        string old = services.Settings.GetString(oldPasswordName, "");
        if (old.Length > 0 && password.Length == 0)
        {
            password = old;
            yield return Wait.For(services.Credentials.Write(old));
        }
        if (services.Settings.HasKey(oldPasswordName)) services.Settings.DeleteKey(oldPasswordName);
        // A login by hand while the keyring was answering has already decided who plays.
        if (thisUser is not null || username.Length == 0 || password.Length == 0) yield break;
        if (log_Sign_InButton is not null)
        {
            log_Sign_InButton.username.Text = username;
            log_Sign_InButton.password.Text = password;
        }
        StartRoutine(LoginRequestHandler(new UserInfo(username, password)));
    }

    private IEnumerator<Wait> LoginRequestHandler(UserInfo typed)
    {
        var request = Post(domain + loginFileName, ("username", typed.username), ("password", typed.password ?? ""));
        yield return Wait.For(request);
        if (!request.Succeeded) ConnectionErrorManagement(request.Error);
        else if (LoggedIn(request, typed)) NotifyLoginListeners(LoginEventResult.SUCCESFUL);
        else NotifyLoginListeners(LoginResult(request.Text));
    }

    private IEnumerator<Wait> SigninRequestHandler(UserInfo typed)
    {
        var request = Post(domain + signinFileName, ("username", typed.username), ("password", typed.password ?? ""));
        yield return Wait.For(request);
        if (!request.Succeeded)
        {
            ConnectionErrorManagement(request.Error);
            yield break;
        }
        if (LoggedIn(request, typed))
        {
            NotifySigninListeners(SigninEventResult.SUCCESFUL);
            yield break;
        }
        var result = SigninResult(request.Text);
        if (result is SigninEventResult.USERNAME_TAKEN or SigninEventResult.FAILED)
            services.Log.Info("Sign-in reply: " + Quote(request.Text));
        NotifySigninListeners(result);
    }

    /// <summary>A login or sign-in the server answered with the account: it becomes the logged-in user, with the password typed.</summary>
    private bool LoggedIn(Request reply, UserInfo typed)
    {
        if (FetchUserInfo(reply.Text) is not { } users) return false;
        users[0].password = typed.password;
        ManageLoginData(users[0]);
        return true;
    }

    private IEnumerator<Wait> LeaderboardRequestHandler()
    {
        var request = Post(domain + getLeaderboardFileName);
        yield return Wait.For(request);
        if (!request.Succeeded)
        {
            ConnectionErrorManagement(request.Error);
            yield break;
        }
        NotifyLeaderboardListeners(FetchUserInfo(request.Text));
    }

    /// <summary>The run report: fire and forget, its outcome never looked at.</summary>
    private IEnumerator<Wait> Upload(string username, string password, string death, int score, int drops, int record, int time)
    {
        var request = Post(domain + userUpdateFileName,
            ("username", username), ("password", password), ("death", death),
            ("score", Number(score)), ("drops", Number(drops)), ("best", Number(record)), ("timePlayed", Number(time)));
        yield return Wait.For(request);
    }

    private IEnumerator<Wait> SettingsRequestHandler()
    {
        var user = thisUser!;
        var request = Post(domain + getSettingsFileName, ("username", user.username), ("password", user.password ?? ""));
        yield return Wait.For(request);
        services.Log.Info("Settings reply: " + Quote(request.Text));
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
        var user = thisUser!;
        var request = Post(domain + updateSettingsFileName,
            ("username", user.username), ("password", user.password ?? ""), ("dark_theme", Number(dark_theme)),
            ("music_volume", SettingsText.Level(music_volume)), ("effect_volume", SettingsText.Level(effect_volume)),
            ("effect_state", Number(effect_state)), ("music_state", Number(music_state)));
        yield return Wait.For(request);
        if (!request.Succeeded) ConnectionErrorManagement(request.Error);
        services.Log.Info("Settings upload reply: " + Quote(request.Text));
    }

    /// <summary>A failed exchange: the error goes to the log, never to the screen.</summary>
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

    /// <summary>The address is formed when the exchange begins, from the values of that moment.</summary>
    private Request Post(string address, params (string Name, string Value)[] fields)
    {
        var form = new KeyValuePair<string, string>[fields.Length];
        for (int i = 0; i < fields.Length; i++) form[i] = new(fields[i].Name, fields[i].Value);
        return services.FormClient.Post(address, form);
    }

    /// <summary>A 32-bit signed decimal: white space around it and one leading sign, nothing else (NUL included, which the runtime's parser lets through).</summary>
    private static bool ReadInt(string field, out int value)
    {
        value = 0;
        return !field.Contains('\0') && int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    internal static string Quote(string? reply) =>
        reply is null ? "(none)" : reply.Length <= LoggedReplyLength ? reply : reply[..LoggedReplyLength] + $"… ({reply.Length} characters)";

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
