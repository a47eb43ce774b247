using System.Numerics;
using Tambrix.Config;
using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.Platform.Settings;
using Tambrix.Playfield;
using Tambrix.Replays;
using Tambrix.Rewards;

namespace Tambrix.Run;

/// <summary>
/// Owns one run and what outlives it: playing and paused, the score, the record, the drops, the
/// streak of good runs, the save-me price and the seconds played. Every other component asks it
/// whether the game is playing before it moves anything, and reports score and death to it.
/// </summary>
public sealed class GameStatus : Component, RemoteConfigListener, IAccountRun, IRun, IRewardedRun
{
    private bool playing;
    private bool pause;

    /// <summary>The ring the player last landed on is the starting ring or a save-me ring; told by the ring.</summary>
    private bool playerIsOnStart_RestartCircle;

    private uint score;
    private uint record;
    private readonly DropsWallet wallet = new();
    private bool newInGameRecordNotified;

    /// <summary>A life is under way whose drops (and record) are not stored yet: they are stored when it ends or is left.</summary>
    private bool runOpen;
    private IRunScreens uIEventsController = null!;
    public int minPointsStreak = 10;
    public int minStreak = 5;
    public int streakReward = 100;
    private bool streakCompleted;
    public int minSaveCost = 30;
    public CharacterMovementControl player = null!;
    public SceneObject startingCircle = null!;
    public Template explosion = null!;
    private IRunMusic audioController = null!;
    private Ads adsController = null!;
    public GiftCirlceGenerator giftController = null!;
    public Button playButton = null!;
    private GameServerComm gameServerComm = null!;
    private ReplayRecorder? recorder;

    /// <summary>The run is being started by the automatic start after a scene load, from a routine, not before the frame's updates.</summary>
    private bool startingFromRoutine;
    private float secondsPlayed;
    private readonly Action gameOver;
    public Animator gameOverDrops = null!;

    /// <summary>Stored settings and the log.</summary>
    public GameServices services = null!;

    /// <summary>What outlives the scene: the streak and whether the next load starts a run at once.</summary>
    public ProgramState state = null!;

    public static readonly string dropsName = SettingsKeys.Drops;
    public static readonly string recordName = SettingsKeys.Record;
    public static readonly float maxBoundsDistanceFromCamera = 4.0f;

    /// <summary>A run has begun.</summary>
    public event Action? RunStarted;

    /// <summary>The run's score after a landing.</summary>
    public event Action<long>? ScoreChanged;

    /// <summary>The balance after any change.</summary>
    public event Action<long>? DropsChanged;

    /// <summary>A life has ended: its cause and its score.</summary>
    public event Action<string, long>? LifeLost;

    /// <summary>Half the width of the play area: the view's half-width, never more than 4.</summary>
    public float HalfCameraWidth
    {
        get
        {
            var camera = Scene.MainCamera!;
            return MathF.Min(camera.OrthographicSize * camera.Aspect, maxBoundsDistanceFromCamera);
        }
    }

    public float HalfCameraHeight => Scene.MainCamera!.OrthographicSize;

    internal uint Drops => wallet.Drops;

    internal int SavedTimes => wallet.SavedTimes;

    internal float SecondsPlayed => secondsPlayed;

    internal bool PlayerIsOnStartOrRestartCircle => playerIsOnStart_RestartCircle;

    /// <summary>A ring tells the run the player has landed on it: time played counts only away from the starting and save-me rings.</summary>
    public void PlayerLandedOn(bool startOrRestartCircle) => playerIsOnStart_RestartCircle = startOrRestartCircle;

    protected override void Awake()
    {
        LoadStoredValues();
        Scene.Application.TargetFrameRate = 300;
    }

    protected override void Start()
    {
        Owner.GetComponent<RemoteConfigManager>()!.AddListener(this);
        audioController = Owner.GetComponent<IRunMusic>()!;
        adsController = Owner.GetComponent<Ads>()!;
        gameServerComm = Owner.GetComponent<GameServerComm>()!;
        uIEventsController = Owner.GetComponent<IRunScreens>()!;
        recorder = Owner.GetComponent<ReplayRecorder>();
        uIEventsController.UpdateRecordTexts(record);
        uIEventsController.UpdateDropsTexts(wallet.Drops);
        if (state.AutoPlay)
        {
            uIEventsController.ActivateAutoPlay();
            StartRoutine(wait());
        }
    }

    protected override void Update()
    {
        if (playing && !playerIsOnStart_RestartCircle) secondsPlayed += Time.DeltaTime;
    }

    protected override void OnApplicationQuit() => KeepUnfinishedRun();

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused || !playing) return;
        playing = false;
        Resume();
    }

    public uint GetScore() => score;

    public uint GetRecord() => record;

    public bool IsPlaying() => playing;

    public bool IsPause() => pause;

    public int GetPlayerMotion() => player.GetPlayerMotion();

    public void StartPlaying()
    {
        recorder?.LifeStarted(startingFromRoutine);
        playing = true;
        runOpen = true;
        audioController.StartPlaying();
        adsController.StartPlaying();
        uIEventsController.StartPlaying();
        var start = startingCircle.Transform.Position;
        player.Transform.Position = new Vector3(start.X + HalfCameraWidth + 1f, start.Y, start.Z + 0.9f);
        // A space press on the home screen already marked a tap; the run must begin on the ring.
        player.DropTap();
        Owner.GetComponent<ObjectSpawningAI>()!.CreateCircle(startingCircle);
        RunStarted?.Invoke();
    }

    /// <summary>The player has landed on a new ring; <paramref name="ring"/> is the ring it left and pays its whole seconds left.</summary>
    public void IncreaseScore(CircleAnimationController ring)
    {
        score++;
        ChangeDrops(ring.GetRemainingTime(), store: false);
        ScoreChanged?.Invoke(score);
        if (score > record && !newInGameRecordNotified)
        {
            uIEventsController.NewInGameRecord();
            newInGameRecordNotified = true;
        }
    }

    /// <summary>Ends the current life; <paramref name="deb"/> is the cause of death.</summary>
    public void Lost(string deb)
    {
        playing = false;
        runOpen = false;
        audioController.Lost();
        var burst = Scene.Instantiate(explosion, player.Transform.Position, player.Transform.LocalEulerAngles);
        var colours = burst.GetComponent<ExplosionColorChange>()!;
        colours.ChangeExplosionColor(player.GetPlayerColor());
        if (Owner.GetComponent<GlobalVariables>() is { reducedMotion: true }) colours.Calm();
        player.Owner.SetActive(false);

        if ((long)score < minPointsStreak)
        {
            state.Streak = 0;
        }
        else
        {
            state.Streak++;
            if (state.Streak >= minStreak)
            {
                ChangeDrops(streakReward, store: false);
                state.Streak = 0;
                streakCompleted = true;
            }
        }

        uIEventsController.Lost(score, record, wallet.Drops, (uint)wallet.SaveMeCost(minSaveCost), state.Streak, minStreak, minPointsStreak, streakReward, streakCompleted);
        streakCompleted = false;
        if (record < score)
        {
            record = score;
            services.Settings.SetInt(recordName, (int)record);
        }
        ChangeDrops(0, store: true);
        RunAfter(1.0f, gameOver);
        gameServerComm.SendRecord(deb, (int)record, (int)wallet.Drops, (int)score, (int)secondsPlayed);

        LifeLost?.Invoke(deb, score);
        recorder?.LifeEnded(deb, score);
    }

    /// <summary>Continues a lost run for the current price, when the balance allows it.</summary>
    public void SaveMe()
    {
        if (!wallet.CanAffordSaveMe(minSaveCost))
        {
            gameOverDrops.SetTrigger("warning");
            return;
        }
        adsController.StartPlaying();
        player.Owner.SetActive(true);
        player.FindCenterPivot();
        playing = true;
        runOpen = true;
        audioController.Resume();
        wallet.PaySaveMe(minSaveCost);
        BalanceChanged(store: true);
        uIEventsController.SaveMe(wallet.Drops);
    }

    /// <summary>Pays an advert or gift-wheel reward, once per flag that a source has raised.</summary>
    public void AddDropsBonus(uint bonus)
    {
        if (!adsController.VerifyReward() && !giftController.VerifyPrize()) return;
        ChangeDrops(bonus, store: true);
    }

    public void Pause()
    {
        recorder?.Paused();
        playing = false;
        pause = true;
    }

    /// <summary>Counts 3, 2, 1 on screen, then plays on.</summary>
    public void Resume() => StartRoutine(uIEventsController.WaitForResume(3, this));

    public void DoneResume()
    {
        playing = true;
        pause = false;
    }

    /// <summary>Reloads the scene; with <paramref name="autoPlay"/> the next run starts at once.</summary>
    public void BackHome(bool autoPlay)
    {
        KeepUnfinishedRun();
        state.AutoPlay = autoPlay;
        // The service outlives the scene; news for this scene's adverts must not reach a destroyed component.
        services.Adverts.RemoveListener(adsController);
        Scene.LoadScene(0);
    }

    /// <summary>Re-reads record and drops after a login has rewritten them.</summary>
    public void LoadFromStoredSettings()
    {
        LoadStoredValues();
        uIEventsController.UpdateDropsTexts(wallet.Drops);
        uIEventsController.UpdateRecordTexts(record);
    }

    /// <summary>A negative price would pay the player for a continue, so it keeps the current one; 0, a free continue, stands.</summary>
    public void LoadRemoteConfig()
    {
        int remote = Owner.GetComponent<RemoteConfigManager>()!.GetInt("MinSaveCost", minSaveCost);
        if (remote >= 0) minSaveCost = remote;
        else services.Log.Warn($"Remote \"MinSaveCost\" {remote} is below 0; the save-me price stays {minSaveCost}.");
    }

    /// <summary>
    /// The player goes home from pause or closes the game mid-run: what the run earned so far is
    /// theirs, as if the life had ended there, but nothing else of a loss happens.
    /// </summary>
    private void KeepUnfinishedRun()
    {
        if (!runOpen) return;
        runOpen = false;
        if (record < score)
        {
            record = score;
            services.Settings.SetInt(recordName, (int)record);
        }
        services.Settings.SetInt(dropsName, (int)wallet.Drops);
    }

    public GameStatus() => gameOver = GameOver;

    private IEnumerator<Wait> wait()
    {
        yield return Wait.NextFrame;
        startingFromRoutine = true;
        playButton.OnClick.Invoke();
        startingFromRoutine = false;
    }

    private void GameOver()
    {
        uIEventsController.GameOver();
        if (adsController.IsActiveAndEnabled) adsController.Lost((int)secondsPlayed);
        secondsPlayed = 0;
    }

    /// <summary>
    /// Reads record and balance. The store answers the default for a key of another type; a
    /// negative number (an edited or foreign file) reads as 0, since neither can be earned below 0.
    /// </summary>
    private void LoadStoredValues()
    {
        record = (uint)Math.Max(0, services.Settings.GetInt(recordName, 0));
        wallet.Load(services.Settings.GetInt(dropsName, 150));
        DropsChanged?.Invoke(wallet.Drops);
    }

    /// <summary>Every change of the balance goes through here: shown on every drops text, stored when asked, and told.</summary>
    private void ChangeDrops(long change, bool store)
    {
        wallet.Change(change);
        BalanceChanged(store);
    }

    private void BalanceChanged(bool store)
    {
        uIEventsController.UpdateDropsTexts(wallet.Drops);
        if (store) services.Settings.SetInt(dropsName, (int)wallet.Drops);
        DropsChanged?.Invoke(wallet.Drops);
    }
}
